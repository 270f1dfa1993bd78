using Engine.Windowing;

namespace Runtime.Player;

/// <summary>The actions of one flat-screen view. Saved overrides refer to them by name.</summary>
public sealed class FlatControls
{
    /// <summary>x is to the right and y forward.</summary>
    public InputAction HorizontalMove { get; } =
        new(nameof(HorizontalMove), InputBinding.Stick(Key.W, Key.S, Key.A, Key.D));

    public InputAction VerticalMove { get; } = new(nameof(VerticalMove), InputBinding.Axis(Key.Q, Key.E));

    /// <summary>Flies faster, and turns the selection faster.</summary>
    public InputAction Accelerate { get; } = new(nameof(Accelerate), Key.Shift);

    /// <summary>The movement that looks, pans or orbits.</summary>
    public InputAction Look { get; } = new(nameof(Look), Mouse.Delta);

    /// <summary>Held to look around.</summary>
    public InputAction View { get; } = new(nameof(View), MouseButton.Right);

    /// <summary>Needs a selection; without one the same buttons pan.</summary>
    public InputAction Orbit { get; } = new(nameof(Orbit), MouseButton.Middle, Key.Space);

    public InputAction Pan { get; } = new(nameof(Pan), MouseButton.Middle, Key.Space);

    /// <summary>Pans even while something is selected.</summary>
    public InputAction AlwaysPan { get; } = new(
        nameof(AlwaysPan),
        InputBinding.Of(MouseButton.Middle).With(Key.Shift),
        InputBinding.Of(Key.Space).With(Key.Shift));

    public InputAction Select { get; } = new(nameof(Select), MouseButton.Left);

    /// <summary>Lets go of the selection, as a click on empty floor does.</summary>
    public InputAction Deselect { get; } = new(nameof(Deselect), Key.Escape);

    /// <summary>Turns the selection about the vertical.</summary>
    public InputAction Rotate { get; } = new(nameof(Rotate), InputBinding.Axis(Key.Right, Key.Left));

    public InputAction Undo { get; } = new(nameof(Undo), InputBinding.Of(Key.Z).With(Key.Control));

    public InputAction Redo { get; } = new(
        nameof(Redo),
        InputBinding.Of(Key.Y).With(Key.Control),
        InputBinding.Of(Key.Z).With(Key.Control).With(Key.Shift));

    public IReadOnlyList<InputAction> All =>
    [
        HorizontalMove, VerticalMove, Accelerate, Look, View, Orbit, Pan, AlwaysPan, Select, Deselect, Rotate, Undo,
        Redo,
    ];
}
