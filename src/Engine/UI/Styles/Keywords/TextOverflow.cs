namespace Engine.UI;

/// <summary>How a line of text that is too long ends.</summary>
public enum TextOverflow
{
    Clip,
    Ellipsis,
}
