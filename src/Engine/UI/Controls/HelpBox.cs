/*
 * Pairs a sign with a text; setting the kind swaps the sign together with the style classes for a
 * warning or an error.
 */
namespace Engine.UI;

/// <summary>A notice with a sign for its kind.</summary>
public sealed class HelpBox : Element
{
    private readonly Glyph _sign = new Glyph("").WithClass("help-box__sign");
    private readonly Label _label = new Label().WithClass("help-box__text");

    public HelpBox()
    {
        AddClass("help-box");
        Add(_sign);
        Add(_label);
        // Information is already the default, but only running the setter gives the sign, built
        // with an empty text, its glyph.
        Kind = HelpBoxKind.Information;
    }

    public string Text { get => _label.Text; set => _label.Text = value; }

    public HelpBoxKind Kind
    {
        get;
        set
        {
            field = value;
            SetClass("help-box--warning", value == HelpBoxKind.Warning);
            SetClass("help-box--error", value == HelpBoxKind.Error);
            _sign.Text = value switch
            {
                HelpBoxKind.Warning => Glyph.Warning,
                HelpBoxKind.Error => Glyph.Error,
                _ => Glyph.Information,
            };
        }
    }
}
