namespace Engine.UI;

/// <summary>The target received the focus.</summary>
public sealed class FocusInEvent : ElementEvent
{
    /// <summary>The other party to the change of focus, if there is one.</summary>
    public Element? Related { get; init; }
}
