/*
 * Imports and spawns a whole building and checks that joining its static parts neither loses nor
 * repeats a triangle. The drawn triangles are counted while the parts are joined and again after
 * IsMerged is switched off, and both counts must agree.
 */
using Engine.Graphics;
using Harness;
using Runtime.Rendering.Merging;
using Runtime.Tests.Import;

namespace Runtime.Tests.Rendering;

public sealed class LoadedSceneMergingTests : IDisposable
{
    private readonly ImportRig _rig = new();

    public LoadedSceneMergingTests() => _rig.Assets.Engine.OpenGraphics();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ALoadedBuildingJoinsItsStaticPartsAndKeepsEveryTriangle()
    {
        var scene = _rig.Assets.Spawn(_rig.Import(TestData.PathOf("gltf/DuplexApartment/DuplexApartment.glb")));
        var merged = scene.Find<MergedStaticParts>();
        Assert.NotNull(merged);
        var parts = merged.Count.Parts;
        Assert.True(parts > 0);

        // The triangles that are drawn, counted once with the parts shown and once with the joined meshes.
        var joined = Drawn(scene) + merged.Renderers.Sum(renderer => renderer.Mesh!.GetIndices(0).Length / 3);
        merged.IsMerged = false;
        Assert.Equal(Drawn(scene), joined);
        Assert.All(merged.Renderers, renderer => Assert.False(renderer.Enabled));

        // Skips disabled renderers as well as sub-meshes with no material or a null one, so that a
        // part hidden in either way isn't counted.
        static int Drawn(Engine.SceneObject scene) => scene.FindAllInChildren<MeshRenderer>()
            .Where(renderer => renderer.Enabled)
            .Sum(renderer => Enumerable.Range(0, Math.Min(renderer.Mesh!.SubMeshCount, renderer.Materials.Count))
                .Where(subMesh => renderer.Materials[subMesh] is not null)
                .Sum(subMesh => renderer.Mesh.GetIndices(subMesh).Length / 3));
    }
}
