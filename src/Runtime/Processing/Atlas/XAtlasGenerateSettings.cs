using Engine.Geometry;

namespace Runtime.Processing;

/// <summary>The layout of a shared atlas. Without a resolution the library chooses everything.</summary>
public readonly record struct XAtlasGenerateSettings(
    int Resolution, float TexelsPerUnit, int Padding, int MaxChartSize, XAtlasPackFlags Flags)
{
    private const XAtlasPackFlags DefaultFlags =
        XAtlasPackFlags.Bilinear | XAtlasPackFlags.RotateCharts | XAtlasPackFlags.RotateChartsToAxis;

    /// <summary>With both the page size and the density fixed, what does not fit spills onto further pages.</summary>
    public bool IsMultiPage => Resolution > 0 && TexelsPerUnit > 0;

    public static XAtlasGenerateSettings CreateDefault() => new() { Padding = 2, Flags = DefaultFlags };

    internal AtlasPacking? ToPacking()
    {
        var flags = Flags == XAtlasPackFlags.None ? DefaultFlags : Flags;
        return Resolution <= 0 ? null : new AtlasPacking
        {
            Resolution = Resolution,
            TexelsPerUnit = TexelsPerUnit,
            Padding = Math.Max(Padding, 0),
            MaxChartSize = Math.Max(MaxChartSize, 0),
            Bilinear = flags.HasFlag(XAtlasPackFlags.Bilinear),
            BlockAlign = flags.HasFlag(XAtlasPackFlags.BlockAlign),
            BruteForce = flags.HasFlag(XAtlasPackFlags.BruteForce),
            RotateCharts = flags.HasFlag(XAtlasPackFlags.RotateCharts),
            RotateChartsToAxis = flags.HasFlag(XAtlasPackFlags.RotateChartsToAxis),
        };
    }
}
