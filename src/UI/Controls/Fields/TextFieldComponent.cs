/*
 * Extends a text field with an icon before the text, a dictation toggle after it and three hint
 * rows below. Size and variant act through style classes on the field, which RefreshModifiers
 * swaps. The icon and dictation setters store their value and then call a refresh method that
 * shows or hides the element and sets a matching class on the field. The constructor builds the
 * parts first and then runs the refreshes once, because they touch those parts.
 */
namespace Mirendo.SharedUI.TextFieldComponent;

using Mirendo.SharedUI.MaterialSymbol;
using Mirendo.SharedUI.TextComponent;

/// <summary>A text field with an optional icon and dictation toggle, and a hint row for each variant.</summary>
public sealed class TextFieldComponent : TextField
{
    private const string MicrophoneSymbol = "e029";
    private const string PositiveSymbol = "e86c";
    private const string NegativeSymbol = "e000";
    private const string VerificationSymbol = "e88e";

    private readonly Image _leftIcon = new Image { IsPickable = false }.WithClass("text-field-component__left-icon");
    private readonly MaterialSymbol _leftSymbol =
        new MaterialSymbol { IsPickable = false }.WithClass("text-field-component__left-icon");

    /// <summary>
    /// The toggle's input and not the toggle itself, as this is what RefreshDictation shows and
    /// hides.
    /// </summary>
    private readonly Element _dictationToggleInput;
    private readonly TextComponent _positiveText;
    private readonly TextComponent _negativeText;
    private readonly TextComponent _verificationText;
    private TextFieldSize _size = TextFieldSize.Medium;
    private StyleVariant _variant;
    private bool _showDictation;

    public TextFieldComponent()
    {
        AddClass("text-field-component");

        // Icon and toggle lie inside the input's box, so that they stay with it wherever the label goes.
        var spacer = new Element { IsPickable = false }.WithClass("text-field-component__left-spacer");
        spacer.WithChildren(_leftIcon, _leftSymbol);
        Input.Insert(0, spacer);

        // Not focusable, so that pressing it does not take the keyboard focus from the text.
        var dictation = new Toggle { IsFocusable = false }.WithClass("text-field-component__dictation");
        _dictationToggleInput = dictation.Input;
        // Empties the checkmark of what the toggle put there, so that the microphone is its sole
        // content.
        dictation.Checkmark.Clear();
        dictation.Checkmark.Add(new MaterialSymbol { CodePoint = MicrophoneSymbol, IsPickable = false });
        Input.Add(dictation);

        // All three rows stay in the tree whatever the variant; Primary has no row of its own. A
        // variant changes nothing but the class on the field, so telling the rows apart is left to
        // the style rules.
        _positiveText = AddHint("text-field-component__hint-positive", PositiveSymbol);
        _negativeText = AddHint("text-field-component__hint-negative", NegativeSymbol);
        _verificationText = AddHint("text-field-component__hint-verification", VerificationSymbol);
        RefreshModifiers();
        RefreshLeftIcon();
        RefreshDictation();
    }

    public enum TextFieldSize
    {
        Small,
        Medium,
        Large,
    }

    public enum StyleVariant
    {
        Primary,
        Positive,
        Negative,
        Verification,
    }

    public TextFieldSize Size { get => _size; set => SetProperty(ref _size, value, RefreshModifiers); }

    public StyleVariant Variant { get => _variant; set => SetProperty(ref _variant, value, RefreshModifiers); }

    public Texture? LeftImageTexture
    {
        get => _leftIcon.Texture;
        set
        {
            // The texture and the code point are independent: setting one does not clear the
            // other, and with both set both are displayed.
            _leftIcon.Texture = value;
            RefreshLeftIcon();
            NotifyPropertyChanged();
        }
    }

    public string? LeftImageCodePoint
    {
        get => _leftSymbol.CodePoint;
        set
        {
            _leftSymbol.CodePoint = value;
            RefreshLeftIcon();
            NotifyPropertyChanged();
        }
    }

    public bool ShowDictation
    {
        get => _showDictation;
        set => SetProperty(ref _showDictation, value, RefreshDictation);
    }

    /// <summary>
    /// The hint setters need no refresh, since the presence of a row does not depend on its text;
    /// an empty text leaves the symbol in place.
    /// </summary>
    public string PositiveText
    {
        get => _positiveText.Text;
        set => SetProperty(_positiveText.Text, value, text => _positiveText.Text = text);
    }

    public string NegativeText
    {
        get => _negativeText.Text;
        set => SetProperty(_negativeText.Text, value, text => _negativeText.Text = text);
    }

    public string VerificationText
    {
        get => _verificationText.Text;
        set => SetProperty(_verificationText.Text, value, text => _verificationText.Text = text);
    }

    /// <summary>
    /// Builds a row of symbol and text, adds it to the field and returns the text alone, as that is
    /// the part the properties change later.
    /// </summary>
    private TextComponent AddHint(string rowClass, string codePoint)
    {
        var text = new TextComponent { SelectedStyle = TextComponent.TextStyle.Hint };
        var row = new Element().WithClass(rowClass);
        row.Style.Set("width: 100%; flex-direction: row");
        row.WithChildren(new MaterialSymbol { CodePoint = codePoint }, text);
        Add(row);
        return text;
    }

    private void RefreshModifiers()
    {
        // The class name is built from the enum member, so renaming a member also changes the
        // class that a style sheet has to match.
        this.SwapClassList("text-field-component--size-", _size, lowerCase: true);
        this.SwapClassList("text-field-component--style-", _variant, lowerCase: true);
    }

    private void RefreshLeftIcon()
    {
        _leftIcon.IsDisplayed = _leftIcon.Texture is not null;
        // Any code point that is not blank counts, even one that gives no glyph: "zz" draws
        // nothing but still takes the icon's place.
        _leftSymbol.IsDisplayed = _leftSymbol.HasCodePoint;
        // Reads the two flags set just above, so it has to come last.
        SetClass("text-field-component--left-icon", _leftIcon.IsDisplayed || _leftSymbol.IsDisplayed);
    }

    private void RefreshDictation()
    {
        _dictationToggleInput.IsDisplayed = _showDictation;
        // The class accompanies the toggle's visibility, so that style rules can adapt the field
        // to it.
        SetClass("text-field-component--dictation", _showDictation);
    }
}
