namespace Engine.Windowing;

/// <summary>
/// Something the user can do, apart from the controls that do it. It takes the value of its strongest binding, and
/// reads zero and stays silent until it is enabled.
/// </summary>
public sealed class InputAction(string name, params InputBinding[] bindings)
{
    private readonly InputBinding[] _bindings = [.. bindings];
    private bool _wasPressed;

    /// <summary>Raised when the action goes down, just before <see cref="Performed"/>.</summary>
    public event Action? Started;

    public event Action? Performed;

    /// <summary>Raised when the action is let go.</summary>
    public event Action? Cancelled;

    public string Name { get; } = name;

    /// <summary>The bindings in force, overrides included.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    public bool IsEnabled { get; private set; }

    public Vector2 Vector { get; private set; }

    /// <summary>The value of a button or of a single axis.</summary>
    public float Value => Vector.X;

    public bool IsPressed => Vector.Length() >= InputControl.PressPoint;

    /// <summary>True in the frame in which the action is performed.</summary>
    public bool WasPressedThisFrame => IsPressed && !_wasPressed;

    public bool WasReleasedThisFrame => !IsPressed && _wasPressed;

    public void Enable()
    {
        if (!IsEnabled)
        {
            IsEnabled = true;
            InputSystem.Add(this);
        }
    }

    public void Disable()
    {
        (IsEnabled, Vector, _wasPressed) = (false, default, false);
        InputSystem.Remove(this);
    }

    public void Override(int index, InputBinding binding) => _bindings[index] = binding;

    internal bool IsOverridden(int index) => _bindings[index] != bindings[index];

    internal void RemoveOverrides() => bindings.CopyTo(_bindings, 0);

    internal void Read()
    {
        _wasPressed = IsPressed;
        Vector = InputBinding.ReadStrongest(_bindings);
    }

    internal void Notify()
    {
        if (WasPressedThisFrame)
        {
            Callbacks.InvokeEach(Started);
            Callbacks.InvokeEach(Performed);
        }
        else if (WasReleasedThisFrame)
        {
            Callbacks.InvokeEach(Cancelled);
        }
    }
}
