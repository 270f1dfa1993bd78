using Engine.Windowing;

namespace Engine.UI;

/// <summary>One line of editable text, or several.</summary>
public class TextField : Field<string>
{
    private const float FarAway = 1e6f;
    private const float LinesPerNotch = 2;

    private readonly TextBuffer _buffer = new();
    private readonly TextView _view;

    public TextField()
        : base("text-field", "")
    {
        _view = Input.Add(new TextView(_buffer));
        Input.IsFocusable = true;
        FocusDelegate = Input;
        IsMultiline = false;
        _view.Refresh();
        Input.On<FocusInEvent>(_ => BeginEditing());
        Input.On<FocusOutEvent>(_ => EndEditing());
        Input.On<PointerDownEvent>(OnPointerDown);
        Input.On<PointerMoveEvent>(OnPointerMove);
        Input.On<WheelEvent>(OnWheel);
        Input.On<KeyDownEvent>(OnKeyDown);
        Input.On<TextInputEvent>(typed => Insert(typed.Text));
        On<SubmitEvent>(_ => Value = _buffer.Text, EventPhase.TrickleDown);
    }

    /// <summary>The part that shows the text, and can measure any other in the same style.</summary>
    public TextElement TextElement => _view.Text;

    /// <summary>Shown while there is no text.</summary>
    public string Placeholder { get => _view.Placeholder.Text; set => _view.Placeholder.Text = value; }

    /// <summary>Whether text wraps and Enter starts a new line; Control with Enter then submits.</summary>
    public bool IsMultiline
    {
        get;
        set
        {
            field = value;
            SetClass("text-field--multiline", value);
            _view.Style.WhiteSpace = value ? WhiteSpace.PreWrap : WhiteSpace.Pre;
        }
    }

    /// <summary>Whether typing changes the value only once the user submits or leaves the field.</summary>
    public bool IsDelayed { get; set; }

    public bool IsReadOnly { get; set; }

    /// <summary>The most characters that the user can enter.</summary>
    public int MaxLength { get; set; } = int.MaxValue;

    /// <summary>
    /// Whether arriving by the Tab key selects the text, a double click a word, and a triple click a line.
    /// </summary>
    public bool SelectsAutomatically { get; set; } = true;

    public int CaretIndex
    {
        get => _buffer.Caret;
        set
        {
            _buffer.MoveTo(value, select: false);
            _view.Refresh();
        }
    }

    public string SelectedText => _buffer.SelectedText;

    public override void SetValueWithoutNotify(string value)
    {
        base.SetValueWithoutNotify(value ?? "");
        _buffer.Load(Value);
        _view.Refresh();
    }

    /// <summary>
    /// Puts in the whole text and the caret as typing would, for an editor that stands in for the keys: a delayed field
    /// keeps its value until the user submits or leaves it.
    /// </summary>
    public void ReplaceText(string text, int caret) => Edit(() =>
    {
        _buffer.Load(text ?? "");
        _buffer.MoveTo(caret, select: false);
    });

    private void BeginEditing()
    {
        _view.IsEditing = true;
        if (SelectsAutomatically && Input.States.HasFlag(PseudoStates.FocusVisible))
        {
            _buffer.Select(0, _buffer.Text.Length);
        }

        // A press is about to place the caret, and the text must not scroll away from under it first.
        if (!Input.States.HasFlag(PseudoStates.Active))
        {
            _view.Refresh();
        }
    }

    private void EndEditing()
    {
        _view.IsEditing = false;
        Value = _buffer.Text;
    }

    private void OnPointerDown(PointerDownEvent press)
    {
        _buffer.MoveTo(_view.IndexAt(press.Position), select: press.Modifiers.HasFlag(KeyModifiers.Shift));
        if (!SelectsAutomatically || press.ClickCount == 1)
        {
            Input.CapturePointer(press.PointerId);
        }
        else if (press.ClickCount == 2)
        {
            _buffer.SelectWord();
        }
        else
        {
            _buffer.SelectParagraph();
        }

        _view.Refresh();
    }

    private void OnPointerMove(PointerMoveEvent move)
    {
        if (Input.HasPointerCapture(move.PointerId) && move.Delta != Vector2.Zero)
        {
            _buffer.MoveTo(_view.IndexAt(move.Position), select: true);
            _view.Refresh();
        }
    }

    private void OnWheel(WheelEvent wheel)
    {
        if (IsMultiline && _view.ScrollBy(wheel.Notches.Y * LinesPerNotch))
        {
            wheel.StopPropagation();
        }
    }

    private void OnKeyDown(KeyDownEvent press)
    {
        var (shift, control) =
            (press.Modifiers.HasFlag(KeyModifiers.Shift), press.Modifiers.HasFlag(KeyModifiers.Control));
        if (CaretAfter(press.Key, shift, control) is { } index)
        {
            _buffer.MoveTo(index, select: shift);
        }
        else if (!RunCommand(press.Key, control))
        {
            return;
        }

        press.StopPropagation();
        _view.Refresh();
    }

    private int? CaretAfter(Key key, bool shift, bool control) => key switch
    {
        Key.Left when control => _buffer.PreviousWord,
        Key.Right when control => _buffer.NextWord,
        Key.Left => _buffer.HasSelection && !shift ? _buffer.SelectionStart : _buffer.PreviousCharacter,
        Key.Right => _buffer.HasSelection && !shift ? _buffer.SelectionEnd : _buffer.NextCharacter,
        Key.Home => control ? 0 : _view.IndexFromCaret(lines: 0, -FarAway),
        Key.End => control ? _buffer.Text.Length : _view.IndexFromCaret(lines: 0, FarAway),
        Key.Up when IsMultiline => _view.IndexFromCaret(lines: -1),
        Key.Down when IsMultiline => _view.IndexFromCaret(lines: 1),
        _ => null,
    };

    private bool RunCommand(Key key, bool control)
    {
        switch (key)
        {
            case Key.Backspace:
                Edit(() => _buffer.DeleteTo(control ? _buffer.PreviousWord : _buffer.PreviousCharacter));
                return true;
            case Key.Delete:
                Edit(() => _buffer.DeleteTo(control ? _buffer.NextWord : _buffer.NextCharacter));
                return true;
            case Key.Enter when IsMultiline && !control:
                Insert("\n");
                return true;
            case Key.Escape:
                _buffer.Load(Value);
                Blur();
                return true;
            case Key.A when control:
                _buffer.Select(0, _buffer.Text.Length);
                return true;
            case Key.C when control && _buffer.HasSelection:
                Clipboard.Text = _buffer.SelectedText;
                return true;
            case Key.X when control && _buffer.HasSelection:
                Clipboard.Text = _buffer.SelectedText;
                Insert("");
                return true;
            case Key.V when control:
                Insert(IsMultiline ? Clipboard.Text : Clipboard.Text.Trim('\r', '\n'));
                return true;
            default:
                return false;
        }
    }

    private void Insert(string text)
    {
        var printable = text.ReplaceLineEndings(IsMultiline ? "\n" : " ").Replace('\t', ' ')
            .Where(c => c == '\n' || !char.IsControl(c));
        Edit(() => _buffer.Insert(string.Concat(printable), MaxLength));
    }

    private void Edit(Action change)
    {
        if (IsReadOnly)
        {
            return;
        }

        change();
        _view.Refresh();
        if (!IsDelayed)
        {
            Value = _buffer.Text;
        }
    }
}
