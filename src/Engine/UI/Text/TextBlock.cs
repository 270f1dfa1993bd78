using SkiaSharp;

namespace Engine.UI;

/// <summary>A text broken into lines and aligned in a box: what is drawn, and where the carets stand.</summary>
internal sealed class TextBlock
{
    private const string Ellipsis = "…";

    private readonly ShapedText _text;
    private readonly List<TextLine> _lines = [];
    private readonly List<ushort> _glyphs = [];
    private readonly List<SKPoint> _points = [];
    private SKTextBlob? _blob;
    private Frame _frame;
    private float _top;

    public TextBlock(ShapedText text) => _text = text;

    public ShapedText Text => _text;

    /// <summary>What the lines cover, which may reach beyond the box.</summary>
    public Rect Extent { get; private set; }

    public static float LineHeight(ComputedStyle style) =>
        style.LineHeight.Resolve(style.FontSize).Or(Font.For(style).NaturalLineHeight(style.FontSize));

    public static bool Wraps(ComputedStyle style) => style.WhiteSpace is WhiteSpace.Normal or WhiteSpace.PreWrap;

    /// <summary>
    /// Lays the text into a box, as the only item of a flexbox would lie; does nothing if it lies there.
    /// </summary>
    public TextBlock Fit(Rect box, ComputedStyle style)
    {
        var frame = new Frame(
            box, LineHeight(style), Wraps(style), style.TextOverflow == TextOverflow.Ellipsis, style.TextAlign,
            style.IsRow ? style.AlignItems : style.JustifyContent);
        if (frame == _frame && _lines.Count > 0)
        {
            return this;
        }

        _frame = frame;
        _text.Break(frame.Wraps ? box.Width : float.PositiveInfinity, _lines);
        _top = box.Y + FlexLine.Distribute(frame.Vertical, box.Height - _lines.Count * frame.LineHeight, 1).Lead;
        _blob?.Dispose();
        (_blob, Extent) = (null, default);
        _glyphs.Clear();
        _points.Clear();
        for (var row = 0; row < _lines.Count; row++)
        {
            SetLine(row);
        }

        return this;
    }

    public Rect CaretRect(int index)
    {
        var row = Math.Max(_lines.FindLastIndex(line => line.Start <= index), 0);
        return RectOf(row, index, index);
    }

    public int IndexAt(Vector2 point)
    {
        var row = (int)Math.Clamp((point.Y - _top) / _frame.LineHeight, 0, _lines.Count - 1);
        var (start, end) = _lines[row];
        var x = point.X - Left(row);
        var index = _text.LastFitting(start, end, x);
        var next = index < end ? Math.Min(_text.Next(index), end) : end;
        return x > (_text.Width(start, index) + _text.Width(start, next)) / 2 ? next : index;
    }

    public IEnumerable<Rect> RangeRects(int start, int end) =>
        _lines.Select((line, row) => (Row: row, Start: Math.Max(start, line.Start), End: Math.Min(end, line.End)))
            .Where(part => part.Start < part.End)
            .Select(part => RectOf(part.Row, part.Start, part.End));

    public void Draw(Canvas canvas, Color color)
    {
        var (font, size, _) = _text.Format;
        if (font.IsSymbols)
        {
            // Filled symbols are made of abutting shapes, between which the glyph rasteriser would leave seams.
            for (var i = 0; i < _glyphs.Count; i++)
            {
                canvas.FillOutline(font.Outline(_glyphs[i]), _points[i], size / font.UnitsPerEm, color);
            }
        }
        else if (_glyphs.Count > 0)
        {
            canvas.DrawGlyphs(_blob ??= BuildBlob(), color);
        }
    }

    private SKTextBlob BuildBlob()
    {
        using var builder = new SKTextBlobBuilder();
        builder.AddPositionedRun([.. _glyphs], _text.Format.Font.AtSize(_text.Format.Size), [.. _points]);
        return builder.Build()!;
    }

    private Rect RectOf(int row, int start, int end) => new(
        Left(row) + _text.Width(_lines[row].Start, start), _top + row * _frame.LineHeight,
        _text.Width(start, end), _frame.LineHeight);

    private float Left(int row)
    {
        var free = MathF.Max(_frame.Box.Width - _text.Width(_lines[row].Start, _lines[row].End), 0);
        var share = _frame.Horizontal switch { TextAlign.Center => 0.5f, TextAlign.Right => 1, _ => 0 };
        return _frame.Box.X + free * share;
    }

    private void SetLine(int row)
    {
        var (start, end) = _lines[row];
        var rect = RectOf(row, start, end);
        var pen = new Vector2(rect.X, rect.Center.Y + _text.Format.Font.BaselineBelowMiddle * _text.Format.Size);
        if (_frame.Shortens && !_text.Fits(start, end, _frame.Box.Width))
        {
            var ellipsis = new ShapedText(Ellipsis, _text.Format);
            end = _text.LastFitting(start, end, _frame.Box.Width - ellipsis.Width(0, Ellipsis.Length));
            AddGlyphs(ellipsis, 0, Ellipsis.Length, pen + new Vector2(_text.Width(start, end), 0));
            rect = rect with { Width = _text.Width(start, end) + ellipsis.Width(0, Ellipsis.Length) };
        }

        AddGlyphs(_text, start, end, pen);
        Extent = Extent.Union(rect);
    }

    private void AddGlyphs(ShapedText text, int start, int end, Vector2 pen)
    {
        pen.X -= text.Width(0, start);
        foreach (var (id, character, position) in text.Glyphs)
        {
            if (character >= start && character < end)
            {
                _glyphs.Add(id);
                _points.Add(pen + position);
            }
        }
    }

    private readonly record struct Frame(
        Rect Box, float LineHeight, bool Wraps, bool Shortens, TextAlign Horizontal, Align Vertical);
}
