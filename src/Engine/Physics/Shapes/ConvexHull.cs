using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The convex hull of a cloud of points. Its faces are never built, so a flat cloud is as good as any.
/// </summary>
internal sealed class ConvexHull
{
    // Beyond this many points only the extreme ones in a few hundred directions are kept.
    private const int MostPoints = 256;

    private VertexSupportMap _points;

    private ConvexHull(ReadOnlySpan<JVector> points)
    {
        _points = new VertexSupportMap(points);
        _points.GetCenter(out var center);
        Center = center;
    }

    /// <summary>The cube of edge one around the origin.</summary>
    public static ConvexHull Cube { get; } =
        Around([.. Enumerable.Range(0, 8).Select(i => new Vector3(i & 1, (i >> 1) & 1, i >> 2) - new Vector3(0.5f))])!;

    /// <summary>The line from -1 to 1 along y.</summary>
    public static ConvexHull Segment { get; } = Around([Vector3.Down, Vector3.Up])!;

    /// <summary>Some point inside.</summary>
    public Vector3 Center { get; }

    /// <summary>The hull of the finite points, or null when there are none.</summary>
    public static ConvexHull? Around(ReadOnlySpan<Vector3> cloud)
    {
        JVector[] points = [.. cloud.ToArray().Where(point => point.AllFinite).Distinct()];
        return points.Length switch
        {
            0 => null,
            <= MostPoints => new ConvexHull(points),
            _ => new ConvexHull([.. ShapeHelper.SampleHull(points.AsSpan(), subdivisions: 4)]),
        };
    }

    /// <summary>The point that lies farthest in the direction.</summary>
    public Vector3 Support(Vector3 direction)
    {
        _points.SupportMap(direction, out var point);
        return point;
    }
}
