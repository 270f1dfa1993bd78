namespace Engine.UI;

/// <summary>The target lost the focus.</summary>
public sealed class FocusOutEvent : ElementEvent;
