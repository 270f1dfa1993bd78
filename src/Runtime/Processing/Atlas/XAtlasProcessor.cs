/*
 * Collects the meshes of a stored object tree for atlas packing and writes the results back to the
 * documents. ProcessAssetInternal walks the tree and fills two dictionaries; a caller packs the
 * exposed meshes, stores them with StoreMeshAsync and passes the infos to UpdateMeshObjectsAsync.
 * The dictionaries are not cleared, so one instance gathers everything it has been given.
 */
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;

namespace Runtime.Processing;

/// <summary>
/// The import's atlas step, which leaves every document as it is, and the operations that take stored objects to
/// <see cref="XAtlas"/> and back.
/// </summary>
public sealed class XAtlasProcessor : IAssetProcessor
{
    /// <summary>
    /// Holds an entry for the MeshGuid of every collected object; UpdateMeshObjectsAsync indexes it
    /// without a check.
    /// </summary>
    private readonly Dictionary<Guid, Mesh> _meshes = [];
    private readonly Dictionary<Guid, SerializedMeshObjectAsset> _meshObjects = [];

    /// <summary>Whether placeables and doors are left out.</summary>
    public bool SkipDynamicObjects { get; set; }

    /// <summary>Whether all objects go onto one atlas, where no two of them can share a mesh.</summary>
    public bool SharedAtlas { get; set; }

    /// <summary>What <see cref="ProcessAssetInternal"/> has collected for packing, by GUID.</summary>
    public IReadOnlyDictionary<Guid, Mesh> Meshes => _meshes;

    public static XAtlasGenerateSettings GetGenerateSettings() => default;

    /// <summary>The material and the page of each sub-mesh, once sub-meshes have been split by page.</summary>
    public static (Guid[] Materials, int[] Pages) ExpandPageMaterials(Guid[] materials, int[]? sources, int[]? pages)
    {
        pages ??= [];
        // Materials [A, B] with sources [0, 0, 1] and three pages become [A, A, B]. A missing
        // source counts as 0, and one out of range is clamped to the nearest material.
        return (materials.Length == 0 ? [] : [.. pages.Select((_, subMesh) => MaterialOf(subMesh))], pages);

        Guid MaterialOf(int subMesh) =>
            materials[Math.Clamp(sources?.ElementAtOrDefault(subMesh) ?? 0, 0, materials.Length - 1)];
    }

    public static async Task StoreMeshAsync(Guid meshGuid, Mesh mesh, bool copyLightmapPages)
    {
        var document = await FetchMeshAsync(meshGuid);
        await document.CopyDataFromAsync(mesh, copyLightmapPages);
        await IAssetManager.Current.UpdateAssetAsync(document);
    }

    public static async Task MakeMeshOfAssetUniqueAsync(SerializedMeshObjectAsset meshObject)
    {
        var copy = await FetchMeshAsync(meshObject.MeshGuid);
        // The fetched document becomes the copy by taking a new GUID. It is stored before the
        // object, so that the stored object does not refer to a mesh that is not there yet.
        meshObject.MeshGuid = copy.Guid = Guid.NewGuid();
        await IAssetManager.Current.UpdateAssetAsync(copy);
        await IAssetManager.Current.UpdateAssetAsync(meshObject);
    }

    public Task ProcessAsset(ISerializedAsset asset) => Task.CompletedTask;

    /// <summary>Collects the meshes of a tree.</summary>
    public async Task ProcessAssetInternal(ISerializedAsset? asset)
    {
        // A skipped placeable or door takes its whole subtree with it. Null, as for a document
        // that was not found, also ends here.
        if (asset is not SerializedObjectAsset objectAsset
            || (SkipDynamicObjects && asset is SerializedPlaceableObjectAsset or SerializedDoorAsset))
        {
            return;
        }

        if (asset is SerializedMeshObjectAsset meshObject
            && asset.Guid != Guid.Empty && meshObject.MeshGuid != Guid.Empty)
        {
            await CollectAsync(meshObject);
        }

        // Visited one at a time, because CollectAsync checks the dictionaries, awaits, and only
        // then writes to them.
        foreach (var guid in objectAsset.SubObjects)
        {
            await ProcessAssetInternal(await IAssetManager.Current.GetSerializedAssetByGuidAsync(guid));
        }
    }

    /// <summary>Gives the collected objects a material for each sub-mesh of their packed meshes.</summary>
    public Task UpdateMeshObjectsAsync(IReadOnlyDictionary<Mesh, XAtlasMeshInfo> infos)
    {
        var stores = new List<Task>();
        foreach (var meshObject in _meshObjects.Values)
        {
            // The infos must be keyed by the Mesh objects from Meshes. A single page keeps
            // sub-meshes in source order, so the materials still fit and the object is left alone,
            // unless it holds page numbers from before that need replacing.
            if (infos.TryGetValue(_meshes[meshObject.MeshGuid], out var info)
                && (info.AtlasCount > 1 || meshObject.MaterialLightmapPages.Length > 0))
            {
                var (materials, pages) = ExpandPageMaterials(
                    meshObject.MaterialGuids, info.SubMeshSources, info.SubMeshPages);
                meshObject.MaterialGuids = materials.Length > 0 ? materials : meshObject.MaterialGuids;
                meshObject.MaterialLightmapPages = pages;
                stores.Add(IAssetManager.Current.UpdateAssetAsync(meshObject));
            }
        }

        return Task.WhenAll(stores);
    }

    private static async Task<SerializedMeshAsset> FetchMeshAsync(Guid guid) =>
        await IAssetManager.Current.GetSerializedAssetByGuidAsync(guid) as SerializedMeshAsset ?? throw Missing(guid);

    private static InvalidDataException Missing(Guid guid) => new($"No mesh asset with guid {guid} could be loaded.");

    private async Task CollectAsync(SerializedMeshObjectAsset meshObject)
    {
        // A repeated object is only reported: it keeps its mesh, and the later document replaces
        // the earlier one.
        if (_meshObjects.ContainsKey(meshObject.Guid))
        {
            Log.Error(
                "Found multiple instances of single asset that require independent lightmap UVs!\n"
                + $"{meshObject.Guid} with name {meshObject.Name}\nThe results will not look correct.");
        }
        else if (SharedAtlas && _meshes.ContainsKey(meshObject.MeshGuid))
        {
            // If P and Q both use mesh M, P collects M and Q receives a copy under a new GUID, so
            // each gets its own place on the atlas.
            await MakeMeshOfAssetUniqueAsync(meshObject);
        }

        // Checked after the step above, which may have changed MeshGuid.
        if (!_meshes.ContainsKey(meshObject.MeshGuid))
        {
            _meshes[meshObject.MeshGuid] = await IAssetManager.Current.GetResolvedAssetAsync<Mesh>(meshObject.MeshGuid)
                ?? throw Missing(meshObject.MeshGuid);
        }

        _meshObjects[meshObject.Guid] = meshObject;
    }
}
