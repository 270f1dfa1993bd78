using Engine;
using Engine.Graphics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Rendering;

namespace Runtime.Processing;

/// <summary>Measures the light at each mesh object of a stored tree, and stores it in the object's document.</summary>
/// <param name="occluders">The renderers of the tree as it is spawned; each is taken off the list once used.</param>
public sealed class SphericalHarmonicsProcessor(List<Renderer> occluders) : IAssetProcessor
{
    public async Task ProcessAsset(ISerializedAsset asset)
    {
        // The cube camera does not see this layer, and so no object stands in the way of its own light.
        occluders.ForEach(occluder => occluder.SceneObject.Layer = Layers.Placeable);
        var cube = SHManager.CreateCube();
        try
        {
            await ProcessAsset(asset, cube);
        }
        finally
        {
            cube.Destroy();
        }
    }

    public async Task ProcessAsset(ISerializedAsset? asset, RenderTexture cube)
    {
        if (occluders.Count == 0 || asset is not SerializedObjectAsset document)
        {
            return;
        }

        if (document is SerializedMeshObjectAsset meshObject && FindOccluder(meshObject) is { } occluder)
        {
            meshObject.SphericalHarmonics = await SHManager.Current.RenderAsync(occluder.Bounds.Center, cube);
            await IAssetManager.Current.UpdateAssetAsync(meshObject);
            Log.Info($"Updated mesh object for {meshObject.Guid}");
            occluders.Remove(occluder);
        }

        var children = await Task.WhenAll(
            document.SubObjects.Select(guid => IAssetManager.Current.GetSerializedAssetByGuidAsync(guid)));
        foreach (var child in children)
        {
            await ProcessAsset(child, cube);
        }
    }

    private Renderer? FindOccluder(SerializedMeshObjectAsset document) =>
        document.Guid == Guid.Empty || document.MeshGuid == Guid.Empty
            ? null
            : occluders.Find(occluder => occluder.SceneObject.Find<ObjectAssetLoader>()?.AssetGuid == document.Guid);
}
