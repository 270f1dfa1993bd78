using Engine.Windowing;

namespace Engine.Xr;

/// <summary>
/// Turns the one button of a mouse into grip or trigger. A drag holds whatever can be held; a click that goes nowhere
/// also activates it as it lets go.
/// </summary>
internal sealed class UseButton
{
    private const float LongestClickPixels = 5;

    private HandButtons _held;
    private Vector2 _pressedAt;
    private Pose _headAtPress;
    private bool _isClick;

    /// <summary>The button was let go in the last update at the end of a click, and activated what was held.</summary>
    public bool WasClicked { get; private set; }

    /// <param name="target">What the hand's ray meets in this frame; the hand's own hover is a frame old.</param>
    /// <param name="taker">Who takes a press at the cursor; the hand leaves alone what is not its own.</param>
    public HandButtons Update(
        SimulatorInput input, InputInteractor? hand, Interactable? target, Pose head, PressTaker taker)
    {
        WasClicked = false;
        if (input.WasPressed(SimulatorCommand.Use))
        {
            _held = hand is null ? HandButtons.Trigger : Choose(hand, target, taker);
            (_pressedAt, _headAtPress, _isClick) = (Mouse.Position, head, _held == HandButtons.Grip);
        }

        _isClick &= Vector2.Distance(_pressedAt, Mouse.Position) <= LongestClickPixels && head == _headAtPress
            && !input.IsHeld(SimulatorCommand.Scroll) && !input.IsHeld(SimulatorCommand.Rotate);
        if (input.IsHeld(SimulatorCommand.Use))
        {
            return _held;
        }

        var activates = _isClick && hand is { Selected.IsMenu: false, CarriesTool: false };
        Cancel();
        WasClicked = activates;
        return activates ? HandButtons.Trigger : HandButtons.None;
    }

    /// <summary>Ignores the button until it is next pressed.</summary>
    public void Cancel() => (_held, _isClick, WasClicked) = (HandButtons.None, false, false);

    private static HandButtons Choose(InputInteractor hand, Interactable? target, PressTaker taker)
    {
        if (taker == PressTaker.View)
        {
            return HandButtons.None;
        }

        if (target is not { IsMenu: true } && (target is null || hand.HasSelection))
        {
            return HandButtons.Trigger;
        }

        return target.GetPrimaryAction(hand) == PrimaryAction.Select ? HandButtons.Grip : HandButtons.Trigger;
    }
}
