/*
 * Runs glTF files from the test data through the real import and checks what comes out in the
 * scene. Each test imports a file through the rig, spawns the asset under the id that comes back,
 * and reads the renderers found beneath the spawned object. xUnit builds a new instance for each
 * case and disposes it afterwards, so no two cases share a rig.
 */
using Engine.Graphics;
using Harness;
using Runtime.Data;
using Runtime.Utils;

namespace Runtime.Tests.Import;

public sealed class PublishedModelTests : IDisposable
{
    private readonly ImportRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // The figures were counted from the files by other means.
    [Theory]
    [InlineData("Avocado/glTF-Quantized/Avocado.gltf", 682, 0.0629f)]
    [InlineData("Box/glTF-Embedded/Box.gltf", 12, 1f)]
    [InlineData("Box With Spaces/Box With Spaces.gltf", 12, 2f)]
    [InlineData("DuplexApartment/DuplexApartment.glb", 26678, 8.185f)]
    [InlineData("KayKitFurniture/armchair.gltf", 528, 1.224f)]
    [InlineData("MeshPrimitiveModes/MeshPrimitiveModes.gltf", 16, 2f)]
    [InlineData("NegativeScaleTest/NegativeScaleTest.glb", 7724, 8.907f)]
    [InlineData("OrientationTest/OrientationTest.glb", 524, 10.661f)]
    [InlineData("RiggedFigure/RiggedFigure.glb", 256, 1.45f)]
    [InlineData("SheenChair/SheenChair.gltf", 39936, 0.686f)]
    [InlineData("SimpleSparseAccessor/SimpleSparseAccessor.gltf", 12, 4f)]
    public void AllTrianglesArriveAtTheirHeight(string file, int triangles, float height)
    {
        var scene = _rig.Assets.Spawn(_rig.Import(TestData.PathOf($"gltf/{file}")));

        // A mesh is counted once for each renderer that shows it, and three indices make one
        // triangle, so Box.gltf's 12 triangles stand for 36 indices.
        Assert.Equal(
            triangles, scene.FindAllInChildren<MeshRenderer>().Sum(renderer => renderer.Mesh!.Indices.Length / 3));
        // The height is measured in world space, so node scales and rotations count, and it may be
        // off by 0.002 at most.
        Assert.Equal(
            height, SceneObjectUtils.GetExactCombinedMeshRendererBounds(scene, localSpace: false).Size.Y, 0.002f);
    }

    [Fact]
    public void FilesNamedWithSpacesOrWithTheirEscapesAreFound()
    {
        // The buffer's name holds bare spaces, and each picture's holds them escaped.
        var scene = _rig.Assets.Spawn(_rig.Import(TestData.PathOf("gltf/Box With Spaces/Box With Spaces.gltf")));

        var material = Assert.Single(scene.FindAllInChildren<MeshRenderer>()).Materials[0]!;
        Assert.All(
            [MaterialId.BaseMap, MaterialId.BumpMap, MaterialId.OrmMap],
            map => Assert.NotNull(material.Properties.GetTexture(map)));
    }

    [Fact]
    public void AnOcclusionMapOnTheSecondCoordinatesIsDrawnFromThem()
    {
        // Every material of the chair lays its occlusion on its second texture coordinates. The metal has no other
        // map, so those are the ones it is drawn with.
        var scene = _rig.Assets.Spawn(_rig.Import(TestData.PathOf("gltf/SheenChair/SheenChair.gltf")));

        var materials = scene.FindAllInChildren<MeshRenderer>().SelectMany(renderer => renderer.Materials).ToList();
        // Assert.All passes on an empty list, so a chair that arrived without materials would go
        // unnoticed here.
        Assert.NotEmpty(materials);
        Assert.All(materials, material =>
        {
            Assert.NotNull(material!.Properties.GetTexture(MaterialId.OcclusionMap));
            // The keyword is expected exactly where a base map is present: only then do two sets
            // of coordinates meet in one material. Without a base map it must be off.
            var drawnFromFirst = material.Properties.GetTexture(MaterialId.BaseMap) is not null;
            Assert.Equal(drawnFromFirst, material.HasKeyword("_USE_UV2"));
        });
    }
}
