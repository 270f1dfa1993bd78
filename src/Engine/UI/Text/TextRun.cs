namespace Engine.UI;

/// <summary>
/// Characters from a start up to an end that share a face and a direction, with the glyphs that they became, which
/// stand in the order they are seen, left to right.
/// </summary>
internal readonly record struct TextRun(int Start, int End, byte Level, Font Font, int FirstGlyph, int GlyphCount)
{
    public bool IsRightToLeft => (Level & 1) == 1;
}
