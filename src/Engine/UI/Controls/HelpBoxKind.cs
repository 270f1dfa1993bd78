namespace Engine.UI;

/// <summary>How grave the notice in a <see cref="HelpBox"/> is.</summary>
public enum HelpBoxKind
{
    Information,
    Warning,
    Error,
}
