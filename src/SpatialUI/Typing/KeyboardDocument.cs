using Engine;
using Engine.Graphics;
using Engine.UI;
using Mirendo.SharedUI.DualImageButton;
using Runtime.Utils;

namespace Runtime.SpatialUI;

/// <summary>The one virtual keyboard, through which every text field of a spatial document is edited.</summary>
public sealed class KeyboardDocument : Component
{
    internal const string TextLineName = "TextFieldKeyboard";

    private const float KeyWidth = 32;
    private const float KeyGap = 2;
    private const float CaretHeight = 20;
    private const string ShiftLockedSymbol = "f483";
    private const string ShiftSymbol = "f7ae";

    private readonly Element _caret = new()
    {
        IsPickable = false,
        Style = { Position = Position.Absolute, Width = 1, Height = CaretHeight, BackgroundColor = Color.Black },
    };

    private Document _uiDocument = null!;
    private Element _keyboard = null!;
    private TextField _keyboardTextField = null!;
    private Element _lowerKeys = null!;
    private Element _upperKeys = null!;
    private DualImageButton _shift = null!;

    public static KeyboardDocument? Instance { get; private set; }

    public required DocumentInteractable DocumentInteractable { get; init; }

    /// <summary>Points of the panel to a metre of the quad.</summary>
    public float PixelsPerMeter { get; init; } = 624;

    /// <summary>The text's inset from the left, and what is taken from its height to give the caret's top.</summary>
    public Vector2 CaretOffset { get; init; } = new(5, 13);

    /// <summary>Rows set in the scene hold for every language; without them, the rows follow the selected one.</summary>
    public IReadOnlyList<string>? LowerKeyRows { get; init; }

    /// <inheritdoc cref="LowerKeyRows"/>
    public IReadOnlyList<string>? UpperKeyRows { get; init; }

    /// <summary>Receives the whole text after every edit.</summary>
    public Action<string>? OnTextChanged { get; set; }

    /// <summary>Called after Return has hidden the keyboard.</summary>
    public Action? OnClosed { get; set; }

    /// <summary>The number of characters before the caret. <see cref="MoveCursor"/> also moves the drawn one.</summary>
    public int Index { get; set; }

    /// <summary>Setting it puts the caret at the end and tells nobody.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public string Text
    {
        get => _keyboardTextField.Value;
        set
        {
            _keyboardTextField.SetValueWithoutNotify(value ?? "");
            MoveCursor(Text.Length);
        }
    }

    // Pasted text may hold characters of two code units, which a key must not split.
    private int PreviousIndex => Math.Max(Index - (Index > 1 && char.IsLowSurrogate(Text[Index - 1]) ? 2 : 1), 0);

    private int NextIndex =>
        Math.Min(Index + (Index < Text.Length && char.IsHighSurrogate(Text[Index]) ? 2 : 1), Text.Length);

    public void MoveCursor(int index)
    {
        Index = index;
        RefreshCaret();
    }

    /// <summary>Places the caret, and scrolls the text line if the caret would lie beyond its end.</summary>
    public void RefreshCaret()
    {
        var line = _keyboardTextField.TextElement;
        var prefix = line.MeasureText(Text[..Index]);
        var left = prefix.X + CaretOffset.X;
        var overflow = Math.Max(left - line.Layout.Width, 0);
        line.Style.TranslateX = -overflow;
        (_caret.Style.Left, _caret.Style.Top) = (left - overflow, prefix.Y - CaretOffset.Y);
    }

    /// <summary>Does what the Return key does.</summary>
    public void Return()
    {
        DocumentInteractable.Hide();
        OnClosed?.Invoke();
    }

    protected override void OnAwake()
    {
        Instance = this;
        _uiDocument = SceneObject.Get<Document>();
        var root = _uiDocument.Root;
        (root.Style.FlexGrow, root.Style.Visibility) = (1, Visibility.Hidden);
        _keyboard = root.Get("Keyboard");
        _keyboardTextField = root.Get<TextField>(TextLineName);
        (_lowerKeys, _upperKeys) = (root.Get("LowerKeys"), root.Get("UpperKeys"));
        _shift = _keyboard.Get<DualImageButton>("Shift");
    }

