using Engine.Physics;
using Engine.Windowing;

namespace Engine.Xr;

/// <summary>Knows the enabled interactors and which interactable each collider stands for.</summary>
public static class InteractionManager
{
    private static readonly Dictionary<Collider, Interactable> Owners = [];
    private static Interactor[] _interactors = [];

    static InteractionManager() => InputSystem.Updated += Update;

    public static IReadOnlyList<Interactor> Interactors => _interactors;

    /// <summary>The enabled interactable that has registered the collider.</summary>
    public static Interactable? FindOwner(Collider collider) => Owners.GetValueOrDefault(collider);

    internal static void Add(Interactor interactor) => _interactors = [.. _interactors, interactor];

    internal static void Remove(Interactor interactor) =>
        _interactors = Array.FindAll(_interactors, other => other != interactor);

    // The first to come keeps a collider, except from a descendant: a handle wakes after the door that it is on.
    internal static bool TryClaim(Collider collider, Interactable claimant)
    {
        var isFree = FindOwner(collider) is not { } owner
            || (owner.SceneObject != claimant.SceneObject && claimant.Transform.IsWithin(owner.Transform));
        if (isFree)
        {
            Owners[collider] = claimant;
        }

        return isFree;
    }

    internal static void Release(Collider collider, Interactable owner)
    {
        if (FindOwner(collider) == owner)
        {
            Owners.Remove(collider);
        }
    }

    private static void Update()
    {
        // A group compares what its members have found, so all of them look before any of them acts.
        var interactors = _interactors;
        foreach (var interactor in interactors)
        {
            interactor.Look();
        }

        foreach (var interactor in interactors)
        {
            interactor.Group?.ChooseActive();
        }

        foreach (var interactor in interactors)
        {
            if (interactor.IsActiveAndEnabled)
            {
                interactor.Act();
            }
        }
    }
}
