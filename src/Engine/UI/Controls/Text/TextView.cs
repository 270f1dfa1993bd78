namespace Engine.UI;

/// <summary>Shows a text under edit with its selection and caret, and scrolls to keep the caret in sight.</summary>
internal sealed class TextView : Element
{
    private readonly TextBuffer _buffer;
    private readonly Element _sheet = new();
    private readonly Element _selection = new();
    private readonly Element _caret = new Element().WithClass("text-field__caret");
    private Vector2 _scroll;

    public TextView(TextBuffer buffer)
    {
        _buffer = buffer;
        AddClass("text-field__viewport");
        Style.Set("overflow: hidden; flex: 1 1 auto");
        _sheet.Style.FlexShrink = 0;
        Placeholder.Style.Set("position: absolute; left: 0; right: 0");
        _selection.Style.Position = _caret.Style.Position = Position.Absolute;
        Add(_sheet).WithChildren(_selection, Placeholder, Text, _caret);
        On<GeometryChangedEvent>(_ => Refresh());
        Text.On<GeometryChangedEvent>(_ => Refresh());
    }

    public TextElement Text { get; } = new TextElement().WithClass("text-field__text");

    public TextElement Placeholder { get; } = new TextElement().WithClass("text-field__placeholder");

    /// <summary>Whether caret and selection show. The caret does not blink, which would repaint the panel.</summary>
    public bool IsEditing { get; set; }

    public int IndexAt(Vector2 panelPoint) => Text.IndexAt(Text.PanelToLocal(panelPoint));

    /// <summary>
    /// The index nearest to the point that lies so many lines under the caret and so far to its right.
    /// </summary>
    public int IndexFromCaret(int lines, float pixels = 0)
    {
        var caret = Text.CaretRect(_buffer.Caret);
        return Text.IndexAt(caret.Center + new Vector2(pixels, lines * caret.Height));
    }

    public void Refresh()
    {
        Text.Text = _buffer.Text;
        Placeholder.IsDisplayed = _buffer.Text.Length == 0;
        _caret.IsDisplayed = IsEditing && !_buffer.HasSelection;
        _selection.Clear();
        if (IsEditing)
        {
            ShowSelection();
        }

        ScrollTo(IsEditing ? ScrollThatShowsCaret() : Vector2.Zero);
    }

    /// <summary>Scrolls down by so many lines, and says whether that moved anything.</summary>
    public bool ScrollBy(float lines)
    {
        var before = _scroll;
        ScrollTo(_scroll with { Y = _scroll.Y + lines * Text.CaretRect(0).Height });
        return _scroll != before;
    }

    private static void Place(Element element, Rect rect)
    {
        element.Style.Position = Position.Absolute;
        (element.Style.Left, element.Style.Top, element.Style.Height) = (MathF.Round(rect.X), rect.Y, rect.Height);
    }

    private void ShowSelection()
    {
        Place(_caret, Text.CaretRect(_buffer.Caret));
        var rects = _buffer.HasSelection ? Text.SelectionRects(_buffer.SelectionStart, _buffer.SelectionEnd) : [];
        foreach (var rect in rects)
        {
            var mark = _selection.Add(new Element()).WithClass("text-field__selection");
            Place(mark, rect);
            mark.Style.Width = rect.Width;
        }
    }

    private Vector2 ScrollThatShowsCaret()
    {
        const float CaretRoom = 2;
        var caret = Text.CaretRect(_buffer.Caret) with { Width = CaretRoom };
        var scroll = Vector2.Min(caret.Position, Vector2.Max(_scroll, caret.Max - Layout.Size));

        // A line that has become shorter slides back, so that no room goes unused.
        var end = Math.Max(Text.CaretRect(_buffer.Text.Length).X, caret.X) + CaretRoom;
        return scroll with { X = Math.Min(scroll.X, end - Layout.Width) };
    }

    private void ScrollTo(Vector2 scroll)
    {
        scroll.Y = Math.Min(scroll.Y, _sheet.Layout.Height - Layout.Height);
        _scroll = Vector2.Round(Vector2.Max(scroll, Vector2.Zero));
        (_sheet.Style.TranslateX, _sheet.Style.TranslateY) = (-_scroll.X, -_scroll.Y);
    }
}
