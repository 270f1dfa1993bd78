using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A convex piece of the world: a triangle, or a hull under any affine map, rounded by a radius. A sphere is a rounded
/// point and a capsule a rounded line; searching on the core and adding the radius afterwards keeps both exact.
/// </summary>
internal readonly struct Convex : ISupportMappable
{
    private readonly ConvexHull? _hull;

    // The images of a hull's axes, or the corners of a triangle.
    private readonly Vector3 _x;
    private readonly Vector3 _y;
    private readonly Vector3 _z;
    private readonly Vector3 _origin;

    public Convex(in Triangle triangle) => (_x, _y, _z) = triangle;

    public Convex(ConvexHull hull, in Matrix4x4 matrix, float radius = 0)
    {
        (_hull, _origin, Radius) = (hull, matrix.Translation, radius);
        (_x, _y, _z) = (matrix.X.AsVector3(), matrix.Y.AsVector3(), matrix.Z.AsVector3());
    }

    private Convex(in Convex hull, Vector3 offset)
    {
        this = hull;
        _origin += offset;
    }

    public float Radius { get; }

    public bool IsTriangle => _hull is null;

    public Triangle Triangle => new(_x, _y, _z);

    public Vector3 Center => _hull is null ? (_x + _y + _z) / 3 : Place(_hull.Center);

    public Bounds Bounds => new(
        new Vector3(Support(Vector3.Left).X, Support(Vector3.Down).Y, Support(Vector3.Back).Z),
        new Vector3(Support(Vector3.Right).X, Support(Vector3.Up).Y, Support(Vector3.Forward).Z));

    public static Convex Sphere(Vector3 center, float radius) => Capsule(center, Vector3.Zero, radius);

    public static Convex Capsule(Vector3 center, Vector3 halfLine, float radius) =>
        new(ConvexHull.Segment, new Matrix4x4 { Y = halfLine.AsVector4(), Translation = center }, radius);

    /// <summary>A hull, shifted.</summary>
    public Convex Moved(Vector3 offset) => new(this, offset);

    /// <summary>The point that lies farthest in a direction of unit length.</summary>
    public Vector3 Support(Vector3 direction) => CoreSupport(direction) + direction * Radius;

    public Vector3 CoreSupport(Vector3 direction) => _hull is null
        ? Triangle.Support(direction)
        : Place(_hull.Support(new(Vector3.Dot(_x, direction), Vector3.Dot(_y, direction), Vector3.Dot(_z, direction))));

    /// <summary>How far the whole piece stays above the plane; negative when it reaches through.</summary>
    public float HeightAbove(Vector3 point, Vector3 normal) => Vector3.Dot(Support(-normal) - point, normal);

    void ISupportMappable.SupportMap(in JVector direction, out JVector result) => result = CoreSupport(direction);

    void ISupportMappable.GetCenter(out JVector point) => point = Center;

    private Vector3 Place(Vector3 local) => _origin + _x * local.X + _y * local.Y + _z * local.Z;
}
