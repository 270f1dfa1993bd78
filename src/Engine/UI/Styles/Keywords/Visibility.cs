namespace Engine.UI;

/// <summary>Whether an element is drawn and can be pointed at; it keeps its room either way.</summary>
public enum Visibility
{
    Visible,
    Hidden,
}
