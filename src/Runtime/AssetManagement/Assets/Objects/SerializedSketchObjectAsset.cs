using Engine;
using Runtime.Player;

namespace Runtime.AssetManagement.Assets;

/// <summary>A sketching tool. Its template is the whole of it, so it is never copied from a live object.</summary>
public sealed class SerializedSketchObjectAsset : SerializedObjectAsset
{
    /// <summary>The can standing in its round dock, centred on the origin.</summary>
    public override Vector3 PlacementSize =>
        new(2 * SprayCanRig.DockRadius, SprayCanRig.Height, 2 * SprayCanRig.DockRadius);

    public override PlacementShape PlacementShape => PlacementShape.Cylinder;

    public override Task CopyDataFromAsync(SceneObject asset) =>
        Task.FromException(new NotImplementedException("A sketching tool cannot be saved from the scene."));

    public override Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        MakeMovable(obj);
        return Task.CompletedTask;
    }
}
