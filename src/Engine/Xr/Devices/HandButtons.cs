namespace Engine.Xr;

/// <summary>The buttons of a hand's controller.</summary>
[Flags]
public enum HandButtons
{
    None = 0,
    Trigger = 1 << 0,
    Grip = 1 << 1,
    Primary = 1 << 2,
    Secondary = 1 << 3,
    Menu = 1 << 4,
    StickClick = 1 << 5,
    Shoulder = 1 << 6,
}
