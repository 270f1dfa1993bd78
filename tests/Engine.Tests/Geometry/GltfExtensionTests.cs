using System.Text.Json.Nodes;
using Engine.Geometry;
using Engine.Graphics;
using Harness;
using SkiaSharp;

namespace Engine.Tests.Geometry;

public sealed class GltfExtensionTests : IDisposable
{
    private const int Float = 5126;
    private const int SignedByte = 5120;
    private const int UnsignedByte = 5121;
    private const int SignedShort = 5122;
    private const int UnsignedShort = 5123;

    private readonly TestEngine _engine = new();
    private readonly TestModel _model = new();

    private ModelLoader Loader => field ??= new(_engine);

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(UnsignedShort, false, "'scale': [0.5, 0.25]")]
    [InlineData(UnsignedByte, true, "'scale': [127.5, 63.75]")]
    public void QuantizedVerticesArriveAtTheirPlacesWithTheirCoordinates(
        int uvType, bool uvNormalized, string transform)
    {
        // Integers with a node's scale, and texture coordinates that the material's transform scales back.
        short[] positions = [32767, 0, 0, 0, 0, -32767, 0, 0, 0, 0, 16384, 0];
        sbyte[] normals = [127, 0, 0, 0, 0, 127, 0, 0, 0, 0, -127, 0];
        var uvs = new ushort[] { 0, 0, 2, 0, 0, 4 };
        var attributes = new JsonObject
        {
            ["POSITION"] = _model.AddAccessor(positions, "VEC3", SignedShort, normalized: true, stride: 8),
            ["NORMAL"] = _model.AddAccessor(normals, "VEC3", SignedByte, normalized: true, stride: 4),
            ["TEXCOORD_0"] = uvType == UnsignedShort
                ? _model.AddAccessor(uvs, "VEC2", uvType)
                : _model.AddAccessor(
                uvs.Chunk(2).SelectMany(uv => new byte[] { (byte)uv[0], (byte)uv[1], 0, 0 }).ToArray(),
                "VEC2",
                uvType,
                uvNormalized,
                stride: 4),
        };
        var texture = _model.AddTexture(new Texture2D(2, 2));
        var material = _model.Add("materials", $$"""
            { 'pbrMetallicRoughness': { 'baseColorTexture': { 'index': {{texture}},
                'extensions': { 'KHR_texture_transform': { {{transform}} } } } } }
            """);
        AddPrimitive(attributes, material);
        _model.AddNode("Part", mesh: 0, members: "'scale': [2, 2, 2]");
        _model.Json["extensionsUsed"] = new JsonArray("KHR_mesh_quantization", "KHR_texture_transform");
        _model.Json["extensionsRequired"] = new JsonArray("KHR_mesh_quantization");

        var part = Load().FindInChildren<MeshRenderer>()!;

        var mesh = part.Mesh!;
        (Vector3 Position, Vector3 Normal, Vector2 Uv)[] expected =
        [
            (new(-2, 0, 0), new(-1, 0, 0), new(0, 1)),
            (new(0, -2, 0), new(0, 1, 0), new(1, 1)),
            (new(0, 0, 1), new(0, 0, -1), new(0, 0)),
        ];
        foreach (var (position, normal, uv) in expected)
        {
            var vertex = Array.FindIndex(
                mesh.Positions, at => Vector3.Distance(part.Transform.TransformPoint(at), position) < 1e-3f);
            Assert.True(vertex >= 0, $"No vertex lies at {position}.");
            Near.Equal(normal, mesh.Normals[vertex], 0.01f);
            Assert.Equal(uv.X, mesh.Uv0[vertex].X, 1e-3f);
            Assert.Equal(uv.Y, mesh.Uv0[vertex].Y, 1e-3f);
        }
    }

    [Fact]
    public void ATransformThatAllMapsShareMovesTheCoordinatesOfTheSetItNames()
    {
        var texture = _model.AddTexture(new Texture2D(2, 2));
        var transform = "'extensions': { 'KHR_texture_transform': "
            + "{ 'offset': [0.5, 0], 'rotation': 1.5707963, 'scale': [2, 1], 'texCoord': 1 } }";
        var material = _model.Add("materials", $$"""
            {
                'pbrMetallicRoughness': { 'baseColorTexture': { 'index': {{texture}}, {{transform}} } },
                'normalTexture': { 'index': {{texture}}, {{transform}} }
            }
            """);
        var attributes = new JsonObject
        {
            ["POSITION"] = _model.AddAccessor([0f, 0, 0, 1, 0, 0, 0, 1, 0], "VEC3", Float),
            ["TEXCOORD_0"] = _model.AddAccessor([9f, 9, 9, 9, 9, 9], "VEC2", Float),
            ["TEXCOORD_1"] = _model.AddAccessor([0f, 0, 1, 0, 0, 1], "VEC2", Float),
        };
        AddPrimitive(attributes, material);
        _model.AddNode("Part", mesh: 0);

        var mesh = Load().FindInChildren<MeshRenderer>()!.Mesh!;

        // (1, 0) is scaled to (2, 0), turned a quarter to (0, -2) and moved to (0.5, -2); v then runs upwards.
        var corner = Array.FindIndex(mesh.Positions, at => Vector3.Distance(at, new(-1, 0, 0)) < 1e-5f);
        Assert.Equal(0.5f, mesh.Uv0[corner].X, 1e-4f);
        Assert.Equal(3, mesh.Uv0[corner].Y, 1e-4f);
        var loaded = Assert.Single(Loader.Materials);
        Assert.Equal((GltfMaterial.Untiled, GltfMaterial.Untiled), (loaded.BaseColorTiling, loaded.NormalTiling));
        Assert.NotNull(loaded.NormalTexture);
    }

    [Fact]
    public void OcclusionOnTheSecondSetIsKeptAndAMapThatCannotBeDrawnIsNamed()
    {
        var texture = _model.AddTexture(new Texture2D(2, 2));
        var material = _model.Add("materials", $$"""
            {
                'name': 'Oak',
                'pbrMetallicRoughness': { 'baseColorTexture': { 'index': {{texture}} } },
                'occlusionTexture': { 'index': {{texture}}, 'texCoord': 1, 'extensions': { 'KHR_texture_transform':
                    { 'offset': [0.1, 0.2], 'rotation': 0.5, 'scale': [2, 1] } } },
                'emissiveTexture': { 'index': {{texture}}, 'texCoord': 2 }
            }
            """);
        var attributes = new JsonObject
        {
            ["POSITION"] = _model.AddAccessor([0f, 0, 0, 1, 0, 0, 0, 1, 0], "VEC3", Float),
            ["TEXCOORD_0"] = _model.AddAccessor([0f, 0, 1, 0, 0, 1], "VEC2", Float),
            ["TEXCOORD_1"] = _model.AddAccessor([0.25f, 0.25f, 0.75f, 0.25f, 0.25f, 0.75f], "VEC2", Float),
            ["TEXCOORD_2"] = _model.AddAccessor([0f, 0, 0, 0, 0, 0], "VEC2", Float),
        };
        AddPrimitive(attributes, material);
        _model.AddNode("Part", mesh: 0);

        var mesh = Load().FindInChildren<MeshRenderer>()!.Mesh!;

        var loaded = Assert.Single(Loader.Materials);
        Assert.NotNull(loaded.BaseColorTexture);
        Assert.NotNull(loaded.OcclusionTexture);
        Assert.True(loaded.OcclusionOnSecondSet);
        Assert.Null(loaded.EmissiveTexture);
        Assert.Contains(new Vector2(0.75f, 0.75f), mesh.Uv1);

        // The second set keeps its own transform: the file's (0.75, 0.25) is scaled to (1.5, 0.25), turned by half
        // a radian to (1.43623, -0.49974) and moved to (1.53623, -0.29974), which is 1.29974 with v running upwards.
        var placed = Placed(new(0.75f, 0.75f), loaded.OcclusionTiling, loaded.OcclusionRotation);
        Assert.Equal(1.53623f, placed.X, 1e-4f);
        Assert.Equal(1.29974f, placed.Y, 1e-4f);
        var warning = Assert.Single(_engine.Log.Messages, message => message.Text.Contains("left out"));
        Assert.Contains("emission", warning.Text);
        Assert.Contains("'Oak'", warning.Text);
    }

    // Where a material's tiling and turn place a map, as the shaders do: scaled, turned anticlockwise, then moved.
    [Theory]
    [InlineData("base")]
    [InlineData("metal")]
    [InlineData("normal")]
    [InlineData("emission")]
    public void AMapOnTheSecondSetIsReadFromItBesideMapsOnTheFirst(string map)
    {
        var texture = _model.AddTexture(new Texture2D(2, 2));
        var onSecond = $"{{ 'index': {texture}, 'texCoord': 1, 'extensions': "
            + "{ 'KHR_texture_transform': { 'scale': [2, 4] } } }";
        var material = _model.Add(
            "materials",
            $"{{ 'pbrMetallicRoughness': {{ 'baseColorTexture': {Of("base")}, 'metallicRoughnessTexture': "
            + $"{Of("metal")} }}, 'normalTexture': {Of("normal")}, 'emissiveTexture': {Of("emission")} }}");
        var attributes = new JsonObject
        {
            ["POSITION"] = _model.AddAccessor([0f, 0, 0, 1, 0, 0, 0, 1, 0], "VEC3", Float),
            ["TEXCOORD_0"] = _model.AddAccessor([0f, 0, 1, 0, 0, 1], "VEC2", Float),
            ["TEXCOORD_1"] = _model.AddAccessor([0.5f, 0.5f, 0.75f, 0.5f, 0.5f, 0.75f], "VEC2", Float),
        };
        AddPrimitive(attributes, material);
        _model.AddNode("Part", mesh: 0);

        var mesh = Load().FindInChildren<MeshRenderer>()!.Mesh!;

        // Both sets reach the shader as the file has them, with v running upwards.
        Assert.Contains(new Vector2(1, 1), mesh.Uv0);
        Assert.Contains(new Vector2(0.75f, 0.5f), mesh.Uv1);
        var loaded = Assert.Single(Loader.Materials);
        Assert.Equal(
            (Set("base"), Set("metal"), Set("normal"), Set("emission")),
            (loaded.BaseColorSet, loaded.MetallicRoughnessSet, loaded.NormalSet, loaded.EmissiveSet));
        Assert.All(
            [loaded.BaseColorTexture, loaded.MetallicRoughnessTexture, loaded.NormalTexture, loaded.EmissiveTexture],
            Assert.NotNull);
        Assert.Equal(
            (Tiling("base"), Tiling("metal"), Tiling("normal"), Tiling("emission")),
            (loaded.BaseColorTiling, loaded.MetallicRoughnessTiling, loaded.NormalTiling, loaded.EmissiveTiling));
        Assert.DoesNotContain(_engine.Log.Messages, message => message.Text.Contains("left out"));

        string Of(string name) => name == map ? onSecond : $"{{ 'index': {texture} }}";
        int Set(string name) => name == map ? 1 : 0;

        // A scale of (2, 4) with v running upwards moves v down by all but one of its fourfold length.
        Vector4 Tiling(string name) => name == map ? new(2, 4, 0, -3) : GltfMaterial.Untiled;
    }

    private static Vector2 Placed(Vector2 uv, Vector4 tiling, float turn)
    {
        var (sin, cos) = MathF.SinCos(turn);
        var scaled = uv * new Vector2(tiling.X, tiling.Y);
        return new Vector2(
            (cos * scaled.X) - (sin * scaled.Y) + tiling.Z, (sin * scaled.X) + (cos * scaled.Y) + tiling.W);
    }

    [Fact]
    public void MapsThatLieDifferentlyKeepTheirCoordinatesAndTileEachAsTheFileSays()
    {
        var texture = _model.AddTexture(new Texture2D(2, 2));
        var material = _model.Add("materials", $$"""
            {
                'pbrMetallicRoughness': { 'baseColorTexture': { 'index': {{texture}}, 'extensions':
                    { 'KHR_texture_transform': { 'offset': [0.25, 0.5], 'scale': [2, 2] } } } },
                'normalTexture': { 'index': {{texture}}, 'extensions':
                    { 'KHR_texture_transform': { 'rotation': 0.5, 'scale': [2, 2] } } }
            }
            """);
        var file = new Vector2(0.3f, 0.1f);
        var mesh = new Mesh { Positions = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)], Uv0 = [file, file, file] };
        _model.AddNode("Part", mesh: _model.AddMesh(mesh, material));

        var uv = Load().FindInChildren<MeshRenderer>()!.Mesh!.Uv0[0];

        // The file's transform places (0.3, 0.1) at (0.85, 0.7), which is (0.85, 0.3) with v running upwards.
        var loaded = Assert.Single(Loader.Materials);
        var tiled = Placed(uv, loaded.BaseColorTiling, loaded.BaseColorRotation);
        Assert.Equal(0.85f, tiled.X, 1e-5f);
        Assert.Equal(0.3f, tiled.Y, 1e-5f);

        // Doubled to (0.6, 0.2) and turned by half a radian about the file's top left corner, to (0.62244, -0.11214);
        // that is 1.11214 with v running upwards. The turn is kept, and nothing is left out.
        var turned = Placed(uv, loaded.NormalTiling, loaded.NormalRotation);
        Assert.Equal(0.62244f, turned.X, 1e-4f);
        Assert.Equal(1.11214f, turned.Y, 1e-4f);
        Assert.Equal(0.5f, loaded.NormalRotation);
    }

    [Fact]
    public void EachInstanceIsAnObjectOfItsOwnNamedAfterItsNode()
    {
        var instancing = new JsonObject
        {
            ["TRANSLATION"] = _model.AddAccessor([1f, 0, 0, 0, 0, 2], "VEC3", Float),
            ["ROTATION"] = _model.AddAccessor([0f, 0, 0, 1, 0, 0.70710678f, 0, 0.70710678f], "VEC4", Float),
            ["SCALE"] = _model.AddAccessor([1f, 1, 1, 2, 2, 2], "VEC3", Float),
        };
        _model.AddNode("Chair", mesh: _model.AddBox(), at: new(0, 1, 0), members: $$"""
            'extensions': { 'EXT_mesh_gpu_instancing': { 'attributes': {{instancing.ToJsonString()}} } }
            """);
        _model.Json["extensionsUsed"] = new JsonArray("EXT_mesh_gpu_instancing");

        var chair = Load().Transform.Children.Single();

        Assert.Null(chair.SceneObject.Find<MeshRenderer>());
        var instances = chair.Children.Select(child => child.SceneObject).ToList();
        Assert.Equal(["Chair 0", "Chair 1"], instances.Select(instance => instance.Name));
        Assert.All(instances, instance => Assert.NotNull(instance.Find<MeshRenderer>()));
        Near.Equal(new Vector3(-1, 1, 0), instances[0].Transform.Position);
        Near.Equal(new Vector3(0, 1, 2), instances[1].Transform.Position);

        // The file's x, turned a quarter about y and doubled, points along its -z.
        Near.Equal(new Vector3(0, 0, -2), instances[1].Transform.TransformVector(new Vector3(-1, 0, 0)));
        Assert.DoesNotContain(_engine.Log.Messages, message => message.Text.Contains("not read"));
    }

    [Fact]
    public void GlassLetsThroughWhatItTransmitsAndTakesOnTheColourOfItsVolume()
    {
        _model.Add("materials", """
            {
                'pbrMetallicRoughness': { 'baseColorFactor': [1, 1, 1, 0.8] },
                'extensions': {
                    'KHR_materials_transmission': { 'transmissionFactor': 0.75 },
                    'KHR_materials_volume': { 'thicknessFactor': 0.1, 'attenuationColor': [0.5, 1, 0.25] }
                }
            }
            """);
        _model.Add("materials", """
            { 'extensions': { 'KHR_materials_volume': { 'thicknessFactor': 0.1, 'attenuationColor': [0.5, 1, 1] } } }
            """);
        _model.AddNode("Pane", mesh: _model.AddBox(material: 0));
        _model.AddNode("Block", mesh: _model.AddBox(material: 1));
        _model.Json["extensionsUsed"] = new JsonArray("KHR_materials_transmission", "KHR_materials_volume");

        Load();

        var glass = Loader.Materials.Single(material => material.Index == 0);
        Assert.Equal(GltfAlphaMode.Blend, glass.AlphaMode);
        Assert.Equal(0.75f, glass.Transmission);
        Near.Equal(new Color(0.5f, 1, 0.25f, 0.2f), glass.BaseColor, 1e-4f);

        // A volume without transmission lets nothing through, so it shows nothing.
        var block = Loader.Materials.Single(material => material.Index == 1);
        Assert.Equal((GltfAlphaMode.Opaque, Color.White), (block.AlphaMode, block.BaseColor));
    }

    [Fact]
    public void AWebPictureIsDecoded()
    {
        using var bitmap = new SKBitmap(new SKImageInfo(2, 1, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.SetPixel(0, 0, SKColors.Red);
        bitmap.SetPixel(1, 0, SKColors.Blue);
        using var encoded = bitmap.Encode(SKEncodedImageFormat.Webp, 100);
        var image = _model.Add(
            "images", $"{{ 'mimeType': 'image/webp', 'bufferView': {_model.AddView(encoded.ToArray())} }}");
        var texture = _model.Add("textures", $"{{ 'extensions': {{ 'EXT_texture_webp': {{ 'source': {image} }} }} }}");
        _model.Add("materials", $"{{ 'pbrMetallicRoughness': {{ 'baseColorTexture': {{ 'index': {texture} }} }} }}");
        _model.AddNode("Picture", mesh: _model.AddBox(material: 0));
        _model.Json["extensionsUsed"] = new JsonArray("EXT_texture_webp");
        _model.Json["extensionsRequired"] = new JsonArray("EXT_texture_webp");

        Load();

        var picture = Assert.Single(Loader.Materials).BaseColorTexture!;
        Assert.Equal((2, 1), (picture.Width, picture.Height));
        Near.Equal(new Color(1, 0, 0), picture.GetPixel(0, 0));
        Near.Equal(new Color(0, 0, 1), picture.GetPixel(1, 0));
    }

    [Fact]
    public void ExtensionsThatAreNotReadAreNamedInOneLineAndRefusedWhenRequired()
    {
        _model.AddNode("Box", mesh: _model.AddBox());
        _model.Json["extensionsUsed"] = new JsonArray(
            "KHR_materials_sheen", "KHR_texture_transform", "KHR_materials_variants", "KHR_materials_sheen");

        Assert.NotNull(Load().FindInChildren<MeshRenderer>());
        var warning = Assert.Single(_engine.Log.Messages, message => message.Text.Contains("not read"));
        Assert.EndsWith(": KHR_materials_sheen, KHR_materials_variants.", warning.Text);

        _model.Json["extensionsRequired"] = new JsonArray("KHR_texture_transform", "KHR_materials_variants");
        Assert.Equal(
            "The model needs an extension that is not supported: KHR_materials_variants.",
            Assert.Throws<InvalidDataException>(Load).Message);
    }

    private void AddPrimitive(JsonObject attributes, int material)
    {
        var primitive = new JsonObject { ["attributes"] = attributes, ["material"] = material };
        _model.Json["meshes"] = new JsonArray(new JsonObject { ["primitives"] = new JsonArray(primitive) });
    }

    private SceneObject Load()
    {
        return Loader.Load(_model.ToGlb(), new Uri(Path.Combine(Application.DataPath, "model.glb")));
    }
}
