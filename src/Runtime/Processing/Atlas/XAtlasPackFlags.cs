namespace Runtime.Processing;

/// <summary>How charts are fitted onto an atlas page.</summary>
[Flags]
public enum XAtlasPackFlags
{
    None = 0,
    Bilinear = 1,
    BlockAlign = 2,
    BruteForce = 4,
    RotateCharts = 8,
    RotateChartsToAxis = 16,
}
