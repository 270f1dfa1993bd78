using Engine.Windowing;

namespace Engine.Xr;

/// <summary>Reads the current device each frame and moves the rig with it.</summary>
public static class XrSystem
{
    static XrSystem()
    {
        InputSystem.ReadingDevices += ReadDevice;
        FrameLoop.Resetting += Reset;
    }

    /// <summary>Null where nobody wears a headset, as on a server.</summary>
    public static IXrDevice? Device { get; set; }

    /// <summary>Pressed while the headset is worn.</summary>
    public static InputControl UserPresence { get; } = new("Headset/UserPresence");

    private static void ReadDevice()
    {
        Device?.Update();
        UserPresence.IsPressed = Device is { IsUserPresent: true };
        XrHand.Left.Report(Device?.LeftHand ?? default);
        XrHand.Right.Report(Device?.RightHand ?? default);
        XrOrigin.Current?.Follow(Device);
    }

    private static void Reset()
    {
        Device = null;
        XrHand.Left.Report(default);
        XrHand.Right.Report(default);
    }
}
