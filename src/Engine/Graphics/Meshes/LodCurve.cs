namespace Engine.Graphics;

/// <summary>
/// Chooses a mesh's level of detail from its size on screen: level = bias - slope × log2(size), rounded down, where
/// the size is the diagonal of its bounds in units of the error that may be seen.
/// </summary>
public readonly record struct LodCurve(float Slope, float Bias)
{
    /// <summary>Never leaves level 0.</summary>
    public static LodCurve FullDetail => default;

    public int LevelAt(float size, int levelCount) =>
        Bias - Slope * MathF.Log2(size) is > 0 and var level ? (int)MathF.Min(level, levelCount - 1) : 0;
}
