using Engine;
using Engine.Graphics;
using Engine.Xr;
using Runtime.Alignment;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.Utils;

namespace Desktop;

/// <summary>Shows a scene that does not say where its visitors arrive whole, from outside.</summary>
internal static class FirstView
{
    private const float Margin = 1.2f;
    private const float LeastDistance = 0.4f;
    private const float LowestEye = 0.2f;

    // Towards the model's front, from a little above and to its sunny side, so that three of its faces show.
    private static readonly Quaternion Direction = Quaternion.Euler(20, 150, 0);

    public static async Task ChooseAsync(SceneObject scene)
    {
        var waypoints = await IAssetManager.Current.GetStoredAssetGuidsByTypeAsync<SerializedWaypointAsset>();
        if (!scene.FindAllInChildren<ObjectAssetLoader>().Any(loader => waypoints.Contains(loader.AssetGuid))
            && XrSystem.Device is DesktopSimulator simulator
            && XrOrigin.Current is { } origin
            && origin.Head.SceneObject.Find<Camera>() is { } camera)
        {
            var bounds = SceneObjectUtils.GetExactCombinedMeshRendererBounds(scene, localSpace: false);
            var viewpoint = ViewpointFor(bounds, camera);
            MoveHead(simulator, origin.Transform, viewpoint);
            if (CameraView.Instance is { Camera: { } flat } view)
            {
                flat.Transform.Pose = new Pose(viewpoint, Direction);
                view.SwitchCamera(flat);
            }
        }
    }

    private static Vector3 ViewpointFor(Bounds bounds, Camera camera)
    {
        var spread = float.TanPi(camera.FieldOfView / 360) / Margin;
        var distance = SceneObjectUtils.GetCorners(bounds)
            .Select(corner => Direction.Inverted * (corner - bounds.Center))
            .Max(corner => MathF.Max(MathF.Abs(corner.X) / camera.Aspect, MathF.Abs(corner.Y)) / spread - corner.Z);
        return bounds.Center + Direction * Vector3.Back * MathF.Max(distance, LeastDistance);
    }

    // Where the viewpoint is outside the user's room or under its floor, the room has to come along.
    private static void MoveHead(DesktopSimulator simulator, Transform room, Vector3 viewpoint)
    {
        const float Reach = DesktopSimulator.PlaySpaceExtent * 0.8f;
        var wanted = room.InverseTransformPoint(viewpoint);
        var inRoom = Vector3.Clamp(wanted, new(-Reach, LowestEye, -Reach), new(Reach, float.MaxValue, Reach));
        if (wanted != inRoom && WorldOrigin.Instance is { } world)
        {
            world.MoveTo(world.Destination.Position + room.TransformVector(wanted - inRoom), world.Destination.Scale);
        }

        simulator.Head = new Pose(inRoom, room.Rotation.Inverted * Direction);
    }
}
