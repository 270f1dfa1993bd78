namespace Engine.UI;

/// <summary>Text, or any children, that can be clicked or activated from the keyboard.</summary>
public class Button : TextElement
{
    public Button()
    {
        AddClass("button");
        IsFocusable = true;
        this.OnActivated(RaiseClicked);
        On<PointerDownEvent>(e => SetPressed(e.Button == PointerButton.Primary), EventPhase.TrickleDown);
        On<PointerUpEvent>(_ => SetPressed(false), EventPhase.TrickleDown);
        On<PointerCancelEvent>(_ => SetPressed(false), EventPhase.TrickleDown);
        On<PointerLeaveEvent>(_ => SetPressed(false));
    }

    public event Action? Clicked;

    /// <summary>Whether a pointer is held down on the button and has not left it.</summary>
    public bool IsPressed { get; private set; }

    protected void RaiseClicked()
    {
        FindInParents<ToggleGroup>()?.Choose(this);
        Clicked?.Invoke();
    }

    protected virtual void OnPressedChanged()
    {
    }

    private void SetPressed(bool isPressed)
    {
        if (IsPressed != isPressed)
        {
            IsPressed = isPressed;
            OnPressedChanged();
        }
    }
}
