namespace Engine.UI;

/// <summary>Whether text wraps. Spaces and line breaks are always kept as written.</summary>
public enum WhiteSpace
{
    Normal,
    NoWrap,
    Pre,
    PreWrap,
}
