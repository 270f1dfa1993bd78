/*
 * Lets a hand or a gizmo drag one end of a ruler, and sends both through the same snapping move. A
 * grab stores the interactor, and each late update turns the hand's place into a target for
 * MoveTo; a focused point takes its target from the change event of Destination. In a session
 * BeginEditing must come first, because it asks for the ownership without which MoveTo does
 * nothing. The ruler then poses the points, and the result is copied back to Destination.
 */
using Engine;
using Engine.Xr;
using Runtime.Data;
using Runtime.Interfaces;

namespace Runtime.Player;

/// <summary>One end of a ruler. It follows the hand that holds it or, once selected, its destination.</summary>
public sealed partial class RulerMeasurePoint : Component, IClickable
{
    private RulerVisuals _visuals = null!;
    private RulerMeasurePoint _otherPoint = null!;
    private Interactor? _interactor;
    private Vector3 _grabOffsetInHand;
    private bool _gizmoDriven;

    public required RulerMeasurement Ruler { get; init; }

    public required RulerMeasurement.Endpoint Endpoint { get; init; }

    public Destination Destination { get; } = new();

    public bool AllowRotation => false;

    public bool AdaptScale => true;

    public Component OwnerComponent => this;

    public void Focus()
    {
        Destination.SetPositionWithoutNotify(Transform.Position);
        Destination.SetRotationWithoutNotify(Transform.Rotation);
        SceneObject.Find<IReplayable>()?.Add();
        _gizmoDriven = true;
        BeginEditing();
    }

    public void Unfocus()
    {
        _gizmoDriven = false;
        // A hand that still holds the point keeps the ownership; letting go gives it back.
        if (_interactor is null)
        {
            EndEditing();
        }
    }

    /// <summary>Moves the point as near to the target as walls and snaps allow, if this peer may edit the ruler.</summary>
    public void MoveTo(Vector3 target)
    {
        // The server's grant arrives some time after the grab. Until then this must return before
        // the first step, which already turns the transform.
        if (!Ruler.IsEditable)
        {
            return;
        }

        // The wall comes first, because later steps read its normal and hit point. The exact step
        // comes last: it puts the target back to 0.1 mm off the wall, whatever the snaps between
        // did to its depth.
        PositionToRaycastWallHit(ref target);
        SnapHeight(ref target);
        SnapAboveBelow(ref target);
        SnapHitNormal(ref target);
        Snap45Degree(ref target);
        SnapForExactMeasure(ref target);
        Ruler.TrySetPointLocal(Endpoint, Ruler.Transform.InverseTransformPoint(target), Transform.LocalRotation);
        // By now the transform has the snapped position. A set that notified would call MoveTo
        // again while the gizmo drives.
        Destination.SetPositionWithoutNotify(Transform.Position);
    }

    protected override void OnAwake()
    {
        _visuals = Ruler.SceneObject.Get<RulerVisuals>();
        _otherPoint = (Endpoint == RulerMeasurement.Endpoint.A ? Ruler.PointB : Ruler.PointA)
            .SceneObject.Get<RulerMeasurePoint>();

        var interactable = SceneObject.Get<Interactable>();
        interactable.SelectMode = SelectMode.Single;
        interactable.SelectEntered += OnSelectEntered;
        interactable.SelectExited += OnSelectExited;
        interactable.Activated += _ => IClickable.Selection = this;
        Destination.PositionChanged += OnDestinationPositionChanged;
    }

    protected override void OnLateUpdate()
    {
        if (_interactor is not null)
        {
            MoveTo(TargetOf(_interactor));
        }

        // Other users move the point too, and the gizmo stands at the destination.
        Destination.SetPositionWithoutNotify(Transform.Position);
    }

    private Vector3 TargetOf(Interactor interactor)
    {
        var held = interactor.AttachTransform.TransformPoint(_grabOffsetInHand);

        // A cursor has no feel for depth. Held behind a wall the point would stick to it; this lets it slide along.
        return interactor is NearFarInteractor { Tracking: HandTracking.Cursor, RayOrigin.Position: var eye }
            && CastStep(eye, held, out var surface)
                ? surface.Point
                : held;
    }

    private void OnSelectEntered(InteractionEvent args)
    {
        _interactor = args.Interactor;
        // Kept in the hand's space, so that the point does not jump to the attach point when
        // grabbed.
        _grabOffsetInHand = _interactor.AttachTransform.InverseTransformPoint(Transform.Position);
        BeginEditing();
    }

    private void OnSelectExited(InteractionEvent args)
    {
        _interactor = null;
        EndEditing();
    }

    private void OnDestinationPositionChanged(Vector3 previous, Vector3 current)
    {
        // While a hand holds the point, the gizmo's changes are ignored.
        if (_gizmoDriven && _interactor is null)
        {
            MoveTo(current);
        }
    }

    private void BeginEditing()
    {
        _visuals.SetActivePoint(this);
        ResetGuides();
        Ruler.RequestOwnership();
    }

    private void EndEditing()
    {
        _visuals.RemoveActivePoint();
        Ruler.ReleaseOwnership();
    }
}
