/*
 * Turns shaped text into positioned glyphs for one box and answers where carets and selections
 * fall in it. Fit must run first: it breaks the text into lines, arranges each into pieces from
 * left to right and has SetLine append the glyphs with their points and fonts. Drawing and the
 * caret and range queries work from that state, in the coordinates of the fitted box. It stays,
 * along with the blob that Draw caches, until Fit is given a different frame.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Engine.UI;

/// <summary>A text broken into lines and aligned in a box: what is drawn, and where the carets stand.</summary>
internal sealed class TextBlock
{
    private const string Ellipsis = "…";

    private static readonly List<TextRun> Shortened = [];

    private readonly ShapedText _text;
    private readonly List<TextLine> _lines = [];
    /// <summary>
    /// One list per row, reused from one fit to the next. It never shrinks, so loops must stop at
    /// the count of _lines.
    /// </summary>
    private readonly List<List<TextRun>> _pieces = [];
    /// <summary>
    /// Runs parallel to _points and _fonts: entry i of each describes the same glyph, so the three
    /// are cleared and extended together.
    /// </summary>
    private readonly List<ushort> _glyphs = [];
    private readonly List<SKPoint> _points = [];
    private readonly List<Font> _fonts = [];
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
        // The box is part of the frame, so a mere move lays the text out again. The count check
        // covers the first call, when _frame is still its default.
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
        _fonts.Clear();
        while (_pieces.Count < _lines.Count)
        {
            _pieces.Add([]);
        }

        for (var row = 0; row < _lines.Count; row++)
        {
            _text.Arrange(_lines[row].Start, _lines[row].End, _pieces[row]);
            SetLine(row);
        }

        return this;
    }

    public Rect CaretRect(int index)
    {
        var row = Math.Max(_lines.FindLastIndex(line => line.Start <= index), 0);
        return new Rect(Left(row) + CaretX(row, index), _top + row * _frame.LineHeight, 0, _frame.LineHeight);
    }

    /// <summary>The caret whose place is nearest, on the line at that height.</summary>
    public int IndexAt(Vector2 point)
    {
        // The cast drops the fraction: with _top 10 and lines of 20, a y of 55 gives 2.25 and so
        // row 2. Points above or below the text take the first or last row.
        var row = (int)Math.Clamp((point.Y - _top) / _frame.LineHeight, 0, _lines.Count - 1);
        var (start, end) = _lines[row];
        var x = point.X - Left(row);
        var (nearest, distance) = (start, float.PositiveInfinity);
        // Steps from caret to caret and tries the line's end too, after which end + 1 stops the
        // loop. An empty line is tried once.
        for (var index = start; index <= end; index = index < end ? Math.Min(_text.Next(index), end) : end + 1)
        {
            if (MathF.Abs(CaretX(row, index) - x) is var away && away < distance)
            {
                (nearest, distance) = (index, away);
            }
        }

        return nearest;
    }

    /// <summary>A rectangle for each line; where directions mix on a line, one for each stretch.</summary>
    public IEnumerable<Rect> RangeRects(int start, int end)
    {
        for (var row = 0; row < _lines.Count; row++)
        {
            var (x, pending) = (Left(row), (Rect?)null);
            foreach (var piece in _pieces[row])
            {
                var (from, to) = (Math.Max(start, piece.Start), Math.Min(end, piece.End));
                if (from < to)
                {
                    // In right-to-left text the later character is further left, so the stretch
                    // begins at the caret of its end.
                    var left = x + _text.CaretInPiece(piece, piece.IsRightToLeft ? to : from);
                    var rect = new Rect(left, _top + row * _frame.LineHeight, _text.Width(from, to), _frame.LineHeight);
                    // Pieces come left to right, so only the last rectangle can touch this one;
                    // the tolerance absorbs rounding in the summed widths.
                    if (pending is { } open && MathF.Abs(open.X + open.Width - rect.X) < 0.01f)
                    {
                        rect = open with { Width = open.Width + rect.Width };
                    }
                    else if (pending is { } done)
                    {
                        yield return done;
                    }

                    pending = rect;
                }

                x += _text.Width(piece.Start, piece.End);
            }

            if (pending is { } last)
            {
                yield return last;
            }
        }
    }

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

    /// <summary>The glyph ids as they are drawn, for tests.</summary>
    internal IReadOnlyList<ushort> DrawnGlyphs => _glyphs;

    /// <summary>Where each drawn glyph stands, on its baseline.</summary>
    internal IReadOnlyList<SKPoint> DrawnPoints => _points;

    private SKTextBlob BuildBlob()
    {
        using var builder = new SKTextBlobBuilder();
        var glyphs = CollectionsMarshal.AsSpan(_glyphs);
        var points = CollectionsMarshal.AsSpan(_points);
        for (var start = 0; start < _glyphs.Count;)
        {
            // A run has a single font, so neighbours with equal fonts are joined: fonts A, A, B
            // give the runs 0 to 2 and 2 to 3.
            var end = start + 1;
            while (end < _glyphs.Count && _fonts[end] == _fonts[start])
            {
                end++;
            }

            builder.AddPositionedRun(
                glyphs[start..end], _fonts[start].AtSize(_text.Format.Size), points[start..end]);
            start = end;
        }

        // Build returns null without any run, which Draw rules out by checking for glyphs first.
        return builder.Build()!;
    }

    private Rect RectOf(int row, int start, int end) => new(
        Left(row) + _text.Width(_lines[row].Start, start), _top + row * _frame.LineHeight,
        _text.Width(start, end), _frame.LineHeight);

    /// <summary>From the left of the line.</summary>
    private float CaretX(int row, int index)
    {
        var x = 0f;
        foreach (var piece in _pieces[row])
        {
            if (index >= piece.Start && index < piece.End)
            {
                return x + _text.CaretInPiece(piece, index);
            }

            x += _text.Width(piece.Start, piece.End);
        }

        // After the line's last character: beside the piece that holds it, on the side its direction leads to.
        x = 0;
        foreach (var piece in _pieces[row])
        {
            if (piece.End == index)
            {
                return piece.IsRightToLeft ? x : x + _text.Width(piece.Start, piece.End);
            }

            x += _text.Width(piece.Start, piece.End);
        }

        // Reached when no piece holds or ends at the index: on an empty line, among spaces dropped
        // at the wrap, or in text that an ellipsis replaced.
        return _text.Width(_lines[row].Start, Math.Min(index, _lines[row].End));
    }

    /// <summary>
    /// A line of 60 in a box of 100 at x 20 starts at 40 when centred and at 60 when right-aligned.
    /// One wider than the box starts at its left edge, whatever the alignment.
    /// </summary>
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
        var pieces = _pieces[row];
        if (_frame.Shortens && !_text.Fits(start, end, _frame.Box.Width))
        {
            var ellipsis = new ShapedText(Ellipsis, _text.Format);
            // Room for the ellipsis is kept back first. Only the pieces are cut; _lines keeps the
            // full range.
            end = _text.LastFitting(start, end, _frame.Box.Width - ellipsis.Width(0, Ellipsis.Length));
            _text.Arrange(start, end, pieces);
            ellipsis.Arrange(0, Ellipsis.Length, Shortened);
            AddGlyphs(ellipsis, Shortened, pen + new Vector2(_text.Width(start, end), 0));
            rect = rect with { Width = _text.Width(start, end) + ellipsis.Width(0, Ellipsis.Length) };
        }

        AddGlyphs(_text, pieces, pen);
        Extent = Extent.Union(rect);
    }

    private void AddGlyphs(ShapedText text, List<TextRun> pieces, Vector2 pen)
    {
        foreach (var piece in pieces)
        {
            foreach (var glyph in CollectionsMarshal.AsSpan(text.Glyphs).Slice(piece.FirstGlyph, piece.GlyphCount))
            {
                // The slice may reach beyond the piece, whose end is exclusive, so glyphs of other
                // characters are passed over.
                if (glyph.Character >= piece.Start && glyph.Character < piece.End)
                {
                    _glyphs.Add(glyph.Id);
                    _points.Add(pen + new Vector2(text.LeftInPiece(piece, glyph), 0) + glyph.InCluster);
                    _fonts.Add(piece.Font);
                }
            }

            pen.X += text.Width(piece.Start, piece.End);
        }
    }

    /// <summary>
    /// All that Fit depends on besides the text. A further style property that affects layout must
    /// be added here, or Fit would keep the old lines.
    /// </summary>
    private readonly record struct Frame(
        Rect Box, float LineHeight, bool Wraps, bool Shortens, TextAlign Horizontal, Align Vertical);
}
