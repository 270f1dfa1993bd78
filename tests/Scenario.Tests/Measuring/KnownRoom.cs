/*
 * Builds a closed room of known size, 4.22 m wide, 2.64 m high and 6.36 m deep, so that tests can
 * compare a tool's readings with exact figures. Visit hosts a session, builds the room and then
 * runs the test inside that peer. The test spawns a ruler or a probe, which the properties look up
 * afresh on each use, so they fail until exactly one is in the scene.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.Player;
using Scenario.Tests.Objects;

using static Scenario.Tests.Assets.SampleAssets;

namespace Scenario.Tests.Measuring;

/// <summary>A closed room around the origin, and the tools in it. What Visit is given runs inside a peer.</summary>
internal static class KnownRoom
{
    public const float HalfWidth = 2.11f;
    public const float Height = 2.64f;
    public const float HalfDepth = 3.18f;

    /// <summary>
    /// The walls grow outwards by this much, so it does not affect the inner measurements.
    /// </summary>
    private const float Thickness = 0.2f;

    public static RulerVisuals Visuals => Scene.Main.FindAll<RulerVisuals>().Single();

    public static RulerMeasurement Ruler => Visuals.SceneObject.Get<RulerMeasurement>();

    public static RulerMeasurePoint A => Ruler.PointA.SceneObject.Get<RulerMeasurePoint>();

    public static RulerMeasurePoint B => Ruler.PointB.SceneObject.Get<RulerMeasurePoint>();

    public static MeasurementProbe Probe => Scene.Main.FindAll<MeasurementProbe>().Single();

    /// <summary>Width, height and depth as the probe's labels have them; null for an axis that is hidden.</summary>
    public static string?[] Readings =>
    [
        .. new[] { Probe.RightLeft, Probe.UpDown, Probe.ForwardBackward }
            .Select(axis => axis.IsShown ? axis.Label.Text : null),
    ];

    /// <summary>
    /// The number is written in the current culture, as in 4.22 m where the decimal sign is a
    /// point.
    /// </summary>
    public static string Metres(double length) => $"{length:F2} m";

    public static void Build()
    {
        var inside = new Vector3(2 * HalfWidth, Height, 2 * HalfDepth);
        // Taken two per axis, the positive side first, so the order has to follow that of the
        // loop. Tests find a wall by its name.
        var names = new Queue<string>(["East", "West", "Ceiling", "Floor", "North", "South"]);
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            // Each slab is thin along its axis and overlaps the corners on the others, which
            // closes the room. For X that gives 0.2 by 3.04 by 6.76.
            var size = (Vector3.One - axis) * (inside + new Vector3(2 * Thickness)) + axis * Thickness;
            // Half a wall is added to the half size, so that the inner face lands on the measure:
            // for X the centre is at 2.21 and the face at 2.11.
            var offset = axis * (inside + new Vector3(Thickness)) / 2;
            Block(names.Dequeue(), Vector3.Up * (Height / 2) + offset, size);
            Block(names.Dequeue(), Vector3.Up * (Height / 2) - offset, size);
        }

        Showroom.Enter();
    }

    public static void Block(string name, Vector3 centre, Vector3 size)
    {
        var (block, mesh) = (new SceneObject(name), new MeshBuilder().Box(size).Build());
        block.Transform.Position = centre;
        block.AddMesh(mesh, Material.Lit(Color.White));
        block.Add(new MeshCollider { Mesh = mesh });
    }

    public static void SpawnRuler() => SpawnTool(BuiltInLibrary.RulerGuid, new Vector3(0, 1, 1));

    public static void SpawnProbe(Vector3 position) => SpawnTool(BuiltInLibrary.ProbeGuid, position);

    /// <summary>A host by itself in the room.</summary>
    public static void Visit(Action test)
    {
        using var session = new TestSession();
        var host = session.Host(session.StartApplication("Host"));
        host.Run(() => Build());
        host.Run(test);
    }

    /// <summary>
    /// Returns only when the spawn has settled and been applied, and two frames later, so the
    /// caller can read the tool at once.
    /// </summary>
    private static void SpawnTool(string guid, Vector3 position)
    {
        Manager.RequestSpawningAssetWithGuid(Guid.Parse(guid), position, Quaternion.Identity);
        Peer.Engine.StepUntil(() => HasSettled && IsLastApplied);
        Peer.Engine.Step(2);
    }
}
