/*
 * Checks that ConvexDecomposer splits a hollow shape into hulls that leave the hollow free, and
 * that it copes with triangles that have no volume or no usable size. Both tests share one set of
 * settings, whose MaxHulls is also the upper bound they assert.
 */
using Engine.Geometry;
using Engine.Graphics;

namespace Engine.Tests.Geometry;

public sealed class ConvexDecomposerTests
{
    private static readonly DecompositionSettings Settings = new(Resolution: 50_000, MaxHulls: 16);

    [Fact]
    public void ATableKeepsTheRoomBetweenItsLegs()
    {
        // The top spans heights 0.72 to 0.78 and the legs 0 to 0.72, so the five boxes touch and
        // form one table.
        var builder = new MeshBuilder().At(0, 0.75f, 0).Box(1.6f, 0.06f, 0.8f);
        foreach (var (x, z) in new[] { (-0.7f, -0.3f), (0.7f, -0.3f), (-0.7f, 0.3f), (0.7f, 0.3f) })
        {
            builder.At(x, 0.36f, z).Box(0.08f, 0.72f, 0.08f);
        }

        var table = builder.Build();
        var hulls = ConvexDecomposer.Decompose(table.Positions, table.Indices, Settings);
        var boxes = hulls.ConvertAll(hull => Bounds.Around(hull.Positions));

        // Five is one hull for the top and one for each leg; fewer would mean that parts were
        // joined.
        Assert.InRange(hulls.Count, 5, Settings.MaxHulls);
        // This point lies under the middle of the top, where one hull around the whole table would
        // cover it.
        Assert.DoesNotContain(boxes, box => box.Contains(new Vector3(0, 0.3f, 0)));
        Assert.All(table.Positions, corner => Assert.Contains(boxes, box => box.Expanded(0.04f).Contains(corner)));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(1e30f, 1e-30f)]
    [InlineData(float.NaN, 1)]
    public void DegenerateShapesEndWithoutHarm(float width, float height)
    {
        // The rows give a point, a line, a flat triangle, an extreme sliver and a corner that is
        // not a number. No hulls at all is an accepted result.
        Vector3[] corners = [Vector3.Zero, new(width, 0, 0), new(0, height, 0)];
        Assert.InRange(ConvexDecomposer.Decompose(corners, [0, 1, 2], Settings).Count, 0, Settings.MaxHulls);
        // Index 3 is one past the last of the three corners.
        Assert.Throws<ArgumentException>(() => ConvexDecomposer.Decompose(corners, [0, 1, 3], Settings));
    }
}
