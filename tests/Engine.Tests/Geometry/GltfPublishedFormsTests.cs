using Engine.Geometry;
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Geometry;

public sealed class GltfPublishedFormsTests : IDisposable
{
    private readonly TestEngine _engine = new();

    private ModelLoader Loader => field ??= new(_engine);

    public void Dispose() => _engine.Dispose();

    // The quantized form holds each position to a few micrometres and each coordinate to a thousandth; Draco rounds
    // both more coarsely.
    [Theory]
    [InlineData("Avocado/glTF-Quantized/Avocado.gltf", 2e-5f, 1e-3f)]
    [InlineData("Avocado/glTF-Draco/Avocado.gltf", 4e-5f, 2e-3f)]
    public void APackedFormHoldsTheSameSurfaceAsThePlainOne(string file, float distance, float mapDistance) =>
        AssertAlike(
            LoadAll(TestData.PathOf("gltf/Avocado/glTF/Avocado.gltf")), LoadAll(TestData.PathOf($"gltf/{file}")),
            distance, mapDistance);

    // Compressed from the plain form with Draco's own encoder, at 14 bits a position and 12 a coordinate. The
    // triangles are the same whether or not the file names an accessor for them.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADracoFormHoldsTheSameSurfaceAsThePlainOne(bool namesIndices)
    {
        var json = TestModel.Parse(File.ReadAllText(ModelPath("Dining.draco.gltf")));
        foreach (var primitive in json["meshes"]!.AsArray().Select(mesh => mesh!["primitives"]![0]!.AsObject()))
        {
            if (!namesIndices)
            {
                primitive.Remove("indices");
            }
        }

        var path = Path.Combine(Application.DataPath, "draco.gltf");
        File.WriteAllText(path, json.ToJsonString());

        AssertAlike(LoadAll(ModelPath("Dining.gltf")), LoadAll(path), 2e-4f, 1e-3f);
    }

    // Packed from the plain form by gltfpack with -mi: quantized, and with the four chairs that share a mesh as
    // instances of one node. The others were packed with -c as well, and -ce khr for the last, so that
    // meshoptimizer's codecs compress them. Written as JSON beside its buffer, the compressed form names a second
    // buffer that stands in for the unpacked data and has no file of its own.
    [Theory]
    [InlineData("Dining.instanced.glb")]
    [InlineData("Dining.meshopt.glb")]
    [InlineData("Dining.meshopt-khr.glb")]
    [InlineData("Dining.meshopt.gltf")]
    public void APackedInstancedFormPutsEveryTriangleWhereThePlainOneDoes(string file)
    {
        var plain = LoadAll(ModelPath("Dining.gltf"));
        var packed = LoadAll(ModelPath(file));

        Assert.Equal(5, packed.Count);
        Assert.Equal(4, packed.Count(renderer => renderer.SceneObject.Parent!.Find<MeshRenderer>() is null
            && renderer.SceneObject.Parent.Transform.Children.Count == 4));
        Assert.Equal(Corners(plain).Count, Corners(packed).Count);
        Assert.All(Corners(plain), corner =>
            Assert.Contains(Corners(packed), candidate => Vector3.Distance(corner, candidate) < 1e-3f));

        static List<Vector3> Corners(List<MeshRenderer> renderers) =>
        [
            .. renderers.SelectMany(renderer =>
                renderer.Mesh!.Indices.Select(
                    index => renderer.Transform.TransformPoint(renderer.Mesh.Positions[index]))),
        ];
    }

    [Theory]
    [InlineData("Dining.draco.gltf", "damaged")]
    [InlineData("Dining.meshopt.glb", "damaged")]
    [InlineData("Dining.meshopt.glb", "more than 1073741824 bytes")]
    public void DamagedCompressedDataIsRefusedWithTheReason(string file, string reason)
    {
        var json = TestModel.Parse(GltfFile.ReadJson(File.ReadAllBytes(ModelPath(file))));
        var binary = file.EndsWith(".glb", StringComparison.Ordinal)
            ? File.ReadAllBytes(ModelPath(file))[^(int)(long)json["buffers"]![0]!["byteLength"]!..]
            : Convert.FromBase64String(((string)json["buffers"]![0]!["uri"]!).Split(',')[1]);
        if (reason == "damaged")
        {
            // Every byte past each part's header is turned over.
            for (var i = 0; i < binary.Length; i++)
            {
                binary[i] = i % 64 < 8 ? binary[i] : (byte)~binary[i];
            }
        }
        else
        {
            json["bufferViews"]![0]!["extensions"]!["EXT_meshopt_compression"]!["count"] = 1 << 30;
        }

        json["buffers"]![0]!["uri"] = $"data:application/octet-stream;base64,{Convert.ToBase64String(binary)}";
        var path = Path.Combine(Application.DataPath, "damaged.gltf");
        File.WriteAllText(path, json.ToJsonString());

        Assert.Contains(reason, Assert.Throws<InvalidDataException>(() => LoadAll(path)).Message);
    }

    [Fact]
    public void ADecoderThatWouldOutgrowItsMemoryIsRefusedAsDamaged()
    {
        // A flat grid of 500 by 500 points, a few kilobytes packed, that takes the decoder past the memory it starts
        // with. Damaged data can ask for as much as it likes, and meets the same refusal at the bound.
        const int Side = 500;
        const long StartingMemory = 16L << 20;
        var packed = File.ReadAllBytes(ModelPath("Grid.drc"));
        (int Id, GltfComponentType Type)[] positions = [(0, GltfComponentType.Float)];

        using (var roomy = new DracoDecoder())
        {
            var (indices, vertexCount, values) = roomy.Decode(packed, positions);
            Assert.Equal((Side - 1) * (Side - 1) * 2 * 3, indices.Length);
            Assert.Equal(Side * Side, vertexCount);
            Assert.Equal(Side * Side * 3 * sizeof(float), values[0].Length);
        }

        using var cramped = new DracoDecoder(mostMemoryBytes: StartingMemory);
        Assert.Equal(
            "Compressed geometry of the model is damaged.",
            Assert.Throws<InvalidDataException>(() => cramped.Decode(packed, positions)).Message);
    }

    private static void AssertAlike(
        List<MeshRenderer> plain, List<MeshRenderer> packed, float distance, float mapDistance)
    {
        Assert.Equal(Triangles(plain), Triangles(packed));
        var have = Vertices(packed);
        Assert.All(Vertices(plain), vertex =>
        {
            // Vertices on a seam share their place, so the one that matches is found by both.
            Assert.Contains(have, candidate => Vector3.Distance(vertex.Position, candidate.Position) < distance
                && Vector2.Distance(vertex.Uv, candidate.Uv) < mapDistance);
        });

        static int Triangles(List<MeshRenderer> renderers) =>
            renderers.Sum(renderer => renderer.Mesh!.Indices.Length / 3);

        static List<(Vector3 Position, Vector2 Uv)> Vertices(List<MeshRenderer> renderers) =>
        [
            .. renderers.SelectMany(renderer => renderer.Mesh!.Positions.Zip(
                renderer.Mesh.Uv0, (position, uv) => (renderer.Transform.TransformPoint(position), uv))),
        ];
    }

    private static string ModelPath(string file) => Path.Combine(AppContext.BaseDirectory, "Geometry/Models", file);

    private List<MeshRenderer> LoadAll(string path)
    {
        return [.. Loader.Load(File.ReadAllBytes(path), new Uri(path)).FindAllInChildren<MeshRenderer>()];
    }
}
