using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>A moving box, which may be a mere point, prepared for testing against many axis-aligned boxes.</summary>
internal readonly struct SlabRay(Bounds start, Vector3 direction)
{
    public const float Miss = float.PositiveInfinity;

    // Stands in for infinity, which times zero would not be a number.
    private const float Steepest = 1e30f;

    private readonly Vector3 _fromMin = start.Max;
    private readonly Vector3 _fromMax = start.Min;
    private readonly Vector3 _inverse = Vector3.Clamp(Vector3.One / direction, new(-Steepest), new(Steepest));

    /// <summary>Where the ray enters the box: zero from inside, or <see cref="Miss"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Entry(in Bounds box)
    {
        var (a, b) = ((box.Min - _fromMin) * _inverse, (box.Max - _fromMax) * _inverse);
        var (near, far) = (Vector3.MinNative(a, b), Vector3.MaxNative(a, b));
        var entry = float.MaxNative(float.MaxNative(near.X, near.Y), float.MaxNative(near.Z, 0));
        return entry <= float.MinNative(float.MinNative(far.X, far.Y), far.Z) ? entry : Miss;
    }
}
