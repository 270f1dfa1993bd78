/*
 * Builds small glTF models in memory, loads them through ModelLoader and checks the scene objects,
 * meshes, materials and log messages that result. A test fills _model, either by its helpers or by
 * editing its JSON, and then calls Load, which packs the model as a GLB and hands it to the
 * loader. Expected positions have x negated, because the loader mirrors that axis. The later tests
 * feed in models and containers that must be refused, and compare the message of the
 * InvalidDataException.
 */
using System.Text.Json.Nodes;
using Engine.Geometry;
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Geometry;

public sealed class GltfModelTests : IDisposable
{
    private const int Float = 5126;
    private const int UnsignedByte = 5121;
    private const int UnsignedShort = 5123;

    private const string CutShort =
        "The file is cut short, or its GLB container is damaged: a length in it runs past the end.";

    /// <summary>
    /// The corners run anticlockwise seen from +z, which makes that the front in glTF. Mirroring x
    /// leaves z alone, so the front is still +z after loading.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];

    private readonly TestEngine _engine = new();
    private readonly TestModel _model = new();

    /// <summary>
    /// Made on first use and then kept, so that a test can read Materials from the same loader that
    /// Load used.
    /// </summary>
    private ModelLoader Loader => field ??= new(_engine);

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Both rows describe the same placement. (1, 5, 7) is scaled to (2, -5, 7), turned a quarter
    /// about z to (5, 2, 7) and moved to (6, 4, 10); mirroring x gives (-6, 4, 10). The matrix is
    /// written column by column, and the negative scale makes it a reflection as well.
    /// </summary>
    [Theory]
    [InlineData("'translation': [1, 2, 3], 'rotation': [0, 0, 0.70710678, 0.70710678], 'scale': [2, -1, 1]")]
    [InlineData("'matrix': [0, 2, 0, 0,  1, 0, 0, 0,  0, 0, 1, 0,  1, 2, 3, 1]")]
    public void AVertexEndsWhereTheFilePutsItWithXMirrored(string placement)
    {
        var mesh = _model.AddMesh(new Mesh { Positions = [new(1, 5, 7), new(0, 0, 0), new(0, 1, 0)] });
        _model.AddNode("Part", mesh: mesh, members: placement);

        var part = Load().FindInChildren<MeshRenderer>()!;

        Near.Equal(new Vector3(-6, 4, 10), part.Transform.TransformPoint(part.Mesh!.Positions[0]));
    }

    /// <summary>
    /// Mode 4 is a list, 5 a strip and 6 a fan, and each row describes the same two triangles. The
    /// strip 0, 1, 3, 2 gives 0-1-3 and then 1-3-2, whose order has to be swapped or it would face
    /// backwards. The fan has no indices, so its vertices are taken in order.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0, 1, 2, 0, 2, 3 })]
    [InlineData(5, new[] { 0, 1, 3, 2 })]
    [InlineData(6, new int[0])]
    public void ListsStripsAndFansWithoutNormalsFaceTheFront(int mode, int[] indices)
    {
        _model.AddNode("Square", mesh: _model.AddMesh(new Mesh { Positions = Square, Indices = indices }, mode: mode));

        var mesh = Load().FindInChildren<MeshRenderer>()!.Mesh!;

        Assert.Equal(2, mesh.Indices.Length / 3);
        Assert.All(mesh.Normals, normal => Near.Equal(Vector3.Forward, normal));
    }

    [Fact]
    public void ABoxWithoutNormalsKeepsItsEdges()
    {
        var box = new MeshBuilder().Box(1, 1, 1).Build();
        // Merging equal positions leaves eight corners, each shared by three faces, so the file
        // holds no hint of hard edges.
        Vector3[] corners = [.. box.Positions.Distinct()];
        int[] indices = [.. box.Indices.Select(index => Array.IndexOf(corners, box.Positions[index]))];
        _model.AddNode("Box", mesh: _model.AddMesh(new Mesh { Positions = corners, Indices = indices }));

        var mesh = Load().FindInChildren<MeshRenderer>()!.Mesh!;

        // Each face lies half a unit from the centre, so a normal square to its face gives 0.5. A
        // normal averaged over the three faces of a corner would give about 0.87.
        Assert.All(mesh.Normals.Zip(mesh.Positions), vertex =>
            Assert.Equal(0.5f, Vector3.Dot(vertex.First, vertex.Second), 1e-5f));
    }

