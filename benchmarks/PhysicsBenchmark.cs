/*
 * Judges the engine's physics in two independent parts, each in a test engine of its own. The
 * first builds one terrain as a mesh collider and as the library's triangle shapes, then compares
 * time, memory and rays aimed at shared edges. The second fills a room and times its steps at
 * rest, with driven bodies and with moving shelves; each stage builds on the state the last one
 * left, so their order matters. Costs are taken by Cost, Cast and TimeSteps, the latter two
 * keeping the best of three passes.
 */
using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Benchmarks;

/// <summary>
/// A large mesh collider beside the physics library's own triangle shapes, and the step of a full room.
/// </summary>
internal sealed class PhysicsBenchmark : IBenchmark
{
    private const float TerrainSize = 100;
    private const int TerrainCells = 354;
    private const int RayCount = 200_000;
    private const int StepCount = 1000;

    public string Name => "physics";

    public void Run(Report report)
    {
        CompareMeshColliders(report);
        StepRooms(report);
    }

    private static void CompareMeshColliders(Report report)
    {
        using var engine = new TestEngine();
        var mesh = Props.Grid(TerrainSize, TerrainCells, (x, z) => 0.3f * MathF.Sin(x) * MathF.Cos(0.7f * z));
        report.Note("triangles", mesh.Indices.Length / 3, "");

        using var world = new World();
        var theirs = Cost(() => AddTriangleShapes(world, mesh));
        // The ray belongs to the cost: whatever the collider puts off until its first query is
        // paid here and not in the ray figures below.
        var ours =
            Cost(() => Props.Place(new MeshCollider { Mesh = mesh }).Raycast(new Ray(default, Vector3.Up), out _));
        report.Note("collider ready", ours.Milliseconds, "ms");
        report.AtMost("  against the library's shapes", ours.Milliseconds / theirs.Milliseconds, 0.5, "x");
        report.Note("collider memory", ours.Megabytes, "MB");
        report.AtMost("  against the library's shapes", ours.Megabytes / theirs.Megabytes, 0.5, "x");

        var rays = RaysAtSharedEdges(mesh);
        var theirRays =
            Cast(rays, ray => world.DynamicTree.RayCast(ray.Origin, ray.Direction, null, null, out _, out _, out _));
        var ourRays = Cast(rays, ray => PhysicsQuery.Raycast(ray, out _));
        report.Note("ray", ourRays.Microseconds, "µs");
        report.AtMost("  against the library's rays", ourRays.Microseconds / theirRays.Microseconds, 1, "x");
        // Each ray is aimed at a point on the surface, so one that reports no hit has slipped
        // through, and a single one misses the target.
        report.AtMost("rays that slip through a shared edge", ourRays.Misses, 0, "");
        report.Note("  of the library's", theirRays.Misses, "");
    }

    private static void StepRooms(Report report)
    {
        using var engine = new TestEngine();
        Props.Floor(cells: 100);
        Props.Wall(8, cells: 100);
        for (var i = 0; i < 200; i++)
        {
            // Twenty chairs a row, 0.8 apart: x runs from -8 to 7.2 and z from 1 to 8.2.
            Props.Chair(new Vector3(i % 20 * 0.8f - 8, 0.002f, i / 20 * 0.8f + 1)).UseGravity = true;
        }

        var storey = new SceneObject("Storey");
        for (var i = 0; i < 1500; i++)
        {
            var shelf = storey.AddChild("Shelf", new Vector3(i % 40 - 20, 4, i / 40 - 20));
            shelf.Add<BoxCollider>();
            // Every third shelf gets a kinematic body, 500 of the 1,500; the others stay plain
            // colliders.
            if (i % 3 == 0)
            {
                shelf.Add(new Rigidbody { IsKinematic = true });
            }
        }

        engine.Advance(2);
        report.Note("step at rest, with 1,000 fixed and 500 kinematic", TimeSteps(() => { }), "ms");

        // Each is led in circles, pressed onto the floor; the last also runs into the wall.
        var driven = Enumerable.Range(0, 8).Select(i => Props.Chair(new Vector3(2 * i - 7, 0.002f, -4))).ToArray();
        report.AtMost("step with 200 resting and 8 driven bodies", TimeSteps(Drive), 2, "ms");
        // This comes last because it changes the room for good: 3 passes of 1,000 steps raise the
        // shelves by 30 units, away from the chairs.
        report.Note("step while those 1,500 are all moved", TimeSteps(Lift), "ms");

        void Lift() => storey.Transform.Position += new Vector3(0, 0.01f, 0);

        void Drive()
        {
            // A quarter turn a second, so a circle takes 4 s. All share the same turn, which keeps
            // neighbours 2 units apart.
            var turn = Quaternion.Euler(0, (float)Clock.Time * 90, 0);
            foreach (var (i, chair) in driven.Index())
            {
                chair.DriveTowards(new Pose(new Vector3(2 * i - 7, -0.05f, -4) + turn * Vector3.Forward, turn));
                // Looks as far ahead as the chair moves in three fixed steps. The hit is ignored,
                // since only the cost of the query matters.
                chair.SweepTest(chair.LinearVelocity, out _, 3 * Clock.FixedDeltaTime * chair.LinearVelocity.Length());
            }
        }
    }

