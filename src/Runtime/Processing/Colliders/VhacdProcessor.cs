/*
 * Walks an object asset and its sub-objects, and gives the mesh colliders of those that move
 * convex shapes. ProcessAsset carries down whether something above is dynamic, and saves each mesh
 * object once its colliders are done. Every collider is decomposed through a task kept by its
 * GUID, so objects handled by the same instance await one result. The semaphore is static, and so
 * limits the decompositions of all instances together.
 */
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Utils;

namespace Runtime.Processing;

/// <summary>Makes the colliders of all that moves convex: placeables, doors and everything below them.</summary>
public sealed class VhacdProcessor : IAssetProcessor
{
    // Testing a mesh for being convex costs its triangles times its vertices.
    private const int MostVerticesToTest = 1024;

    // Half of the cores are left to the frames, and to the store.
    private static readonly SemaphoreSlim Cores = new(Math.Max(1, Environment.ProcessorCount / 2));

    // Objects that share a collider mesh, such as the legs of a table, share its hulls too.
    private readonly Dictionary<Guid, Task<Guid[]>> _hulls = [];

    public Task ProcessAsset(ISerializedAsset asset) => ProcessAsset(asset, isChildOfDynamicObject: false);

    public async Task ProcessAsset(ISerializedAsset? asset, bool isChildOfDynamicObject)
    {
        if (asset is not SerializedObjectAsset objectAsset)
        {
            return;
        }

        // Once set, this holds for the whole subtree: under a static root, a door and the mesh
        // object below it are both dynamic, while the root's other children stay as they are.
        var isDynamic = isChildOfDynamicObject || asset is SerializedPlaceableObjectAsset or SerializedDoorAsset;
        if (isDynamic && asset.Guid != Guid.Empty && asset is SerializedMeshObjectAsset meshObject)
        {
            await MakeAllCollidersConvexAsync(meshObject);
            await IAssetManager.Current.UpdateAssetAsync(meshObject);
        }

        // Each decomposition keeps one core busy, so the sub-objects are started together.
        await Task.WhenAll(objectAsset.SubObjects.Distinct().Select(async guid =>
            await ProcessAsset(await IAssetManager.Current.GetSerializedAssetByGuidAsync(guid), isDynamic)));
    }

    /// <summary>
    /// Gives back the collider's own GUID when it is convex already or yields no hull, so the
    /// result is never empty. A collider that cannot be loaded throws instead, and the kept task
    /// throws again for each object that shares it.
    /// </summary>
    private static async Task<Guid[]> DecomposeAsync(Guid collider, VHACD decomposer, string? owner)
    {
        var assets = IAssetManager.Current;
        if (await assets.GetSerializedAssetByGuidAsync(collider) is not SerializedMeshAsset mesh)
        {
            throw new InvalidDataException($"Collider {collider} of '{owner}' could not be loaded.");
        }

        var (vertices, triangles) = (await mesh.Vertices.GetAsync(assets), await mesh.Triangles.GetAsync(assets));
        // The count is checked first, so a mesh of 1,025 vertices goes straight to decomposition.
        if (vertices.Length <= MostVerticesToTest && MeshUtils.IsMeshConvexSlow(vertices, triangles))
        {
            return [collider];
        }

        var (hulls, problem) = (new List<MeshSafe>(), "it gave no hull");
        try
        {
            hulls = await Task.Run(() => GenerateInTurnAsync(decomposer, vertices, triangles));
        }
        catch (Exception exception)
        {
            problem = exception.Message;
        }

        if (hulls.Count == 0)
        {
            Log.Warning($"'{owner}' keeps its collider, whose decomposition failed: {problem}");
            return [collider];
        }

        return await Task.WhenAll(hulls.Select(
            hull => assets.GetOrCreateSerializedAssetGuidAsync<Mesh, SerializedMeshAsset>(hull.ToMesh())));
    }

    private static async Task<List<MeshSafe>> GenerateInTurnAsync(VHACD decomposer, Vector3[] vertices, int[] triangles)
    {
        // Waiting comes before the try, so that only a slot that was taken is released.
        await Cores.WaitAsync();
        try
        {
            return decomposer.GenerateConvexMeshes(vertices, triangles);
        }
        finally
        {
            Cores.Release();
        }
    }

    private async Task MakeAllCollidersConvexAsync(SerializedMeshObjectAsset asset)
    {
        if (asset is not { CollisionType: CollisionType.Mesh, ColliderGuids.Length: > 0 })
        {
            return;
        }

        // Set before the decomposer is looked for, so without one the old meshes are kept but
        // marked convex. A second run then stops at the check above.
        asset.CollisionType = CollisionType.Convex;
        if (ProcessorManager.Current.Vhacd is not { } decomposer)
        {
            Log.Warning(
                $"{typeof(VhacdProcessor)} requires an instance of {typeof(VHACD)} to function correctly. "
                + "Using basic convex hull.");
            return;
        }

        var colliders = new List<Guid>();
        foreach (var collider in asset.ColliderGuids)
        {
            if (!_hulls.TryGetValue(collider, out var hulls))
            {
                // The task is stored before it is awaited, so a later request joins work still
                // under way.
                _hulls[collider] = hulls = DecomposeAsync(collider, decomposer, asset.Name);
            }

            // One collider may become several: one that splits into three hulls and one already
            // convex make four GUIDs, in the colliders' order.
            colliders.AddRange(await hulls);
        }

        asset.ColliderGuids = [.. colliders];
    }
}
