using System.Text;

namespace Engine.UI;

/// <summary>
/// Which face draws each character of a text: the text typeface where it can, else the shipped face of the
/// character's script. Faces are chosen by script, not by asking each in turn, so that a face is loaded only for a
/// text that needs it.
/// </summary>
internal static class FontFallback
{
    private const int VariationSelectorForEmoji = 0xFE0F;

    private static readonly FallbackFace[] EastAsian = [FallbackFace.Chinese, FallbackFace.Japanese, FallbackFace.Korean];

    /// <summary>
    /// The font for the character that the user sees at an index. A space or a mark of punctuation stays with the
    /// font before it, which keeps a run of Arabic words in one piece.
    /// </summary>
    public static Font FontFor(string text, int index, int length, Font primary, Font? previous, FallbackFace chinese)
    {
        var codePoint = Rune.TryGetRuneAt(text, index, out var rune) ? rune.Value : text[index];
        var asEmoji = text.AsSpan(index, length).Contains((char)VariationSelectorForEmoji) || IsEmoji(codePoint);
        if (previous is not null && IsNeutral(codePoint) && previous.Has(codePoint))
        {
            return previous;
        }

        if (!asEmoji && primary.Has(codePoint))
        {
            return primary;
        }

        var face = FaceOf(codePoint, asEmoji, chinese);
        if (face is not null && Font.Fallback(face.Value) is { } font && font.Has(codePoint))
        {
            return font;
        }

        // Each East Asian face lacks some Han characters that another has, such as the simplified ones of Chinese in
        // a comment that also holds Korean.
        if (face is FallbackFace.Japanese or FallbackFace.Korean or FallbackFace.Chinese)
        {
            foreach (var other in EastAsian)
            {
                if (other != face && Font.Fallback(other) is { } another && another.Has(codePoint))
                {
                    return another;
                }
            }
        }

        return primary;
    }

    /// <summary>Han characters take the face of the language that the rest of the text shows.</summary>
    public static FallbackFace HanFaceFor(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            switch (rune.Value)
            {
                case (>= 0x3040 and <= 0x30FF) or (>= 0x31F0 and <= 0x31FF) or (>= 0xFF65 and <= 0xFF9F):
                    return FallbackFace.Japanese;
                case (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) or (>= 0xAC00 and <= 0xD7FF):
                    return FallbackFace.Korean;
            }
        }

        return FallbackFace.Chinese;
    }

    private static bool IsNeutral(int codePoint) =>
        codePoint < char.MaxValue && (char.IsWhiteSpace((char)codePoint) || char.IsPunctuation((char)codePoint));

    private static bool IsEmoji(int codePoint) => codePoint is (>= 0x1F000 and <= 0x1FAFF);

    private static FallbackFace? FaceOf(int codePoint, bool asEmoji, FallbackFace chinese) => codePoint switch
    {
        _ when asEmoji => FallbackFace.Emoji,
        (>= 0x0590 and <= 0x05FF) or (>= 0xFB1D and <= 0xFB4F) => FallbackFace.Hebrew,
        (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) or (>= 0x0870 and <= 0x08FF)
            or (>= 0xFB50 and <= 0xFDFF) or (>= 0xFE70 and <= 0xFEFF) => FallbackFace.Arabic,
        (>= 0x0900 and <= 0x097F) or (>= 0xA8E0 and <= 0xA8FF) or (>= 0x1CD0 and <= 0x1CFF) => FallbackFace.Devanagari,
        >= 0x0E00 and <= 0x0E7F => FallbackFace.Thai,
        (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) or (>= 0xA960 and <= 0xA97F)
            or (>= 0xAC00 and <= 0xD7FF) => FallbackFace.Korean,
        (>= 0x3040 and <= 0x30FF) or (>= 0x31F0 and <= 0x31FF) or (>= 0xFF65 and <= 0xFF9F) => FallbackFace.Japanese,
        (>= 0x2E80 and <= 0x2FDF) or (>= 0x3000 and <= 0x303F) or (>= 0x3190 and <= 0x33FF) or (>= 0x3400 and <= 0x4DBF)
            or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F)
            or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF) => chinese,
        (>= 0x2190 and <= 0x2BFF) or (>= 0x3297 and <= 0x3299) => FallbackFace.Emoji,
        _ => null,
    };
}
