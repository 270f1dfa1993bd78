/*
 * Bakes on a temporary copy of the placeable, whose materials are first swapped for private
 * clones, and writes back only what the bake produced. If BakeAsync returns false, nothing is
 * stored. Materials are stored before the shadow plane is appended.
 */
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;

namespace Runtime.Processing;

/// <summary>Gives a stored placeable baked occlusion, and a ground shadow as its last sub-object.</summary>
public sealed class OcclusionBakeProcessor(OcclusionBakeConfig? config) : IAssetProcessor
{
    /// <summary>Stores the plane, with its mesh, material and map, and appends it to the placeable.</summary>
    public static async Task AddShadowAsync(Guid placeableGuid, SceneObject plane)
    {
        var assets = IAssetManager.Current;
        var planeGuid = await assets.GetOrCreateSerializedAssetGuidAsync<SceneObject, SerializedMeshObjectAsset>(plane);
        // Read from storage at this point, so that changes stored since the caller loaded its
        // document are kept.
        var placeable = await assets.GetSerializedAssetByGuidAsync(placeableGuid) as SerializedObjectAsset
            ?? throw new InvalidDataException($"The placeable {placeableGuid} is no longer stored.");
        placeable.SubObjects = [.. placeable.SubObjects, planeGuid];
        // Transforms pair with SubObjects by index, so both arrays must grow together.
        placeable.SubObjectTransforms = [.. placeable.SubObjectTransforms, new SerializedTransform(plane.Transform)];
        await assets.UpdateAssetAsync(placeable);
    }

    public async Task ProcessAsset(ISerializedAsset asset)
    {
        var document = (SerializedObjectAsset)asset;
        using var copy = await TemporaryCopy.CreateAsync(document);
        var materials = new BakedMaterialCopies();
        try
        {
            // Must precede the bake, which would otherwise work on materials that other objects
            // share.
            await materials.CloneMaterialsAsync(copy.Root.FindAllInChildren<MeshRenderer>());
            var baker = copy.Root.Add(new OcclusionBaker { Config = config });
            if (await baker.BakeAsync())
            {
                await materials.StoreAsync(
                    baker.BakedMaterials.Where(entry => !entry.Value.NoOutput).Select(entry => entry.Key));
                await AddShadowAsync(document.Guid, copy.Root.Get<Shadow>().Renderer!.SceneObject);
            }
        }
        finally
        {
            // Runs after a failure too, and before the temporary copy is disposed.
            materials.DestroyClones();
        }
    }
}
