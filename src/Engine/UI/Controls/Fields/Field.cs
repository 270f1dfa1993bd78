namespace Engine.UI;

/// <summary>
/// A control that lets the user edit one value: an optional label, and the input that shows the value.
/// </summary>
public abstract class Field<T> : Element
{
    private readonly Label _label = new Label { IsDisplayed = false }.WithClass("field__label");
    private T _value;

    protected Field(string className, T value)
    {
        _value = value;
        AddClass("field", className);
        IsFocusable = true;
        AddPart(_label);
        AddPart(Input).AddClass("field__input", className + "__input");
    }

    /// <summary>Unlike the change event, this is not raised by other fields inside this one.</summary>
    public event Action<T>? ValueChanged;

    public Element Input { get; } = new();

    public string Label
    {
        get => _label.Text;
        set => SetProperty(Label, value, text => _label.Text = text, () => _label.IsDisplayed = Label.Length > 0);
    }

    /// <summary>A change, by the user or by code, sends a <see cref="ChangeEvent{T}"/>.</summary>
    [InMarkup(IsAppliedLast = true)]
    public T Value
    {
        get => _value;
        set
        {
            var previous = _value;
            SetValueWithoutNotify(value);
            if (!EqualityComparer<T>.Default.Equals(previous, _value))
            {
                AnnounceChange(previous);
            }
        }
    }

    /// <summary>Every change of the value passes through here, which is where a field vets and shows it.</summary>
    public virtual void SetValueWithoutNotify(T value) => _value = value;

    protected virtual void AnnounceChange(T previous)
    {
        var value = _value;
        NotifyPropertyChanged(nameof(Value));
        Send(new ChangeEvent<T>(previous, value));
        ValueChanged?.Invoke(value);
    }
}
