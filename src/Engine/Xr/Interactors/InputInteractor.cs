using Engine.Windowing;

namespace Engine.Xr;

/// <summary>
/// An interactor that selects and activates by buttons: its hand's grip and trigger unless told otherwise.
/// </summary>
public abstract class InputInteractor : Interactor
{
    private const float StickNotchesPerSecond = 8;

    public InputAction SelectInput
    {
        get => field ??= ActionOf(HandButtons.Grip);
        init;
    }

    public InputAction ActivateInput
    {
        get => field ??= ActionOf(HandButtons.Trigger);
        init;
    }

    /// <summary>
    /// Set while the hand carries a tool. It then reaches only menus and what takes tools, so that using the tool on
    /// a chair does not also select the chair.
    /// </summary>
    public bool CarriesTool { get; set; }

    public override bool CanActivate => ActivateInput.Bindings.Count > 0;

    /// <summary>This frame's notches of scrolling by wheel or stick; positive is up, or away from the user.</summary>
    public float ScrollDelta => Hand.Scroll + Hand.Stick.Y * StickNotchesPerSecond * Clock.DeltaTime;

    /// <summary>From -1 to 1: how fast the user turns what they hold or place, clockwise from above.</summary>
    public float RotateInput => Hand.Stick.X;

    private HandState Hand => Handedness == Handedness.None ? default : XrHand.Of(Handedness).State;

    protected override void OnEnable()
    {
        base.OnEnable();
        SelectInput.Enable();
        ActivateInput.Enable();
    }

    protected override void OnDisable()
    {
        SelectInput.Disable();
        ActivateInput.Disable();
        base.OnDisable();
    }

    private protected override bool CanReach(Interactable target) =>
        base.CanReach(target) && (!CarriesTool || target.IsMenu || target.TakesTools);

    private protected override void EndInteractions()
    {
        if (!ActivateInput.IsPressed)
        {
            EndActivation();
        }

        if (!SelectInput.IsPressed)
        {
            EndSelection();
        }
    }

    private protected override void BeginInteractions()
    {
        if (SelectInput.WasPressedThisFrame)
        {
            TrySelectHovered();
        }

        if (ActivateInput.WasPressedThisFrame)
        {
            BeginActivation();
        }
    }

    private InputAction ActionOf(HandButtons button) =>
        Handedness == Handedness.None ? new($"{button}") : new($"{button}", XrHand.Of(Handedness)[button]);
}
