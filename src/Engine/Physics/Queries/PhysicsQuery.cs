namespace Engine.Physics;

/// <summary>
/// Asks a scene's colliders what lies along a line or within a volume. Queries see every move made so far, allocate
/// nothing, and belong to the main thread.
/// </summary>
public static class PhysicsQuery
{
    private const float Unlimited = float.PositiveInfinity;

    /// <summary>The nearest hit. A convex collider that the ray starts in is not hit.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = Unlimited, QueryFilter filter = default)
    {
        hit = default;
        return RaycastAll(ray, new Span<RaycastHit>(ref hit), maxDistance, filter) > 0;
    }

    /// <summary>The first hit on each collider, nearest first, as far as they fit. Returns their number.</summary>
    public static int RaycastAll(
        Ray ray, Span<RaycastHit> hits, float maxDistance = Unlimited, QueryFilter filter = default)
    {
        if (hits.IsEmpty || !IsUsable(ray))
        {
            return 0;
        }

        var count = 0;
        var slabs = new SlabRay(new Bounds(ray.Origin, ray.Origin), ray.Direction);
        foreach (var collider in filter.World.Along(ray))
        {
            if (!filter.Accepts(collider)
                || slabs.Entry(collider.Proxy.Bounds) > maxDistance
                || !collider.Raycast(ray, maxDistance, filter.HitBackFaces, out var hit))
            {
                continue;
            }

            count = Math.Min(count + 1, hits.Length);
            var place = count - 1;
            for (; place > 0 && hits[place - 1].Distance > hit.Distance; place--)
            {
                hits[place] = hits[place - 1];
            }

            hits[place] = hit;
            maxDistance = count == hits.Length ? hits[^1].Distance : maxDistance;
        }

        return count;
    }

    /// <summary>
    /// Moves a sphere along the ray. What it overlaps from the start is hit, at no distance, only if it heads into it.
    /// </summary>
    public static bool SphereCast(
        Ray ray, float radius, out RaycastHit hit, float maxDistance = Unlimited, QueryFilter filter = default)
    {
        hit = default;
        return IsUsable(ray)
            && Sweep(Convex.Sphere(ray.Origin, radius), ray.Direction, maxDistance, filter, null, out hit);
    }

    /// <summary>
    /// Moves a sphere along the ray as <see cref="SphereCast"/> does, except that a solid which it stands deep in from
    /// the start stops it only where going on would take it deeper: from the middle of a box, every way leads out.
    /// </summary>
    public static bool SphereCastOut(
        Ray ray, float radius, out RaycastHit hit, float maxDistance = Unlimited, QueryFilter filter = default)
    {
        hit = default;
        return IsUsable(ray)
            && Sweep(Convex.Sphere(ray.Origin, radius), ray.Direction, maxDistance, filter, null, out hit, true);
    }

    /// <summary>The colliders that touch the sphere, as far as they fit. Returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Span<Collider> found, QueryFilter filter = default) =>
        Overlap(Convex.Sphere(center, radius), found, filter);

    /// <summary>The colliders that touch the box, as far as they fit. Returns their number.</summary>
    public static int OverlapBox(
        Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> found, QueryFilter filter = default) =>
        Overlap(new Convex(ConvexHull.Cube, Matrix4x4.Compose(center, rotation, 2 * halfExtents)), found, filter);

    public static bool CheckSphere(Vector3 center, float radius, QueryFilter filter = default) =>
        OverlapSphere(center, radius, [null!], filter) > 0;

    public static bool CheckBox(
        Vector3 center, Vector3 halfExtents, Quaternion rotation, QueryFilter filter = default) =>
        OverlapBox(center, halfExtents, rotation, [null!], filter) > 0;

    /// <summary>
    /// Whether two colliders would overlap with their objects at the given poses, and the shortest move that frees the
    /// first. Against a triangle mesh, that is the move out of the triangle that it is deepest in.
    /// </summary>
    public static bool ComputePenetration(
        Collider first, Pose firstPose, Collider second, Pose secondPose, out Vector3 direction, out float depth)
    {
        (direction, depth) = (default, 0);
        if (!first.HasShape || !second.HasShape)
        {
            return false;
        }

        if (first.Triangles is not null && second.Triangles is null)
        {
            var overlaps = ComputePenetration(second, secondPose, first, firstPose, out direction, out depth);
            direction = -direction;
            return overlaps;
        }

        var shape = first.ConvexAt(first.MatrixAt(firstPose));
        foreach (ref readonly var piece in Pieces.Of(second, second.MatrixAt(secondPose), shape.Bounds))
        {
            if (ConvexPairs.Separate(shape, piece) is var separation && -separation.Gap > depth)
            {
                (direction, depth) = (separation.Normal, -separation.Gap);
            }
        }

        return depth > 0;
    }

    /// <summary>Sweeps a shape, passing through whatever <paramref name="mover"/> would not collide with.</summary>
    internal static bool Sweep(
        in Convex shape,
        Vector3 direction,
        float maxDistance,
        QueryFilter filter,
        Rigidbody? mover,
        out RaycastHit hit,
        bool leavesSolids = false)
    {
        hit = default;
        var (world, start) = (filter.World, shape.Bounds);
        maxDistance = MathF.Min(maxDistance, world.Reach(start));
        var slabs = new SlabRay(start, direction);
        foreach (var collider in world.Within(start.Swept(direction * maxDistance)))
        {
            if (!filter.Accepts(collider)
                || mover?.PassesThrough(collider) == true
                || slabs.Entry(collider.Proxy.Bounds) > maxDistance)
            {
                continue;
            }

            foreach (ref readonly var piece in Pieces.Along(collider, start, direction * maxDistance))
            {
                if (ConvexPairs.Sweep(shape, piece, direction, maxDistance, out var reached, leavesSolids)
                    && (hit.Collider is null || IsBetter(reached, hit, direction)))
                {
                    hit = new RaycastHit(collider, reached.Point, reached.Normal, reached.Gap);
                    maxDistance = MathF.Min(maxDistance, reached.Gap + ConvexPairs.Tolerance);
                }
            }
        }

        return hit.Collider is not null;
    }

    // A face and the rim of its neighbour are often reached together; the one met more squarely is the real surface.
    private static bool IsBetter(in Separation reached, in RaycastHit best, Vector3 direction) =>
        reached.Gap < best.Distance - ConvexPairs.Tolerance
        || Vector3.Dot(reached.Normal, direction) < Vector3.Dot(best.Normal, direction);

    private static bool IsUsable(Ray ray) =>
        ray.Origin.AllFinite && ray.Direction.AllFinite && ray.Direction != Vector3.Zero;

    private static int Overlap(in Convex shape, Span<Collider> found, QueryFilter filter)
    {
        var (count, region) = (0, shape.Bounds);
        foreach (var collider in filter.World.Within(region))
        {
            if (count < found.Length && filter.Accepts(collider) && Touches(shape, region, collider))
            {
                found[count++] = collider;
            }
        }

        return count;
    }

    private static bool Touches(in Convex shape, Bounds region, Collider collider)
    {
        foreach (ref readonly var piece in Pieces.Of(collider, collider.Matrix, region))
        {
            if (ConvexPairs.Overlap(shape, piece))
            {
                return true;
            }
        }

        return false;
    }
}
