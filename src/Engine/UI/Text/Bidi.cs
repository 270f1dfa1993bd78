using System.Globalization;

namespace Engine.UI;

/// <summary>
/// The embedding level of each character of a text, by the rules of the bidirectional algorithm for text without
/// explicit embeddings: even levels run left to right, odd ones right to left. Each paragraph takes its direction
/// from its first strong character.
/// </summary>
/// <remarks>
/// The explicit embedding, override and isolate controls are read as boundary neutrals: names and comments from other
/// people seldom hold them, and honouring them would need the full stack of the algorithm for no text seen here.
/// </remarks>
internal static class Bidi
{
    private enum Kind : byte
    {
        L,
        R,
        AL,
        EN,
        AN,
        ES,
        ET,
        CS,
        NSM,
        B,
        S,
        WS,
        ON,
    }

    /// <summary>Whether any character of the text is strong right to left; text without one needs no levels.</summary>
    public static bool HasRightToLeft(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (KindOf(rune.Value) is Kind.R or Kind.AL)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One level for each UTF-16 unit of the text.</summary>
    public static byte[] Levels(string text)
    {
        var levels = new byte[text.Length];
        if (!HasRightToLeft(text))
        {
            return levels;
        }

        var kinds = new Kind[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            kinds[i] = char.IsLowSurrogate(text[i]) && i > 0 ? kinds[i - 1] : KindOf(CodePointAt(text, i));
        }

        for (var start = 0; start < text.Length;)
        {
            var end = start;
            while (end < text.Length && kinds[end] != Kind.B)
            {
                end++;
            }

            ResolveParagraph(kinds.AsSpan(start, end - start), levels.AsSpan(start, end - start));
            start = end + 1;
        }

        return levels;
    }

    private static void ResolveParagraph(Span<Kind> kinds, Span<byte> levels)
    {
        var baseLevel = (byte)0;
        foreach (var kind in kinds)
        {
            if (kind is Kind.L or Kind.R or Kind.AL)
            {
                baseLevel = kind == Kind.L ? (byte)0 : (byte)1;
                break;
            }
        }

        var outside = baseLevel == 0 ? Kind.L : Kind.R;
        ResolveWeak(kinds, outside);
        ResolveNeutral(kinds, outside);
        for (var i = 0; i < kinds.Length; i++)
        {
            levels[i] = (baseLevel, kinds[i]) switch
            {
                (_, Kind.S or Kind.B) => baseLevel,
                (0, Kind.R) => 1,
                (0, Kind.AN or Kind.EN) => 2,
                (1, Kind.L or Kind.AN or Kind.EN) => 2,
                _ => baseLevel,
            };
        }

        // Spaces at the end of a paragraph, and before a tab, stand in the paragraph's direction.
        for (var i = kinds.Length - 1; i >= 0 && kinds[i] == Kind.WS; i--)
        {
            levels[i] = baseLevel;
        }
    }

    private static void ResolveWeak(Span<Kind> kinds, Kind outside)
    {
        // A mark takes the kind of what it marks; a European digit after Arabic letters is an Arabic one.
        var (previous, strong) = (outside, outside);
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] == Kind.NSM)
            {
                kinds[i] = previous;
            }

            if (kinds[i] is Kind.L or Kind.R or Kind.AL)
            {
                strong = kinds[i];
            }
            else if (kinds[i] == Kind.EN && strong == Kind.AL)
            {
                kinds[i] = Kind.AN;
            }

