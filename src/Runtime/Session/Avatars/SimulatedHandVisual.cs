/*
 * Reads the active interactor of a hand's interaction group in each update, turns it into three
 * flags and passes them to the animator. HandRepresentation reads the hover and grab flags later
 * to replicate them, and sets its own animator with the same ids.
 */
using Engine;
using Engine.Xr;

namespace Runtime.Avatars;

/// <summary>Poses one of the local user's hands after what its interactors are doing.</summary>
public sealed class SimulatedHandVisual : Component
{
    public const string Pointing = nameof(Pointing);
    public const string Hovering = nameof(Hovering);
    public const string Grabbing = nameof(Grabbing);

    /// <summary>
    /// Ids are computed once from the parameter names, so an animator used here or by
    /// HandRepresentation needs parameters with exactly these names.
    /// </summary>
    public static readonly int PointingHash = Animator.IdOf(Pointing);
    public static readonly int HoveringHash = Animator.IdOf(Hovering);
    public static readonly int GrabbingHash = Animator.IdOf(Grabbing);

    private InteractionGroup? _interactionGroup;
    private Animator? _animator;

    /// <summary>The nearest one among the parents, unless set.</summary>
    public InteractionGroup? InteractionGroup { get => _interactionGroup; init => _interactionGroup = value; }

    public bool IsPointing { get; private set; }

    public bool IsHovering { get; private set; }

    public bool IsGrabbing { get; private set; }

    protected override void OnAwake()
    {
        _interactionGroup ??= SceneObject.FindInParents<InteractionGroup>();
        _animator = SceneObject.FindInChildren<Animator>();
    }

    protected override void OnUpdate()
    {
        // With no group or no active interactor this is null, the patterns below fail and all
        // three flags turn false.
        var interactor = _interactionGroup?.ActiveInteractor;
        IsPointing = interactor is IRayProvider { IsRayActive: true };
        // The flags are independent: an interactor that hovers and holds at once sets both.
        IsHovering = interactor is { HasHover: true };
        IsGrabbing = interactor is { HasSelection: true };
        _animator?.SetBool(PointingHash, IsPointing);
        _animator?.SetBool(HoveringHash, IsHovering);
        _animator?.SetBool(GrabbingHash, IsGrabbing);
    }
}
