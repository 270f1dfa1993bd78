namespace Engine.UI;

/// <summary>Buttons of which at most one is checked; the value is its index, or <see cref="None"/>.</summary>
public sealed class ToggleGroup : Field<int>
{
    public const int None = -1;

    public ToggleGroup()
        : base("toggle-group", None)
    {
        IsFocusable = false;

        // Markup sets the value before it adds the buttons.
        On<AttachedEvent>(_ => SetValueWithoutNotify(Value));
        Input.On<GeometryChangedEvent>(_ => SetValueWithoutNotify(Value));
    }

    public override Element ContentContainer => Input;

    /// <summary>Whether a click on the checked button unchecks it.</summary>
    public bool AllowsEmptySelection { get; set; }

    /// <summary>The buttons anywhere in the group, hidden ones included, in document order.</summary>
    public IReadOnlyList<Button> Buttons => [.. FindAll<Button>()];

    public override void SetValueWithoutNotify(int value)
    {
        base.SetValueWithoutNotify(value);
        foreach (var (index, button) in Buttons.Index())
        {
            button.IsChecked = index == value;
        }
    }

    internal void Choose(Button button)
    {
        var index = Buttons.ToList().IndexOf(button);
        Value = index == Value && AllowsEmptySelection ? None : index;
    }
}
