using System.Diagnostics;
using System.Globalization;
using Desktop;
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Windowing;
using Harness;
using Runtime.Import;
using Runtime.Interfaces;
using Runtime.Rendering;
using Runtime.Rendering.Merging;
using Runtime.Utils;

namespace Benchmarks;

/// <summary>
/// The block of flats that the sample generator writes on request: importing it, starting again to it, and walking
/// through it and round it, with and without culling what walls hide, in one run.
/// </summary>
internal sealed class BuildingBenchmark : IBenchmark
{
    private const int Width = 1280;
    private const int Height = 720;
    private const double Megabyte = 1e6;
    private const double SettlingSeconds = 3;
    private const double MostLightingSeconds = 120;
    private const int WalkFrames = 240;
    private const int OrbitFrames = 120;
    private const double Percentile = 0.05;
    private const string LoadFile = "/proc/loadavg";
    private const string ImportStage = "Importing: ";

    private const float EyeHeight = 1.6f;
    private const float FieldOfView = 60;
    private const float FarClip = 500;
    private const float PairPitch = 31.7f;
    private const float StoreyHeight = 3.35f;
    private const int WalkedPair = 1;
    private const int WalkedStorey = 7;

    // Through the middle pair's west flat on the eighth storey: in at the front door, round the living room, into the
    // bedroom and back out onto the gallery. Each point is where the eye is and where it looks.
    private static readonly (Vector3 Eye, Vector3 Target)[] Inside =
    [
        (new(0.45f, 0, -5.5f), new(0.45f, 0, 0)),
        (new(0.45f, 0, -2.8f), new(-1.8f, 0, 0.8f)),
        (new(-1.2f, 0, 0.2f), new(0.7f, 0, 3.7f)),
        (new(1.2f, 0, 2.2f), new(-3, 0, 1)),
        (new(2.2f, 0, 1.35f), new(6, 0, 1.8f)),
        (new(4.8f, 0, 1.6f), new(6.5f, 0, 3.8f)),
        (new(4.2f, 0, 2.6f), new(0, 0, 1.35f)),
        (new(1, 0, 0), new(0.45f, 0, -4)),
        (new(0.45f, 0, -4.5f), new(8, 0, -4.5f)),
    ];

    public string Name => "building";

    public void Run(Report report)
    {
        report.Note("the machine's load over the last minute", LoadAverage(), "");
        using var folder = new TemporaryFolder();
        var file = folder["block.glb"];
        report.Note("writing the block of flats", Generate(file), "s");

        var (scene, importSeconds) = ImportOnce(report, folder["data"], file);
        report.AtMost("importing it", importSeconds, 180, "s");
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / Megabyte;
        report.AtMost("peak memory while importing", peak, 2000, "MB");
        GC.Collect();
        GC.WaitForPendingFinalizers();

        using var log = new LogWatcher();
        Log.MessageLogged += NoteJoining;
        var start = Stopwatch.StartNew();
        Application.Start(folder["data"]);
        _ = Window.HasDisplay
            ? Window.Open(Application.ProductName, Width, Height)
            : Window.OpenOffscreen(Width, Height);
        RenderPipeline.DrawsUnwatched = true;
        Startup.Load(new LaunchOptions());
        RealFrames.RunUntilDone(WalkAsync(report, scene, start));
        Log.MessageLogged -= NoteJoining;
        report.Note("the machine's load over the last minute, after", LoadAverage(), "");
    }

    private static void NoteJoining(LogMessage message)
    {
        if (message.Text.StartsWith(StaticMeshMerger.Joined, StringComparison.Ordinal))
        {
            Console.WriteLine($"  {message.Text}");
        }
    }

    private static double LoadAverage() =>
        File.Exists(LoadFile)
            ? double.Parse(File.ReadAllText(LoadFile).Split(' ')[0], CultureInfo.InvariantCulture)
            : double.NaN;

