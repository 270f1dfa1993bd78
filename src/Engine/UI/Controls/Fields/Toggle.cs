namespace Engine.UI;

/// <summary>A check box. It is in the ":checked" state while its value is true.</summary>
public class Toggle : Field<bool>
{
    private readonly Label _text = new Label { IsDisplayed = false }.WithClass("toggle__text");

    public Toggle()
        : base("toggle", false)
    {
        Input.Add(Checkmark).Add(new Glyph(Glyph.Tick));
        Input.Add(_text);
        this.OnActivated(() => Value = !Value);
    }

    public Element Checkmark { get; } = new Element().WithClass("toggle__checkmark");

    /// <summary>A caption after the box, whereas the label comes before it.</summary>
    public string Text
    {
        get => _text.Text;
        set => SetProperty(Text, value, text => _text.Text = text, () => _text.IsDisplayed = Text.Length > 0);
    }

    public override void SetValueWithoutNotify(bool value)
    {
        base.SetValueWithoutNotify(value);
        IsChecked = value;
    }
}
