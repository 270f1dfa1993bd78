using System.Diagnostics;
using Desktop;
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Harness;
using Runtime.AssetManagement.Assets;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.Rendering;

namespace Benchmarks;

/// <summary>
/// The longest frame while a user does something in the demo, and in the second after, beside the median of quiet
/// frames of the same run: a user feels the worst frame, not the typical one.
/// </summary>
internal sealed class HitchBenchmark : IBenchmark
{
    private const string Port = "27779";
    private const double SettlingSeconds = 5;
    private const int QuietFrames = 120;
    private const double AftermathSeconds = 1;
    private const double MostHitch = 2;

    // A sphere of this many segments has about 261,000 triangles.
    private const int DenseSegments = 511;

    // Long enough for a stroke to reach its limit of samples and go on in a new one.
    private const int StrokeFrames = 700;
    private const float SweepDegrees = 40;
    private const float DownDegrees = 35;

    public string Name => "hitch";

    public void Run(Report report)
    {
        using var folder = new TemporaryFolder();
        string[] arguments = ["--demo", "--data", folder.Path, "--port", Port];
        using var log = new LogWatcher();
        Application.Start(folder.Path, arguments);
        _ = Window.HasDisplay ? Window.Open(Application.ProductName) : Window.OpenOffscreen();
        RenderPipeline.DrawsUnwatched = true;
        Startup.Load(LaunchOptions.Parse(arguments));
        RealFrames.RunUntilDone(MeasureAsync(report));
    }

    private static async Task MeasureAsync(Report report)
    {
        await Wait.Until(() => IAssetManager.Current is { SpawnedAssets.Count: > 0, IsLoadingSpawnedAssets: false });
        await Wait.Until(() => PlaceableLighting.IsSceneLit);
        var dense = await StoreDensePieceAsync();
        await Wait.RealSeconds(SettlingSeconds);

        var quiet = await TimeFramesAsync(QuietFrames);
        var median = quiet.Order().ElementAt(quiet.Count / 2);
        report.Note("median quiet frame", median, "ms");

        var (stroke, strokes) = await SprayAsync();
        report.Note($"strokes sprayed over {StrokeFrames} frames", strokes, "");
        report.AtMost("a long spray stroke: longest frame / median", stroke / median, MostHitch, "");

        var spawn = await SpawnAsync(dense);
        report.AtMost("spawning a piece of 261k triangles: longest / median", spawn / median, MostHitch, "");
    }

    private static async Task<Guid> StoreDensePieceAsync()
    {
        var piece = new SceneObject("Placeable_Dense_Ball");
        piece.AddMesh(new MeshBuilder().Sphere(0.3f, segments: DenseSegments).Build(), Material.Lit(Color.White));
        var guid = await SerializedObjectAsset.ResolveAssetGuidAsync(piece);
        piece.DestroyImmediately();
        return guid;
    }

    // A can held at the eyes, sprayed down at the floor and swept from side to side.
    private static async Task<(double Longest, int Strokes)> SprayAsync()
    {
        var eye = Camera.Main!.Transform;
        var can = new SceneObject("Benchmark Can");
        var tool = can.Add(new SketchTool());
        var strokes = 0;
        tool.StrokeFinished += _ => strokes++;
        tool.SetSprayAllowed(true);
        tool.SetSpraying(true);
        var longest = await TimeWhileAsync(frame =>
        {
            var turn = SweepDegrees * MathF.Sin(frame * MathF.Tau / StrokeFrames * 2);
            can.Transform.Pose = new Pose(eye.Position, eye.Rotation * Quaternion.Euler(DownDegrees, turn, 0));
            return frame < StrokeFrames;
        });
        tool.SetSpraying(false);
        return (longest, strokes);
    }

    // The action lasts until the piece stands in the scene with its levels of detail.
    private static async Task<double> SpawnAsync(Guid guid)
    {
        var manager = IAssetManager.Current;
        var before = manager.SpawnedAssets.Count;
        var eye = Camera.Main!.Transform;
        manager.RequestSpawningAssetWithGuid(guid, eye.Position + eye.Forward * 2, Quaternion.Identity);
        return await TimeWhileAsync(_ => manager.SpawnedAssets.Count == before || manager.IsLoadingSpawnedAssets
            || !manager.TryGetSpawnedAssetObject(manager.SpawnedAssets[^1].ObjectId, out var spawned)
            || spawned.FindInChildren<MeshFilter>()?.Mesh is not { LodCount: > 1 });
    }

    /// <summary>The longest frame while the action goes on and for a second after it, in milliseconds.</summary>
    private static async Task<double> TimeWhileAsync(Func<int, bool> goesOn)
    {
        var (longest, frame) = (0.0, 0);
        var clock = Stopwatch.StartNew();
        var after = (Stopwatch?)null;
        while (after is null || after.Elapsed.TotalSeconds < AftermathSeconds)
        {
            if (after is null && !goesOn(frame++))
            {
                after = Stopwatch.StartNew();
            }

            var start = clock.Elapsed.TotalMilliseconds;
            await Wait.EndOfFrame();
            GraphicsDevice.Finish();
            longest = Math.Max(longest, clock.Elapsed.TotalMilliseconds - start);
        }

        return longest;
    }

    private static async Task<List<double>> TimeFramesAsync(int frames)
    {
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        for (var frame = 0; frame < frames; frame++)
        {
            var start = clock.Elapsed.TotalMilliseconds;
            await Wait.EndOfFrame();
            GraphicsDevice.Finish();
            times.Add(clock.Elapsed.TotalMilliseconds - start);
        }

        return times;
    }
}