    private static void AddTriangleShapes(World world, Mesh mesh)
    {
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        var triangles = new TriangleMesh(Array.ConvertAll(mesh.Positions, position => (JVector)position), mesh.Indices);
        // Preserve keeps the body's mass as it is instead of deriving it from the flat triangles;
        // a static body does not need it.
        body.AddShapes(TriangleShape.CreateAllShapes(triangles), MassInertiaUpdateMode.Preserve);
    }

    private static Ray[] RaysAtSharedEdges(Mesh mesh)
    {
        // The fixed seed gives the same rays in every run, and both sides are cast the same array.
        var random = new Random(1);
        var rays = new Ray[RayCount];
        foreach (ref var ray in rays.AsSpan())
        {
            // The last two corners of a cell's first triangle span the diagonal, which it shares with the second.
            var first = 6 * random.Next(mesh.Indices.Length / 6);
            var (a, b) = (mesh.Positions[mesh.Indices[first + 1]], mesh.Positions[mesh.Indices[first + 2]]);
            var offset = new Vector3(4 * random.NextSingle() - 2, 3, 4 * random.NextSingle() - 2);
            // The point lies between 10 and 90 percent of the way along the edge, clear of the
            // corners, where more triangles meet. The ray starts 3 units above it and passes
            // through it.
            ray = new Ray(Vector3.Lerp(a, b, 0.1f + 0.8f * random.NextSingle()) + offset, -offset);
        }

        return rays;
    }

    private static (double Milliseconds, double Megabytes) Cost(Action build)
    {
        var before = GC.GetTotalMemory(forceFullCollection: true);
        var watch = Stopwatch.StartNew();
        build();
        // The time is read first, so the second forced collection is not in it. Memory is what
        // build left reachable on the managed heap, so its result must be held elsewhere.
        return (watch.Elapsed.TotalMilliseconds, (GC.GetTotalMemory(forceFullCollection: true) - before) / 1e6);
    }

    private static (double Microseconds, int Misses) Cast(Ray[] rays, Func<Ray, bool> hits)
    {
        var misses = 0;
        // Each pass sets the count anew and does not add to it. 100 ms for 200,000 rays make 0.5
        // µs a ray.
        var milliseconds = BestOfThree(() => misses = rays.Count(ray => !hits(ray)));
        return (1000 * milliseconds / rays.Length, misses);
    }

    /// <summary>
    /// The time includes beforeEach, which runs 3,000 times in all. A best pass of 1,500 ms means
    /// 1.5 ms a step.
    /// </summary>
    private static double TimeSteps(Action beforeEach) => BestOfThree(() =>
    {
        for (var i = 0; i < StepCount; i++)
        {
            beforeEach();
            FrameLoop.Step(TestEngine.FrameSeconds);
        }
    }) / StepCount;

    /// <summary>
    /// The shortest pass is the one least disturbed by other work on the machine.
    /// </summary>
    private static double BestOfThree(Action work) => Enumerable.Range(0, 3).Min(_ =>
    {
        var watch = Stopwatch.StartNew();
        work();
        return watch.Elapsed.TotalMilliseconds;
    });
}
