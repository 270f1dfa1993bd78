using Engine;

namespace Runtime.Utils;

/// <summary>Helpers for rotations.</summary>
public static class TransformationUtils
{
    private const float LeastSquaredHeading = 0.001f;

    /// <summary>The rotation's heading alone; along +z for one that looks almost straight up or down.</summary>
    public static Quaternion GetRotationWithoutTiltAndRoll(Quaternion rotation)
    {
        var heading = (rotation * Vector3.Forward) with { Y = 0 };
        return heading.LengthSquared() < LeastSquaredHeading ? Quaternion.Identity : Quaternion.LookRotation(heading);
    }
}
