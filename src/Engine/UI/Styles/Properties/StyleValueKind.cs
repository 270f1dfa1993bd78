namespace Engine.UI;

/// <summary>How a <see cref="StyleValue"/> blends, or what it stands in for until the cascade is done.</summary>
internal enum StyleValueKind
{
    Discrete,
    Numbers,
    Length,
    Color,
    Inherit,
    CurrentColor,
}
