using Engine;
using Engine.Graphics;
using Engine.Physics;
using MongoDB.Bson.Serialization.Attributes;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Rendering.Harmonics;
using Runtime.Utils;

namespace Runtime.AssetManagement.Assets;

/// <summary>A visible object. Its mesh, materials and collider meshes are documents that many objects share.</summary>
public class SerializedMeshObjectAsset : SerializedObjectAsset
{
    [BsonElement]
    public CollisionType CollisionType { get; set; }

    [BsonElement]
    public Guid MeshGuid { get; set; }

    [BsonElement]
    public Guid[] MaterialGuids { get; set; } = [];

    /// <summary>The lightmap page of each material slot, for baking; a missing entry is page 0.</summary>
    [BsonElement]
    public int[] MaterialLightmapPages { get; set; } = [];

    [BsonElement]
    public Guid[] ColliderGuids { get; set; } = [];

    /// <summary>The ambient light on those of the materials that have no baked map.</summary>
    [BsonElement]
    [BsonIgnoreIfNull]
    public EngineSphericalHarmonicsL2? SphericalHarmonics { get; set; }

    /// <summary>Whether nothing may be placed on the object.</summary>
    [BsonElement]
    public bool IsBlocked { get; set; }

    public override async Task CopyDataFromAsync(SceneObject asset)
    {
        await base.CopyDataFromAsync(asset);
        if (asset.Find<MeshFilter>() is { } filter)
        {
            MeshGuid = await StoreAsync<Mesh, SerializedMeshAsset>(filter.Mesh);
        }

        if (asset.FindAll<MeshCollider>() is [var first, ..] colliders)
        {
            CollisionType = first.IsConvex ? CollisionType.Convex : CollisionType.Mesh;
            ColliderGuids = await StoreEachAsync<Mesh, SerializedMeshAsset>(
                colliders.Select(collider => collider.Mesh));
        }

        if (asset.Find<MeshRenderer>() is { } renderer)
        {
            MaterialGuids = await StoreEachAsync<Material, SerializedMaterialAsset>(renderer.Materials);
        }

        IsBlocked = asset.Name.StartsWith(NamePrefixes.Blocked, StringComparison.Ordinal);
        SphericalHarmonics = EngineSphericalHarmonicsL2.Uniform(Color.White);
    }

    public override async Task ApplyDataToAsync(SceneObject obj, InstantiateMethod method)
    {
        // Everything is asked for before anything is awaited, so that downloads and builds overlap.
        var mesh = MeshGuid == Guid.Empty ? null : ResolveAsync<Mesh>(MeshGuid);
        var materials = Task.WhenAll(MaterialGuids.Select(ResolveAsync<Material>));
        var colliderMeshes = Task.WhenAll(ColliderGuids.Select(ResolveColliderMeshAsync));

        await base.ApplyDataToAsync(obj, method);
        if (mesh is not null && await OrLeftOutAsync(mesh, "mesh") is { } shape)
        {
            obj.Add(new MeshFilter { Mesh = shape });
        }

        if (MaterialGuids.Length > 0)
        {
            AddRenderer(obj, await materials);
        }

        foreach (var (guid, colliderMesh) in ColliderGuids.Zip(await OrLeftOutAsync(colliderMeshes, "colliders") ?? []))
        {
            var collider = obj.Add(
                new MeshCollider { IsConvex = CollisionType == CollisionType.Convex, Mesh = colliderMesh });
            if (guid == MeshGuid && IsPartOfTheBuilding(obj))
            {
                obj.Add(new AlignmentInteractable { Colliders = { collider } });
            }
        }
    }

    // Data that the disk lost and no source can give again costs this part of the building, not all of it. A material
    // does without a lost picture by itself. Data that a peer was still to send, and that went with it, fails the part
    // as before.
    private async Task<T?> OrLeftOutAsync<T>(Task<T> resolving, string part)
        where T : class
    {
        try
        {
            return await resolving;
        }
        catch (MissingBlobException missing) when (IAssetManager.Current.IsBlobLostHere(missing.Hash))
        {
            Log.Warning($"'{Name}' is shown without its {part}: {missing.Message}");
            return null;
        }
    }

    private static Task<Guid> StoreAsync<T, TDocument>(T? resource)
        where T : Resource
        where TDocument : class, ISerializedAsset<T>, new() =>
        IAssetManager.Current.GetOrCreateSerializedAssetGuidAsync<T, TDocument>(
            resource ?? throw new InvalidOperationException($"An empty {typeof(T).Name} slot cannot be stored."));

    private static async Task<Guid[]> StoreEachAsync<T, TDocument>(IEnumerable<T?> resources)
        where T : Resource
        where TDocument : class, ISerializedAsset<T>, new()
    {
        var guids = new List<Guid>();
        foreach (var resource in resources)
        {
            guids.Add(await StoreAsync<T, TDocument>(resource));
        }

        return [.. guids];
    }

    private static bool TakesAmbientLight(Material material) =>
        material.Properties.Has(MaterialId.GlobalIlluminationMap)
        && material.Properties.GetTexture(MaterialId.GlobalIlluminationMap) is null;

    // Nobody can teleport onto a part of a body, and its collider is needed for taking hold of that body.
    private bool IsPartOfTheBuilding(SceneObject obj) =>
        CollisionType == CollisionType.Mesh
        && GetType() == typeof(SerializedMeshObjectAsset)
        && obj.FindInParents<Rigidbody>() is null;

    private async Task<T> ResolveAsync<T>(Guid guid)
        where T : Resource
    {
        var resource = await IAssetManager.Current.GetResolvedAssetAsync<T>(guid)
            ?? throw new InvalidDataException($"{typeof(T).Name} {guid} of '{Name}' could not be loaded.");
        resource.Name = guid.ToString();
        return resource;
    }

    private async Task<Mesh> ResolveColliderMeshAsync(Guid guid)
    {
        var mesh = await ResolveAsync<Mesh>(guid);
        if (CollisionType != CollisionType.Convex)
        {
            await MeshCollider.PrepareAsync(mesh);
        }

        return mesh;
    }

    private void AddRenderer(SceneObject obj, Material[] materials)
    {
        var renderer = obj.Add(new MeshRenderer { Materials = materials });

        // A piece that appears while the user is at work shows once what it draws with is prepared, a little a frame,
        // and not in a frame that would prepare it all; the rest of its object may take frames more to apply. What an
        // import measures and bakes, and pictures drawn in scenes of their own, are drawn at once.
        if (obj.Scene == Scene.Main && !ImportState.InProgress)
        {
            RenderPipeline.WarmUpBeforeShowing(renderer);
        }
        if (IsBlocked)
        {
            renderer.RenderingLayers |= LayerMask.Of(RenderingLayers.Blocked);
        }

        // The materials are shared, so the object's own light goes on its renderer.
        if (SphericalHarmonics is { } lighting
            && MeshGuid != Guid.Empty
            && !ImportState.InProgress
            && materials.Any(TakesAmbientLight))
        {
            SHUtility.ToAmbientProbe(lighting).WriteTo(renderer.Overrides);
        }
    }
}
