using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Physics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;

namespace Benchmarks;

/// <summary>A floor with rows of chairs, each placed by itself. All of this runs inside a client.</summary>
internal static class Warehouse
{
    public const int ChairCount = 500;

    private const int Kinds = 20;
    private const int ChairsPerRow = 25;
    private const float Spacing = 2;
    private const float ChairHeight = 0.9f;

    public static bool IsComplete =>
        Assets is { SpawnedAssets.Count: ChairCount + 1, IsLoadingSpawnedAssets: false };

    private static IAssetManager Assets => IAssetManager.Current;

    /// <summary>The same chair on every client.</summary>
    public static SceneObject Chair(int index) =>
        index + 1 < Assets.SpawnedAssets.Count
        && Assets.TryGetSpawnedAssetObject(Assets.SpawnedAssets[index + 1].ObjectId, out var chair)
            ? chair
            : throw new InvalidOperationException(
                $"Chair {index} is not here, among {Assets.SpawnedAssets.Count} assets, on a client that is"
                + (NetworkManager.Instance?.IsConnectedClient == true ? " in the session." : " out of the session."));

    public static Vector3[] Positions() =>
        [.. Enumerable.Range(0, ChairCount).Select(i => Chair(i).Transform.Position)];

    /// <summary>The hall's GUID, and then the chairs'.</summary>
    public static async Task<Guid[]> StoreAsync()
    {
        var hall = new SceneObject("Hall");
        AddPart(hall, Vector3.Down * 0.05f, new Vector3(120, 0.1f, 120), isConvex: false);
        return [await StoreAsync<SerializedSceneAsset>(hall), .. await StoreChairsAsync()];
    }

    /// <summary>The GUIDs of chairs of every kind, as pieces of the library.</summary>
    public static async Task<Guid[]> StoreChairsAsync()
    {
        var guids = new Guid[Kinds];
        for (var kind = 0; kind < Kinds; kind++)
        {
            guids[kind] = await StoreAsync<SerializedPlaceableObjectAsset>(BuildChair(width: 0.4f + 0.01f * kind));
        }

        return guids;
    }

    /// <summary>Where the chair of the index stands on the floor: in rows, apart.</summary>
    public static Vector3 Place(int index) =>
        new(index % ChairsPerRow * Spacing, ChairHeight / 2 + 0.002f, index / ChairsPerRow * Spacing);

    public static async Task<bool> FurnishAsync(Guid[] stored)
    {
        Assets.RequestSpawningAssetWithGuid(stored[0], Vector3.Zero, Quaternion.Identity);
        await Wait.Until(() => Assets is { SpawnedAssets.Count: 1, IsLoadingSpawnedAssets: false });
        // The server looks for only a few of one guest's assets at once and turns the rest down, so the chairs are
        // asked for a few at a time, as a user would place them.
        for (var i = 0; i < ChairCount; i++)
        {
            Assets.RequestSpawningAssetWithGuid(stored[1 + i % Kinds], Place(i), Quaternion.Identity);
            if ((i + 1) % NetworkAssetSpawner.MostSearchesPerGuest == 0 || i + 1 == ChairCount)
            {
                var asked = i + 2;
                await Wait.Until(() => Assets.SpawnedAssets.Count >= asked);
            }
        }

        await Wait.Until(() => IsComplete);
        return true;
    }

    private static SceneObject BuildChair(float width)
    {
        var chair = new SceneObject("Placeable_Chair");
        AddPart(chair, default, new Vector3(width, 0.04f, width));
        AddPart(chair, new Vector3(0, ChairHeight / 4, width / 2), new Vector3(width, ChairHeight / 2, 0.03f));
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            var leg = new Vector3(x * width / 2, -ChairHeight / 4, z * width / 2);
            AddPart(chair, leg, new Vector3(0.04f, ChairHeight / 2, 0.04f));
        }

        return chair;
    }

    private static void AddPart(SceneObject parent, Vector3 position, Vector3 size, bool isConvex = true)
    {
        var (part, mesh) = (parent.AddChild("Part", position), new MeshBuilder().Box(size).Build());
        part.AddMesh(mesh, Material.Lit(Color.White));
        part.Add(new MeshCollider { Mesh = mesh, IsConvex = isConvex });
    }

    private static async Task<Guid> StoreAsync<T>(SceneObject tree)
        where T : SerializedObjectAsset, new()
    {
        var guid = await Assets.GetOrCreateSerializedAssetGuidAsync<SceneObject, T>(tree);
        tree.DestroyImmediately();
        return guid;
    }
}