            previous = kinds[i];
            kinds[i] = kinds[i] == Kind.AL ? Kind.R : kinds[i];
        }

        // One separator between two numbers of a kind joins them.
        for (var i = 1; i < kinds.Length - 1; i++)
        {
            var (before, after) = (kinds[i - 1], kinds[i + 1]);
            if (before == after && (before == Kind.EN && kinds[i] is Kind.ES or Kind.CS
                || before == Kind.AN && kinds[i] == Kind.CS))
            {
                kinds[i] = before;
            }
        }

        // Currency and percent signs next to a European number belong to it.
        for (var i = 0; i < kinds.Length; i++)
        {
            if (kinds[i] != Kind.ET)
            {
                continue;
            }

            var end = i;
            while (end < kinds.Length && kinds[end] == Kind.ET)
            {
                end++;
            }

            var joins = (i > 0 && kinds[i - 1] == Kind.EN) || (end < kinds.Length && kinds[end] == Kind.EN);
            kinds[i..end].Fill(joins ? Kind.EN : Kind.ON);
            i = end - 1;
        }

        strong = outside;
        for (var i = 0; i < kinds.Length; i++)
        {
            kinds[i] = kinds[i] is Kind.ES or Kind.CS ? Kind.ON : kinds[i];
            strong = kinds[i] is Kind.L or Kind.R ? kinds[i] : strong;
            kinds[i] = kinds[i] == Kind.EN && strong == Kind.L ? Kind.L : kinds[i];
        }
    }

    // A run of neutrals between two sides of one direction takes it; otherwise that of the paragraph.
    private static void ResolveNeutral(Span<Kind> kinds, Kind outside)
    {
        for (var i = 0; i < kinds.Length; i++)
        {
            if (!IsNeutral(kinds[i]))
            {
                continue;
            }

            var end = i;
            while (end < kinds.Length && IsNeutral(kinds[end]))
            {
                end++;
            }

            var before = i == 0 ? outside : Direction(kinds[i - 1]);
            var after = end == kinds.Length ? outside : Direction(kinds[end]);
            var resolved = before == after ? before : outside;
            for (var j = i; j < end; j++)
            {
                // Tabs keep their kind, which puts them at the paragraph's level.
                kinds[j] = kinds[j] == Kind.S ? Kind.S : resolved;
            }

            i = end - 1;
        }

        static bool IsNeutral(Kind kind) => kind is Kind.WS or Kind.ON or Kind.S;

        static Kind Direction(Kind kind) => kind == Kind.L ? Kind.L : Kind.R;
    }

    private static int CodePointAt(string text, int index) =>
        char.IsHighSurrogate(text[index]) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1])
            ? char.ConvertToUtf32(text[index], text[index + 1])
            : text[index];

    private static Kind KindOf(int c) => c switch
    {
        '\n' or '\r' or 0x1C or 0x1D or 0x1E or 0x85 or 0x2029 => Kind.B,
        '\t' or 0x0B or 0x1F => Kind.S,
        ' ' or 0x0C or (>= 0x2000 and <= 0x200A) or 0x2028 or 0x205F or 0x3000 => Kind.WS,
        0x200E => Kind.L,
        0x200F => Kind.R,
        0x061C => Kind.AL,
        (>= '0' and <= '9') or (>= 0x06F0 and <= 0x06F9) or (>= 0xFF10 and <= 0xFF19) => Kind.EN,
        (>= 0x0600 and <= 0x0605) or (>= 0x0660 and <= 0x0669) or 0x066B or 0x066C or 0x06DD => Kind.AN,
        '+' or '-' or 0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B
            or 0xFF0D => Kind.ES,
        '#' or '$' or '%' or (>= 0xA2 and <= 0xA5) or 0xB0 or 0xB1 or (>= 0x2030 and <= 0x2034)
            or (>= 0x20A0 and <= 0x20CF) or 0x066A => Kind.ET,
        ',' or '.' or '/' or ':' or 0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C
            or 0xFF0E or 0xFF0F or 0xFF1A => Kind.CS,
        _ => ByCategory(c),
    };

    private static Kind ByCategory(int c)
    {
        var category = CharUnicodeInfo.GetUnicodeCategory(c);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.Format or UnicodeCategory.Control)
        {
            return Kind.NSM;
        }

        return c switch
        {
            (>= 0x0590 and <= 0x05FF) or (>= 0x07C0 and <= 0x085F) or (>= 0xFB1D and <= 0xFB4F)
                or (>= 0x10800 and <= 0x10FFF) or (>= 0x1E800 and <= 0x1EDFF) => Kind.R,
            (>= 0x0600 and <= 0x07BF) or (>= 0x0860 and <= 0x08FF) or (>= 0xFB50 and <= 0xFDFF)
                or (>= 0xFE70 and <= 0xFEFF) or (>= 0x1EE00 and <= 0x1EEFF) => Kind.AL,
            _ => category switch
            {
                UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                    or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                    or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber
                    or UnicodeCategory.PrivateUse => Kind.L,
                _ => Kind.ON,
            },
        };
    }
}