    [Fact]
    public void TheTopOfAPictureStaysWhereTheFileMapsIt()
    {
        var texture = _model.AddTexture(new Texture2D(1, 2).Fill((_, y) => y == 1 ? Color.White : Color.Black));
        var material = _model.Add("materials", $$"""
            {
                'pbrMetallicRoughness': { 'baseColorTexture': { 'index': {{texture}} } },
                'normalTexture': { 'index': {{texture}} },
                'occlusionTexture': { 'index': {{texture}}, 'texCoord': 1 }
            }
            """);
        // The file counts v from the top, so 0.25 is the middle of the upper of two rows. There
        // bilinear sampling gives pure white, with no black blended in.
        var nearTheTop = new Vector2(0.5f, 0.25f);
        var triangle = new Mesh { Positions = Square[..3], Uv0 = [nearTheTop, nearTheTop, nearTheTop] };
        _model.AddNode("Picture", mesh: _model.AddMesh(triangle, material));

        var uv = Load().FindInChildren<MeshRenderer>()!.Mesh!.Uv0[0];

        var loaded = Assert.Single(Loader.Materials);
        Near.Equal(Color.White, loaded.BaseColorTexture!.SampleBilinear(uv));
        // Only the colour map is marked as sRGB; the normal map holds directions, which must not
        // be decoded as colours, though both come from the same texture.
        Assert.Equal((true, false), (loaded.BaseColorTexture.IsSrgb, loaded.NormalTexture!.IsSrgb));

        // The occlusion lies on a second set of coordinates that the triangle lacks.
        Assert.Null(loaded.OcclusionTexture);
        var warning = Assert.Single(_engine.Log.Messages, message => message.Text.Contains("left out"));
        Assert.Contains("occlusion map", warning.Text);
        Assert.EndsWith("which its meshes lack.", warning.Text);
    }

    [Fact]
    public void ASpotShinesBackwardsAndLeavesItsNodeItsMesh()
    {
        // The empty 'spot' leaves everything to the format's defaults. The default intensity of 1
        // arrives divided by pi, and a glTF light shines along its node's -z.
        _model.AddNode("Lamp", mesh: _model.AddBox(), members: _model.SetLight("{ 'type': 'spot', 'spot': {} }"));

        var light = Load().FindInChildren<Light>()!;

        Assert.Equal((LightKind.Spot, 1 / MathF.PI), (light.Kind, light.Intensity));
        Near.Equal(Vector3.Back, light.Transform.Forward);
        // The light sits on an object other than the one that draws the mesh.
        Assert.Null(light.SceneObject.Find<MeshRenderer>());
    }

    [Theory]
    [InlineData(null, "First")]
    [InlineData(1, "Second")]
    public void TheSceneThatTheFileNamesIsShownAndTheFirstWhereItNamesNone(int? scene, string shown)
    {
        _model.AddNode("First", mesh: _model.AddBox());
        // Mesh 0 is the box that the line above added, so the nodes must be added in this order.
        var second = _model.Add("nodes", "{ 'name': 'Second', 'mesh': 0 }");
        _model.Add("scenes", $"{{ 'nodes': [{second}] }}");
        _model.Json["scene"] = scene;

        Assert.Equal([shown], Load().Transform.Children.Select(child => child.SceneObject.Name));
    }

