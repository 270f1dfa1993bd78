/*
 * Takes the sample apartment through the glTF validator and through a full import, then inspects
 * the resulting scene. The import test hosts a session, requests the file, waits for the
 * processors and for the scene to settle, and only then looks at furniture, snapping, lights,
 * figure and first view. After that it pushes the doors for some simulated seconds and reads where
 * their joints came to rest. Apartment, AllNamed and Named look into the last spawned object, so
 * they mean something only inside the host and after that wait.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Data;
using Runtime.Import;
using Runtime.Player;
using Runtime.Processing;
using Scenario.Tests.Assets;

namespace Scenario.Tests.Import;

public sealed class SampleApartmentTests
{
    /// <summary>
    /// The validator and the import read the same file.
    /// </summary>
    private static string Sample => ContentFiles.PathOf("Samples/Apartment.glb");

    private static SceneObject Apartment => SampleAssets.LastSpawned;

    [Fact]
    public void TheKhronosValidatorFindsNoErrorAndNoWarning()
    {
        // With --eval, node puts the first extra argument at process.argv[1], which is the path of
        // the sample. The report goes to standard output as one line of JSON.
        const string Script = """
            require("gltf-validator").validateBytes(new Uint8Array(require("fs").readFileSync(process.argv[1])))
                .then(report => console.log(JSON.stringify(report)));
            """;
        // Started in the npm folder, because require looks for gltf-validator from the working
        // directory.
        using var node = Process.Start(new ProcessStartInfo("node", ["--eval", Script, Sample])
        {
            WorkingDirectory = Path.Combine(AppContext.BaseDirectory, "../../../npm"),
            RedirectStandardOutput = true,
        })!;

        // Reads until node closes its output. If the script fails and prints nothing, the parser
        // throws, so a broken setup cannot pass for a clean report.
        var report = JsonNode.Parse(node.StandardOutput.ReadToEnd())!;

        // The validator numbers severities from 0 for errors and 1 for warnings upwards, so milder
        // hints pass.
        const int Warning = 1;
        var issues = report["issues"]!["messages"]!.AsArray();
        Assert.Empty(issues.Where(issue => (int)issue!["severity"]! <= Warning).Select(issue => issue!.ToJsonString()));
    }

    // One test, because the import is what takes the time.
    [Fact]
    public void EverythingBecomesWhatItsNameSays()
    {
        // A full import with its processors outlasts the usual waiting time.
        using var session = new TestSession { Patience = TestEngine.LongPatience };
        var host = session.Host(session.StartApplication("Ada", withGraphics: true));
        host.WaitUntil(() => RemoteAssetImporter.Instance is { IsSpawned: true });
        host.Run(() => RemoteAssetImporter.Instance!.RequestImport(Sample, null));
        // The two log lines are awaited one after the other, so that a missing processor fails
        // here by name and not later as a missing result.
        host.WaitForLog("Importing: VhacdProcessor");
        host.WaitForLog("OcclusionBakeProcessor");
        host.WaitUntil(() => SampleAssets.HasSettled);

        host.Run(AssertFurnitureIsReadyForTheLibraryAsync);
        host.Run(() =>
        {
            Assert.Equal(4, AllNamed("Chair").Count());
            // Four chairs, but one asset: equal pieces must share a single library entry.
            Assert.Single(AllNamed("Chair").DistinctBy(chair => chair.Get<ObjectAssetLoader>().AssetGuid));
            Assert.Equal(new Vector3Int(0, 1, 0), Named("Pendant").Get<SnapToDirection>().Direction);
            Assert.Equal(new Vector3Int(0, 0, 1), Named("Picture").Get<SnapToDirection>().Direction);
            Assert.Equal(new Vector3Int(0, 0, 1), Named("Clock").Get<SnapToDirection>().Direction);
            Assert.NotNull(Named("Floor lamp").FindInChildren<Light>());
            Assert.Contains(
                Apartment.FindAllInChildren<MeshRenderer>(),
                renderer => renderer.RenderingLayers.Contains(RenderingLayers.Blocked));

            var figure = Apartment.FindInChildren<NetworkedModelVariantController>()!.SceneObject;
            // The figure's lowest part must touch the floor at height 0, give or take 0.1.
            Assert.Equal(0, figure.FindAllInChildren<MeshRenderer>().Min(part => part.Bounds.Min.Y), 0.1f);

            // The waypoint has no direction, so the first view depends on the import not having turned the whole.
            var toSofa = Named("Sofa").Transform.Position - Camera.Main!.Transform.Position;
            Assert.InRange(Vector3.Angle(Camera.Main.Transform.Forward, toSofa), 0, 20);
        });

        // A leaf that touched its frame would stick.
        for (var push = 0; push < 60; push++)
        {
            // Sixty pushes of 0.05 s make 3 s. At one turn a second a door covers 90 degrees in a
            // quarter of a second, so a free leaf is at its stop long before the end.
            host.Run(PushDoors);
            session.Advance(0.05);
        }

        host.Run(() =>
        {
            Assert.Equal(90, Named("Front").Get<HingeJoint>().Angle, 3f);
            Assert.Equal(90, Named("Bathroom").Get<HingeJoint>().Angle, 3f);
            // Negative, because this door opens the other way round.
            Assert.Equal(-100, Named("Sideboard door").Get<HingeJoint>().Angle, 3f);
            // At 1 m/s the sliding door needs little more than one of the 3 s for its 1.05 m.
            Assert.Equal(1.05f, Named("Bedroom").Get<SliderJoint>().Offset, 0.03f);
        });
    }

    private static async Task AssertFurnitureIsReadyForTheLibraryAsync()
    {
        // The figure casts a shadow too but is no piece of furniture, so it is left out.
        var furniture = Apartment.FindAllInChildren<Shadow>()
            .Where(shadow => shadow.SceneObject.Find<NetworkedModelVariantController>() is null)
            .ToArray();
        // Without this, a scene with no furniture would pass the loop below unchecked.
        Assert.NotEmpty(furniture);
        foreach (var shadow in furniture)
        {
            var (piece, guid) = (shadow.SceneObject, shadow.SceneObject.Get<ObjectAssetLoader>().AssetGuid);
            // The stored asset is loaded by its GUID, as the preview belongs to the document and
            // not to the spawned piece.
            var document = await SampleAssets.Manager.GetSerializedAssetByGuidAsync(guid);
            Assert.True(
                document is SerializedPlaceableObjectAsset { Preview: not null }, $"{piece.Name} has no preview.");
            Assert.True(shadow.Renderer is not null, $"{piece.Name} has no shadow.");
            Assert.All(
                piece.FindAllInChildren<MeshRenderer>().SelectMany(renderer => renderer.Materials),
                material => Assert.NotNull(material!.Properties.GetTexture(MaterialId.OcclusionMap)));
        }
    }

    /// <summary>
    /// Sets velocities anew on each call, since joints and contacts slow the bodies between steps.
    /// </summary>
    private static void PushDoors()
    {
        const float TurnsPerSecond = 1;
        foreach (var hinge in Apartment.FindAllInChildren<HingeJoint>())
        {
            // The sign of the sum tells which way a door opens: limits of -100 and 0 give -1,
            // limits of 0 and 90 give 1. Limits that cancel out would give no push.
            var (closed, open) = hinge.Limits!.Value;
            hinge.SceneObject.Get<Rigidbody>().AngularVelocity =
                Vector3.Up * MathF.Sign(closed + open) * TurnsPerSecond * float.Tau;
        }

        // The bedroom door hangs on a slider, so the loop over hinges does not reach it.
        Named("Bedroom").Get<Rigidbody>().LinearVelocity = Vector3.Forward;
    }

    /// <summary>
    /// Only objects with a Rigidbody count, so a plain node of the same name is not found.
    /// </summary>
    private static IEnumerable<SceneObject> AllNamed(string name) =>
        Apartment.FindAllInChildren<Rigidbody>().Select(body => body.SceneObject).Where(obj => obj.Name == name);

    /// <summary>
    /// Throws unless exactly one body has the name; names that occur more often, such as Chair,
    /// need AllNamed.
    /// </summary>
    private static SceneObject Named(string name) => AllNamed(name).Single();
}
