/*
 * Turns the grabs of hands into target poses for a rigidbody. The select events add hands to a
 * GrabPoseSolver and remove them; the first hand focuses the RigidbodyRepresentation and hooks the
 * fixed update, and the last to let go undoes both. In between, each fixed step writes the solved
 * pose to the Destination. While LimitRotation is set, that pose keeps only its heading and the
 * body's X and Z rotations are locked.
 */
using Engine;
using Engine.Graphics;
using Engine.Networking;
using Engine.Physics;
using Engine.Xr;
using Runtime.Data;
using Runtime.Inspector;
using Utils;

namespace Runtime.Player;

/// <summary>Lets one or two hands carry a placed object, once <see cref="Init"/> has been called.</summary>
public sealed partial class GrabRepresentation : NetworkComponent
{
    private const RotationLocks Upright = RotationLocks.X | RotationLocks.Z;
    /// <summary>
    /// As a length this is 0.001, which a forward vector has left when about 0.06 degrees from the
    /// vertical.
    /// </summary>
    private const float LeastSquaredHeading = 1e-6f;

    private GrabPoseSolver _solver = null!;
    private Interactable _interactable = null!;
    private RigidbodyRepresentation _rigidbodyRepresentation = null!;
    private Rigidbody _rigidbody = null!;

    /// <summary>Whether the object turns about the vertical alone.</summary>
    public Replicated<bool> LimitRotation { get; } = new(true, WriteAccess.Owner);

    /// <summary>The user's switch for <see cref="LimitRotation"/>; only the owner's counts.</summary>
    [ShowInApp(
        "MainMenu", "keepUpright",
        Order = 6,
        IconCodePoint = "e627",
        ActiveIconCodePoint = "eaee",
        OwnerOnly = true,
        Placement = AppPlacement.QuickAction)]
    public bool EnableContinuousSnap
    {
        get => LimitRotation.Value;
        set
        {
            if (LimitRotation.CanWrite)
            {
                LimitRotation.Value = value;
            }
        }
    }

    /// <summary>To be called when the object has its content.</summary>
    public void Init(FurniturePlacement placement)
    {
        // A lamp is there to be pointed at things.
        if (IsOwner && SceneObject.FindInChildren<Light>() is { IsActiveAndEnabled: true })
        {
            LimitRotation.Value = false;
        }

        // Called outright, since Changed need not fire when the flag keeps its initial value.
        ApplyRotationLimit();
        // Unhooked first, so that a repeated Init neither doubles the handlers nor leaves them on
        // for another placement.
        _interactable.SelectEntered -= BeginGrab;
        _interactable.SelectExited -= EndGrab;
        if (placement == FurniturePlacement.Furniture)
        {
            _interactable.SelectEntered += BeginGrab;
            _interactable.SelectExited += EndGrab;
        }
        else if (placement == FurniturePlacement.Environment)
        {
            _interactable.Enabled = false;
        }
    }

    protected override void OnAwake()
    {
        _rigidbodyRepresentation = SceneObject.Get<RigidbodyRepresentation>();
        _rigidbody = SceneObject.Get<Rigidbody>();
        _interactable = SceneObject.Get<Interactable>();
        _solver = new GrabPoseSolver(Transform);
        LimitRotation.Changed += (_, _) => ApplyRotationLimit();
    }

    protected override void OnLostOwnership()
    {
        _solver.Clear();
        App.FixedUpdate -= OnGrabFixedUpdated;
        // The solver is already empty here, so an EndGrab that this raises finds no hand left and
        // unfocuses.
        _interactable.EndSelections();
    }

    protected override void OnDestroy() => App.FixedUpdate -= OnGrabFixedUpdated;

    /// <summary>
    /// Pitched by 30 degrees, forward keeps a horizontal length of 0.87, squared 0.75, and the
    /// result faces that way upright. Pointing almost straight up or down it has no usable heading,
    /// so the rotation is returned as it is.
    /// </summary>
    private static Quaternion Flattened(Quaternion rotation) =>
        (rotation * Vector3.Forward) with { Y = 0 } is var heading && heading.LengthSquared() > LeastSquaredHeading
            ? Quaternion.LookRotation(heading)
            : rotation;

    /// <summary>
    /// Touches the X and Z bits alone, so a lock on Y survives either way.
    /// </summary>
    private void ApplyRotationLimit() => _rigidbody.RotationLocks =
        LimitRotation.Value ? _rigidbody.RotationLocks | Upright : _rigidbody.RotationLocks & ~Upright;

    private void BeginGrab(InteractionEvent args)
    {
        // Asked before the hand is added, so a second hand does not focus again.
        if (_solver.GrabCount == 0)
        {
            _rigidbodyRepresentation.Focus();
            App.FixedUpdate -= OnGrabFixedUpdated;
            App.FixedUpdate += OnGrabFixedUpdated;
        }

        _solver.AddGrab(args.Interactor.AttachTransform);
    }

    private void EndGrab(InteractionEvent args)
    {
        _solver.RemoveGrab(args.Interactor.AttachTransform);
        if (_solver.GrabCount == 0)
        {
            App.FixedUpdate -= OnGrabFixedUpdated;
            _rigidbodyRepresentation.Unfocus();
        }
    }

    private void OnGrabFixedUpdated()
    {
        try
        {
            if (_solver.TrySolve(out var pose))
            {
                _rigidbodyRepresentation.Destination.Pose =
                    LimitRotation.Value ? pose with { Rotation = Flattened(pose.Rotation) } : pose;
            }
        }
        catch (Exception exception)
        {
            Log.Error($"Had to abort OnGrabFixedUpdated because of {exception}!");
            // Otherwise the same failure could recur at each fixed step. Only a grab that starts
            // from no hands hooks it again.
            App.FixedUpdate -= OnGrabFixedUpdated;
        }
    }
}
