namespace Engine;

/// <summary>Rotations in degrees. <c>a * b</c> applies <c>b</c> first; Euler angles turn about z, x, then y.</summary>
public static class QuaternionExtensions
{
    private const float GimbalLockSine = 0.999999f;
    private const float OppositeCosine = -0.999999f;

    extension(Quaternion rotation)
    {
        /// <summary>The unit quaternion, or the identity for one that stands for no rotation at all.</summary>
        public Quaternion Normalized => rotation.LengthSquared() switch
        {
            // Leaving a unit quaternion untouched lets a value read back exactly as it was written.
            > 0.999999f and < 1.000001f => rotation,
            > 1e-12f => Quaternion.Normalize(rotation),
            _ => Quaternion.Identity,
        };

        public Quaternion Inverted => Quaternion.Conjugate(rotation);

        public bool AllFinite => float.IsFinite(rotation.LengthSquared());

        /// <summary>The angles about x, y and z, each in [0, 360).</summary>
        public Vector3 EulerAngles
        {
            get
            {
                var m = Matrix4x4.CreateFromQuaternion(rotation.Normalized);
                var pitch = MathF.Atan2(-m.M32, float.Hypot(m.M31, m.M33));
                var (yaw, roll) = MathF.Abs(m.M32) < GimbalLockSine
                    ? (MathF.Atan2(m.M31, m.M33), MathF.Atan2(m.M12, m.M22))
                    : (MathF.Atan2(-m.M13, m.M11), 0);
                return new Vector3(Wrap(pitch), Wrap(yaw), Wrap(roll));
            }
        }

        public static Vector3 operator *(Quaternion turn, Vector3 vector) => Vector3.Transform(vector, turn);

        public static Quaternion Euler(float x, float y, float z) => Quaternion.CreateFromYawPitchRoll(
            float.DegreesToRadians(y), float.DegreesToRadians(x), float.DegreesToRadians(z));

        public static Quaternion Euler(Vector3 angles) => Quaternion.Euler(angles.X, angles.Y, angles.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            Quaternion.CreateFromAxisAngle(axis.Normalized, float.DegreesToRadians(degrees)).Normalized;

        /// <summary>The shortest turn that carries one direction onto another.</summary>
        public static Quaternion FromTo(Vector3 from, Vector3 to)
        {
            (from, to) = (from.Normalized, to.Normalized);
            var cosine = Vector3.Dot(from, to);
            return cosine < OppositeCosine
                ? Quaternion.AngleAxis(180, from.Perpendicular)
                : new Quaternion(Vector3.Cross(from, to), 1 + cosine).Normalized;
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.Up);

        /// <summary>Faces forward with its top towards up; by the shortest turn where the two are parallel.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            var z = forward.Normalized;
            var x = Vector3.Cross(up.Normalized, z).Normalized;
            if (x == Vector3.Zero)
            {
                return Quaternion.FromTo(Vector3.Forward, z);
            }

            var y = Vector3.Cross(z, x);
            return Quaternion.CreateFromRotationMatrix(
                Matrix4x4.Create(new Vector4(x, 0), new Vector4(y, 0), new Vector4(z, 0), Vector4.UnitW)).Normalized;
        }

        /// <summary>The size of the turn between two rotations, from 0 to 180.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            var degrees = (b * a.Inverted).ToAngleAxis().Degrees;
            return MathF.Min(degrees, 360 - degrees);
        }

        /// <summary>The shorter turn between two rotations: its axis in the world, times its size in radians.</summary>
        public static Vector3 TurnBetween(Quaternion from, Quaternion to)
        {
            var (degrees, axis) = (to * from.Inverted).ToAngleAxis();
            return axis * float.DegreesToRadians(degrees > 180 ? degrees - 360 : degrees);
        }

        /// <summary>The turn, from 0 to 360, and its unit axis, which is x when there is no turn.</summary>
        public (float Degrees, Vector3 Axis) ToAngleAxis()
        {
            var axis = new Vector3(rotation.X, rotation.Y, rotation.Z);
            var sine = axis.Length();
            return (float.RadiansToDegrees(2 * MathF.Atan2(sine, rotation.W)), sine > 0 ? axis / sine : Vector3.Right);
        }
    }

    private static float Wrap(float radians) => float.Repeat(float.RadiansToDegrees(radians), 360);
}
