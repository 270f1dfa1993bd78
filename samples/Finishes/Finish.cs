namespace Samples;

/// <summary>What a part is made of.</summary>
/// <param name="ColorAt">The sRGB colour at a point in the part's space.</param>
/// <param name="Detail">The texels to a metre that it needs, or zero if it is of one colour.</param>
internal sealed record Finish(Sheen Sheen, Func<Vector3, Vector3> ColorAt, float Detail)
{
    /// <summary>Whether the pattern's x axis is laid along the part's longest side, at a new place for each.</summary>
    public bool HasGrain { get; init; }

    public static Finish Plain(Sheen sheen, uint rgb)
    {
        var color = Color.FromRgb(rgb).Rgb;
        return new Finish(sheen, _ => color, 0);
    }
}
