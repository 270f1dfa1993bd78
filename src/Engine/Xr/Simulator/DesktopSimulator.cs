using Engine.Graphics;
using Engine.Windowing;

namespace Engine.Xr;

/// <summary>A headset played by mouse and keyboard. Its keys rest by themselves while text is being typed.</summary>
public sealed class DesktopSimulator(IReadOnlyList<SimulatorBinding> bindings) : IXrDevice
{
    /// <summary>
    /// Half the side of the square play space, in metres: room enough to walk through and round a house.
    /// </summary>
    public const float PlaySpaceExtent = 30;

    private readonly SimulatorInput _input = new(bindings);
    private readonly SimulatedHead _head = new();
    private readonly SimulatedHands _hands = new();
    private bool _holdsCursor;
    private Func<bool>? _isCursorOverViewHandle;

    public Pose Head
    {
        get => _head.Pose;
        set => _head.Pose = value;
    }

    public HandState LeftHand => IsUserPresent ? _hands.Left : default;

    public HandState RightHand => IsUserPresent ? _hands.Right : default;

    public bool IsUserPresent => !_input.IsHeld(SimulatorCommand.LiftHeadset);

    public IReadOnlyList<Vector3> Boundary { get; } =
    [
        new(-PlaySpaceExtent, 0, -PlaySpaceExtent),
        new(-PlaySpaceExtent, 0, PlaySpaceExtent),
        new(PlaySpaceExtent, 0, PlaySpaceExtent),
        new(PlaySpaceExtent, 0, -PlaySpaceExtent),
    ];

    /// <summary>
    /// The layer that the user's body would be on: what that layer collides with stops the user's walk. Null walks
    /// through everything.
    /// </summary>
    public int? BodyLayer
    {
        get => _head.BodyLayer;
        set => _head.BodyLayer = value;
    }

    /// <summary>The simulator offers the user no way to recentre, so this changes nothing.</summary>
    public bool AllowsRecentering { get; set; } = true;

    public XrDisplay Display { get; } = new();

    /// <summary>While set, mouse and keys belong to somebody else, except for working the menus.</summary>
    public bool IsSuspended { get; set; }

    /// <summary>
    /// While set, a drag of the view that has the mouse holds the cursor, which may wrap across menus: the pointer
    /// rests, and hovers and presses nothing until the drag lets go.
    /// </summary>
    public bool IsCursorCaptured { get; set; }

    /// <summary>The camera whose picture the cursor is over, when that is not the head's.</summary>
    public Camera? CursorCamera { get; set; }

    /// <summary>
    /// Whether the ray through the cursor, from <see cref="CursorCamera"/>, meets a handle that the view draws over the
    /// world, as the flat view's gizmo is drawn. It is asked only where its answer decides who takes a press.
    /// </summary>
    public Func<Ray, bool>? MeetsViewHandle { get; set; }

    /// <summary>
    /// Who takes a press at the cursor while the simulator is suspended; see <see cref="SimulatedHands.TakerOfPress"/>.
    /// </summary>
    public PressTaker TakerOfPress => _hands.TakerOfPress;

    /// <summary>
    /// The mouse's button was let go in this frame at the end of a click: the cursor stayed put, the head too, and
    /// neither the wheel nor a turn was used. The hand then also activates what it held.
    /// </summary>
    public bool WasClicked => IsUserPresent && _hands.WasClicked;

    public void Update()
    {
        _input.Read(IsSuspended);
        HoldCursor(_input.IsHeld(SimulatorCommand.Look) || _input.IsHeld(SimulatorCommand.MoveBothHands));
        _head.Update(_input);
        if (IsCursorCaptured)
        {
            _hands.Rest(Head);
        }
        else
        {
            _hands.Update(_input, Head, CursorAim(), IsSuspended, _isCursorOverViewHandle ??= IsCursorOverViewHandle);
        }
    }

    private bool IsCursorOverViewHandle() =>
        CursorCamera is { IsDestroyed: false } camera && MeetsViewHandle?.Invoke(RayThroughCursor(camera)) == true;

    private static Ray RayThroughCursor(Camera camera) =>
        camera.ScreenPointToRay(Mouse.HasPosition ? Mouse.Position : camera.PixelRect.Center);

    private void HoldCursor(bool hold)
    {
        if (hold != _holdsCursor)
        {
            _holdsCursor = hold;
            Mouse.CursorLock = hold ? CursorLock.Locked : CursorLock.None;
        }
    }

    private Pose CursorAim()
    {
        if (XrOrigin.Current is not { } origin)
        {
            return Head;
        }

        if (CursorCamera is { IsDestroyed: false })
        {
            var ray = RayThroughCursor(CursorCamera);
            var direction = origin.Transform.InverseTransformDirection(ray.Direction);
            return new Pose(origin.Transform.InverseTransformPoint(ray.Origin), Quaternion.LookRotation(direction));
        }

        // The camera is still where the head was a frame ago, so only the direction relative to it is taken.
        var inView = origin.Head.SceneObject.Find<Camera>() is { } eye
            ? origin.Head.InverseTransformDirection(RayThroughCursor(eye).Direction)
            : Vector3.Forward;
        return Head * new Pose(default, Quaternion.LookRotation(inView));
    }
}
