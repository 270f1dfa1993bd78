/*
 * Converts an engine position to the archive's axes through FromEngine: (4, 5, 2) becomes X -4, Y
 * -2, Z 5.
 */
namespace Runtime.BCF;

/// <summary>A place.</summary>
public sealed class Point : BcfVector
{
    public static implicit operator Point(Vector3 vector) => FromEngine<Point>(vector);
}