    // Vertex colours are linear in the file, of three or four parts, as floats or as normalised integers; the mesh
    // holds them encoded, as the shaders read them.
    [Theory]
    [InlineData(Float, "VEC3", 0.5f, 0.25f, 1, 1)]
    [InlineData(Float, "VEC4", 0.5f, 0.25f, 1, 0.5f)]
    [InlineData(UnsignedByte, "VEC4", 1, 0, 0.2f, 0.6f)]
    [InlineData(UnsignedByte, "VEC3", 0.2f, 1, 0, 1)]
    [InlineData(UnsignedShort, "VEC3", 0, 0.5f, 1, 1)]
    [InlineData(UnsignedShort, "VEC4", 1, 0.5f, 0, 0.25f)]
    public void VertexColoursOfEveryFormArriveEncoded(
        int componentType, string type, float r, float g, float b, float a)
    {
        // A colour of three parts has no alpha, and the rows with VEC3 therefore expect 1 for it.
        var parts = type == "VEC3" ? new[] { r, g, b } : [r, g, b, a];
        // All three vertices get the same colour, so the check does not depend on the order in
        // which they arrive.
        var triangle = Enumerable.Repeat(parts, 3).SelectMany(part => part).ToArray();

        // Each element of integers starts on a multiple of four bytes.
        var colors = componentType switch
        {
            Float => _model.AddAccessor(triangle, type, Float),
            UnsignedByte => _model.AddAccessor(
                Padded(triangle, parts.Length, 4, part => (byte)Math.Round(part * byte.MaxValue)), type, UnsignedByte,
                normalized: true, stride: 4),
            _ => _model.AddAccessor(
                Padded(triangle, parts.Length, 4, part => (ushort)Math.Round(part * ushort.MaxValue)), type,
                UnsignedShort, normalized: true, stride: 8),
        };
        var attributes = new JsonObject
        {
            ["POSITION"] = _model.AddAccessor([0f, 0, 0, 1, 0, 0, 0, 1, 0], "VEC3", Float),
            ["COLOR_0"] = colors,
        };
        // The mesh is added empty and its primitive afterwards, because the attributes are a JSON
        // object that holds accessor indices made above. It is the model's only mesh, which is why
        // the node names mesh 0.
        _model.Add("meshes", "{ 'primitives': [] }");
        _model.Json["meshes"]![0]!["primitives"]!.AsArray().Add(new JsonObject { ["attributes"] = attributes });
        _model.AddNode("Tinted", mesh: 0);

        var mesh = Load().FindInChildren<MeshRenderer>()!.Mesh!;

        Assert.Equal(3, mesh.Colors.Length);
        // The tolerance takes in the rounding to integers: 0.5 is stored as 32768 of 65535, a
        // little more than a half.
        Assert.All(mesh.Colors, color => Near.Equal(new Color(r, g, b, a).Srgb, color, 1e-3f));

        // Fills each element up to the given number of slots with zeros: the bytes 51, 255, 0
        // become 51, 255, 0, 0, to match a stride of 4. Elements of four parts stay as they are.
        static T[] Padded<T>(float[] values, int parts, int slots, Func<float, T> convert)
            where T : struct => [.. values.Chunk(parts).SelectMany(
                element => element.Select(convert).Concat(Enumerable.Repeat(default(T), slots - parts)))];
    }

    [Fact]
    public void AMovingModelShowsItsPoseAtRestAndSaysSo()
    {
        _model.AddNode("Arm", mesh: _model.AddBox(), at: new(1, 0, 0));
        _model.Add("animations", "{ 'channels': [], 'samplers': [] }");
        _model.Add("skins", "{ 'joints': [0] }");
        // The skin is set on the node directly and points at the only entry in "skins". The model
        // must still load, with the arm at its own translation.
        _model.Json["nodes"]![0]!["skin"] = 0;

        var arm = Load().Transform.Children.Single();

        Near.Equal(new Vector3(-1, 0, 0), arm.Position);
        Assert.Contains(
            _engine.Log.Messages, message => message.Text.Contains("animations and skins are not played"));
    }