    /// <summary>Runs the sample generator, which the build puts beside this program, and returns its seconds.</summary>
    private static double Generate(string file)
    {
        var watch = Stopwatch.StartNew();
        var generator = Path.Combine(AppContext.BaseDirectory, "Samples.dll");
        using var program = Process.Start(new ProcessStartInfo("dotnet", [generator, "--block", file]))!;
        program.WaitForExit();
        return program.ExitCode == 0 ? watch.Elapsed.TotalSeconds : throw new IOException("The block was not written.");
    }

    private static (Guid Scene, double Seconds) ImportOnce(Report report, string dataPath, string file)
    {
        using var log = new LogWatcher();
        Application.Start(dataPath);
        Window.OpenOffscreen();
        Startup.Load(new LaunchOptions());
        var importing = ImportAsync();
        FrameLoop.Run();
        return importing.GetAwaiter().GetResult();

        async Task<(Guid, double)> ImportAsync()
        {
            try
            {
                await Wait.NextFrame();
                NetworkManager.Instance!.Transport.Port = 0;
                NetworkManager.Instance.StartHost();
                var watch = Stopwatch.StartNew();
                var (stage, stageStart) = ("Reading and storing the tree", TimeSpan.Zero);
                Log.MessageLogged += NoteStage;
                try
                {
                    var scene = await new GltfAssetImporter(file, file).ImportAssetsAsync();
                    NoteStage(new LogMessage($"{ImportStage}done", "", LogLevel.Information));
                    return (scene, watch.Elapsed.TotalSeconds);
                }
                finally
                {
                    Log.MessageLogged -= NoteStage;
                }

                // The import names each of its stages as it starts it.
                void NoteStage(LogMessage message)
                {
                    if (message.Text.StartsWith(ImportStage, StringComparison.Ordinal))
                    {
                        report.Note($"  {stage}", (watch.Elapsed - stageStart).TotalSeconds, "s");
                        (stage, stageStart) = (message.Text[ImportStage.Length..], watch.Elapsed);
                    }
                }
            }
            finally
            {
                Application.Quit();
            }
        }
    }

