namespace Engine.UI;

/// <summary>A button of a pointer came up, or a finger lifted.</summary>
public sealed class PointerUpEvent : PointerEvent;
