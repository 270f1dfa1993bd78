using Engine.Physics;

namespace Engine.Xr;

/// <summary>The way in which an interactor searches the physical scene.</summary>
public abstract class InteractionCaster : Component
{
    /// <summary>The layers of the objects that can be found, or can be in the way.</summary>
    public LayerMask Mask { get; set; } = LayerMask.All;

    private protected QueryFilter Filter => new(Mask) { IgnoreTriggers = true };
}
