using System.Globalization;

namespace Engine.UI;

/// <summary>A text as glyphs along one endless line, from which lines of any width can be cut.</summary>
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

        var buffer = format.Font.Shape(text.Replace('\t', ' '));
        var infos = buffer.GetGlyphInfoSpan();
        var positions = buffer.GetGlyphPositionSpan();
        var scale = format.Size / format.Font.UnitsPerEm;
        var (pen, character) = (0f, 0);
        for (var i = 0; i < infos.Length; i++)
        {
            var cluster = (int)infos[i].Cluster;
            while (character <= cluster)
            {
                _offsets[character++] = pen;
            }

            if (!char.IsControl(text[cluster]) || text[cluster] == '\t')
            {
                var position = new Vector2(pen + positions[i].XOffset * scale, -positions[i].YOffset * scale);
                Glyphs.Add(((ushort)infos[i].Codepoint, cluster, position));
                pen += positions[i].XAdvance * scale + format.LetterSpacing;
            }
        }

        _offsets.AsSpan(character).Fill(pen);
    }

    public string Text { get; }

    public TextFormat Format { get; }

    public List<(ushort Id, int Character, Vector2 Position)> Glyphs { get; } = [];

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
}
