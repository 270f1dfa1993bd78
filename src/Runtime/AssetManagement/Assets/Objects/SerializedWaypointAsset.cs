/*
 * Applying this asset points the world origin, if there is one, and the camera view at the
 * object's world position and scale, once the base class has filled the object and waited for its
 * sub-objects. An invalid placement leaves both where they were.
 */
using Engine;
using Runtime.Alignment;
using Runtime.Interfaces;
using Runtime.Player;

namespace Runtime.AssetManagement.Assets;

/// <summary>The place in a scene at which its visitors arrive.</summary>
public sealed class SerializedWaypointAsset : SerializedObjectAsset
{
    private const float FlatViewHeight = 2;

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        await base.ApplyDataToAsync(obj, method);
        var (position, scale) = (obj.Transform.Position, obj.Transform.WorldScale);
        if (!WorldPlacement.IsValid(position, scale))
        {
            Log.Warning(
                $"The waypoint '{obj.Name}' is not used: the world cannot be placed at {position} at the scale {scale}.");
            return;
        }

        if (WorldOrigin.Instance is { } world)
        {
            world.Focus();
            (world.Destination.Position, world.Destination.Scale) = (position, scale);
            world.SceneObject.Find<IReplayable>()?.Add();
            world.Unfocus();
        }

        // The height follows the waypoint's scale: 2 above it at a scale of 1, but 1 at 0.5.
        CameraView.Instance?.Transform.Position = position + Vector3.Up * FlatViewHeight * scale.Y;
    }
}
