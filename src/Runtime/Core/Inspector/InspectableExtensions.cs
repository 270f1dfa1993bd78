using System.Diagnostics.CodeAnalysis;
using Runtime.Interfaces;

namespace Runtime.Inspector;

/// <summary>Leads from a selection to the object that the menus show for it.</summary>
public static class InspectableExtensions
{
    /// <summary>Finds the nearest inspectable at or above the clickable; false while that one is loading.</summary>
    public static bool TryGetInspectable(this IClickable? clickable, [NotNullWhen(true)] out Inspectable? inspectable)
    {
        inspectable = clickable?.OwnerComponent is { IsDestroyed: false } owner
            && owner.SceneObject.FindInParents<Inspectable>() is { IsRegistered: true } nearest
            ? nearest
            : null;
        return inspectable is not null;
    }
}
