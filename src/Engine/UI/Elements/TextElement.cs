namespace Engine.UI;

/// <summary>
/// An element that shows a text. "text-align" places it across the box; up and down it lies as a child would, so
/// "justify-content: center" centres it.
/// </summary>
public class TextElement : Element
{
    // Accents and overhangs leave the line box by less than this share of the font size.
    private const float InkOverhang = 0.3f;

    private static readonly List<TextLine> MeasuredLines = [];

    private string _text = "";
    private TextBlock? _block;

    public TextElement() => Painting += PaintText;

    /// <summary>Never null: setting null sets the empty text.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public virtual string Text
    {
        get => _text;
        set
        {
            if (_text != (value ?? ""))
            {
                _text = value ?? "";
                InvalidateContent();
            }
        }
    }

    internal override Rect? ContentExtent => _text.Length == 0
        ? base.ContentExtent
        : FittedBlock.Extent.Inflated(ComputedStyle.FontSize * InkOverhang).Union(base.ContentExtent ?? default);

    private TextBlock Block
    {
        get
        {
            var format = TextFormat.Of(ComputedStyle);
            return _block?.Text.Text == _text && _block.Text.Format == format
                ? _block
                : _block = new TextBlock(new ShapedText(_text, format));
        }
    }

    private TextBlock FittedBlock => Block.Fit(ContentRect, ComputedStyle);

    /// <summary>The size of any text in this element's font; the empty text is one line high.</summary>
    public Vector2 MeasureText(string text, float maxWidth = float.PositiveInfinity) =>
        Measure(new ShapedText(text, TextFormat.Of(ComputedStyle)), maxWidth);

    /// <summary>
    /// The caret before the character at an index, in the element's coordinates: one line high, of no width.
    /// </summary>
    public Rect CaretRect(int index) => FittedBlock.CaretRect(Math.Clamp(index, 0, _text.Length));

    /// <summary>The caret index nearest to a point in the element's coordinates.</summary>
    public int IndexAt(Vector2 point) => FittedBlock.IndexAt(point);

    /// <summary>The glyphs as they are drawn, left to right, line by line.</summary>
    internal IReadOnlyList<ushort> DrawnGlyphs => _text.Length == 0 ? [] : FittedBlock.DrawnGlyphs;

    /// <summary>One rectangle for each line of the characters from a start up to an end, and more where directions mix.</summary>
    public IEnumerable<Rect> SelectionRects(int start, int end) => FittedBlock.RangeRects(start, end);

    /// <summary>
    /// The empty text takes no room, except with "pre" or "pre-wrap", where it keeps a line for a caret.
    /// </summary>
    protected internal override Vector2 MeasureContent(float availableWidth) =>
        _text.Length == 0 && ComputedStyle.WhiteSpace is WhiteSpace.Normal or WhiteSpace.NoWrap
            ? Vector2.Zero
            : Measure(Block.Text, TextBlock.Wraps(ComputedStyle) ? availableWidth : float.PositiveInfinity);

    private Vector2 Measure(ShapedText text, float maxWidth)
    {
        text.Break(maxWidth, MeasuredLines);
        var width = 0f;
        foreach (var (start, end) in MeasuredLines)
        {
            width = MathF.Max(width, text.Width(start, end));
        }

        return new Vector2(width, MeasuredLines.Count * TextBlock.LineHeight(ComputedStyle));
    }

    private void PaintText(Canvas canvas)
    {
        if (_text.Length > 0)
        {
            FittedBlock.Draw(canvas, ComputedStyle.Color);
        }
    }
}
