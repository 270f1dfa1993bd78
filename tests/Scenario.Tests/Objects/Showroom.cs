/*
 * Builds a furnished room in code, stores it as a scene asset and gives tests a way to find its
 * pieces once it is spawned. StoreAsync assembles the room from coloured boxes through Part, hangs
 * the doors through HangAsync and SlideAsync, and returns the GUID that a test hands to
 * SampleAssets.Spawn. Chair and Named then search the spawned copy, not the objects built here, so
 * they work only after spawning. Tests repeat many of these measurements as plain numbers, so a
 * changed size or position has to be followed there.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.AssetManagement.Assets;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using Scenario.Tests.Assets;

namespace Scenario.Tests.Objects;

/// <summary>A room with things to move, and what a peer sees of them. All of this runs inside a peer.</summary>
internal static class Showroom
{
    /// <summary>The face of the wall that stands across z.</summary>
    public const float WallZ = 3;

    public const float Gap = SnapToDirection.AllowedSnapPenetration;
    public const float RugHeight = 0.012f;
    public const float DoorDegrees = 90;
    public const float SlideMetres = 0.4f;

    public static readonly Vector3 ChairSize = new(0.5f, 0.9f, 0.5f);
    /// <summary>
    /// The origin lies at mid-height: 0.9 / 2 = 0.45 m, plus Gap, puts the feet just above the
    /// floor, whose top is at y = 0.
    /// </summary>
    public static readonly Vector3 ChairStart = new(0, ChairSize.Y / 2 + Gap, 1.5f);
    public static readonly Vector3 PictureSize = new(0.6f, 0.4f, 0.04f);

    /// <summary>The middle of the chair's backrest, from its origin.</summary>
    public static readonly Vector3 Backrest = new(0, 0.25f, 0.235f);

    private static readonly Vector3 LeafSize = new(0.8f, 1.9f, 0.04f);

    public static ScriptedDevice Device => (ScriptedDevice)XrSystem.Device!;

    public static SceneObject Chair => Named("Chair");

    /// <summary>
    /// Searches anew on each call and throws if nothing bears the name. Pieces are stored as
    /// "Placeable_Chair" but sought as "Chair", so this relies on the spawned copy going without
    /// the prefix.
    /// </summary>
    public static SceneObject Named(string name) =>
        SampleAssets.LastSpawned.SelfAndDescendants().First(obj => obj.Name == name);

    /// <summary>Shows the virtual world, and puts away the menu that would stand in front of it.</summary>
    public static void Enter()
    {
        Presence.Instance!.ShowVirtualWorld();
        Menu.Open().SceneObject.Get<DocumentInteractable>().Hide();
    }

    /// <summary>A scene with a chair, a picture, a cabinet with flap and drawer, and a door of each kind.</summary>
    public static async Task<Guid> StoreAsync()
    {
        var room = new SceneObject("Showroom");
        // Each box is placed by its centre: at y = -0.05 and 0.1 m thick, the floor has its top at
        // 0. Likewise the wall's near face falls on WallZ.
        Part(room, new Vector3(0, -0.05f, 0), new Vector3(12, 0.1f, 12), 0xB8A88C, isConvex: false);
        Part(room, new Vector3(0, 1.25f, WallZ + 0.05f), new Vector3(12, 2.5f, 0.1f), 0xD8DCE0, isConvex: false);
        Part(room, new Vector3(0, RugHeight / 2, 0), new Vector3(2, RugHeight, 1.6f), 0xE0D8C8, isConvex: false);

        var chair = room.AddChild("Placeable_Chair", ChairStart);
        Part(chair, default, new Vector3(0.5f, 0.04f, 0.5f), 0xA0622D);
        Part(chair, Backrest, new Vector3(0.5f, 0.4f, 0.03f), 0xA0622D);
        foreach (var (x, z) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            // A leg spans 0 to -0.45 m from the chair's origin, which matches half of ChairSize.Y;
            // change them together or the chair no longer starts on the floor.
            Part(chair, new Vector3(x * 0.22f, -0.225f, z * 0.22f), new Vector3(0.04f, 0.45f, 0.04f), 0x50483E);
        }

        var picture = room.AddChild("Placeable_back_Picture", new Vector3(-1, 1.5f, 2), Quaternion.Euler(0, 160, 0));
        Part(picture, default, PictureSize, 0x2E5D9F);

        var cabinet = room.AddChild("Placeable_Cabinet", new Vector3(1.5f, 0.5f + Gap, 2));
        Part(cabinet, default, new Vector3(0.6f, 1, 0.5f), 0x70787F);
        // The cabinet's front is at z = -0.25 and the flap's back at -0.26, which leaves 1 cm
        // between them.
        await HangAsync(cabinet, "Flap", new Vector3(0, -0.15f, -0.27f), new Vector3(0.6f, 0.6f, 0.02f));
        await SlideAsync(
            cabinet, "Drawer", new Vector3(0, 0.35f, -0.27f), new Vector3(0.6f, 0.2f, 0.02f), Vector3.Back);

        await HangAsync(room, "Door", new Vector3(-2.2f, 1, 2), LeafSize);
        await SlideAsync(room, "Slider", new Vector3(3, 1, 2), LeafSize, Vector3.Right);
        return await SampleAssets.StoreAsync<SerializedSceneAsset>(room);
    }

    // Hinged on its left, and opens towards the origin.
    private static Task HangAsync(SceneObject parent, string name, Vector3 position, Vector3 size) =>
        AddDoorAsync<SerializedTurningDoorAsset>(
            parent, name, position, size,
            door => (door.HingePosition, door.AngleLimit) = (Vector3.Left * size.X / 2, DoorDegrees));

    private static Task SlideAsync(
        SceneObject parent, string name, Vector3 position, Vector3 size, Vector3 direction) =>
        AddDoorAsync<SerializedSlidingDoorAsset>(
            parent, name, position, size, door => (door.SlideDirection, door.SlideDistance) = (direction, SlideMetres));

    /// <summary>
    /// The leaf becomes an asset of its own before the room is stored, which is why StoreAsync
    /// awaits each door first. The type argument decides whether it turns or slides.
    /// </summary>
    private static async Task AddDoorAsync<T>(
        SceneObject parent, string name, Vector3 position, Vector3 size, Action<T> fit)
        where T : SerializedDoorAsset, new()
    {
        var leaf = parent.AddChild(name, position);
        Part(leaf, default, size, 0x2E7D4F);
        var guid = await SampleAssets.Manager.GetOrCreateSerializedAssetGuidAsync<SceneObject, T>(leaf);
        var door = (T)(await SampleAssets.Manager.GetSerializedAssetByGuidAsync(guid))!;
        fit(door);
        // Stored after fit has run, so that the hinge or slide settings are part of what is saved.
        await SampleAssets.StoreAsync(door);
    }

    private static void Part(SceneObject parent, Vector3 position, Vector3 size, uint rgb, bool isConvex = true)
    {
        var mesh = new MeshBuilder().Box(size).Build();
        var part = parent.AddChild("Part", position);
        part.AddMesh(mesh, Material.Lit(Color.FromRgb(rgb)));
        part.Add(new MeshCollider { Mesh = mesh, IsConvex = isConvex });
    }
}
