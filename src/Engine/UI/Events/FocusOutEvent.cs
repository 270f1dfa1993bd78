namespace Engine.UI;

/// <summary>The target lost the focus.</summary>
public sealed class FocusOutEvent : ElementEvent
{
    /// <summary>The other party to the change of focus, if there is one.</summary>
    public Element? Related { get; init; }
}
