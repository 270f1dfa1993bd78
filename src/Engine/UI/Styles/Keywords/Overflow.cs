namespace Engine.UI;

/// <summary>Whether what reaches beyond an element's padding is cut off.</summary>
public enum Overflow
{
    Visible,
    Hidden,
}
