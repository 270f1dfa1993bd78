namespace Engine.UI;

/// <summary>What the number of a <see cref="Length"/> counts.</summary>
public enum LengthUnit
{
    Pixels,
    Percent,
    Auto,
    MaxContent,
}
