namespace Engine;

/// <summary>What <see cref="float"/> lacks for motion and angles. Angles are degrees.</summary>
public static class ScalarExtensions
{
    extension(float)
    {
        public static float Clamp01(float value) => Math.Clamp(value, 0, 1);

        /// <summary>Where the value lies between the two ends, from 0 to 1; 0 when they are equal.</summary>
        public static float InverseLerp(float from, float to, float value) =>
            from == to ? 0 : float.Clamp01((value - from) / (to - from));

        /// <summary>Equal to within a millionth of the larger magnitude.</summary>
        public static bool Approximately(float a, float b) =>
            a == b || MathF.Abs(a - b) < 1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b));

        /// <summary>Wraps the value into [0, length).</summary>
        public static float Repeat(float value, float length)
        {
            var wrapped = value - MathF.Floor(value / length) * length;
            return wrapped >= 0 && wrapped < length ? wrapped : 0;
        }

        /// <summary>The shortest turn between two angles, in (-180, 180].</summary>
        public static float DeltaAngle(float from, float to)
        {
            var delta = float.Repeat(to - from, 360);
            return delta > 180 ? delta - 360 : delta;
        }
    }
}
