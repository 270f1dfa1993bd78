using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// Fences each convex part of a moving body in with planes, one for each thing that it could reach within the step.
/// The solver lets it close the gap to a plane and no more, so nothing is too thin to stop it. Planes are laid nearest
/// first, and whatever lies wholly behind one needs none of its own: that is what keeps a sliding body from catching
/// on the inner edges of a floor, even one that is made of separate meshes.
/// </summary>
internal sealed class ContactFinder(PhysicsWorld world)
{
    /// <summary>How far a body looks when it stands still.</summary>
    public const float LeastMargin = 0.01f;

    private readonly List<Obstacle> _obstacles = [];
    private readonly List<ContactPlane> _candidates = [];
    private readonly List<ContactPlane> _planes = [];

    public void Find(SolverBody body, float seconds)
    {
        body.HasContacts = true;
        foreach (var collider in body.Owner.Colliders)
        {
            if (!collider.IsSolid)
            {
                continue;
            }

            var shape = collider.Hull;
            Gather(body, collider);
            LayPlanes(body, shape, seconds);
            foreach (ref var plane in CollectionsMarshal.AsSpan(_planes))
            {
                ContactPoints.Add(body, shape, plane, CollectionsMarshal.AsSpan(_obstacles));
                Nudge(body, plane.Obstacle.Body);
            }
        }
    }

    // What is about to be pushed must look as far as its pusher, or it would be pushed through a wall.
    private static void Nudge(SolverBody body, Rigidbody? other)
    {
        if (other?.Solver is { } pushed)
        {
            pushed.Travel = MathF.Max(pushed.Travel, body.Travel);
        }
        else if (body.Owner.RestTime == 0)
        {
            other?.WakeUp();
        }
    }

    private void Gather(SolverBody body, Collider collider)
    {
        _obstacles.Clear();
        var (filter, bounds) = (collider.Obstacles, collider.Proxy.Bounds);

        // Another body may be coming the other way, though no faster.
        foreach (var other in world.Within(bounds.Expanded(2 * body.Travel + LeastMargin)))
        {
            var otherBody = other.Rigidbody is { IsKinematic: false } dynamic ? dynamic : null;
            if (!filter.Accepts(other) || body.Owner.PassesThrough(other) || otherBody?.Solver is { HasContacts: true })
            {
                continue;
            }

            var margin = body.Travel + (otherBody?.Solver?.Travel ?? 0) + LeastMargin;
            var region = bounds.Expanded(margin);
            if (region.Intersects(other.Proxy.Bounds))
            {
                foreach (ref readonly var piece in Pieces.Of(other, other.Matrix, region))
                {
                    _obstacles.Add(new Obstacle(piece, otherBody, margin));
                }
            }
        }
    }

    private void LayPlanes(SolverBody body, in Convex shape, float seconds)
    {
        _planes.Clear();
        _candidates.Clear();

        // The faces right under the shape cost little to find, and on a fine mesh they hide nearly all the rest.
        foreach (ref var obstacle in CollectionsMarshal.AsSpan(_obstacles))
        {
            if (obstacle.Shape.IsTriangle
                && !IsHidden(obstacle)
                && ConvexPairs.SeparateFromPlane(shape, obstacle.Shape.Triangle) is var face
                && face.Gap <= obstacle.Margin
                && face.Gap >= -ContactPlane.Slop
                && obstacle.Shape.Triangle.Covers(face.Point))
            {
                _planes.Add(new ContactPlane(obstacle, face));
            }
        }

        foreach (ref var obstacle in CollectionsMarshal.AsSpan(_obstacles))
        {
            if (!IsHidden(obstacle)
                && ConvexPairs.Separate(shape, obstacle.Shape) is var near
                && near.Gap <= obstacle.Margin)
            {
                var motion = (body.Owner.Velocity - (obstacle.Body?.Velocity ?? Vector3.Zero)) * seconds;
                _candidates.Add(new ContactPlane(obstacle, PreferClearFace(shape, obstacle.Shape, near, motion)));
            }
        }

        _candidates.Sort(static (a, b) => a.Separation.Gap.CompareTo(b.Separation.Gap));
        foreach (ref var candidate in CollectionsMarshal.AsSpan(_candidates))
        {
            if (!IsHidden(candidate.Obstacle))
            {
                _planes.Add(candidate);
            }
        }
    }

    // A shape that skims onto a surface from beside it would run into the plane of the rim, though it clears the face.
    private static Separation PreferClearFace(
        in Convex shape, in Convex obstacle, in Separation nearest, Vector3 motion)
    {
        if (!obstacle.IsTriangle || nearest.Gap + Vector3.Dot(motion, nearest.Normal) > ContactPlane.Slop)
        {
            return nearest;
        }

        var face = ConvexPairs.SeparateFromPlane(shape, obstacle.Triangle);
        return face.Gap + MathF.Min(0, Vector3.Dot(motion, face.Normal)) > -ContactPlane.Slop ? face : nearest;
    }

    private bool IsHidden(in Obstacle obstacle)
    {
        foreach (ref var plane in CollectionsMarshal.AsSpan(_planes))
        {
            if (plane.Hides(obstacle))
            {
                return true;
            }
        }

        return false;
    }
}
