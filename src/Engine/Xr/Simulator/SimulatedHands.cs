using Engine.Physics;
using Engine.Windowing;

namespace Engine.Xr;

/// <summary>
/// The simulated user's hands. They are carried low in the view, while the active one's ray starts at the eye: it then
/// hits exactly what the cursor covers, and what it holds stays under the cursor.
/// </summary>
internal sealed class SimulatedHands
{
    private const float NearestFocus = 0.6f;
    private const float FarthestFocus = 10;
    private const float MetresPerPixel = 0.003f;
    private const float SpreadFactorPerNotch = 1.15f;
    private const float NarrowestSpread = 0.004f;
    private const float WidestSpread = 10;

    // Poses of the right hand; the left one mirrors them.
    private static readonly Vector3 ActivePlace = new(0.27f, -0.205f, 0.46f);
    private static readonly Vector3 RestingPlace = new(0.3f, -0.235f, 0.46f);
    private static readonly Vector3 RestingAngles = new(-14, -10, 0);
    private static readonly Vector3 PalmPlace = new(0.17f, -0.13f, 0.42f);
    private static readonly Vector3 PalmAngles = new(-60, 0, 180);
    private static readonly Vector3 PokingAngles = new(-25, -20, 0);

    private readonly UseButton _use = new();
    private readonly PokeGesture _poke = new();
    private Pose? _keptAim;
    private bool _activeWasHolding;
    private bool _showsPalm;
    private Pose _bothHandsFrame;
    private float _spread;

    public Handedness Active { get; private set; } = Handedness.Right;

    public HandState Left { get; private set; }

    public HandState Right { get; private set; }

    /// <summary>
    /// Who takes a press at the cursor. While the view that has the mouse works the world, the order in which things
    /// are drawn decides, and this is the one place that says so: menus are drawn over that view's handles, and the
    /// handles over the world, where what the mouse holds in every view goes before the view. The handles' test is the
    /// dearest, so it runs only in a frame where the hand would otherwise take the press; otherwise the hand takes
    /// every press. While the hands rest, the hand takes nothing, so the view does.
    /// </summary>
    public PressTaker TakerOfPress { get; private set; } = PressTaker.Hand;

    /// <summary>The button was let go in this frame at the end of a click: the hand activates what it held.</summary>
    public bool WasClicked => _use.WasClicked;

    /// <summary>The interactor whose ray goes through the cursor, if the rig has one.</summary>
    public NearFarInteractor? Pointer => Find<NearFarInteractor>(Active);

    private Handedness Idle => Active == Handedness.Left ? Handedness.Right : Handedness.Left;

    /// <param name="cursor">The ray through the cursor, in tracking space.</param>
    /// <param name="isOverViewHandle">
    /// Whether a handle that the view draws over the world lies under the cursor.
    /// </param>
    public void Update(SimulatorInput input, Pose head, Pose cursor, bool menusOnly, Func<bool> isOverViewHandle)
    {
        if (input.WasPressed(SimulatorCommand.SwitchHand))
        {
            _keptAim = Pointer is { HasSelection: true } && _keptAim is null ? cursor : null;
            (Active, _activeWasHolding) = (Idle, false);
            _use.Cancel();
        }

        _showsPalm ^= input.WasPressed(SimulatorCommand.ShowPalm);
        if (input.IsHeld(SimulatorCommand.MoveBothHands))
        {
            _use.Cancel();
            TakerOfPress = PressTaker.View;
            MoveBoth(input, head);
            return;
        }

        var active = ActiveHand(input, head, cursor, menusOnly, isOverViewHandle);
        var idle = IdleHand(head, menusOnly);
        idle = idle with { Buttons = idle.Buttons | input.ButtonsOf(Idle) };
        (Left, Right) = Active == Handedness.Left ? (active, idle) : (idle, active);
    }

    /// <summary>Lowers both hands and lets go of the button, which counts again only once it is next pressed.</summary>
    public void Rest(Pose head)
    {
        _use.Cancel();
        TakerOfPress = PressTaker.View;
        _keptAim = null;
        var right = head * Mirrored(Handedness.Right, RestingPlace, RestingAngles);
        var left = head * Mirrored(Handedness.Left, RestingPlace, RestingAngles);
        (Left, Right) = (new HandState(HandTracking.Resting, left, left), new HandState(HandTracking.Resting, right, right));
    }

    private static T? Find<T>(Handedness hand)
        where T : Interactor
    {
        var interactors = InteractionManager.Interactors;
        for (var i = 0; i < interactors.Count; i++)
        {
            if (interactors[i] is T found && found.Handedness == hand)
            {
                return found;
            }
        }

        return null;
    }

    private static Pose Mirrored(Handedness hand, Vector3 place, Vector3 angles = default) => hand == Handedness.Right
        ? new Pose(place, Quaternion.Euler(angles))
        : new Pose(place with { X = -place.X }, Quaternion.Euler(angles.X, -angles.Y, -angles.Z));

    /// <summary>The hand in its place, turned to the point that lies a distance along its ray.</summary>
    private static Pose Pointing(Handedness hand, Pose head, Pose aim, float distance)
    {
        var position = (head * Mirrored(hand, ActivePlace)).Position;
        var focus = aim.Position + aim.Forward * MathF.Max(distance, NearestFocus);
        return new Pose(position, Quaternion.LookRotation(focus - position, head.Rotation * Vector3.Up));
    }

