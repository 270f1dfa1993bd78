namespace Engine.Xr;

/// <summary>
/// A fingertip that stops in front of a menu, pushes through it, and draws back, a frame or more each.
/// </summary>
internal sealed class PokeGesture
{
    private const float HoverGap = PokeInteractor.HoverDistance / 3;
    private const float PressedGap = -0.004f;

    private Stage _stage;

    private enum Stage
    {
        Idle,
        Approaching,
        Pressing,
        Withdrawing,
    }

    /// <summary>How far in front of the menu the fingertip is in this frame; null when it is not poking.</summary>
    public float? Update(bool isHeld, bool isOverMenu)
    {
        _stage = _stage switch
        {
            _ when !isOverMenu => Stage.Idle,
            Stage.Idle => isHeld ? Stage.Approaching : Stage.Idle,
            Stage.Approaching => Stage.Pressing,
            Stage.Pressing => isHeld ? Stage.Pressing : Stage.Withdrawing,
            _ => isHeld ? Stage.Pressing : Stage.Idle,
        };
        return _stage switch
        {
            Stage.Idle => null,
            Stage.Pressing => PressedGap,
            _ => HoverGap,
        };
    }
}
