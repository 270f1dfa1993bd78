/*
 * Imports hundreds of damaged copies of one model and checks that each either gives a scene that
 * spawns without a logged failure or is refused with a single error. For each seed, Intact builds
 * a fresh model, Damage spoils it and TryImport judges the outcome. All imports share one rig, so
 * anything a failed import leaves behind can upset the next.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.Graphics;
using Harness;

namespace Runtime.Tests.Import;

/// <summary>Set MIRENDO_MUTATIONS to try more models than a routine run has time for.</summary>
public sealed class DamagedModelTests : IDisposable
{
    private const int RoutineMutations = 400;

    private static readonly string[] OddValues =
    [
        "-1", "0", "1", "2", "3", "7", "5121", "5123", "2147483647", "1e9", "1e39", "1e-30", "0.5", "null", "true",
        "\"\"", "\"VEC4\"", "\"MAT4\"", "\"data:,\"", "\"../x\"", "\"Door_\"", "\"Human_a_b\"",
        "[]", "[0]", "[0, 0, 0]", "{}",
    ];

    private readonly ImportRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void EachEndsInASceneThatLoadsOrInOneClearErrorAndTheNextImportWorks()
    {
        var count = int.TryParse(Environment.GetEnvironmentVariable("MIRENDO_MUTATIONS"), out var asked)
            ? asked
            : RoutineMutations;
        _rig.Log.Allow("cannot be imported. ");

        // The seed fixes both the kind and the place of the damage, so the number in a failure
        // message is enough to rebuild that model. Damage edits the model's JSON, hence a new
        // Intact() for each seed.
        var imported = Enumerable.Range(0, count).Count(seed => TryImport(Damage(Intact(), new Random(seed)), seed));

        // With 400 models, between 40 and 360 must import; outside that range the damage would be
        // almost harmless or almost always fatal, and one of the two outcomes would go nearly
        // untested.
        Assert.InRange(imported, count / 10, count * 9 / 10);
        Assert.True(TryImport(Intact().ToGlb(), seed: -1));
    }

    private static TestModel Intact()
    {
        var model = new TestModel();
        var texture = model.AddTexture(new Texture2D(4, 4).Fill((x, y) => new Color(x / 4f, y / 4f, 0)));
        var material = model.Add("materials", $$"""
            {
                'alphaMode': 'MASK', 'emissiveFactor': [1, 1, 0],
                'pbrMetallicRoughness': { 'baseColorTexture': { 'index': {{texture}} }, 'roughnessFactor': 0.5 }
            }
            """);
        var room = model.AddNode("Room", members: "'scale': [1, 2, 1], 'rotation': [0, 0.6, 0, 0.8]");
        // The matrix is stored by columns: it swaps x and y, which mirrors the wall, and moves it
        // to (1, 2, 3). Its parent adds a rotation and an uneven scale.
        model.AddNode(
            "Wall", room, model.AddBox(material: material), members: "'matrix': [0,1,0,0, 1,0,0,0, 0,0,1,0, 1,2,3,1]");
        model.AddNode("Lamp", room, members: model.SetLight("{ 'type': 'point', 'intensity': 3 }"));
        var door = model.AddNode("Door_Front", at: new(2, 0, 0));
        model.AddNode("Leaf", door, model.AddMesh(new Mesh { Positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)] }));
        model.AddNode("Handle", door, at: new(1, 1, 0));
        model.AddNode("Hinge_90", door, at: new(0, 1, 0));
        return model;
    }

    private static byte[] Damage(TestModel model, Random random)
    {
        var file = model.ToGlb();
        switch (random.Next(5))
        {
            case 0:
                // Half of the cuts leave 0 to 31 bytes, so that they fall in or near the headers;
                // the others may fall anywhere.
                return file[..random.Next(random.Next(2) == 0 ? 32 : file.Length)];
            case 1:
                // The start is at most Length - 5 and the run at most 4 bytes, so the span stays
                // inside the file.
                random.NextBytes(file.AsSpan(random.Next(file.Length - 4), random.Next(1, 5)));
                return file;
            default:
                // Random bytes seldom get past the JSON parser, so most of the damage is well-formed.
                for (var changes = random.Next(1, 3); changes > 0; changes--)
                {
                    // Collected anew for each change, because the one before may have removed or
                    // added values, and into an array, because the tree must not change while it
                    // is being walked.
                    JsonNode[] values = [.. ValuesBelow(model.Json)];
                    values[random.Next(values.Length)].ReplaceWith(
                        JsonNode.Parse(OddValues[random.Next(OddValues.Length)]));
                }

                return random.Next(2) == 0 ? model.ToGlb() : model.ToGltf();
        }
    }

    /// <summary>
    /// Yields each value ahead of those inside it: {"a":[1]} gives [1], then 1. The root is left
    /// out, since it has no parent in which to be replaced, and so are JSON nulls, which have no
    /// node.
    /// </summary>
    private static IEnumerable<JsonNode> ValuesBelow(JsonNode node) =>
        ((node as JsonObject)?.Select(member => member.Value) ?? node as JsonArray ?? Enumerable.Empty<JsonNode?>())
            .OfType<JsonNode>()
            .SelectMany(child => ValuesBelow(child).Prepend(child));

    private bool TryImport(byte[] file, int seed)
    {
        // Failures are counted from here on, so those of earlier models are not charged to this
        // one.
        var before = _rig.Log.Messages.Count;
        Guid guid;
        try
        {
            guid = _rig.Import(ImportRig.Write(file));
        }
        catch (InvalidDataException)
        {
            return false;
        }

        if (guid != Guid.Empty)
        {
            _rig.Assets.Spawn(guid);
        }

        var failures = _rig.Log.Messages.Skip(before).Where(message => message.IsFailure).ToList();
        // An empty id must come with exactly one logged failure, a real one with none, even after
        // spawning.
        Assert.True(failures.Count == (guid == Guid.Empty ? 1 : 0), $"Model {seed}: {string.Join('\n', failures)}");
        return guid != Guid.Empty;
    }
}
