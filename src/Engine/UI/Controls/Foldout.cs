namespace Engine.UI;

/// <summary>A section whose children are shown and hidden by a toggle in its header.</summary>
public class Foldout : Element
{
    public Foldout()
    {
        AddClass("foldout");
        Toggle.Checkmark.Clear();
        Toggle.Checkmark.Add(new Glyph(Glyph.ArrowDown));
        Toggle.On<ChangeEvent<bool>>(OnToggled);
        AddPart(Toggle);
        AddPart(ContentContainer);
        SetValueWithoutNotify(true);
    }

    /// <summary>Unlike the change event, this is not raised by toggles inside the foldout.</summary>
    public event Action<bool>? ValueChanged;

    public sealed override Element ContentContainer { get; } = new Element().WithClass("foldout__content");

    /// <summary>The header.</summary>
    public Toggle Toggle { get; } = new Toggle().WithClass("foldout__toggle");

    public string Text { get => Toggle.Text; set => Toggle.Text = value; }

    /// <summary>Whether it is open, as it is at first.</summary>
    public bool Value { get => Toggle.Value; set => Toggle.Value = value; }

    public void SetValueWithoutNotify(bool value)
    {
        Toggle.SetValueWithoutNotify(value);
        IsChecked = ContentContainer.IsDisplayed = value;
    }

    private void OnToggled(ChangeEvent<bool> change)
    {
        if (change.Target != Toggle)
        {
            return;
        }

        change.StopPropagation();
        SetValueWithoutNotify(change.NewValue);
        NotifyPropertyChanged(nameof(Value));
        Send(new ChangeEvent<bool>(change.PreviousValue, change.NewValue));
        ValueChanged?.Invoke(change.NewValue);
    }
}