    private static async Task WalkAsync(Report report, Guid scene, Stopwatch start)
    {
        await Wait.NextFrame();
        NetworkManager.Instance!.Transport.Port = 0;
        NetworkManager.Instance.StartHost();
        var assets = IAssetManager.Current;
        assets.RequestSpawningAssetWithGuid(scene, Vector3.Zero, Quaternion.Identity);
        await Wait.Until(() => assets is { SpawnedAssets.Count: > 0, IsLoadingSpawnedAssets: false });
        report.AtMost("a second start, to the loaded building", start.Elapsed.TotalSeconds, 10, "s");

        var root = assets.TryGetSpawnedAssetObject(assets.SpawnedAssets[0].ObjectId, out var loaded)
            ? loaded
            : throw new InvalidOperationException("The building was loaded but is not in the scene.");
        var bounds = SceneObjectUtils.GetExactCombinedMeshRendererBounds(root, localSpace: false);
        // Lighting each of the many pieces takes a share of every frame for minutes on a busy machine. The walk waits
        // for a while and then goes on, saying whether the lighting was still at work.
        var lighting = Stopwatch.StartNew();
        while (!PlaceableLighting.IsSceneLit && lighting.Elapsed.TotalSeconds < MostLightingSeconds)
        {
            await Wait.NextFrame();
        }

        report.Note("waited for the furniture to be lit", lighting.Elapsed.TotalSeconds, "s");
        report.Note("lit when the walk began", PlaceableLighting.IsSceneLit ? 1 : 0, "");

        var eye = new SceneObject("Walking eye") { Tag = Camera.MainTag };
        // Drawn last and over the whole screen, it hides every camera of the application before it.
        eye.Add(new Camera { Order = int.MaxValue / 2, FieldOfView = FieldOfView, FarClip = FarClip });
        await Wait.RealSeconds(SettlingSeconds);

        var merged = root.Get<MergedStaticParts>();
        report.Note("static parts joined", merged.Count.Parts, "renderers");
        report.Note("into", merged.Count.Meshes, "meshes");
        report.Note("static parts in the far form", merged.FarCount.Parts, "renderers");
        report.Note("in", merged.FarCount.Meshes, "meshes");

        // The walks are compared with one another, so all of them are taken once the lighting is done; while it still
        // runs, one walk says what a frame costs meanwhile.
        var memory = new MemoryWatch();
        if (!PlaceableLighting.IsSceneLit)
        {
            var whileLighting = await WalkBothAsync(eye, bounds, memory);
            report.Note("inside, while the furniture is being lit", whileLighting.Inside, "frames/s");
            report.Note("outside, while the furniture is being lit", whileLighting.Outside, "frames/s");
            lighting.Restart();
            while (!PlaceableLighting.IsSceneLit && lighting.Elapsed.TotalSeconds < MostLightingSeconds)
            {
                await Wait.NextFrame();
            }

            report.Note("lit when the measured walks began", PlaceableLighting.IsSceneLit ? 1 : 0, "");
        }

        var culled = await WalkBothAsync(eye, bounds, memory);
        var census = await TakeCensusAsync(eye, bounds, new DrawCensus(eye, merged.FarRenderers, merged.Renderers));
        (OcclusionCulling.IsEnabled, DetailCulling.IsEnabled) = (false, false);
        var frustumOnly = await WalkBothAsync(eye, bounds, memory);
        OcclusionCulling.IsEnabled = true;
        var withDetail = await WalkBothAsync(eye, bounds, memory);
        DetailCulling.IsEnabled = true;
        merged.IsMerged = false;
        var unmerged = await WalkBothAsync(eye, bounds, memory);
        merged.IsMerged = true;
        var againstParts = await CompareOutsideAsync(eye, bounds, isChanged => merged.IsMerged = !isChanged);

        report.AtLeast($"inside, {Width} x {Height}, 5th percentile", culled.Inside, 30, "frames/s");
        report.AtLeast("outside, the whole building in view, 5th percentile", culled.Outside, 20, "frames/s");
        report.AtMost("the most memory while walking", memory.Most / Megabyte, 1500, "MB");
        report.Note("inside, drawing all in the frustum", frustumOnly.Inside, "frames/s");
        report.Note("outside, drawing all in the frustum", frustumOnly.Outside, "frames/s");
        const string Against = "culling against drawing all in the frustum";
        report.AtLeast($"inside, {Against}", culled.Inside / frustumOnly.Inside, 1.5, "times");
        report.AtLeast($"outside, {Against}", culled.Outside / frustumOnly.Outside, 1.5, "times");
        report.Note("inside, small far things drawn", withDetail.Inside, "frames/s");
        report.Note("outside, small far things drawn", withDetail.Outside, "frames/s");
        (string, Walk)[] walks =
        [
            ("culled", culled), ("all in the frustum", frustumOnly), ("small far things drawn", withDetail),
            ("culled, not joined", unmerged),
        ];
        foreach (var (what, walk) in walks)
        {
            report.Note($"draws in a frame inside, {what}", walk.InsideDraws, "");
            report.Note($"draws in a frame outside, {what}", walk.OutsideDraws, "");
            report.Note($"triangles in a frame inside, {what}", walk.InsideTriangles, "");
            report.Note($"triangles in a frame outside, {what}", walk.OutsideTriangles, "");
        }

        census.Print(report, "outside, culled");
        report.Note("outside, pixels that differ from the parts' own, most", againstParts.Most, "share");
        report.Note("outside, pixels that differ from the parts' own, mean", againstParts.Mean, "share");
        report.Note("outside, by how much those pixels differ, mean", againstParts.By, "levels of 255");
        report.Note("inside, culled, static parts not joined", unmerged.Inside, "frames/s");
        report.Note("outside, culled, static parts not joined", unmerged.Outside, "frames/s");
        report.Note("median frame inside, joined", culled.InsideMedian, "ms");
        report.Note("median frame inside, not joined", unmerged.InsideMedian, "ms");
        report.Note("median frame outside, joined", culled.OutsideMedian, "ms");
        report.Note("median frame outside, not joined", unmerged.OutsideMedian, "ms");
        foreach (var (what, walk) in walks)
        {
            report.Note($"median ms handing a frame over inside, {what}", walk.InsideSubmit, "ms");
            report.Note($"median ms handing a frame over outside, {what}", walk.OutsideSubmit, "ms");
        }
    }

