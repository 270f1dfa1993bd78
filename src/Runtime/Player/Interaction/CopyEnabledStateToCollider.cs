using Engine;
using Engine.Physics;

namespace Runtime.Player;

/// <summary>Enables its object's collider exactly while another object is active.</summary>
public sealed class CopyEnabledStateToCollider : Component
{
    private Collider _collider = null!;

    public required SceneObject Target { get; init; }

    protected override void OnAwake() => _collider = SceneObject.Get<Collider>();

    protected override void OnUpdate() => _collider.Enabled = Target.IsActiveInHierarchy;
}
