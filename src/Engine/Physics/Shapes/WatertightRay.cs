using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>
/// A ray that cannot slip between neighbouring triangles (Woop, Benthin and Wald, 2013). Corners are projected along
/// the ray, so two triangles judge their shared edge from the very same numbers.
/// </summary>
internal readonly struct WatertightRay
{
    private readonly Vector3 _origin;
    private readonly Vector3 _across;
    private readonly Vector3 _up;
    private readonly Vector3 _along;

    public WatertightRay(Vector3 origin, Vector3 direction)
    {
        var size = Vector3.Abs(direction);
        var z = size.X == size.MaxComponent ? 0 : size.Y == size.MaxComponent ? 1 : 2;

        // Looking down a negative axis mirrors the picture, which swapping the other two undoes.
        var (x, y) = direction[z] > 0 ? ((z + 1) % 3, (z + 2) % 3) : ((z + 2) % 3, (z + 1) % 3);
        _origin = origin;
        _along = Vector3.Zero.WithElement(z, 1 / direction[z]);
        _across = Vector3.Zero.WithElement(x, 1).WithElement(z, -direction[x] / direction[z]);
        _up = Vector3.Zero.WithElement(y, 1).WithElement(z, -direction[y] / direction[z]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Hits(in Triangle triangle, bool hitBackFaces, out float distance, out Vector3 weights)
    {
        (distance, weights) = (0, default);
        var (a, b, c) = (triangle.A - _origin, triangle.B - _origin, triangle.C - _origin);

        // Products of floats are exact as doubles, so the sign of each edge is too.
        double ax = Vector3.Dot(a, _across), ay = Vector3.Dot(a, _up);
        double bx = Vector3.Dot(b, _across), by = Vector3.Dot(b, _up);
        double cx = Vector3.Dot(c, _across), cy = Vector3.Dot(c, _up);
        var (u, v, w) = (cx * by - cy * bx, ax * cy - ay * cx, bx * ay - by * ax);
        var sum = u + v + w;
        var isInside = (u >= 0 && v >= 0 && w >= 0) || (hitBackFaces && u <= 0 && v <= 0 && w <= 0);
        if (!isInside || sum == 0)
        {
            return false;
        }

        var depth = u * Vector3.Dot(a, _along) + v * Vector3.Dot(b, _along) + w * Vector3.Dot(c, _along);
        distance = (float)(depth / sum);
        weights = new Vector3((float)(u / sum), (float)(v / sum), (float)(w / sum));
        return distance >= 0;
    }
}
