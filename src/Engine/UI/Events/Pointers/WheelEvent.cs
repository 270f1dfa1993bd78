namespace Engine.UI;

/// <summary>The wheel turned over the element.</summary>
public sealed class WheelEvent : PointerEvent
{
    /// <summary>In notches; positive scrolls towards the right and the bottom of the content.</summary>
    public Vector2 Notches { get; init; }
}
