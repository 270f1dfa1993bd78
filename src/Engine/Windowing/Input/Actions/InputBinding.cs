namespace Engine.Windowing;

/// <summary>One way to drive an action: a control, or buttons that together make an axis or a stick.</summary>
public sealed class InputBinding
{
    private InputBinding(InputControl[] controls, InputControl[] modifiers) =>
        (Controls, Modifiers) = (controls, modifiers);

    /// <summary>One control; the two ends of an axis; or the up, down, left and right of a stick.</summary>
    public IReadOnlyList<InputControl> Controls { get; }

    /// <summary>The binding reads zero unless all of these are held.</summary>
    public IReadOnlyList<InputControl> Modifiers { get; }

    /// <summary>The names of the controls, in the order in which a user would read them.</summary>
    public IEnumerable<string> Labels =>
        (Controls is [var up, var down, var left, var right] ? [up, left, down, right] : Controls)
        .Select(control => control.Label);

    public static implicit operator InputBinding(InputControl control) => Of(control);

    public static implicit operator InputBinding(Key key) => Of(key);

    public static implicit operator InputBinding(MouseButton button) => Of(button);

    public static InputBinding Of(InputControl control) => new([control], []);

    public static InputBinding Axis(InputControl negative, InputControl positive) => new([negative, positive], []);

    /// <summary>Four buttons as a stick, which is no faster on the diagonal.</summary>
    public static InputBinding Stick(InputControl up, InputControl down, InputControl left, InputControl right) =>
        new([up, down, left, right], []);

    /// <summary>The present value of whichever binding is deflected the most.</summary>
    public static Vector2 ReadStrongest(ReadOnlySpan<InputBinding> bindings)
    {
        var strongest = Vector2.Zero;
        foreach (var binding in bindings)
        {
            var value = binding.Read();
            strongest = value.LengthSquared() > strongest.LengthSquared() ? value : strongest;
        }

        return strongest;
    }

    public InputBinding With(InputControl modifier) => new([.. Controls], [.. Modifiers, modifier]);

    /// <summary>The binding as a user would read it, such as "Control+Z" or "W A S D".</summary>
    public override string ToString() =>
        string.Concat(Modifiers.Select(modifier => $"{modifier.Label}+")) + string.Join(" ", Labels);

    /// <summary>The binding of those paths, or null if they make none.</summary>
    internal static InputBinding? FromPaths(string[] controls, string[] modifiers)
    {
        static InputControl[] Find(string[] paths) =>
            [.. paths.Select(path => InputSystem.FindControl(path ?? "")).OfType<InputControl>()];

        var binding = new InputBinding(Find(controls), Find(modifiers));
        var isComplete = binding.Controls.Count == controls.Length && binding.Modifiers.Count == modifiers.Length;
        return isComplete && controls.Length is 1 or 2 or 4 ? binding : null;
    }

    private Vector2 Read()
    {
        for (var i = 0; i < Modifiers.Count; i++)
        {
            if (!Modifiers[i].IsPressed)
            {
                return default;
            }
        }

        return Controls switch
        {
            [var negative, var positive] => new Vector2(positive.Value - negative.Value, 0),
            [var up, var down, var left, var right] =>
                new Vector2(right.Value - left.Value, up.Value - down.Value).Normalized,
            _ => Controls[0].Vector,
        };
    }
}
