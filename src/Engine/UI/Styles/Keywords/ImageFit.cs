namespace Engine.UI;

/// <summary>How a picture is scaled into its box.</summary>
public enum ImageFit
{
    Fill,
    Contain,
    Cover,
}
