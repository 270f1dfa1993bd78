namespace Engine.UI;

/// <summary>The modifier keys that were held during an event.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1 << 0,
    Control = 1 << 1,
    Alt = 1 << 2,
}
