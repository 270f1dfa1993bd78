namespace Engine.Windowing;

/// <summary>A key, button, axis or stick of a device, known to bindings by its path.</summary>
public sealed class InputControl
{
    internal const float PressPoint = 0.5f;

    private bool _wasPressed;

    /// <param name="path">"Device/Control", unique in the process.</param>
    /// <param name="isRelative">The control reports movement, and returns to zero in each frame.</param>
    public InputControl(string path, bool isRelative = false)
    {
        Path = path;
        IsRelative = isRelative;
        InputSystem.Add(this);
    }

    public string Path { get; }

    /// <summary>What a user calls the control; by default the last part of its path.</summary>
    public string Label
    {
        get => field ?? Path[(Path.IndexOf('/') + 1)..];
        init;
    }

    /// <summary>Written by the control's device. A button or a single axis uses x alone.</summary>
    public Vector2 Vector { get; set; }

    public float Value
    {
        get => Vector.X;
        set => Vector = new Vector2(value, 0);
    }

    public bool IsPressed
    {
        get => Vector.Length() >= PressPoint;
        set => Value = value ? 1 : 0;
    }

    public bool WasPressedThisFrame => IsPressed && !_wasPressed;

    public bool WasReleasedThisFrame => !IsPressed && _wasPressed;

    internal bool IsRelative { get; }

    public static implicit operator InputControl(Key key) => Keyboard.Control(key);

    public static implicit operator InputControl(MouseButton button) => Mouse.Control(button);

    public override string ToString() => Path;

    internal void BeginFrame()
    {
        _wasPressed = IsPressed;
        if (IsRelative)
        {
            Vector = default;
        }
    }

    internal void Reset() => (Vector, _wasPressed) = (default, false);
}