    private static async Task<Walk> WalkBothAsync(SceneObject eye, Bounds bounds, MemoryWatch memory)
    {
        var offset = new Vector3(WalkedPair * PairPitch, WalkedStorey * StoreyHeight + EyeHeight, 0);
        var (draws, triangles) = (GraphicsDevice.DrawCount, GraphicsDevice.TriangleCount);
        var inside = await TimeFramesAsync(WalkFrames, memory, frame =>
        {
            var (eyeAt, target) = Along(Inside, (float)frame / (WalkFrames - 1));
            eye.Transform.Pose = new Pose(eyeAt + offset, Quaternion.LookRotation(target - eyeAt, Vector3.Up));
        });
        var insideDraws = (GraphicsDevice.DrawCount - draws) / (double)WalkFrames;
        var insideTriangles = (GraphicsDevice.TriangleCount - triangles) / (double)WalkFrames;
        (draws, triangles) = (GraphicsDevice.DrawCount, GraphicsDevice.TriangleCount);
        var outside = await TimeFramesAsync(
            OrbitFrames, memory, frame => PlaceOutside(eye, bounds, (float)frame / (OrbitFrames - 1)));
        var outsideDraws = (GraphicsDevice.DrawCount - draws) / (double)OrbitFrames;
        var outsideTriangles = (GraphicsDevice.TriangleCount - triangles) / (double)OrbitFrames;
        var (rateInside, rateOutside) = (FramesPerSecond(inside.Whole), FramesPerSecond(outside.Whole));
        return new Walk(
            rateInside, rateOutside, insideDraws, outsideDraws, Median(inside.Whole), Median(outside.Whole),
            Median(inside.HandedOver), Median(outside.HandedOver), insideTriangles, outsideTriangles);
    }

    // How much of the picture, at a few places along the way round the block, a change makes differ: the share of
    // pixels changed by more than four levels of 255 in any channel, the most and the mean, and the mean of the largest
    // change in a channel over those pixels.
    private static async Task<(double Most, double Mean, double By)> CompareOutsideAsync(
        SceneObject eye, Bounds bounds, Action<bool> change)
    {
        const int Places = 5;
        const float LevelsApart = 4 / 255f;
        var (most, sum, by, differing) = (0.0, 0.0, 0.0, 0L);
        for (var place = 0; place < Places; place++)
        {
            PlaceOutside(eye, bounds, (place + 0.5f) / Places);
            await Wait.EndOfFrame();
            await Wait.EndOfFrame();
            var before = Screen.Capture(withOverlays: false);
            change(true);
            var after = Screen.Capture(withOverlays: false);
            change(false);
            var here = 0;
            for (var y = 0; y < before.Height; y++)
            {
                for (var x = 0; x < before.Width; x++)
                {
                    var (a, b) = (before.GetPixel(x, y), after.GetPixel(x, y));
                    var apart = MathF.Max(MathF.Abs(a.R - b.R), MathF.Max(MathF.Abs(a.G - b.G), MathF.Abs(a.B - b.B)));
                    if (apart > LevelsApart)
                    {
                        here++;
                        by += apart * 255;
                    }
                }
            }

            var share = here / (double)(before.Width * before.Height);
            (most, sum, differing) = (Math.Max(most, share), sum + share, differing + here);
            before.Destroy();
            after.Destroy();
        }

        return (most, sum / Places, differing > 0 ? by / differing : 0);
    }

