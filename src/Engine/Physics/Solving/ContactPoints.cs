using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Spreads a plane's contact over the corners of the shape. With the nearest point alone, a board that met a wall
/// almost flat would swing its other end through.
/// </summary>
internal static class ContactPoints
{
    // Bodies stop this far short of a surface: apart, shapes are quick to measure and a sweep still finds the surface.
    private const float Skin = 0.001f;

    private const int ProbeCount = 6;
    private const float ProbeTilt = 0.5f;

    // Off the axes, so that no probe looks squarely at an edge of an upright box and misses one of its ends.
    private const float FirstProbeAngle = 0.3f;

    // The surface under a corner counts as the plane's own while it leans by no more than about 25 degrees.
    private const float SameSurfaceCosine = 0.9f;

    public static void Add(SolverBody body, in Convex shape, in ContactPlane plane, ReadOnlySpan<Obstacle> neighbours)
    {
        var (gap, normal, _) = plane.Separation;
        var across = normal.Perpendicular;
        var along = Vector3.Cross(normal, across);
        Span<Vector3> corners = stackalloc Vector3[ProbeCount];
        var (count, isOverhanging, hasNearest) = (0, false, false);
        for (var i = 0; i < ProbeCount; i++)
        {
            var (sine, cosine) = MathF.SinCos(FirstProbeAngle + i * MathF.Tau / ProbeCount);
            var probe = (across * cosine + along * sine) * ProbeTilt - normal;
            var corner = shape.CoreSupport(probe) - normal * shape.Radius;
            if (plane.HeightOf(corner) > plane.Obstacle.Margin || corners[..count].Contains(corner))
            {
                continue;
            }

            corners[count++] = corner;
            if (FindSupport(corner, plane, neighbours) is { } support)
            {
                Register(body, plane, support);
                hasNearest |= support.Gap <= gap + ConvexPairs.Tolerance;
            }
            else
            {
                isOverhanging = true;
            }
        }

        // A small shape that lands on one corner can roll right over it within a step, so its middle is held as well.
        var middle = shape.Center - normal * (plane.HeightOf(shape.Center) - gap) / 2;
        if (plane.HeightOf(middle) <= plane.Obstacle.Margin && FindSupport(middle, plane, neighbours) is { } backstop)
        {
            Register(body, plane, backstop);
        }

        if (isOverhanging && shape.Radius == 0 && plane.Obstacle.Shape.Radius == 0)
        {
            AddSharedArea(body, shape, plane);
        }
        else if (!hasNearest)
        {
            Register(body, plane, plane.Separation);
        }
    }

    private static void AddSharedArea(SolverBody body, in Convex shape, in ContactPlane plane)
    {
        var (gap, normal, point) = plane.Separation;
        var (turn, shift) = (JQuaternion.Identity, JVector.Zero);
        var manifold = default(CollisionManifold);
        manifold.BuildManifold(
            plane.Obstacle.Shape, shape, turn, turn, shift, shift, point, point + normal * gap, normal);
        for (var i = 0; i < manifold.Count; i++)
        {
            var height = Vector3.Dot(manifold.ManifoldB[i] - manifold.ManifoldA[i], normal);
            Register(body, plane, new Separation(MathF.Max(gap, height), normal, manifold.ManifoldA[i]));
        }
    }

    /// <summary>The nearest surface right under a corner; none when the corner overhangs.</summary>
    private static Separation? FindSupport(Vector3 corner, in ContactPlane plane, ReadOnlySpan<Obstacle> neighbours)
    {
        var (nearestGap, normal, _) = plane.Separation;
        Separation? best = null;
        foreach (ref readonly var neighbour in neighbours)
        {
            if (neighbour.Body == plane.Obstacle.Body
                && Beneath(corner, normal, neighbour.Shape) is { } found
                && Vector3.Dot(found.Normal, normal) > SameSurfaceCosine
                && found.Gap >= nearestGap - ContactPlane.Slop
                && found.Gap < (best?.Gap ?? plane.Obstacle.Margin))
            {
                best = found;
            }
        }

        return best;
    }

    private static Separation? Beneath(Vector3 corner, Vector3 up, in Convex piece)
    {
        if (!piece.IsTriangle)
        {
            // Asked from a little above, since a corner that touches has no direction to the surface.
            var lifted = ConvexPairs.Separate(Convex.Sphere(corner + up * Skin, 0), piece);
            return lifted with { Gap = Vector3.Dot(corner - lifted.Point, lifted.Normal) };
        }

        var triangle = piece.Triangle;
        if (!triangle.Covers(corner))
        {
            return null;
        }

        var normal = triangle.NormalTowards(triangle.A + up);
        var gap = Vector3.Dot(corner - triangle.A, normal);
        return new Separation(gap, normal, corner - normal * gap);
    }

    private static void Register(SolverBody body, in ContactPlane plane, in Separation contact)
    {
        // A door that was modelled a little into its frame cannot be pushed off its hinges; trying would only jam it.
        var isPinned = body.Owner.OwnJoint is not null && plane.Obstacle.Body is null;
        var room = contact.Gap > Skin ? contact.Gap - Skin : isPinned ? 0 : MathF.Min(contact.Gap, 0);
        body.AddContact(plane.Obstacle.Body?.Solver, contact with { Gap = room });
    }
}
