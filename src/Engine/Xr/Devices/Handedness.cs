namespace Engine.Xr;

/// <summary>Which of the user's hands something belongs to.</summary>
public enum Handedness
{
    None,
    Left,
    Right,
}
