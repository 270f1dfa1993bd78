namespace Runtime.Alignment;

/// <summary>
/// Which placements of the virtual world can be taken at all. Every member applies its location's placement, and a
/// scale of zero, a negative one or one that is not a number would collapse, mirror or lose the world for all of them.
/// </summary>
public static class WorldPlacement
{
    public static bool IsValidPosition(Vector3 position) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z);

    public static bool IsValidScale(Vector3 scale) => IsValidFactor(scale.X) && IsValidFactor(scale.Y)
        && IsValidFactor(scale.Z);

    public static bool IsValid(Vector3 position, Vector3 scale) => IsValidPosition(position) && IsValidScale(scale);

    // A factor must also leave its inverse finite: the room's offset is divided by it.
    private static bool IsValidFactor(float factor) => float.IsFinite(factor) && factor > 0 && float.IsFinite(1 / factor);
}
