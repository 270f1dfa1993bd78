namespace Engine.Windowing;

/// <summary>Brings every control up to date at the start of a frame, and then lets the enabled actions fire.</summary>
public static class InputSystem
{
    private static readonly Dictionary<string, InputControl> Controls = [];
    private static InputAction[] _actions = [];

    static InputSystem()
    {
        FrameLoop.Subscribe(FramePhase.Actions, Update);
        FrameLoop.Resetting += Reset;
    }

    /// <summary>Keyboard and mouse are up to date; other devices now write their controls.</summary>
    public static event Action? ReadingDevices;

    /// <summary>Every action is up to date.</summary>
    public static event Action? Updated;

    internal static InputControl? FindControl(string path)
    {
        // A device's controls exist from its first use on.
        _ = (Keyboard.Control(default), Mouse.Control(default));
        return Controls.GetValueOrDefault(path);
    }

    internal static void Add(InputControl control) => Controls.Add(control.Path, control);

    internal static void Add(InputAction action) => _actions = [.. _actions, action];

    internal static void Remove(InputAction action) => _actions = Array.FindAll(_actions, other => other != action);

    /// <summary>Makes sure that frames read the input, whatever part of it is used first.</summary>
    internal static void EnsureRunning()
    {
    }

    private static void Update()
    {
        foreach (var control in Controls.Values)
        {
            control.BeginFrame();
        }

        Callbacks.Invoke(InputQueue.ApplyFrame);
        Callbacks.InvokeEach(ReadingDevices);

        // All values settle before any handler runs, since a handler may read other actions.
        var actions = _actions;
        foreach (var action in actions)
        {
            action.Read();
        }

        foreach (var action in actions)
        {
            action.Notify();
        }

        Callbacks.InvokeEach(Updated);
    }

    private static void Reset()
    {
        Array.ForEach(_actions, action => action.Disable());
        InputQueue.Reset();
        Keyboard.Reset();
        Mouse.Reset();
        foreach (var control in Controls.Values)
        {
            control.Reset();
        }
    }
}
