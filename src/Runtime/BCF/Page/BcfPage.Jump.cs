using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Xr;
using Runtime.Alignment;
using Runtime.BCF;
using Runtime.Player;

namespace Runtime.SharedUI;

// Lengths are metres. A view's half width is measured where its centre meets the building.
public sealed partial class BcfPage
{
    private const float WidestLifeSizeView = 2;
    private const float WidestViewFromAFloor = 4;
    private const float StepBack = 0.5f;
    private const float FarthestFloor = 2;

    // With no floor to stand on, what was looked at is put at the height of a counter.
    private const float FocusHeight = 1.1f;

    /// <summary>Takes the flat-screen view to the viewpoint, and places the user's room in the world to suit.</summary>
    public static void JumpToVisualizationInfo(VisualizationInfo? visualizationInfo)
    {
        if (visualizationInfo?.BcfCamera is not { } stored)
        {
            return;
        }

        // The room would go to NaN, and peers would no longer agree where anything is.
        if (stored is PosedCamera { IsFinite: false })
        {
            Log.Warning($"The viewpoint {visualizationInfo.Guid} holds numbers that are not finite; nothing is moved.");
            return;
        }

        if (CameraView.Instance is not { Camera: { } camera } view)
        {
            // In a headset the eyes go where the photo was taken; the room's floor there would leave the user a
            // head's height too high.
            TurnSimulatedHead(Quaternion.LookRotation(stored.Forward, stored.Up));
            WorldOrigin.Instance?.MoveHeadTo(stored.Position);
            return;
        }

        camera.Transform.Pose = new Pose(stored.Position, Quaternion.LookRotation(stored.Forward, stored.Up));
        view.SwitchCamera(camera);
        var (focus, scale) = FindFocus(camera) ?? (stored.Position, 1);
        WorldOrigin.Instance?.MoveTo(focus, new Vector3(scale));
    }

    /// <summary>
    /// Turns the simulated headset to look as the photo did. A real head cannot be turned, and its user looks round
    /// for themselves.
    /// </summary>
    private static void TurnSimulatedHead(Quaternion look)
    {
        if (XrSystem.Device is DesktopSimulator simulator && Camera.Main?.Transform.Parent is { } room)
        {
            simulator.Head = simulator.Head with { Rotation = room.Rotation.Inverted * look };
        }
    }

    private static (Vector3 Point, float Scale)? FindFocus(Camera camera)
    {
        var building = LayerMask.Of(Layers.Default);
        var ray = camera.ViewportPointToRay(new Vector2(0.5f));
        if (!PhysicsQuery.Raycast(ray, out var hit, float.PositiveInfinity, building))
        {
            return null;
        }

        var edge = camera.ViewportToWorldPoint(new Vector3(1, 0.5f, camera.WorldToViewportPoint(hit.Point).Z));
        var halfWidth = Vector3.Distance(edge, hit.Point);
        var down = new Ray(hit.Point - ray.Direction * StepBack, Vector3.Down);
        if (halfWidth < WidestViewFromAFloor && PhysicsQuery.Raycast(down, out var floor, FarthestFloor, building))
        {
            Log.Info($"Focus point is on floor, distance from floating viewpoint is {floor.Distance}");
            return (floor.Point, 1);
        }

        var scale = halfWidth < WidestLifeSizeView ? 1 : halfWidth;
        Log.Info($"Focus point is viewpoint, scale {scale}");
        return (hit.Point + Vector3.Down * (FocusHeight * scale), scale);
    }
}
