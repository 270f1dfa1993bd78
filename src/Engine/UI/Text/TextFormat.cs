namespace Engine.UI;

/// <summary>The part of a style that decides which glyphs a text becomes and how far they advance.</summary>
internal readonly record struct TextFormat(Font Font, float Size, float LetterSpacing)
{
    public static TextFormat Of(ComputedStyle style) => new(Font.For(style), style.FontSize, style.LetterSpacing);
}
