namespace Engine.UI;

/// <summary>A shipped face for characters that the text typeface lacks; each is the name of its file.</summary>
internal enum FallbackFace
{
    Arabic,
    Hebrew,
    Devanagari,
    Thai,
    Japanese,
    Korean,
    Chinese,
    Emoji,
}
