namespace Engine.UI;

/// <summary>A distance in a style: pixels, a share of something else, or left to the layout.</summary>
public readonly record struct Length(float Value, LengthUnit Unit = LengthUnit.Pixels)
{
    public static Length Auto => new(0, LengthUnit.Auto);

    /// <summary>As a width: all that the content asks for, however little room there is.</summary>
    public static Length MaxContent => new(0, LengthUnit.MaxContent);

    public bool IsAuto => Unit == LengthUnit.Auto;

    public static implicit operator Length(float pixels) => new(pixels);

    public static Length Percent(float percent) => new(percent, LengthUnit.Percent);

    /// <summary>
    /// In pixels; not a number when the length is left to the layout or is a share of an unknown whole.
    /// </summary>
    internal float Resolve(float whole) => Unit switch
    {
        LengthUnit.Pixels => Value,
        LengthUnit.Percent => Value * whole / 100,
        _ => float.NaN,
    };
}
