namespace Engine;

/// <summary>A position and a rotation.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Rotation * Vector3.Forward;

    public Pose Inverted => new(Rotation.Inverted * -Position, Rotation.Inverted);

    public bool AllFinite => Position.AllFinite && Rotation.AllFinite;

    /// <summary>Carries a pose that is given relative to <paramref name="frame"/> into the frame's own space.</summary>
    public static Pose operator *(Pose frame, Pose local) =>
        new(frame.TransformPoint(local.Position), frame.Rotation * local.Rotation);

    public static Pose Lerp(Pose from, Pose to, float amount) =>
        new(Vector3.Lerp(from.Position, to.Position, amount), Quaternion.Slerp(from.Rotation, to.Rotation, amount));

    public Vector3 TransformPoint(Vector3 point) => Position + Rotation * point;

    public Vector3 InverseTransformPoint(Vector3 point) => Rotation.Inverted * (point - Position);

    public Matrix4x4 ToMatrix() => Matrix4x4.Compose(Position, Rotation, Vector3.One);

    // The generated form would print Inverted too, and that one's inverse, without end.
    public override string ToString() => $"{Position} {Rotation}";
}
