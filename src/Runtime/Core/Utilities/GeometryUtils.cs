using Engine;

namespace Runtime.Utils;

/// <summary>Geometry in the plane.</summary>
public static class GeometryUtils
{
    /// <summary>Positive when the three points turn counter-clockwise.</summary>
    public static float Cross(Vector2 a, Vector2 b, Vector2 c) => Vector2.Cross(b - a, c - a);

    /// <summary>The hull counter-clockwise from its leftmost point, without collinear points.</summary>
    public static List<Vector2> ConvexHull(IEnumerable<Vector2> points)
    {
        var sorted = points.Distinct().OrderBy(point => point.X).ThenBy(point => point.Y).ToList();
        return sorted.Count < 2 ? sorted : [.. Chain(sorted), .. Chain(Enumerable.Reverse(sorted))];
    }

    /// <summary>The turn, in degrees, that lays the edge along which the hull is shortest onto the x axis.</summary>
    public static float FindMinBoundingAngle(List<Vector2>? hull)
    {
        if (hull is not { Count: >= 2 })
        {
            return 0;
        }

        var (bestExtent, bestAngle) = (float.PositiveInfinity, 0f);
        for (var i = 0; i < hull.Count; i++)
        {
            var edge = (hull[(i + 1) % hull.Count] - hull[i]).Normalized;
            var axis = edge == Vector2.Zero ? Vector2.UnitX : edge;
            var extent = hull.Max(point => Vector2.Dot(point, axis)) - hull.Min(point => Vector2.Dot(point, axis));
            if (extent < bestExtent)
            {
                (bestExtent, bestAngle) = (extent, MathF.Atan2(axis.Y, axis.X));
            }
        }

        return -float.RadiansToDegrees(bestAngle);
    }

    // One half of a monotone chain, without its last point, at which the other half begins.
    private static List<Vector2> Chain(IEnumerable<Vector2> points)
    {
        var chain = new List<Vector2>();
        foreach (var point in points)
        {
            while (chain.Count >= 2 && Cross(chain[^2], chain[^1], point) <= 0)
            {
                chain.RemoveAt(chain.Count - 1);
            }

            chain.Add(point);
        }

        chain.RemoveAt(chain.Count - 1);
        return chain;
    }
}
