using Engine.Geometry;
using Engine.Graphics;
using Harness;

namespace Engine.Tests.Geometry;

public sealed class GltfPublishedFormsTests : IDisposable, IGltfMaterialGenerator
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    Material IGltfMaterialGenerator.GetDefaultMaterial() => Material.Lit(Color.White);

    Material IGltfMaterialGenerator.GenerateMaterial(GltfMaterial source) => Material.Lit(source.BaseColor);

    // The quantized form holds each position to a few micrometres and each coordinate to a thousandth; Draco rounds
    // both more coarsely.
    [Theory]
    [InlineData("Avocado/glTF-Quantized/Avocado.gltf", 2e-5f, 1e-3f)]
    [InlineData("Avocado/glTF-Draco/Avocado.gltf", 4e-5f, 2e-3f)]
    public void APackedFormHoldsTheSameSurfaceAsThePlainOne(string file, float distance, float mapDistance)
    {
        var plain = Load("Avocado/glTF/Avocado.gltf");
        var packed = Load(file);

        var (want, have) = (plain.Mesh!, packed.Mesh!);
        Assert.Equal(want.Indices.Length, have.Indices.Length);
        Assert.All(Enumerable.Range(0, want.VertexCount), vertex =>
        {
            // Vertices on a seam share their place, so the one that matches is found by both.
            var position = plain.Transform.TransformPoint(want.Positions[vertex]);
            Assert.Contains(Enumerable.Range(0, have.VertexCount), candidate =>
                Vector3.Distance(position, packed.Transform.TransformPoint(have.Positions[candidate])) < distance
                && Vector2.Distance(want.Uv0[vertex], have.Uv0[candidate]) < mapDistance);
        });
    }

    // Packed from the plain form by gltfpack with -mi: quantized, and with the four chairs that share a mesh as
    // instances of one node. The others were packed with -c as well, and -ce khr for the last, so that
    // meshoptimizer's codecs compress them.
    [Theory]
    [InlineData("Dining.instanced.glb")]
    [InlineData("Dining.meshopt.glb")]
    [InlineData("Dining.meshopt-khr.glb")]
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
                renderer.Mesh!.Indices.Select(index => renderer.Transform.TransformPoint(renderer.Mesh.Positions[index]))),
        ];
    }

    private static string ModelPath(string file) => Path.Combine(AppContext.BaseDirectory, "Geometry/Models", file);

    private MeshRenderer Load(string file) => LoadAll(TestData.PathOf($"gltf/{file}")).Single();

    private List<MeshRenderer> LoadAll(string path)
    {
        var root = new SceneObject("Root");
        _engine.Run(() => GltfModel.LoadAsync(File.ReadAllBytes(path), new Uri(path), new LocalDownloadProvider()))
            .Instantiate(root, this);
        return [.. root.FindAllInChildren<MeshRenderer>()];
    }
}
