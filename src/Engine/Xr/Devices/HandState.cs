namespace Engine.Xr;

/// <summary>One frame's reading of a hand, in tracking space.</summary>
/// <param name="Pose">Where the controller is.</param>
/// <param name="Aim">Where its ray starts, and which way it goes.</param>
/// <param name="Scroll">Notches of a wheel turned in this frame.</param>
public readonly record struct HandState(
    HandTracking Tracking,
    Pose Pose,
    Pose Aim,
    HandButtons Buttons = default,
    Vector2 Stick = default,
    float Scroll = 0);
