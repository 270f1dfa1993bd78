namespace Engine.UI;

/// <summary>The states of an element that style sheets select as pseudo-classes, such as ":focus-within".</summary>
[Flags]
public enum PseudoStates
{
    None = 0,
    Hover = 1 << 0,

    /// <summary>A pointer that went down on the element, or on something in it, is still down.</summary>
    Active = 1 << 1,
    Focus = 1 << 2,
    FocusWithin = 1 << 3,

    /// <summary>Focused by the keyboard.</summary>
    FocusVisible = 1 << 4,
    Checked = 1 << 5,
    Enabled = 1 << 6,

    /// <summary>Disabled itself or through an ancestor. Such an element is never hovered or active.</summary>
    Disabled = 1 << 7,
    Root = 1 << 8,
    FirstChild = 1 << 9,
    LastChild = 1 << 10,
}
