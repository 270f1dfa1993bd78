using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>Three corners, clockwise as seen from the front.</summary>
internal readonly record struct Triangle(Vector3 A, Vector3 B, Vector3 C)
{
    /// <summary>Points out of the front, with a length of twice the area.</summary>
    public Vector3 AreaNormal => Vector3.Cross(B - A, C - A);

    public Bounds Bounds =>
        new(Vector3.MinNative(A, Vector3.MinNative(B, C)), Vector3.MaxNative(A, Vector3.MaxNative(B, C)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Triangle Of(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, int triangle) =>
        new(vertices[indices[3 * triangle]], vertices[indices[3 * triangle + 1]], vertices[indices[3 * triangle + 2]]);

    public Triangle Transformed(in Matrix4x4 matrix) =>
        new(Vector3.Transform(A, matrix), Vector3.Transform(B, matrix), Vector3.Transform(C, matrix));

    /// <summary>The unit normal on the side of the point.</summary>
    public Vector3 NormalTowards(Vector3 point)
    {
        var normal = Vector3.Normalize(AreaNormal);
        return Vector3.Dot(normal, point - A) < 0 ? -normal : normal;
    }

    /// <summary>The weights of the corners at the point's foot on the plane; none is negative inside.</summary>
    public Vector3 WeightsAt(Vector3 point)
    {
        var normal = AreaNormal / AreaNormal.LengthSquared();
        var b = Vector3.Dot(Vector3.Cross(point - A, C - A), normal);
        var c = Vector3.Dot(Vector3.Cross(B - A, point - A), normal);
        return new Vector3(1 - b - c, b, c);
    }

    public bool Covers(Vector3 point) => WeightsAt(point).MinComponent >= 0;

    public Vector3 Support(Vector3 direction)
    {
        var (b, c) = (Vector3.Dot(B - A, direction), Vector3.Dot(C - A, direction));
        return b <= 0 && c <= 0 ? A : b > c ? B : C;
    }
}
