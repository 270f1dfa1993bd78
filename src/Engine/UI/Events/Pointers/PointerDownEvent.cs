namespace Engine.UI;

/// <summary>A button of a pointer went down, or a finger touched.</summary>
public sealed class PointerDownEvent : PointerEvent;
