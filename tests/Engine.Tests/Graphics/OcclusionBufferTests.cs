using CsCheck;
using Engine.Graphics;

namespace Engine.Tests.Graphics;

/// <summary>
/// The coarse depth picture fills a row's run of cells at once. Cell by cell, a centre inside the triangle is covered
/// and holds the depth there; the run may differ from that only where a centre lies on an edge and rounding decides.
/// A box is hidden only where all of it that can be in view lies behind what was drawn.
/// </summary>
public sealed class OcclusionBufferTests
{
    private const int Width = OcclusionBuffer.Width;
    private const int Height = OcclusionBuffer.Height;

    // The gap between one and the next float.
    private const double FloatRounding = 1.1920929e-7;

    // The buffer places the corners in cells and weighs them in floats, so a weight is known only to a few roundings
    // of a product of a place and an edge, over twice the area: each place comes of three operations, and each weight
    // of two products of differences of places. In a broad triangle that is a sliver of the weight; in a sliver a
    // thousandth of a cell wide, whose edges' ways the rounding of its corners decides, it is most of it.
    private const double Roundings = 16 * FloatRounding;

    // The depth is carried along a run by one addition a cell, and the buffer's own margin for depth is a hundredth.
    private const double CarriedAlongARun = 1e-4;

    // The depth is z, and x and y run from -z to z across the picture.
    private static readonly Matrix4x4 Perspective = new(1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 1, 0, 0, 0, 0);

    private static readonly Gen<Vector3> Corners = Gen.Select(Gen.Float[-1.4f, 1.4f], Gen.Float[-1.4f, 1.4f],
        Gen.Float[0.5f, 30]).Select((x, y, z) => new Vector3(x * z, y * z, z));

    [Fact]
    public void ARunCoversTheCellsWhoseCentresATriangleCoversAtTheirDepth()
    {
        var triangles = Gen.Select(Corners, Corners, Corners)
            .Where((a, b, c) => Math.Abs(Cross(ToCells(b), ToCells(a), ToCells(c), ToCells(a))) > 1e-2);
        triangles.Sample((a, b, c) =>
        {
            var buffer = new OcclusionBuffer();
            buffer.Clear(Perspective, isMirrored: false, 1280, 720);
            buffer.Draw([a, b, c], [0, 1, 2], Matrix4x4.Identity, isTwoSided: true);
            var slack = WeightSlack(a, b, c);
            var depths = Math.Max(1 / a.Z, Math.Max(1 / b.Z, 1 / c.Z)) - Math.Min(1 / a.Z, Math.Min(1 / b.Z, 1 / c.Z));
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    var (nearest, weakest) = CellByCell(a, b, c, x, y);
                    var drawn = buffer.NearestAt(x, y);
                    if (drawn == 0)
                    {
                        Assert.True(weakest < slack, $"Cell {x}, {y} was missed, {weakest} inside.");
                    }
                    else
                    {
                        Assert.True(weakest > -slack, $"Cell {x}, {y} was covered, {weakest} outside.");
                        Assert.Equal(nearest, drawn, (slack * depths) + (nearest * CarriedAlongARun));
                    }
                }
            }
        }, iter: 300);
    }

    // A floor under the viewer, and boxes beneath it that reach behind the viewer, as the storey below does.
    [Theory]
    [InlineData(-6, -4, 5, true)]
    [InlineData(-6, -4, 30, false)]
    [InlineData(-6, -1, 5, false)]
    [InlineData(-6, 1, 5, false)]
    public void AFloorHidesWhatIsBelowItEvenWhereThatReachesBehindTheViewer(
        float bottom, float top, float far, bool isHidden)
    {
        var buffer = new OcclusionBuffer();
        buffer.Clear(Perspective, isMirrored: false, 1280, 720);
        Vector3[] floor = [new(-5, -1.6f, -5), new(5, -1.6f, -5), new(5, -1.6f, 20), new(-5, -1.6f, 20)];
        buffer.Draw(floor, [0, 1, 2, 0, 2, 3], Matrix4x4.Identity, isTwoSided: true);

        Assert.Equal(isHidden, buffer.Hides(new Bounds(new(-1, bottom, -2), new(1, top, far))));
    }

    // The depth at the cell's centre, and the least weight of a corner there, negative outside the triangle. The
    // depth is reckoned in double precision, since in a sliver the weights are large and the sum in floats is itself
    // off by a part in a thousand.
    private static (float Nearest, float Weakest) CellByCell(Vector3 a, Vector3 b, Vector3 c, int x, int y)
    {
        var (pa, pb, pc, centre) = (ToCells(a), ToCells(b), ToCells(c), (X: x + 0.5, Y: y + 0.5));
        var area = Cross(pb, pa, pc, pa);
        var (wa, wb) = (Cross(pc, pb, centre, pb) / area, Cross(pa, pc, centre, pc) / area);
        var wc = 1 - wa - wb;
        return ((float)((wa / a.Z) + (wb / b.Z) + (wc / c.Z)), (float)Math.Min(wa, Math.Min(wb, wc)));
    }

    // How far a weight that the buffer reckons may be from the true one, by the float precision of the places: the
    // largest place in cells, a cell's among them, times the longest edge, over twice the area.
    private static double WeightSlack(Vector3 a, Vector3 b, Vector3 c)
    {
        var (pa, pb, pc) = (ToCells(a), ToCells(b), ToCells(c));
        var largest = new[] { pa.X, pa.Y, pb.X, pb.Y, pc.X, pc.Y, Width }.Max(Math.Abs);
        var longest = new[] { Length(pa, pb), Length(pb, pc), Length(pc, pa) }.Max();
        return Roundings * largest * longest / Math.Abs(Cross(pb, pa, pc, pa));
    }

    private static double Length((double X, double Y) from, (double X, double Y) to) =>
        Math.Sqrt(((to.X - from.X) * (to.X - from.X)) + ((to.Y - from.Y) * (to.Y - from.Y)));

    private static double Cross((double X, double Y) to, (double X, double Y) from, (double X, double Y) point,
        (double X, double Y) origin) =>
        ((to.X - from.X) * (point.Y - origin.Y)) - ((to.Y - from.Y) * (point.X - origin.X));

    private static (double X, double Y) ToCells(Vector3 point) =>
        (((double)point.X / point.Z * 0.5 + 0.5) * Width, ((double)point.Y / point.Z * 0.5 + 0.5) * Height);
}
