/*
 * Compares the frames in which spawned furniture is being lit with quiet frames of the same scene
 * afterwards. Run starts the application and hands MeasureAsync to the frame loop, which hosts a
 * session, imports the sample and spawns it. TimeFramesAsync then serves three times: to wait out
 * the loading, to time the busy frames and to time the quiet ones, whose median is the unit for
 * the ratios.
 */
using System.Diagnostics;
using Desktop;
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Windowing;
using Harness;
using Runtime.Alignment;
using Runtime.Data;
using Runtime.Import;
using Runtime.Interfaces;
using Runtime.Rendering;
using Runtime.Rendering.Harmonics;

namespace Benchmarks;

/// <summary>What lighting the sample's furniture after a load adds to the frames, in the real frame loop.</summary>
internal sealed class LightingBenchmark : IBenchmark
{
    private const int QuietFrames = 30;

    public string Name => "lighting";

    public void Run(Report report)
    {
        using var folder = new TemporaryFolder();
        using var log = new LogWatcher();
        Application.Start(folder.Path);
        Window.OpenOffscreen();
        Startup.Load(new LaunchOptions());
        RealFrames.RunUntilDone(MeasureAsync(report));
    }

    private static async Task MeasureAsync(Report report)
    {
        await Wait.NextFrame();
        NetworkManager.Instance!.Transport.Port = 0;
        NetworkManager.Instance.StartHost();
        Presence.Instance!.ShowVirtualWorld();
        var sample = ContentFiles.PathOf("Samples/Apartment.glb");
        var scene = await new GltfAssetImporter(sample, sample).ImportAssetsAsync();

        await Wait.Until(() => RenderingCapabilities.ProbeCompleted);
        RenderPipeline.DrawsUnwatched = true;
        var assets = IAssetManager.Current;
        assets.RequestSpawningAssetWithGuid(scene, Vector3.Zero, Quaternion.Identity);
        // The times are dropped. This wait makes the busy frames start right after the one in
        // which loading ended.
        await TimeFramesAsync(_ => assets is { SpawnedAssets.Count: > 0, IsLoadingSpawnedAssets: false });

        var furniture = Scene.Main.FindAll<PlaceableLighting>();
        var unlit = EngineSphericalHarmonicsL2.Uniform(Color.White);
        // A piece counts as lit once its lighting differs from uniform white. At least one must
        // still be unlit here, because ElementAt and Max throw on an empty list.
        var busy = await TimeFramesAsync(_ => furniture.TrueForAll(piece => piece.Lighting != unlit));
        await Wait.Until(() => PlaceableLighting.IsSceneLit);
        var quiet = (await TimeFramesAsync(count => count == QuietFrames)).Order().ToArray();

        // Of 30 sorted times this is number 16, the upper of the two middle ones, so a single slow
        // frame hardly moves it.
        var usual = quiet[QuietFrames / 2];
        report.Note("a quiet frame", usual, "ms");
        report.Note("the longest quiet frame", quiet[^1] / usual, "times");
        report.Note("the usual frame while lighting", busy.Order().ElementAt(busy.Count / 2) / usual, "times");
        report.AtMost("the longest frame while lighting", busy.Max() / usual, 2, "times");
        report.Note("frames until all are lit", busy.Count, "frames");
        report.AtMost($"lighting {furniture.Count} pieces of furniture", busy.Sum() / 1000, 2, "s");
    }

    /// <summary>The length of each frame in milliseconds, until the test, given their number, passes.</summary>
    private static async Task<List<double>> TimeFramesAsync(Predicate<int> isDone)
    {
        var frames = new List<double>();
        // The clock restarts before the test runs, so the test's own time falls into the next
        // frame. Finish is called before the reading, so its wait belongs to the frame too.
        for (var watch = Stopwatch.StartNew(); !isDone(frames.Count); watch.Restart())
        {
            await Wait.EndOfFrame();
            GraphicsDevice.Finish();
            frames.Add(watch.Elapsed.TotalMilliseconds);
        }

        return frames;
    }
}
