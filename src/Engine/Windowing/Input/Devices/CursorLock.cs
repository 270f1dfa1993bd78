namespace Engine.Windowing;

/// <summary>How far the mouse cursor may move.</summary>
public enum CursorLock
{
    None,

    /// <summary>The cursor stays where it is, while <see cref="Mouse.Delta"/> goes on reporting.</summary>
    Locked,

    /// <summary>The cursor cannot leave the window.</summary>
    Confined,
}
