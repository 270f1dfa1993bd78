/*
 * Builds the world-space sphere: radius -0.5 under scale (1, 2, 3) becomes 1.5.
 */
namespace Engine.Physics;

/// <summary>A ball.</summary>
public sealed class SphereCollider : RoundCollider
{
    internal override Convex ConvexAt(in Matrix4x4 matrix) =>
        Convex.Sphere(Vector3.Transform(Center, matrix), MathF.Abs(Radius) * ScaleOf(matrix).MaxComponent);
}
