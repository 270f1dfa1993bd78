namespace Engine.UI;

/// <summary>The primary button went down and came up within the same element.</summary>
public sealed class ClickEvent : PointerEvent;