    /// <summary>
    /// Each row replaces one top-level member of a model that would otherwise load, so the reason
    /// found in the message belongs to that member. The rows cover missing scenes, extensions that
    /// are not supported, nodes that form a loop or share a child, a scale too large to place, an
    /// index out of range, an accessor larger than its data and a picture that is not there.
    /// </summary>
    [Theory]
    [InlineData("scenes", "null", "no default scene")]
    [InlineData("extensionsRequired", "['EXT_of_the_future']", "EXT_of_the_future")]
    [InlineData("extensionsRequired", "['KHR_texture_basisu']", "KHR_texture_basisu")]
    [InlineData(
        "textures", "[{ 'extensions': { 'KHR_texture_basisu': { 'source': 0 } } }]", "supported: KHR_texture_basisu")]
    [InlineData("nodes", "[{ 'children': [1] }, { 'children': [0] }]", "loop")]
    [InlineData("nodes", "[{ 'children': [1, 1] }, {}]", "more than one parent")]
    [InlineData("nodes", "[{ 'mesh': 0, 'scale': [1e30, 1, 1] }]", "no usable place")]
    [InlineData("nodes", "[{ 'mesh': 7 }]", "malformed")]
    [InlineData("accessors", "[{ 'count': 2000000000, 'type': 'VEC3', 'componentType': 5126 }]", "does not fit")]
    [InlineData("images", "[{ 'uri': 'missing.png' }]", "missing.png")]
    public void AModelThatCannotBeUsedIsRefusedWithTheReason(string member, string value, string reason)
    {
        _model.AddNode("Triangle", mesh: _model.AddMesh(new Mesh { Positions = Square[..3] }));
        // The rows use single quotes to stay readable, and JSON needs double ones. The text "null"
        // parses to a null node, which empties the member.
        _model.Json[member] = JsonNode.Parse(value.Replace('\'', '"'));

        Assert.Contains(reason, Assert.Throws<InvalidDataException>(Load).Message);
    }

    /// <summary>
    /// The offsets follow the GLB layout: the version is at 4, the first chunk's length at 12 and
    /// its type at 16.
    /// </summary>
    [Theory]
    [InlineData(4, 1, "Unsupported GLB version: 1")]
    [InlineData(12, -1, CutShort)]
    [InlineData(12, 1_000_000, CutShort)]
    [InlineData(16, 0, "GLB does not start with a JSON chunk.")]
    public void ADamagedContainerIsRefused(int offset, int word, string message)
    {
        var file = _model.ToGlb();
        BitConverter.TryWriteBytes(file.AsSpan(offset), word);

        Assert.Equal(message, Assert.Throws<InvalidDataException>(() => GltfFile.ReadJson(file)).Message);
        // The cut falls in the middle of the damaged word, leaving 6, 14 or 18 bytes. The message
        // must then be the one for a short file, whatever the word would have said.
        Assert.Equal(
            CutShort, Assert.Throws<InvalidDataException>(() => GltfFile.ReadJson(file[..(offset + 2)])).Message);
    }

    [Fact]
    public void ASmallFileCannotAskForMorePixelsThanTheMemoryHolds()
    {
        _model.AddNode("Box", mesh: _model.AddBox());
        _model.AddTexture(new Texture2D(1024, 1024));
        // Every new image repeats the JSON of the first and so points at the same few bytes, yet
        // each counts as 1024 x 1024 pixels. The 1025 turns of the loop ask for a little over 2^30
        // pixels from a small file, so a limit on each picture alone would not catch it.
        for (var i = 0; i <= 1024; i++)
        {
            var image = _model.Add("images", _model.Json["images"]![0]!.ToJsonString());
            var texture = _model.Add("textures", $"{{ 'source': {image} }}");
            _model.Add("materials", $"{{ 'emissiveTexture': {{ 'index': {texture} }} }}");
        }

        Assert.Contains("pixels", Assert.Throws<InvalidDataException>(Load).Message);
    }

    /// <summary>
    /// Packs the model anew at each call, so edits to its JSON must come before it. The bytes come
    /// from memory; the address only tells the loader where the model is said to lie.
    /// </summary>
    private SceneObject Load()
    {
        return Loader.Load(_model.ToGlb(), new Uri(Path.Combine(Application.DataPath, "model.glb")));
    }
}
