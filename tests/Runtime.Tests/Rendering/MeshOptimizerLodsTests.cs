/*
 * Checks how MeshOptimizerLods makes levels of detail, attaches them to a mesh in the background
 * and chooses between them. The asynchronous tests hold the simplifier back with a gate, look at
 * the mesh meanwhile, then open the gate and await the result. The others call SimplifyLevels,
 * ApplyLevels and ComputeSelectionCurve directly. Levels repeats the simplification on a fresh
 * sphere to give the expected count.
 */
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.Rendering;

namespace Runtime.Tests.Rendering;

public sealed class MeshOptimizerLodsTests : IDisposable
{
    private static readonly MeshOptimizerLods.LodSettings Settings =
        new() { NormalWeight = 0.5f, UvWeight = 0.5f, PermissiveFallback = true };

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMeshIsDrawnWholeUntilItsLevelsArriveAndIsNotGivenLevelsOfWhatItNoLongerIs(bool changesMeanwhile) =>
        _engine.Run(async () =>
        {
            var mesh = new MeshBuilder().Sphere(1, segments: 32).Build();
            var full = mesh.Indices;
            using var gate = new ManualResetEventSlim();
            var arrived = MeshOptimizerLods.AttachLevelsAsync(mesh, () =>
            {
                // Blocks the thread that simplifies. If the work ran on the calling thread, the
                // test would never reach the line that opens the gate.
                gate.Wait();
                return MeshOptimizerLods.SimplifyLevels(mesh.Positions, mesh.Normals, mesh.Uv0, [full], Settings);
            });

            // Frames go on meanwhile.
            await Task.Delay(TimeSpan.FromMilliseconds(100));
            Assert.Equal(1, mesh.LodCount);
            Assert.False(arrived.IsCompleted);
            if (changesMeanwhile)
            {
                // Drops the first triangle by assigning a new array. The levels under way were
                // made from the old one, so they must be discarded when they arrive.
                mesh.Indices = full[3..];
            }

            gate.Set();
            await arrived;

            // A count of 1 means that the mesh has only its full level.
            Assert.Equal(changesMeanwhile ? 1 : Levels(full), mesh.LodCount);
        });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACoarseStandInComesFirstAndTheProperLevelsReplaceIt(bool standInFails) => _engine.Run(async () =>
    {
        var mesh = new MeshBuilder().Sphere(1, segments: 64).Build();
        var full = mesh.Indices;
        using var gate = new ManualResetEventSlim();
        var arrived = MeshOptimizerLods.AttachLevelsAsync(
            mesh,
            () =>
            {
                gate.Wait();
                return MeshOptimizerLods.SimplifyLevels(mesh.Positions, mesh.Normals, mesh.Uv0, [full], Settings);
            },
            () => standInFails
                ? throw new InvalidOperationException("out of memory")
                : MeshOptimizerLods.SketchLevel(mesh.Positions, [full], Settings));

        await Task.Delay(TimeSpan.FromMilliseconds(300));
        Assert.False(arrived.IsCompleted);
        if (!standInFails)
        {
            Assert.Equal(2, mesh.LodCount);
            Assert.InRange(mesh.GetIndices(0, 1).Length, 3, full.Length / 8);
            // The middle of each triangle must lie between 0.5 and 1 from the centre, a loose
            // bound that still rules out a collapsed sphere.
            Assert.All(mesh.GetIndices(0, 1).Chunk(3), triangle => Assert.InRange(
                (triangle.Aggregate(Vector3.Zero, (sum, corner) => sum + mesh.Positions[corner]) / 3).Length(),
                0.5f,
                1));
            Assert.Equal(mesh.LodCount - 1, mesh.LodCurve.LevelAt(1, mesh.LodCount));
        }
        else
        {
            Assert.Equal(1, mesh.LodCount);
        }

        gate.Set();
        await arrived;
        Assert.Equal(full, mesh.Indices);
        Assert.Equal(Levels(full, segments: 64), mesh.LodCount);
        Assert.DoesNotContain(_engine.Log.Messages, message => message.IsFailure || message.Text.Contains("levels"));
    });

    [Fact]
    public void AFailingSimplifierLeavesTheMeshWholeWithOneWarning() => _engine.Run(async () =>
    {
        var mesh = new MeshBuilder().Sphere(1, segments: 32).Build();
        var full = mesh.Indices;

        // The await itself must not throw: the failure ends up as a warning that includes the
        // reason.
        await MeshOptimizerLods.AttachLevelsAsync(mesh, () => throw new InvalidOperationException("out of memory"));

        Assert.Equal(1, mesh.LodCount);
        Assert.Equal(full, mesh.Indices);
        var warning = Assert.Single(_engine.Log.Messages, message => message.Text.Contains("levels of detail"));
        Assert.Contains("out of memory", warning.Text);
        Assert.DoesNotContain(_engine.Log.Messages, message => message.IsFailure);
    });

    [Fact]
    public void ASphereHalvesLevelByLevelAndStaysASphere()
    {
        // The quad is a second sub-mesh that can't get any simpler, so it has to keep its six
        // indices at the coarser levels too.
        var mesh = new MeshBuilder().Sphere(1, segments: 64).InSubMesh(1).At(0, 2, 0).Quad().Build();
        var levels = MeshOptimizerLods.SimplifyLevels(
            mesh.Positions, mesh.Normals, mesh.Uv0, [mesh.GetIndices(0), mesh.GetIndices(1)], Settings);

        Assert.InRange(MeshOptimizerLods.ApplyLevels(mesh, levels), 3, 5);
        // Two halvings leave about a quarter, and the bound of a third allows for a simplifier
        // that stops a little early.
        Assert.InRange(mesh.GetIndices(0, 2).Length, 3, mesh.GetIndices(0).Length / 3);
        Assert.Equal(6, mesh.GetIndices(1, 2).Length);
        Assert.All(mesh.GetIndices(0, 2).Chunk(3), triangle => Assert.InRange(
            (triangle.Aggregate(Vector3.Zero, (sum, corner) => sum + mesh.Positions[corner]) / 3).Length(), 0.9f, 1));
        // A large argument selects the full mesh and a small one the coarsest level.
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
        // The index lists are empty because the curve depends on the errors and the size of the
        // bounds alone.
        Assert.Equal(
            new LodCurve(slope, bias),
            MeshOptimizerLods.ComputeSelectionCurve(levels, new Bounds(default, Vector3.Up)));
    }

    // What the simplifier makes of the sphere when nothing else is going on.
    private static int Levels(int[] indices, int segments = 32)
    {
        // Must have as many segments as the sphere the indices come from, or they would point to
        // other vertices.
        var sphere = new MeshBuilder().Sphere(1, segments: segments).Build();
        var levels = MeshOptimizerLods.SimplifyLevels(sphere.Positions, sphere.Normals, sphere.Uv0, [indices], Settings);
        return levels.LodCount;
    }
}
