/*
 * Times importing a glTF file into a data folder and loading the stored scene back, for the sample
 * apartment and for generated buildings of two sizes, and times the import alone for one small
 * model in three forms. Import and Load only supply the awaited work; Measure starts the
 * application on the folder, runs that work inside the frame loop and returns the scene's id with
 * the times. Load needs the folder and the id of an earlier Import, so the two go in that order.
 */
using System.Diagnostics;
using Desktop;
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Windowing;
using Harness;
using Runtime.Import;
using Runtime.Interfaces;
using Runtime.SharedUI;

namespace Benchmarks;

/// <summary>How long a host takes to import models and to load them again, in the real frame loop.</summary>
internal sealed class ImportBenchmark : IBenchmark
{
    /// <summary>
    /// A label in Run spells out 1,000 nodes and 250,000 triangles, so it has to change along with
    /// this number.
    /// </summary>
    public const int Nodes = 1_000;
    private const int NodesPerStorey = 100;

    public string Name => "import";

    public void Run(Report report)
    {
        using var folder = new TemporaryFolder();
        var sample = Import(folder["sample"], ContentFiles.PathOf("Samples/Apartment.glb"));
        report.AtMost("importing the sample", sample.Seconds, 30, "s");
        report.Note("the longest frame meanwhile", sample.LongestFrame, "s");
        report.AtMost("loading the stored sample", Load(folder["sample"], sample.Scene).Seconds, 2, "s");

        File.WriteAllBytes(folder["small.glb"], Building(Nodes));
        File.WriteAllBytes(folder["large.glb"], Building(2 * Nodes));
        var small = Import(folder["small"], folder["small.glb"]);
        var large = Import(folder["large"], folder["large.glb"]);
        report.AtMost("importing 1,000 nodes and 250,000 triangles", small.Seconds, 15, "s");
        report.Note("the longest frame meanwhile", small.LongestFrame, "s");
        report.Note("loading them", Load(folder["small"], small.Scene).Seconds, "s");
        // Growth in step with the size would give 2. If the small building takes 10 s, the large
        // one may take 23 s.
        report.AtMost("twice as many of both", large.Seconds / small.Seconds, 2.3, "times");

        // One small model in three forms, plain and with its geometry packed two ways, from the test data.
        if (TestData.IsAvailable)
        {
            foreach (var form in new[] { "glTF", "glTF-Quantized", "glTF-Draco" })
            {
                var file = TestData.PathOf($"gltf/Avocado/{form}/Avocado.gltf");
                report.Note($"importing the avocado as {form}", Import(folder[form], file).Seconds, "s");
            }
        }
    }

    // Every node has a mesh of its own, of 250 triangles, as in a building that was exported part by part.
    public static byte[] Building(int nodes)
    {
        var model = new TestModel();
        var material = model.Add("materials", "{}");
        var storey = 0;
        for (var i = 0; i < nodes; i++)
        {
            if (i % NodesPerStorey == 0)
            {
                // Here i is a multiple of 100, so the division is exact and storeys lie 3 units
                // apart: storey 2 is at height 6.
                storey = model.AddNode($"Storey {i / NodesPerStorey}", at: new(0, 3 * i / NodesPerStorey, 0));
            }

            // The radius grows with i, so no two parts have the same geometry, and 25 by 5 quads
            // of two triangles make the 250. Part 237 goes to storey 2, at x 21 and z 9.
            var mesh = new MeshBuilder().Torus(0.5f + (float)i / nodes, 0.1f, segments: 25, tubeSegments: 5).Build();
            model.AddNode($"Part {i}", storey, model.AddMesh(mesh, material), new(3 * (i % 10), 0, 3 * (i / 10 % 10)));
        }

        return model.ToGlb();
    }

    private static Measurement Import(string dataPath, string file) =>
        Measure(dataPath, new GltfAssetImporter(file, file).ImportAssetsAsync);

    private static Measurement Load(string dataPath, Guid scene) => Measure(dataPath, async () =>
    {
        var assets = IAssetManager.Current;
        assets.RequestSpawningAssetWithGuid(scene, Vector3.Zero, Quaternion.Identity);
        await Wait.Until(() => assets is { SpawnedAssets.Count: > 0, IsLoadingSpawnedAssets: false });
        return scene;
    });

    // Each run starts the application anew, so that nothing is left in its caches.
    private static Measurement Measure(string dataPath, Func<Task<Guid>> work)
    {
        using var log = new LogWatcher();
        Application.Start(dataPath);
        Window.OpenOffscreen();
        Startup.Load(new LaunchOptions());
        MessageManager.Current.SkipsPrompts = true;
        // This runs only as far as its first wait; the loop started next carries it on.
        var measuring = MeasureAsync();
        FrameLoop.Run();
        return measuring.GetAwaiter().GetResult();

        async Task<Measurement> MeasureAsync()
        {
            try
            {
                await Wait.NextFrame();
                NetworkManager.Instance!.Transport.Port = 0;
                NetworkManager.Instance.StartHost();
                var (watch, longestFrame) = (Stopwatch.StartNew(), TimeSpan.Zero);
                var working = work();
                // The clock starts before work(), so what that does ahead of its first await
                // counts in the first frame. Completion is noticed only after a frame, which can
                // make the total up to a frame too long.
                for (var frameStart = TimeSpan.Zero; !working.IsCompleted; frameStart = watch.Elapsed)
                {
                    await Wait.NextFrame();
                    longestFrame = new[] { longestFrame, watch.Elapsed - frameStart }.Max();
                }

                return new Measurement(await working, watch.Elapsed.TotalSeconds, longestFrame.TotalSeconds);
            }
            finally
            {
                // A failed measurement quits as well, so that the loop ends and GetResult can
                // throw the failure.
                Application.Quit();
            }
        }
    }

    private readonly record struct Measurement(Guid Scene, double Seconds, double LongestFrame);
}
