namespace Engine;

/// <summary>The engine's axes (left-handed, y up, z forward) and the vector operations built on them.</summary>
public static class VectorExtensions
{
    private const float ShortestDirection = 1e-5f;

    extension(Vector3 vector)
    {
        public static Vector3 Right => Vector3.UnitX;

        public static Vector3 Left => new(-1, 0, 0);

        public static Vector3 Up => Vector3.UnitY;

        public static Vector3 Down => new(0, -1, 0);

        public static Vector3 Forward => Vector3.UnitZ;

        public static Vector3 Back => new(0, 0, -1);

        /// <summary>The unit vector, or zero for a vector too short to have a direction.</summary>
        public Vector3 Normalized => vector.Length() is > ShortestDirection and var length ? vector / length : default;

        public bool AllFinite => float.IsFinite(vector.X) && float.IsFinite(vector.Y) && float.IsFinite(vector.Z);

        /// <summary>
        /// Whether the vector, as a scale, can be undone: finite, and no factor so near zero that its inverse is not.
        /// </summary>
        public bool IsInvertible => vector.AllFinite && Vector3.One / vector is { AllFinite: true };

        public float MaxComponent => MathF.Max(vector.X, MathF.Max(vector.Y, vector.Z));

        public float MinComponent => MathF.Min(vector.X, MathF.Min(vector.Y, vector.Z));

        /// <summary>Some unit vector at right angles to this one.</summary>
        public Vector3 Perpendicular =>
            Vector3.Cross(vector, MathF.Abs(vector.X) <= MathF.Abs(vector.Y) ? Vector3.UnitX : Vector3.UnitY)
                .Normalized;

        public static Vector3 Project(Vector3 value, Vector3 onto) =>
            onto.LengthSquared() is > 0 and var squared ? onto * (Vector3.Dot(value, onto) / squared) : default;

        public static Vector3 ProjectOnPlane(Vector3 value, Vector3 normal) => value - Vector3.Project(value, normal);

        /// <summary>The angle between two directions in degrees, from 0 to 180.</summary>
        public static float Angle(Vector3 from, Vector3 to) =>
            float.RadiansToDegrees(MathF.Atan2(Vector3.Cross(from, to).Length(), Vector3.Dot(from, to)));

        /// <summary>The same angle, negative when the turn runs against the axis.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
            Vector3.Angle(from, to) * (Vector3.Dot(axis, Vector3.Cross(from, to)) < 0 ? -1 : 1);

        public static Vector3 ClampLength(Vector3 value, float maxLength) =>
            value.Length() is var length && length > maxLength ? value * (maxLength / length) : value;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance) =>
            Vector3.Distance(current, target) <= maxDistance
                ? target
                : current + Vector3.ClampLength(target - current, maxDistance);
    }

    extension(Vector2 vector)
    {
        /// <summary>The unit vector, or zero for a vector too short to have a direction.</summary>
        public Vector2 Normalized => vector.Length() is > ShortestDirection and var length ? vector / length : default;
    }

    extension(Matrix4x4 matrix)
    {
        /// <summary>
        /// Undoes <see cref="Compose"/>, as nearly as shear allows. A mirror comes out as a negative scale along x.
        /// </summary>
        public (Pose Pose, Vector3 Scale) ToPoseAndScale()
        {
            var (x, y, z) = (matrix.X.AsVector3(), matrix.Y.AsVector3(), matrix.Z.AsVector3());
            var scale = new Vector3(x.Length(), y.Length(), z.Length());
            var lengths = Vector3.Max(scale, new Vector3(float.Epsilon));
            (x, y, z) = (x / lengths.X, y / lengths.Y, z / lengths.Z);
            scale.X *= Vector3.Dot(x, Vector3.Cross(y, z)) < 0 ? -1 : 1;

            // A flattened object has lost one axis, which the other two still tell.
            var rotation = Quaternion.LookRotation(
                z == Vector3.Zero ? Vector3.Cross(x, y) : z, y == Vector3.Zero ? Vector3.Cross(z, x) : y);
            return (new Pose(matrix.Translation, rotation), scale);
        }

        /// <summary>Scales, then turns, then moves.</summary>
        public static Matrix4x4 Compose(Vector3 position, Quaternion rotation, Vector3 scale)
        {
            var turn = Matrix4x4.CreateFromQuaternion(rotation);
            return Matrix4x4.Create(turn.X * scale.X, turn.Y * scale.Y, turn.Z * scale.Z, new Vector4(position, 1));
        }
    }
}
