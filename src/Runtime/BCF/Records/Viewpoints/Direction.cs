/*
 * Converts an engine vector to the archive's axes through FromEngine: (1, 2, 3) becomes X -1, Y
 * -3, Z 2.
 */
namespace Runtime.BCF;

/// <summary>A direction.</summary>
public sealed class Direction : BcfVector
{
    public static implicit operator Direction(Vector3 vector) => FromEngine<Direction>(vector);
}
