namespace Engine;

/// <summary>A half-line with a direction of unit length.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    private const float ParallelCosine = 1e-7f;

    public Vector3 Direction { get; } = Direction.Normalized;

    public Vector3 PointAt(float distance) => Origin + Direction * distance;

    /// <summary>Whether the ray meets the plane through a point, from either side, and how far away.</summary>
    public bool HitsPlane(Vector3 point, Vector3 normal, out float distance)
    {
        var approach = Vector3.Dot(Direction, normal);
        var isParallel = MathF.Abs(approach) < ParallelCosine;
        distance = isParallel ? 0 : Vector3.Dot(point - Origin, normal) / approach;
        return !isParallel && distance >= 0;
    }
}
