namespace Engine.Windowing;

/// <summary>The mouse and its cursor. Positions are pixels from the bottom-left corner of the window.</summary>
public static class Mouse
{
    private static readonly InputControl[] Buttons =
    [
        .. Enum.GetValues<MouseButton>()
            .Select(button => new InputControl($"Mouse/{button}") { Label = $"{button} button" }),
    ];

    /// <summary>This frame's movement in pixels, y upwards.</summary>
    public static InputControl Delta { get; } = new("Mouse/Delta", isRelative: true);

    /// <summary>This frame's notches of the wheel; positive away from the user.</summary>
    public static InputControl Wheel { get; } = new("Mouse/Wheel", isRelative: true);

    public static Vector2 Position { get; private set; }

    /// <summary>False until the cursor has first been seen over the window.</summary>
    public static bool HasPosition { get; private set; }

    public static bool IsCursorVisible { get; set; } = true;

    public static CursorLock CursorLock { get; set; }

    /// <summary>Where the window has yet to put the system's cursor.</summary>
    internal static Vector2? PendingWarp { get; set; }

    public static InputControl Control(MouseButton button) => Buttons[(int)button];

    /// <summary>Puts the cursor somewhere else, which does not count as movement.</summary>
    public static void Warp(Vector2 position) => PendingWarp = Position = position;

    internal static void Move(Vector2 position, Vector2 delta)
    {
        Delta.Vector += delta;
        if (CursorLock != CursorLock.Locked)
        {
            (Position, HasPosition) = (position, true);
        }
    }

    internal static void Reset() =>
        (Position, HasPosition, IsCursorVisible, CursorLock, PendingWarp) = (default, false, true, default, null);
}
