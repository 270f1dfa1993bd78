namespace Engine.UI;

/// <summary>The typefaces that ship with the program.</summary>
public enum FontFamily
{
    Text,
    Symbols,
}