    // Round the block from the south-west to the south-east, seeing it whole, a share of the way along.
    private static void PlaceOutside(SceneObject eye, Bounds bounds, float share)
    {
        const float Arc = 100;
        var heading = 180 - Arc / 2 + Arc * share;
        var direction = Quaternion.Euler(12, heading, 0);
        var distance = DistanceToShow(bounds, direction);
        eye.Transform.Pose = new Pose(bounds.Center - direction * Vector3.Forward * distance, direction);
    }

    // Far enough that every corner of the box is inside the view, with a margin.
    private static float DistanceToShow(Bounds bounds, Quaternion direction)
    {
        const float Margin = 1.1f;
        var (tangent, aspect) = (float.TanPi(FieldOfView / 360), (float)Width / Height);
        var most = 0f;
        foreach (var corner in SceneObjectUtils.GetCorners(bounds))
        {
            var local = direction.Inverted * (corner - bounds.Center);
            var across = MathF.Max(MathF.Abs(local.X) / aspect, MathF.Abs(local.Y));
            most = MathF.Max(most, across * Margin / tangent - local.Z);
        }

        return most;
    }

    private static (Vector3 Eye, Vector3 Target) Along((Vector3 Eye, Vector3 Target)[] path, float share)
    {
        var position = share * (path.Length - 1);
        var index = Math.Min((int)position, path.Length - 2);
        var within = position - index;
        return (Vector3.Lerp(path[index].Eye, path[index + 1].Eye, within),
            Vector3.Lerp(path[index].Target, path[index + 1].Target, within));
    }

    private static double FramesPerSecond(List<double> milliseconds)
    {
        var sorted = milliseconds.Order().ToArray();
        return 1000 / sorted[(int)Math.Ceiling((1 - Percentile) * (sorted.Length - 1))];
    }

    // Each frame whole, and up to when the main thread has handed it to the device. The handing over holds the frame's
    // updates and the vertices, which a software device works on in this thread, and any wait at a flush for its
    // filling threads to take more; the rest is filling that had not kept pace.
    private static async Task<(List<double> Whole, List<double> HandedOver)> TimeFramesAsync(
        int frames, MemoryWatch memory, Action<int> place)
    {
        var (times, handedOver) = (new List<double>(frames), new List<double>(frames));
        for (var frame = 0; frame < frames; frame++)
        {
            place(frame);
            var watch = Stopwatch.StartNew();
            await Wait.EndOfFrame();
            handedOver.Add(watch.Elapsed.TotalMilliseconds);
            GraphicsDevice.Finish();
            times.Add(watch.Elapsed.TotalMilliseconds);
            memory.Sample();
        }

        return (times, handedOver);
    }

    // The census is taken of the way round the block in a pass of its own, so that no timed frame carries its cost.
    private static async Task<DrawCensus> TakeCensusAsync(SceneObject eye, Bounds bounds, DrawCensus census)
    {
        census.Start();
        try
        {
            for (var frame = 0; frame < OrbitFrames; frame++)
            {
                PlaceOutside(eye, bounds, (float)frame / (OrbitFrames - 1));
                census.BeginFrame(frame);
                await Wait.EndOfFrame();
                GraphicsDevice.Finish();
                census.EndFrame();
            }
        }
        finally
        {
            census.Stop();
        }

        return census;
    }

    private static double Median(List<double> milliseconds) => milliseconds.Order().ElementAt(milliseconds.Count / 2);

    /// <summary>
    /// The 5th percentiles of the frame rates, the draws in a frame, the median frames in ms, and the median ms until
    /// a frame was handed over, and the triangles in a frame.
    /// </summary>
    private readonly record struct Walk(
        double Inside,
        double Outside,
        double InsideDraws,
        double OutsideDraws,
        double InsideMedian,
        double OutsideMedian,
        double InsideSubmit,
        double OutsideSubmit,
        double InsideTriangles,
        double OutsideTriangles);
}
