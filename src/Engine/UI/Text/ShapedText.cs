using System.Globalization;

namespace Engine.UI;

/// <summary>
/// A text as glyphs along one endless line, from which lines of any width can be cut. Widths are measured in the
/// order of the characters; a line is put in the order it is seen by <see cref="Arrange"/>.
/// </summary>
internal sealed class ShapedText
{
    // Text that was measured must fit the width measured, whatever was added to and taken from it since.
    private const float FitTolerance = 0.02f;

    private readonly float[] _offsets;

    public ShapedText(string text, TextFormat format)
    {
        (Text, Format) = (text, format);
        _offsets = new float[text.Length + 1];
        if (text.Length == 0)
        {
            return;
        }

        var advances = new float[text.Length];
        var shaped = text.Replace('\t', ' ');
        var levels = format.Font.IsSymbols ? new byte[text.Length] : Bidi.Levels(text);
        var chinese = FontFallback.HanFaceFor(text);
        var (start, font) = (0, (Font?)null);
        for (var i = 0; i < text.Length; i += StringInfo.GetNextTextElementLength(text, i))
        {
            var length = StringInfo.GetNextTextElementLength(text, i);
            var next = format.Font.IsSymbols
                ? format.Font
                : FontFallback.FontFor(text, i, length, format.Font, font, chinese);
            if (font is not null && (next != font || levels[i] != levels[start]))
            {
                Shape(shaped, start, i, levels[start], font, advances);
                start = i;
            }

            font = next;
        }

        Shape(shaped, start, text.Length, levels[start], font!, advances);
        for (var i = 0; i < text.Length; i++)
        {
            _offsets[i + 1] = _offsets[i] + advances[i];
        }
    }

    public string Text { get; }

    public TextFormat Format { get; }

    /// <summary>In the order of the characters.</summary>
    public List<TextRun> Runs { get; } = [];

    /// <summary>Run by run.</summary>
    public List<ShapedGlyph> Glyphs { get; } = [];

    public float Width(int start, int end) => _offsets[end] - _offsets[start];

    public bool Fits(int start, int end, float width) => Width(start, end) <= width + FitTolerance;

    /// <summary>Where the character that the user sees at an index ends.</summary>
    public int Next(int index) => index + StringInfo.GetNextTextElementLength(Text, index);

    /// <summary>The end of the longest run from a start that fits, which may be empty.</summary>
    public int LastFitting(int start, int end, float width)
    {
        var fitting = start;
        while (fitting < end && Next(fitting) is var next && next <= end && Fits(start, next, width))
        {
            fitting = next;
        }

        return fitting;
    }

    /// <summary>Breaks at line feeds, and to fit the width: after a space or hyphen, else within the word.</summary>
    public void Break(float width, List<TextLine> lines)
    {
        lines.Clear();
        for (var start = 0; start <= Text.Length;)
        {
            var paragraphEnd = Text.IndexOf('\n', start) is >= 0 and var feed ? feed : Text.Length;
            if (start == paragraphEnd || Fits(start, paragraphEnd, width))
            {
                lines.Add(new TextLine(start, paragraphEnd));
                start = paragraphEnd + 1;
                continue;
            }

            var end = WrapPoint(start, paragraphEnd, width);
            lines.Add(new TextLine(start, start + Text.AsSpan(start..end).TrimEnd(' ').Length));
            start = paragraphEnd - Text.AsSpan(end..paragraphEnd).TrimStart(' ').Length;
            start += start == paragraphEnd ? 1 : 0;
        }
    }

    /// <summary>
    /// The runs of the characters from a start up to an end, cut to them, in the order they are seen from the left:
    /// from the highest level down, each stretch at that level or above is turned round.
    /// </summary>
    public void Arrange(int start, int end, List<TextRun> pieces)
    {
        pieces.Clear();
        var (highest, lowestOdd) = (0, int.MaxValue);
        foreach (var run in Runs)
        {
            if (run.End > start && run.Start < end)
            {
                pieces.Add(run with { Start = Math.Max(run.Start, start), End = Math.Min(run.End, end) });
                highest = Math.Max(highest, run.Level);
                lowestOdd = run.IsRightToLeft ? Math.Min(lowestOdd, run.Level) : lowestOdd;
            }
        }

        for (var level = highest; level >= lowestOdd; level--)
        {
            for (var i = 0; i < pieces.Count; i++)
            {
                if (pieces[i].Level < level)
                {
                    continue;
                }

                var stretchEnd = i;
                while (stretchEnd < pieces.Count && pieces[stretchEnd].Level >= level)
                {
                    stretchEnd++;
                }

                pieces.Reverse(i, stretchEnd - i);
                i = stretchEnd;
            }
        }
    }

    /// <summary>How far the left edge of a glyph's cluster stands from the left of a piece of its run.</summary>
    public float LeftInPiece(TextRun piece, ShapedGlyph glyph) => piece.IsRightToLeft
        ? Width(Math.Min(glyph.ClusterEnd, piece.End), piece.End)
        : Width(piece.Start, glyph.Character);

    /// <summary>How far a caret before the character at an index stands from the left of a piece that holds it.</summary>
    public float CaretInPiece(TextRun piece, int index) =>
        piece.IsRightToLeft ? Width(index, piece.End) : Width(piece.Start, index);

    private int WrapPoint(int start, int paragraphEnd, float width)
    {
        var limit = LastFitting(start, paragraphEnd, width);
        for (var i = limit; i > start; i--)
        {
            if (i == paragraphEnd || Text[i] == ' ' || Text[i - 1] is ' ' or '-' or '–' or '—')
            {
                return i;
            }
        }

        return Math.Max(limit, Math.Min(Next(start), paragraphEnd));
    }

    private void Shape(string shaped, int start, int end, byte level, Font font, float[] advances)
    {
        var run = new TextRun(start, end, level, font, Glyphs.Count, 0);
        var buffer = font.Shape(shaped, start, end - start, run.IsRightToLeft);
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var scale = Format.Size / font.UnitsPerEm;

        var (pen, clusterLeft, cluster) = (0f, 0f, -1);
        for (var i = 0; i < infos.Length; i++)
        {
            var character = (int)infos[i].Cluster;
            if (character != cluster)
            {
                (cluster, clusterLeft) = (character, pen);
            }

            if (char.IsControl(Text[character]) && Text[character] != '\t')
            {
                continue;
            }

            var clusterEnd = ClusterEnd(infos, i, end, run.IsRightToLeft);
            var inCluster = new Vector2(pen - clusterLeft + positions[i].XOffset * scale, -positions[i].YOffset * scale);
            Glyphs.Add(new ShapedGlyph((ushort)infos[i].Codepoint, character, clusterEnd, inCluster));
            var advance = positions[i].XAdvance * scale + Format.LetterSpacing;
            (pen, advances[character]) = (pen + advance, advances[character] + advance);
        }

        Runs.Add(run with { GlyphCount = Glyphs.Count - run.FirstGlyph });
    }

    // Clusters rise along the glyphs of a run, or fall where it runs right to left; a cluster ends where the next one
    // in the text begins.
    private static int ClusterEnd(ReadOnlySpan<HarfBuzzSharp.GlyphInfo> infos, int glyph, int end, bool isRightToLeft)
    {
        var (cluster, step) = (infos[glyph].Cluster, isRightToLeft ? -1 : 1);
        for (var i = glyph + step; i >= 0 && i < infos.Length; i += step)
        {
            if (infos[i].Cluster != cluster)
            {
                return (int)infos[i].Cluster;
            }
        }

        return end;
    }
}