    protected override void OnStart()
    {
        _keyboardTextField.On<PointerDownEvent>(PlaceCaretAtPointer, EventPhase.TrickleDown);
        _keyboardTextField.AddPart(_caret);
        _upperKeys.IsDisplayed = false;
        BuildKeys(Localization.SelectedLocale);
        Localization.SelectedLocaleChanged += BuildKeys;

        _shift.Clicked += ToggleCase;
        _keyboard.Get<Button>("Backspace").Clicked += Backspace;
        _keyboard.Get<Button>("Space").Clicked += () => Insert(" ");
        _keyboard.Get<Button>("Left").Clicked += () => MoveCursor(PreviousIndex);
        _keyboard.Get<Button>("Right").Clicked += () => MoveCursor(NextIndex);
        _keyboard.Get<Button>("Return").Clicked += Return;
        FitToKeysAsync().PrintExceptionsOnFaulted();
    }

    protected override void OnDestroy()
    {
        Localization.SelectedLocaleChanged -= BuildKeys;
        Instance = Instance == this ? null : Instance;
    }

    // Every layout has rows of the same length, so that the quad, sized once, fits each of them.
    private void BuildKeys(Locale locale)
    {
        var layout = KeyLayout.Of(locale);
        _lowerKeys.Clear();
        _upperKeys.Clear();
        AddKeyRows(LowerKeyRows ?? layout.Lower, _lowerKeys);
        AddKeyRows(UpperKeyRows ?? layout.Upper, _upperKeys);
    }

    private void AddKeyRows(IReadOnlyList<string> rows, Element container)
    {
        foreach (var characters in rows)
        {
            var row = container.Add(
                new Element { Style = { FlexDirection = FlexDirection.Row, MarginBottom = KeyGap } });
            foreach (var (index, character) in characters.Index())
            {
                var key = row.Add(new DualImageButton
                {
                    Name = character.ToString(),
                    Text = character.ToString(),
                    Tone = DualImageButton.ButtonTone.Secondary,
                    Style = { Width = KeyWidth, MarginRight = index < characters.Length - 1 ? KeyGap : 0 },
                });
                key.Clicked += () => Insert(key.Text);
            }
        }
    }

    private async Task FitToKeysAsync()
    {
        await Wait.NextFrame(DestroyToken);
        var key = _lowerKeys.Get<Button>();
        var pitch = key.Layout.Width + key.ComputedStyle.MarginLeft.Value + key.ComputedStyle.MarginRight.Value;
        var size = new Vector2(pitch * _lowerKeys.Children[0].Children.Count, _keyboard.Layout.Height);
        Transform.LocalScale = new Vector3(size / PixelsPerMeter, 1);
        _uiDocument.Root.Style.Visibility = DocumentInteractable.Visible ? Visibility.Visible : Visibility.Hidden;

        var pixels = Vector2.Round(size * _uiDocument.Panel.Scale);
        _uiDocument.TargetTexture = Panel.CreateTexture((int)pixels.X, (int)pixels.Y);
        SceneObject.Get<Renderer>().Material!.Texture = _uiDocument.TargetTexture;
    }

    private void Insert(string text) => Edit(Text.Insert(Index, text), Index + text.Length);

    private void Backspace()
    {
        if (Index > 0)
        {
            Edit(Text[..PreviousIndex] + Text[Index..], PreviousIndex);
        }
    }

    private void Edit(string text, int index)
    {
        _keyboardTextField.Value = text;
        MoveCursor(index);
        OnTextChanged?.Invoke(text);
    }

    private void ToggleCase()
    {
        var isUpper = _lowerKeys.IsDisplayed;
        (_lowerKeys.IsDisplayed, _upperKeys.IsDisplayed) = (!isUpper, isUpper);
        (_shift.LeftIconCodePoint, _shift.IsChecked) = (isUpper ? ShiftLockedSymbol : ShiftSymbol, isUpper);
    }

    // Asked in the text's own coordinates, so that it also holds while the line is scrolled.
    private void PlaceCaretAtPointer(PointerDownEvent press)
    {
        var line = _keyboardTextField.TextElement;
        MoveCursor(line.IndexAt(line.PanelToLocal(press.Position)));
        press.StopPropagation();
    }
}
