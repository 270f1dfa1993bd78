/*
 * Carries a hand's pose from its owner to everyone. The owner's device copies two flags from the
 * local SimulatedHandVisual in each followed frame, and their change events set the animator
 * wherever they are raised.
 */
using Engine;
using Engine.Networking;

namespace Runtime.Avatars;

/// <summary>A user's hand, which shows everyone whether it hovers over something or holds it.</summary>
public sealed partial class HandRepresentation : BaseRepresentation
{
    private readonly Replicated<bool> _hovering = new(false, WriteAccess.Owner);
    private readonly Replicated<bool> _grabbing = new(false, WriteAccess.Owner);
    private Animator? _animator;
    private SimulatedHandVisual? _handTarget;

    protected override void OnAwake()
    {
        _animator = SceneObject.FindInChildren<Animator>();
        _hovering.Changed += (_, _) => ShowPose();
        _grabbing.Changed += (_, _) => ShowPose();
    }

    protected override void OnNetworkSpawn()
    {
        base.OnNetworkSpawn();

        // Someone who joins late finds hands that already hold something.
        ShowPose();
    }

    protected override void UpdateRepresentation(BaseRepresentationTarget target)
    {
        base.UpdateRepresentation(target);
        // Looked up on the first update and then kept, as the target stays the same once bound.
        _handTarget ??= target.SceneObject.Get<SimulatedHandVisual>();
        (_hovering.Value, _grabbing.Value) = (_handTarget.IsHovering, _handTarget.IsGrabbing);
    }

    /// <summary>
    /// Reads both flags afresh, so either change event and the spawn can share it. A hand without
    /// an animator shows nothing.
    /// </summary>
    private void ShowPose()
    {
        _animator?.SetBool(SimulatedHandVisual.HoveringHash, _hovering.Value);
        _animator?.SetBool(SimulatedHandVisual.GrabbingHash, _grabbing.Value);
    }
}
