namespace Engine.UI;

/// <summary>Where a line of text lies across its element.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