    private static float DistanceTo(Vector3 worldPoint, Pose aim) =>
        Vector3.Distance(XrOrigin.Current?.Transform.InverseTransformPoint(worldPoint) ?? worldPoint, aim.Position);

    // The interactor's own hit is a frame old, and it has none while the fingertip is at work.
    private static RaycastHit? Cast(NearFarInteractor? pointer, Pose aim)
    {
        if (pointer is null || XrOrigin.Current?.Transform is not { } room)
        {
            return null;
        }

        var from = room.TransformPoint(aim.Position);
        var to = from + room.TransformDirection(aim.Forward) * pointer.FarCaster.CastDistance;
        return pointer.FarCaster.CheckCollidersBetweenPoints(from, to, out var hit) ? hit : null;
    }

    private HandState ActiveHand(
        SimulatorInput input, Pose head, Pose cursor, bool menusOnly, Func<bool> isOverViewHandle)
    {
        var pointer = Pointer;
        var isHolding = pointer is { HasSelection: true };
        var hit = isHolding ? null : Cast(pointer, cursor);
        var target = hit is { } found ? pointer!.ReachableOwnerOf(found.Collider) : null;
        TakerOfPress = isHolding ? PressTaker.Hand : Order(target, menusOnly, isOverViewHandle);
        var buttons = _use.Update(input, pointer, target, head, TakerOfPress)
            | input.ButtonsOf(Handedness.None)
            | input.ButtonsOf(Active);

        // A handle of the view in front of a door hides the door from the hand, which neither hovers nor takes it; the
        // keys still press their buttons.
        if (TakerOfPress == PressTaker.View && target is { StaysInReach: true })
        {
            var rest = head * Mirrored(Active, RestingPlace, RestingAngles);
            return new HandState(HandTracking.Resting, rest, rest, buttons);
        }

        var focus = isHolding ? pointer!.AttachTransform.Position : hit?.Point;
        var state = new HandState(
            HandTracking.Cursor,
            Pointing(Active, head, cursor, focus is { } point ? DistanceTo(point, cursor) : FarthestFocus),
            cursor,
            buttons,
            input[SimulatorCommand.Rotate],
            input[SimulatorCommand.Scroll].X);

        var isOverMenu = target is { IsMenu: true };
        return _poke.Update(input.IsHeld(SimulatorCommand.Poke), isOverMenu) is { } gap
            && Find<PokeInteractor>(Active) is { } fingertip
                ? state with { Tracking = HandTracking.Full, Pose = Poking(fingertip, hit!.Value, gap) }
                : state;
    }

    private static PressTaker Order(Interactable? target, bool menusOnly, Func<bool> isOverViewHandle)
    {
        if (target is { IsMenu: true })
        {
            return PressTaker.Menu;
        }

        return !menusOnly || (target is { StaysInReach: true } && !isOverViewHandle())
            ? PressTaker.Hand
            : PressTaker.View;
    }

    private Pose Poking(PokeInteractor fingertip, RaycastHit menu, float gap)
    {
        var room = XrOrigin.Current!.Transform;
        var outward = room.InverseTransformDirection(menu.Normal);
        var rotation = Quaternion.LookRotation(-outward) * Mirrored(Active, default, PokingAngles).Rotation;
        var tipInHand = fingertip.SceneObject.FindInParents<TrackedHand>()?.Transform
            .InverseTransformPoint(fingertip.Transform.Position) ?? default;
        return new Pose(room.InverseTransformPoint(menu.Point) + outward * gap - rotation * tipInHand, rotation);
    }

    private HandState IdleHand(Pose head, bool menusOnly)
    {
        // The hand that was left holding lets go together with the one that came to help it.
        var activeIsHolding = Pointer is { HasSelection: true };
        var helperLetGo = _activeWasHolding && !activeIsHolding;
        _activeWasHolding = activeIsHolding;
        if (_keptAim is { } aim && !helperLetGo && !menusOnly
            && Find<NearFarInteractor>(Idle) is { HasSelection: true } holder)
        {
            var pose = Pointing(Idle, head, aim, DistanceTo(holder.AttachTransform.Position, aim));
            return new HandState(HandTracking.Cursor, pose, aim, HandButtons.Grip);
        }

        _keptAim = null;
        var rest = head
            * (_showsPalm ? Mirrored(Idle, PalmPlace, PalmAngles) : Mirrored(Idle, RestingPlace, RestingAngles));
        return new HandState(HandTracking.Resting, rest, rest);
    }

    // The hands stay in the room as the head moves on, or walking would drag along whatever they hold.
    private void MoveBoth(SimulatorInput input, Pose head)
    {
        if (input.WasPressed(SimulatorCommand.MoveBothHands))
        {
            (_bothHandsFrame, _spread) = (head, ActivePlace.X);
        }

        var shift = new Vector3(Mouse.Delta.Vector * MetresPerPixel, 0);
        _bothHandsFrame = _bothHandsFrame with { Position = _bothHandsFrame.TransformPoint(shift) };
        _spread *= MathF.Pow(SpreadFactorPerNotch, input[SimulatorCommand.Scroll].X);
        _spread = Math.Clamp(_spread, NarrowestSpread, WidestSpread);
        (Left, Right) = (Spread(Handedness.Left), Spread(Handedness.Right));

        HandState Spread(Handedness hand)
        {
            var pose = _bothHandsFrame * Mirrored(hand, ActivePlace with { X = _spread }, RestingAngles);
            return new HandState(HandTracking.Resting, pose, pose, input.ButtonsOf(hand));
        }
    }
}
