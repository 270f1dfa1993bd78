/*
 * Holds one shared object per hand, which XrSystem refreshes through Report on each device reading
 * and on reset. The controls are created once and only their values change, so bindings to them
 * stay valid.
 */
using Engine.Windowing;

namespace Engine.Xr;

/// <summary>A hand as the current device last reported it, with controls that actions can be bound to.</summary>
public sealed class XrHand
{
    private readonly Dictionary<HandButtons, InputControl> _buttons;

    private XrHand(Handedness handedness)
    {
        Stick = new InputControl($"{handedness}Hand/Stick");
        _buttons = Enum.GetValues<HandButtons>().Where(button => button != HandButtons.None)
            .ToDictionary(button => button, button => new InputControl($"{handedness}Hand/{button}"));
    }

    public static XrHand Left { get; } = new(Handedness.Left);

    public static XrHand Right { get; } = new(Handedness.Right);

    public HandState State { get; private set; }

    public InputControl Stick { get; }

    /// <summary>
    /// Takes exactly one flag; None or a combination has no entry and throws.
    /// </summary>
    public InputControl this[HandButtons button] => _buttons[button];

    public static XrHand Of(Handedness handedness) => handedness switch
    {
        Handedness.Left => Left,
        Handedness.Right => Right,
        _ => throw new ArgumentOutOfRangeException(nameof(handedness)),
    };

    internal void Report(HandState state)
    {
        // A lost hand is reported as default, which releases every button and zeroes the stick, so
        // nothing stays pressed while the controller is out of sight.
        State = state.Tracking == HandTracking.Lost ? default : state;
        Stick.Vector = State.Stick;
        foreach (var (button, control) in _buttons)
        {
            control.IsPressed = (State.Buttons & button) != 0;
        }
    }
}
