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
        if (WorldOrigin.Instance is { } world)
        {
            world.Focus();
            (world.Destination.Position, world.Destination.Scale) = (obj.Transform.Position, obj.Transform.WorldScale);
            world.SceneObject.Find<IReplayable>()?.Add();
            world.Unfocus();
        }

        CameraView.Instance?.Transform.Position =
            obj.Transform.Position + Vector3.Up * FlatViewHeight * obj.Transform.WorldScale.Y;
    }
}
