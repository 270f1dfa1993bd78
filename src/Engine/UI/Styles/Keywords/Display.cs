namespace Engine.UI;

/// <summary>Whether an element takes part in layout.</summary>
public enum Display
{
    Flex,
    None,
}
