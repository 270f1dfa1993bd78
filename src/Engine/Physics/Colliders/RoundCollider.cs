/*
 * Intersects a ray with a sphere or capsule, taken as a core line thickened by a radius. Raycast
 * takes the nearest entry into the two end spheres and the side between them, then derives the
 * normal from the nearest core point. Subclasses supply the dimensions through their convex shape.
 */
namespace Engine.Physics;

/// <summary>A sphere or a capsule. It stays round under uneven scale, by taking the larger factor.</summary>
public abstract class RoundCollider : Collider
{
    private protected RoundCollider()
    {
    }

    public Vector3 Center { get; set => Reshape(ref field, value); }

    public float Radius { get; set => Reshape(ref field, value); } = 0.5f;

    internal sealed override bool Raycast(Ray ray, float maxDistance, bool hitBackFaces, out RaycastHit hit)
    {
        // The core's end facing the ray becomes the local zero; line leads from there to the other
        // end.
        var start = Shape.CoreSupport(-ray.Direction);
        var line = 2 * (Shape.Center - start);
        var (origin, radius) = (ray.Origin - start, Shape.Radius);
        var distance = MathF.Min(
            MathF.Min(Entry(origin, ray.Direction, radius), Entry(origin - line, ray.Direction, radius)),
            SideEntry(origin, ray.Direction, line, radius));

        // A ray starting inside could still enter the far end's sphere, so the start must lie
        // outside the whole shape.
        var isHit = distance <= maxDistance && distance != SlabRay.Miss && OffsetFrom(line, origin).Length() > radius;
        var normal = Vector3.Normalize(OffsetFrom(line, origin + ray.Direction * distance));
        hit = isHit ? new RaycastHit(this, ray.PointAt(distance), normal, distance) : default;
        return isHit;
    }

    private protected static Vector3 ScaleOf(in Matrix4x4 matrix) =>
        new(matrix.X.Length(), matrix.Y.Length(), matrix.Z.Length());

    // Measured from the point of closest approach: the textbook quadratic loses a small, distant sphere to rounding.
    private static float Entry(Vector3 origin, Vector3 direction, float radius)
    {
        var closest = -Vector3.Dot(origin, direction) / direction.LengthSquared();
        var inside = radius * radius - (origin + direction * closest).LengthSquared();
        // From 5 away, straight at radius 1: closest is 5, inside is 1, entry is 4.
        var entry = closest - MathF.Sqrt(inside / direction.LengthSquared());
        return inside > 0 && entry >= 0 ? entry : SlabRay.Miss;
    }

    private static float SideEntry(Vector3 origin, Vector3 direction, Vector3 line, float radius)
    {
        var entry = Entry(Vector3.ProjectOnPlane(origin, line), Vector3.ProjectOnPlane(direction, line), radius);
        var along = Vector3.Dot(origin + direction * entry, line);
        // A sphere's zero line makes this a miss, leaving the ends to answer.
        return along > 0 && along < line.LengthSquared() ? entry : SlabRay.Miss;
    }

    private static Vector3 OffsetFrom(Vector3 line, Vector3 point) =>
        line == Vector3.Zero ? point : point - line * float.Clamp01(Vector3.Dot(point, line) / line.LengthSquared());
}
