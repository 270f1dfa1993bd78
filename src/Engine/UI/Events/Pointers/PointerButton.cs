namespace Engine.UI;

/// <summary>A button of a pointer; a touch is the primary one.</summary>
public enum PointerButton
{
    Primary,
    Secondary,
    Middle,
}
