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

    /// <param name="menusOnly">The view that has the mouse does all but work menus and what stays in reach.</param>
    /// <param name="isOverViewHandle">
    /// That view draws a handle under the cursor over the world, so only a menu, drawn over the handle, is the hand's.
    /// </param>
    public HandButtons Update(
        SimulatorInput input, InputInteractor? hand, Pose head, bool menusOnly, bool isOverViewHandle)
    {
        if (input.WasPressed(SimulatorCommand.Use))
        {
            _held = hand is null ? HandButtons.Trigger : Choose(hand, menusOnly, isOverViewHandle);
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
        return activates ? HandButtons.Trigger : HandButtons.None;
    }

    /// <summary>Ignores the button until it is next pressed.</summary>
    public void Cancel() => (_held, _isClick) = (HandButtons.None, false);

    private static HandButtons Choose(InputInteractor hand, bool menusOnly, bool isOverViewHandle)
    {
        var target = hand.Hovered;
        if (target is not { IsMenu: true })
        {
            if (menusOnly && (isOverViewHandle || target is not { StaysInReach: true }))
            {
                return HandButtons.None;
            }

            if (target is null || hand.HasSelection)
            {
                return HandButtons.Trigger;
            }
        }

        return target.GetPrimaryAction(hand) == PrimaryAction.Select ? HandButtons.Grip : HandButtons.Trigger;
    }
}
