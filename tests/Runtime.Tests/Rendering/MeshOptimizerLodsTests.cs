using Engine;
using Engine.Graphics;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

public sealed class MeshOptimizerLodsTests
{
    [Fact]
    public void ASphereHalvesLevelByLevelAndStaysASphere()
    {
        var mesh = new MeshBuilder().Sphere(1, segments: 64).InSubMesh(1).At(0, 2, 0).Quad().Build();
        var settings =
            new MeshOptimizerLods.LodSettings { NormalWeight = 0.5f, UvWeight = 0.5f, PermissiveFallback = true };
        var levels = MeshOptimizerLods.SimplifyLevels(
            mesh.Positions, mesh.Normals, mesh.Uv0, [mesh.GetIndices(0), mesh.GetIndices(1)], settings);

        Assert.InRange(MeshOptimizerLods.ApplyLevels(mesh, levels), 3, 5);
        Assert.InRange(mesh.GetIndices(0, 2).Length, 3, mesh.GetIndices(0).Length / 3);
        Assert.Equal(6, mesh.GetIndices(1, 2).Length);
        Assert.All(mesh.GetIndices(0, 2).Chunk(3), triangle => Assert.InRange(
            (triangle.Aggregate(Vector3.Zero, (sum, corner) => sum + mesh.Positions[corner]) / 3).Length(), 0.9f, 1));
        Assert.Equal(0, mesh.LodCurve.LevelAt(100_000, mesh.LodCount));
        Assert.Equal(mesh.LodCount - 1, mesh.LodCurve.LevelAt(1, mesh.LodCount));
    }

    // The box's diagonal is 1, so a level's detail is minus the logarithm of its error.
    [Theory]
    [InlineData(new[] { 0f, 0, 0 }, 1, 25)]
    [InlineData(new[] { 0f, 1 / 8f }, 1, 4)]
    [InlineData(new[] { 0f, 1 / 64f, 1 / 16f, 1 / 4f }, 0.5f, 4)]
    [InlineData(new[] { 0f, 1 / 4f, 1 / 64f }, 1, 3)]
    public void TheCurveRunsThroughTheLevelsErrors(float[] errors, float slope, float bias)
    {
        var levels = new MeshOptimizerLods.LodLevels([[.. errors.Select(_ => Array.Empty<int>())]], [[.. errors]], 1);
        Assert.Equal(
            new LodCurve(slope, bias),
            MeshOptimizerLods.ComputeSelectionCurve(levels, new Bounds(default, Vector3.Up)));
    }
}
