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

    public static void Add(SolverBody body, in Convex shape, in ContactPlane plane, ReadOnlySpan<Obstacle> neighbours)
    {
        var (gap, normal, point) = plane.Separation;
        var across = normal.Perpendicular;
        var along = Vector3.Cross(normal, across);
        Span<Vector3> corners = stackalloc Vector3[ProbeCount];
        var (count, isOverhanging, hasNearest) = (0, false, false);
        for (var i = 0; i < ProbeCount; i++)
        {
            var (sine, cosine) = MathF.SinCos(FirstProbeAngle + i * MathF.Tau / ProbeCount);
            var corner = shape.CoreSupport((across * cosine + along * sine) * ProbeTilt - normal) - normal * shape.Radius;
            var height = plane.HeightOf(corner);
            if (height > plane.Obstacle.Margin || corners[..count].Contains(corner))
            {
                continue;
            }

            corners[count++] = corner;
            var foot = corner - normal * height;
            if (IsSupported(foot, plane, neighbours))
            {
                Register(body, plane, foot, height);
                hasNearest |= height <= gap + ConvexPairs.Tolerance;
            }
            else
            {
                isOverhanging = true;
            }
        }

        if (isOverhanging && shape.Radius == 0 && plane.Obstacle.Shape.Radius == 0)
        {
            AddSharedArea(body, shape, plane);
        }
        else if (!hasNearest)
        {
            Register(body, plane, point, gap);
        }
    }

    private static void AddSharedArea(SolverBody body, in Convex shape, in ContactPlane plane)
    {
        var (gap, normal, point) = plane.Separation;
        var (turn, shift) = (JQuaternion.Identity, JVector.Zero);
        var manifold = default(CollisionManifold);
        manifold.BuildManifold(plane.Obstacle.Shape, shape, turn, turn, shift, shift, point, point + normal * gap, normal);
        for (var i = 0; i < manifold.Count; i++)
        {
            var height = Vector3.Dot(manifold.ManifoldB[i] - manifold.ManifoldA[i], normal);
            Register(body, plane, manifold.ManifoldA[i], MathF.Max(gap, height));
        }
    }

    private static bool IsSupported(Vector3 foot, in ContactPlane plane, ReadOnlySpan<Obstacle> neighbours)
    {
        var probe = Convex.Sphere(foot, ContactPlane.Slop);
        foreach (ref readonly var neighbour in neighbours)
        {
            var piece = neighbour.Shape;
            var isUnder = piece.IsTriangle
                ? piece.Triangle.Bounds.Expanded(ContactPlane.Slop).Contains(foot) && piece.Triangle.Covers(foot)
                : ConvexPairs.Overlap(probe, piece);

            if (isUnder && plane.IsLevelWith(neighbour))
            {
                return true;
            }
        }

        return false;
    }

    private static void Register(SolverBody body, in ContactPlane plane, Vector3 point, float gap)
    {
        // A door that was modelled a little into its frame cannot be pushed off its hinges; trying would only jam it.
        var isPinned = body.Owner.OwnJoint is not null && plane.Obstacle.Body is null;
        var room = gap > Skin ? gap - Skin : isPinned ? 0 : MathF.Min(gap, 0);
        body.AddContact(plane.Obstacle.Body?.Solver, point, plane.Separation.Normal, room);
    }
}
