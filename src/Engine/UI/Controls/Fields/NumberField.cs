using System.Globalization;

namespace Engine.UI;

/// <summary>
/// A text field for a number. What does not read as one leaves the value alone and is dropped on leaving.
/// </summary>
public abstract class NumberField<T> : Field<T>
    where T : struct, INumber<T>
{
    private const string Format = "0.###";

    private readonly TextField _text = new();
    private readonly NumberStyles _styles;
    private bool _isBeingTyped;

    private protected NumberField(NumberStyles styles)
        : base("number-field", T.Zero)
    {
        _styles = styles;
        FocusDelegate = Input.Add(_text).FocusDelegate;
        _text.On<ChangeEvent<string>>(OnTyped);
        _text.On<SubmitEvent>(_ => ShowValue());
        _text.On<FocusOutEvent>(_ => ShowValue());
        ShowValue();
    }

    public override void SetValueWithoutNotify(T value)
    {
        base.SetValueWithoutNotify(value);

        // Rewriting "1." as "1" would keep the user from ever reaching "1.5".
        if (!_isBeingTyped)
        {
            ShowValue();
        }
    }

    private void ShowValue()
    {
        _isBeingTyped = false;
        var text = Value.ToString(Format, Localization.SelectedLocale.Culture);
        _text.SetValueWithoutNotify(text == "-0" ? "0" : text);
    }

    private void OnTyped(ChangeEvent<string> change)
    {
        change.StopPropagation();
        _isBeingTyped = _text.HasFocusWithin;

        // Comma and point both serve as the decimal mark, whatever the language and the keyboard.
        if (T.TryParse(change.NewValue.Replace(',', '.'), _styles, CultureInfo.InvariantCulture, out var number)
            && T.IsFinite(number))
        {
            Value = number;
        }
    }
}
