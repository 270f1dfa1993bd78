using Engine.Physics;
using Engine.Xr;

namespace Runtime.Player;

/// <summary>Serves interactables whose content arrives after they have woken.</summary>
public static class XRBaseInteractableExtensions
{
    /// <summary>Takes every collider of the object and its descendants that is not another interactable's.</summary>
    public static void ReinitializeColliders(this Interactable interactable)
    {
        interactable.Colliders.Clear();
        interactable.SceneObject.CollectInChildren(interactable.Colliders, includeInactive: true);
        interactable.Colliders.RemoveAll(collider => IsTakenFrom(interactable, collider));
        interactable.RegisterColliders();
    }

    // An ancestor may have swept the collider up before this interactable got its data; that is no claim to respect.
    private static bool IsTakenFrom(Interactable interactable, Collider collider) =>
        InteractionManager.FindOwner(collider) is { } owner
        && owner != interactable
        && owner.Transform.IsWithin(interactable.Transform);
}
