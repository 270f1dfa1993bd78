namespace Engine.Geometry;

/// <summary>How a <see cref="UvAtlas"/> lays its charts out; a size of 0 is left to the library.</summary>
/// <remarks>The members lie in memory as the library's own record does.</remarks>
public readonly record struct AtlasPacking(
    int MaxChartSize,
    int Padding,
    float TexelsPerUnit,
    int Resolution,
    bool Bilinear,
    bool BlockAlign,
    bool BruteForce,
    bool CreateImage,
    bool RotateChartsToAxis,
    bool RotateCharts);
