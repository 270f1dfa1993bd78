using Engine.Graphics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Data;
using Runtime.Interfaces;

namespace Runtime.Processing;

/// <summary>
/// The private materials of one bake, and the slots of documents that use them. Other objects share the originals and
/// must not show this one's occlusion.
/// </summary>
public sealed class BakedMaterialCopies
{
    private readonly Dictionary<Material, Copy> _copies = [];

    /// <summary>Gives the renderers one copy of each material for each lightmap page that it is used on.</summary>
    public async Task CloneMaterialsAsync(IReadOnlyList<MeshRenderer> renderers)
    {
        var documents = await Task.WhenAll(
            renderers.Select(renderer => FetchAsync(renderer.SceneObject.Find<ObjectAssetLoader>()?.AssetGuid)));
        var clones = new Dictionary<(Material Source, int Page), Material>();
        foreach (var (renderer, document) in renderers.Zip(documents))
        {
            renderer.Materials = [.. renderer.Materials.Select((material, slot) =>
                material is not null && slot < document?.MaterialGuids.Length && !_copies.ContainsKey(material)
                    ? CloneFor(material, document, slot)
                    : material)];
        }

        Material CloneFor(Material source, SerializedMeshObjectAsset document, int slot)
        {
            var key = (source, document.MaterialLightmapPages?.ElementAtOrDefault(slot) ?? 0);
            if (!clones.TryGetValue(key, out var clone))
            {
                clones[key] = clone = new Material(source);
                _copies[clone] = new Copy(document.MaterialGuids[slot]);
            }

            _copies[clone].Slots.Add((document.Guid, slot));
            return clone;
        }
    }

    /// <summary>Stores those of the materials that are copies, and points their slots at the new documents.</summary>
    public async Task StoreAsync(IEnumerable<Material> materials)
    {
        var moves = new List<(Guid MeshObject, int Slot, Guid Material)>();
        foreach (var material in materials.Distinct().Where(_copies.ContainsKey))
        {
            var copy = _copies[material];
            if (copy.StoredGuid == Guid.Empty)
            {
                copy.StoredGuid = Guid.NewGuid();
                moves.AddRange(copy.Slots.Select(slot => (slot.MeshObject, slot.Index, copy.StoredGuid)));
            }

            await StoreCopyAsync(material, copy);
        }

        await Task.WhenAll(moves.GroupBy(move => move.MeshObject).Select(async group =>
        {
            if (await FetchAsync(group.Key) is { } meshObject)
            {
                foreach (var move in group)
                {
                    meshObject.MaterialGuids[move.Slot] = move.Material;
                }

                await IAssetManager.Current.UpdateAssetAsync(meshObject);
            }
        }));
    }

    public void DestroyClones()
    {
        foreach (var clone in _copies.Keys)
        {
            clone.Destroy();
        }

        _copies.Clear();
    }

    // The copy differs from its source by the occlusion map alone. Storing it afresh would give every piece of oak
    // furniture an oak texture of its own, to be loaded and held on the device once for each.
    private static async Task StoreCopyAsync(Material material, Copy copy)
    {
        var assets = IAssetManager.Current;
        var document = await assets.GetSerializedAssetByGuidAsync(copy.SourceGuid) as SerializedMaterialAsset
            ?? throw new InvalidDataException($"The material {copy.SourceGuid} is no longer stored.");
        document.Guid = copy.StoredGuid;
        document.ShaderKeyword = [.. material.EnabledKeywords];
        if (material.Properties.GetTexture(MaterialId.OcclusionMap) is Texture2D map)
        {
            var mapGuid = await assets.GetOrCreateSerializedAssetGuidAsync<Texture2D, SerializedTextureAsset>(map);
            document.TexturePropertyNames = [.. document.TexturePropertyNames, MaterialId.OcclusionMap.Name];
            document.TexturePropertyGuids = [.. document.TexturePropertyGuids, mapGuid];
        }

        await assets.UpdateAssetAsync(document);
    }

    private static async Task<SerializedMeshObjectAsset?> FetchAsync(Guid? guid) => guid is { } known
        ? await IAssetManager.Current.GetSerializedAssetByGuidAsync(known) as SerializedMeshObjectAsset
        : null;

    private sealed class Copy(Guid sourceGuid)
    {
        public Guid SourceGuid { get; } = sourceGuid;

        public Guid StoredGuid { get; set; }

        public List<(Guid MeshObject, int Index)> Slots { get; } = [];
    }
}
