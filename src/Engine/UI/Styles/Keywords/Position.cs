namespace Engine.UI;

/// <summary>Whether an element lies in the flow of its parent or is placed by its offsets.</summary>
public enum Position
{
    Relative,
    Absolute,
}
