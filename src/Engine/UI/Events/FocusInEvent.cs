namespace Engine.UI;

/// <summary>The target received the focus.</summary>
public sealed class FocusInEvent : ElementEvent;
