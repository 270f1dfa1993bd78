/*
 * Draws a fixed scene of 2,000 capsules with the engine and with a bare OpenGL loop, and reports
 * how the two compare. Run builds the scene, steps the engine so that its meshes and OpenGL state
 * exist for the loop, then times both in turns. It next measures the memory a steady frame
 * allocates, and last reopens the device over a context that skips clears and draws, to time the
 * engine's own work.
 */
using System.Diagnostics;
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Harness;

namespace Benchmarks;

/// <summary>What the engine adds to the cost of drawing a scene of many sunlit objects, all of them in view.</summary>
internal sealed class FrameBenchmark : IBenchmark
{
    private const int Columns = 50;
    private const int Rows = 40;
    private const int Kinds = 16;
    private const int Frames = 100;

    public string Name => "frame";

    public void Run(Report report)
    {
        using var engine = new TestEngine().OpenGraphics(Screen.DefaultWidth, Screen.DefaultHeight);
        var renderers = BuildScene();
        RenderPipeline.DrawsUnwatched = true;
        Step();
        // The counter is a running total, so one frame's triangles are the difference across a
        // single step.
        var before = GraphicsDevice.TriangleCount;
        Step();
        var triangles = GraphicsDevice.TriangleCount - before;

        // The two take turns, so that whatever else the machine does slows both alike.
        var bareLoop = new BareLoop(renderers);
        // The engine goes first in each pair, since the loop draws with the program and target it
        // leaves bound. ToArray runs the timing once; a lazy query would time anew for each median
        // below.
        var turns = Enumerable.Range(0, Frames).Select(_ => (Engine: Time(Step), Bare: Time(bareLoop.Draw))).ToArray();
        report.Note("triangles", triangles, "");
        report.AtLeast("share of the bare loop's triangles drawn", (double)triangles / bareLoop.TriangleCount, 1, "");
        report.Note("frame", Median(turns.Select(turn => turn.Engine)), "ms");
        report.Note("bare OpenGL loop", Median(turns.Select(turn => turn.Bare)), "ms");
        report.AtMost("frame / bare loop", Median(turns.Select(turn => turn.Engine / turn.Bare)), 1.25, "");

        var allocated = GC.GetAllocatedBytesForCurrentThread();
        engine.Step(Frames);
        report.AtMost("allocated in a steady frame",
            (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)Frames, 0, "bytes");

        GraphicsDevice.Close();
        GraphicsDevice.Open(new IdleContext(Window.Current!.Context));
        engine.Step(Frames);
        report.AtMost("the engine's own share", Median(Enumerable.Range(0, Frames).Select(_ => Time(Step))), 2, "ms");

        // Finish waits for the drawing to complete, so the time covers it and not just the issuing
        // of calls.
        void Step()
        {
            engine.Step();
            GraphicsDevice.Finish();
        }
    }

    private static List<MeshRenderer> BuildScene()
    {
        var sun = new SceneObject("Sun").Add(new Light { Kind = LightKind.Directional, CastsShadows = true });
        sun.Transform.Rotation = Quaternion.Euler(50, 30, 0);
        var camera = new SceneObject("Camera").Add(new Camera { AntiAliasing = AntiAliasing.None });
        camera.Transform.Position = new Vector3(0, 14, -10);
        camera.Transform.LookAt(new Vector3(0, 0, -1));

        const float Spacing = 0.4f;
        var random = new Random(1);
        var kinds = Enumerable.Range(0, Kinds);
        Mesh[] meshes = [.. kinds.Select(kind => new MeshBuilder().Capsule(0.15f, 0.3f + 0.02f * kind, 8).Build())];
        Material[] materials = [.. kinds.Select(kind => Material.Lit(Color.FromHsv((float)kind / Kinds, 0.5f, 0.9f)))];
        return [.. Enumerable.Range(0, Columns * Rows).Select(i =>
        {
            var thing = new SceneObject("Thing");
            // Integer division makes rows of 50 centred near the origin: i = 0 lands at (-10, 0,
            // -8) and i = 1999 at (9.6, 0, 7.6).
            thing.Transform.Position = new Vector3(i % Columns - Columns / 2, 0, i / Columns - Rows / 2) * Spacing;
            return thing.AddMesh(meshes[random.Next(Kinds)], materials[random.Next(Kinds)]);
        })];
    }

    private static double Time(Action work)
    {
        var start = Stopwatch.GetTimestamp();
        work();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Expects Frames values: of 100 sorted, it takes index 50, the upper of the middle two.
    /// </summary>
    private static double Median(IEnumerable<double> values) => values.Order().ElementAt(Frames / 2);
}
