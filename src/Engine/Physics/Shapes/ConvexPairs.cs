using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Distances, overlaps and sweeps between two convex pieces.</summary>
internal static class ConvexPairs
{
    /// <summary>Shapes this close count as touching.</summary>
    public const float Tolerance = 1e-4f;

    // Creeping up on a rounded shape converges within a few steps unless the path only grazes it.
    private const int MostAdvances = 32;

    // A shape that already overlaps must head into the surface by more than this cosine to be stopped by it.
    private const float GrazingCosine = 0.05f;

    // A shape that stands no deeper than this in a surface slides along it, rather than into the edges of its
    // triangles.
    private const float ShallowOverlap = 0.005f;

    // How far along its way a shape that stands in a solid looks for the solid's depth, as a share of its radius.
    private const float DepthProbeShare = 0.1f;

    public static bool Overlap(in Convex shape, in Convex obstacle) =>
        !NarrowPhase.Distance(obstacle, shape, JQuaternion.Identity, JVector.Zero, out _, out _, out _, out var gap)
        || gap <= shape.Radius + obstacle.Radius;

    public static Separation Separate(in Convex shape, in Convex obstacle)
    {
        if (!obstacle.IsTriangle)
        {
            return Search(shape, obstacle, fallback: Vector3.Up);
        }

        // Most of a building is large flat faces, on which the direct answer is both faster and more exact.
        var face = SeparateFromPlane(shape, obstacle.Triangle);
        if (face.Gap >= 0 && obstacle.Triangle.Covers(face.Point))
        {
            return face;
        }

        var found = Search(shape, obstacle, face.Normal);
        return found.Gap > face.Gap + Tolerance ? found : face with { Point = found.Point };
    }

    /// <summary>Against the triangle's endless plane, from the side that the shape's centre is on.</summary>
    public static Separation SeparateFromPlane(in Convex shape, in Triangle triangle)
    {
        var normal = triangle.NormalTowards(shape.Center);
        var lowest = shape.Support(-normal);
        var gap = Vector3.Dot(lowest - triangle.A, normal);
        return new Separation(gap, normal, lowest - normal * gap);
    }

    /// <summary>How far the shape can travel in a unit direction; the result's gap is that distance.</summary>
    /// <param name="leavesSolids">
    /// Whether a solid that the shape already stands deep in stops it only where going on would take it deeper.
    /// </param>
    public static bool Sweep(
        in Convex shape,
        in Convex obstacle,
        Vector3 direction,
        float maxDistance,
        out Separation hit,
        bool leavesSolids = false)
    {
        // A triangle's plane is reached no later than the triangle, which settles most cases and shortens the rest.
        var travelled = 0f;
        hit = obstacle.IsTriangle ? SeparateFromPlane(shape, obstacle.Triangle) : default;
        if (hit.Gap <= Tolerance)
        {
            if (obstacle.IsTriangle && hit.Gap > -ShallowOverlap && Vector3.Dot(direction, hit.Normal) > -GrazingCosine)
            {
                return false;
            }

            hit = Separate(shape, obstacle);
        }

        if (leavesSolids && !obstacle.IsTriangle && hit.Gap < -ShallowOverlap)
        {
            return Deepens(shape, obstacle, direction, ref hit);
        }

        if (hit.Gap <= Tolerance)
        {
            var normal = obstacle.IsTriangle && hit.Gap < 0
                ? obstacle.Triangle.NormalTowards(shape.Center)
                : hit.Normal;
            hit = new Separation(0, normal, hit.Point);
            return Vector3.Dot(direction, normal) < -GrazingCosine;
        }

        for (var i = 0; i < MostAdvances; i++)
        {
            var approach = -Vector3.Dot(direction, hit.Normal);
            travelled += hit.Gap / approach;
            if (approach <= 0 || !(travelled <= maxDistance))
            {
                return false;
            }

            // The normal of the last step stands: at no distance at all, there is none to be had.
            var next = Separate(shape.Moved(direction * travelled), obstacle);
            if (next.Gap <= Tolerance)
            {
                hit = new Separation(travelled, hit.Normal, next.Point);
                return true;
            }

            hit = next;
        }

        return false;
    }

    // Deep in a solid, the shortest way out may point anywhere, and from its middle it points nowhere in particular;
    // what tells the way out from the way in is whether a little further along the shape stands deeper. The solid's
    // depth only falls from there on, so a move that starts out of it never turns back in.
    private static bool Deepens(in Convex shape, in Convex obstacle, Vector3 direction, ref Separation hit)
    {
        var ahead = Separate(shape.Moved(direction * (shape.Radius * DepthProbeShare)), obstacle);
        if (ahead.Gap >= hit.Gap - Tolerance)
        {
            return false;
        }

        var normal = Vector3.Dot(direction, hit.Normal) < 0 ? hit.Normal : -direction;
        hit = new Separation(0, normal, hit.Point);
        return true;
    }

    private static Separation Search(in Convex shape, in Convex obstacle, Vector3 fallback)
    {
        var (turn, shift) = (JQuaternion.Identity, JVector.Zero);
        if (!NarrowPhase.Distance(obstacle, shape, turn, shift, out var point, out var other, out var normal, out _)
            && !NarrowPhase.Collision(obstacle, shape, turn, shift, out point, out other, out normal, out _))
        {
            // Two flat pieces in one plane enclose no volume to search in.
            (point, normal) = (obstacle.Center, fallback);
        }

        // When the two centres are the nearest points already, the search ends without having named any.
        Vector3 core = point == JVector.Zero && other == JVector.Zero ? obstacle.Center : point;

        // Measuring along the normal makes the plane a true separator even where the search stopped a little short.
        var unit = ((Vector3)normal).Normalized is var found && found != Vector3.Zero ? found : fallback;
        return new Separation(shape.HeightAbove(obstacle.Support(unit), unit), unit, core + unit * obstacle.Radius);
    }
}
