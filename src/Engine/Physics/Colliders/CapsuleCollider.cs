namespace Engine.Physics;

/// <summary>A cylinder with round ends.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    /// <summary>From tip to tip.</summary>
    public float Height { get; set => Reshape(ref field, value); } = 2;

    /// <summary>Which of the object's three axes the capsule lies along.</summary>
    public Vector3 Axis { get; set => Reshape(ref field, value); } = Vector3.Up;

    internal override Convex ConvexAt(in Matrix4x4 matrix)
    {
        var axis = Axis.Normalized;
        var radius = MathF.Abs(Radius) * (ScaleOf(matrix) * (Vector3.One - Vector3.Abs(axis))).MaxComponent;
        var toTip = Vector3.TransformNormal(axis * Height / 2, matrix);
        return Convex.Capsule(Vector3.Transform(Center, matrix), toTip - Vector3.ClampLength(toTip, radius), radius);
    }
}
