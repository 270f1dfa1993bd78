using Engine;
using Runtime.Alignment;
using Runtime.Interfaces;

namespace Runtime.AssetManagement.Assets;

/// <summary>The place in a scene at which its visitors arrive.</summary>
public sealed class SerializedWaypointAsset : SerializedObjectAsset
{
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
    }
}
