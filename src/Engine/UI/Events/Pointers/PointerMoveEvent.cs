namespace Engine.UI;

/// <summary>A pointer moved. The event object is reused: do not keep it.</summary>
public sealed class PointerMoveEvent : PointerEvent;
