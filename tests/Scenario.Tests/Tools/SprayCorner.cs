/*
 * Sets up the corner in which the spray can tests paint, and moves a scripted hand through it.
 * Enter builds the walls and SpawnCan asks for the can, which Rig then finds as the asset spawned
 * last, so Rig and all that reads it need a spawned can. Grip, Sweep and Spray step the peer's own
 * engine between their moves.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Xr;
using Harness;
using Runtime.Player;
using Scenario.Tests.Assets;
using Scenario.Tests.Objects;

namespace Scenario.Tests.Tools;

/// <summary>Two walls and a spray can, and what a peer sees of them. All of this runs inside a peer.</summary>
internal static class SprayCorner
{
    public static readonly Vector3 DockPlace = new(0.3f, 1.2f, 1.2f);
    /// <summary>
    /// Both points lie on the faces of the walls: the back wall's centre is at z 2.05 and it is 0.1
    /// thick, so its face is at z 2. The side wall's face is at x 1 likewise.
    /// </summary>
    public static readonly Vector3 OnBackWall = new(0.4f, 1.7f, 2);
    public static readonly Vector3 OnSideWall = new(1, 1.8f, 1.6f);

    public static SprayCanRig Rig => SampleAssets.LastSpawned.Get<SprayCanRig>();

    public static ScriptedHand Hand => Showroom.Device.Right;

    public static bool IsDocked => Vector3.Distance(Rig.Can.Position, Rig.Dock.Position) < 0.001f;

    public static string StrokeNames =>
        string.Join(' ', Rig.SketchTool.Strokes.Select(stroke => $"{stroke.Author}/{stroke.Id}"));

    public static void Enter()
    {
        Showroom.Enter();
        AddWall(new Vector3(0, 1.5f, 2.05f), new Vector3(4, 3, 0.1f));
        AddWall(new Vector3(1.05f, 1.5f, 0), new Vector3(0.1f, 3, 4));
    }

    public static void SpawnCan() => SampleAssets.Manager.RequestSpawningAssetWithGuid(
        Guid.Parse(BuiltInLibrary.SprayCanGuid), DockPlace, Quaternion.Identity);

    /// <summary>Takes the can, or puts it back.</summary>
    public static void Grip()
    {
        // The aim is at the dock and not at the can, so the same movement serves for taking and
        // for putting back.
        Hand.AimAt(Rig.Dock.Position + Vector3.Up * 0.03f);
        Peer.Engine.Step(2);
        Hand.Tap(HandButtons.Grip);
        Peer.Engine.Step(2);
    }

    /// <summary>Sprays across the corner, and leaves the trigger pressed.</summary>
    public static void Sweep()
    {
        Hand.AimAt(OnBackWall);
        Peer.Engine.Advance(0.3);
        Hand.Press(HandButtons.Trigger);
        // This step lets the stroke begin on the back wall before the hand swings away.
        Peer.Engine.Step();
        Hand.AimAt(OnSideWall);
        Peer.Engine.Advance(0.3);
    }

    public static void Spray()
    {
        Sweep();
        Hand.Release(HandButtons.Trigger);
        Peer.Engine.Step();
    }

    private static void AddWall(Vector3 position, Vector3 size) =>
        Props.Place(new BoxCollider { Size = size }, position)
            .SceneObject.AddMesh(new MeshBuilder().Box(size).Build(), Material.Unlit(Color.White));
}
