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

    // The packed forms hold each position to a few micrometres and each coordinate to a thousandth.
    [Theory]
    [InlineData("Avocado/glTF-Quantized/Avocado.gltf")]
    public void APackedFormHoldsTheSameSurfaceAsThePlainOne(string file)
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
                Vector3.Distance(position, packed.Transform.TransformPoint(have.Positions[candidate])) < 2e-5f
                && Vector2.Distance(want.Uv0[vertex], have.Uv0[candidate]) < 1e-3f);
        });
    }

    private MeshRenderer Load(string file)
    {
        var path = TestData.PathOf($"gltf/{file}");
        var root = new SceneObject("Root");
        _engine.Run(() => GltfModel.LoadAsync(File.ReadAllBytes(path), new Uri(path), new LocalDownloadProvider()))
            .Instantiate(root, this);
        return root.FindInChildren<MeshRenderer>()!;
    }
}
