/*
 * Reduces each pair of values to a single distance or angle, and throws if that exceeds the
 * tolerance.
 */
using Engine;

namespace Harness;

/// <summary>Assertions on values that rounding keeps from being exactly equal.</summary>
public static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float distance = 1e-4f) =>
        Check(Vector3.Distance(expected, actual), distance, expected, actual);

    /// <summary>
    /// The angle between the rotations decides; Euler angles only make the message readable.
    /// </summary>
    public static void Equal(Quaternion expected, Quaternion actual, float degrees = 0.01f) =>
        Check(Quaternion.Angle(expected, actual), degrees, expected.EulerAngles, actual.EulerAngles);

    public static void Equal(Color expected, Color actual, float distance = 0.01f) =>
        Check(Vector4.Distance(expected, actual), distance, expected, actual);

    private static void Check(float error, float tolerance, object expected, object actual)
    {
        // Negated so that NaN fails: every comparison with NaN is false, and "error > tolerance"
        // would let it pass.
        if (!(error <= tolerance))
        {
            throw new InvalidOperationException($"Expected {expected} within {tolerance}, but found {actual}.");
        }
    }
}
