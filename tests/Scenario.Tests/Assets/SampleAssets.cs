/*
 * Builds the content that asset tests store and spawn, and reports how far the current peer has
 * got with it. A tree or document goes through one of the store methods, which hand back the guid
 * it is held under, and that guid goes to Spawn. Spawning is a request, so a caller waits for
 * HasSettled before it reads LastSpawned or IsLastApplied. All state lies in the manager that is
 * current in the peer, which is why this code has to run inside one.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Player;

namespace Scenario.Tests.Assets;

/// <summary>Content to store and spawn, and what a peer has made of it. All of this runs inside a peer.</summary>
internal static class SampleAssets
{
    public const int PosterSize = 1024;

    public static IAssetManager Manager => IAssetManager.Current;

    /// <summary>
    /// False while there is no manager or the list is empty, so a peer that has not yet heard of a
    /// spawn does not pass for one that has finished.
    /// </summary>
    public static bool HasSettled => Manager is { SpawnedAssets.Count: > 0, IsLoadingSpawnedAssets: false };

    /// <summary>
    /// The index from the end throws on an empty list, so wait for HasSettled first.
    /// </summary>
    public static SceneObject LastSpawned =>
        Manager.TryGetSpawnedAssetObject(Manager.SpawnedAssets[^1].ObjectId, out var spawned)
            ? spawned
            : throw new InvalidOperationException("The last entry has no object.");

    /// <summary>
    /// Says more than HasSettled: when a load fails, loading ends as well, but this stays false.
    /// </summary>
    public static bool IsLastApplied => LastSpawned.Get<ObjectAssetLoader>().IsAssetDataApplied;

    public static void Spawn(Guid guid) =>
        Manager.RequestSpawningAssetWithGuid(guid, Vector3.Zero, Quaternion.Identity);

    public static async Task<Guid> StoreAsync(SerializedAsset document)
    {
        // A guid that is already set is kept, so that another document can refer to this one
        // before it exists.
        document.Guid = document.Guid == Guid.Empty ? Guid.NewGuid() : document.Guid;
        await Manager.UpdateAssetAsync(document);
        return document.Guid;
    }

    /// <summary>Stores a tree as that kind of document, and takes it out of the scene.</summary>
    public static async Task<Guid> StoreAsync<T>(SceneObject tree)
        where T : SerializedObjectAsset, new()
    {
        // The guid has to be obtained while the tree still exists. Destroying the tree at once
        // afterwards means that what is later found in the scene was spawned from the store.
        var guid = await Manager.GetOrCreateSerializedAssetGuidAsync<SceneObject, T>(tree);
        tree.DestroyImmediately();
        return guid;
    }

    /// <summary>A placeable whose picture is too large to stay inside its document.</summary>
    public static Task<Guid> StorePosterAsync()
    {
        var material = Material.Lit(Color.White);
        var picture = new Texture2D(PosterSize, PosterSize);
        picture.SetData(PosterPixels());
        material.Texture = picture;
        var poster = new SceneObject("Placeable_back_Poster");
        poster.AddChild("Picture", Vector3.Up).AddMesh(new MeshBuilder().Quad().Build(), material);
        return StoreAsync<SerializedPlaceableObjectAsset>(poster);
    }

    public static byte[] PosterPixels()
    {
        // Four bytes for each pixel, so 1024 * 1024 * 4 = 4,194,304 in all. The fixed seed gives
        // the same bytes on each call, which lets a peer that never saw the original compare its
        // texture with them.
        var pixels = new byte[PosterSize * PosterSize * 4];
        new Random(1).NextBytes(pixels);
        return pixels;
    }

    /// <summary>A corner of a room, with an object of every kind that can be copied from the scene.</summary>
    public static async Task<SceneObject> BuildRoomAsync()
    {
        var room = new SceneObject("Room");
        var tiles = Material.Lit(Color.White);
        // A checkerboard: (0, 0) has an even sum and gets the first colour, (1, 0) an odd one and
        // the second.
        tiles.Texture = new Texture2D(8, 8, hasMips: true)
            .Fill((x, y) => Color.FromRgb((x + y) % 2 == 0 ? 0x9A8F80u : 0x50483Eu));
        // A slab 0.1 thick with its centre at -0.05 has its top at height 0, where the table
        // stands.
        var floor = Solid(room, "Floor", new Vector3(0, -0.05f, 0), new Vector3(6, 0.1f, 6), tiles);
        floor.Add(new MeshCollider { Mesh = floor.Get<MeshFilter>().Mesh });
        Solid(room.AddChild("Walls"), "Blocked_Wall", new Vector3(0, 1, 3), new Vector3(6, 2, 0.1f), Paint(0x8090A0));
        var glass = Material.Lit(new Color(0.2f, 0.6f, 1, 0.4f));
        Solid(room, "Glass", new Vector3(1.5f, 0.5f, -1), new Vector3(1, 1, 0.02f), glass);

        var table = room.AddChild("Placeable_Table", new Vector3(-1, 0, 0), Quaternion.AngleAxis(30, Vector3.Up));
        table.Transform.LocalScale = new Vector3(1.2f);
        // The top goes into the first submesh and the leg into submesh 1, so the two paints after
        // the mesh must stay in that order.
        table.AddMesh(
            new MeshBuilder()
                .At(0, 0.7f, 0).Box(1, 0.05f, 0.6f)
                .InSubMesh(1).At(0, 0.35f, 0).Box(0.1f, 0.7f, 0.1f)
                .Build(),
            Paint(0xA0622D),
            Paint(0x202020));
        room.AddChild("Lamp", new Vector3(1, 1.2f, 2))
            .Add(new Light { Color = Color.FromRgb(0xFF8030), Intensity = 2 });

        var door = room.AddChild("Door", new Vector3(-2, 0.95f, 2.5f));
        Solid(door, "Leaf", Vector3.Zero, new Vector3(0.9f, 1.8f, 0.05f), Paint(0x2E7D4F));
        var hatch = room.AddChild("Hatch", new Vector3(2, 1.2f, 2.5f));
        Solid(hatch, "Leaf", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.05f), Paint(0xB03030));
        // The type argument decides which kind of door each tree becomes, as the trees themselves
        // are built alike. Unlike StoreAsync this leaves the objects in place, so they remain part
        // of the room.
        await Manager.GetOrCreateSerializedAssetGuidAsync<SceneObject, SerializedTurningDoorAsset>(door);
        await Manager.GetOrCreateSerializedAssetGuidAsync<SceneObject, SerializedSlidingDoorAsset>(hatch);

        // These take their looks and effects from their templates, so they stand where nobody looks.
        var aside = room.AddChild("Aside", new Vector3(0, 0, -40));
        aside.AddChild("Human_Default");
        aside.AddChild("Waypoint_Entrance");
        aside.AddChild($"Ambient_{AmbientLightSetter.AmbientHint.Skybox}");
        return room;

        static Material Paint(uint rgb) => Material.Lit(Color.FromRgb(rgb));
    }

    /// <summary>
    /// Returns the new child and not its mesh, so that a caller can add further components, as the
    /// floor does with its collider.
    /// </summary>
    private static SceneObject Solid(
        SceneObject parent, string name, Vector3 position, Vector3 size, Material material) =>
        parent.AddChild(name, position).AddMesh(new MeshBuilder().Box(size).Build(), material).SceneObject;
}
