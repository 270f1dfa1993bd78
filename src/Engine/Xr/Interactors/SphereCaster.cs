using Engine.Physics;

namespace Engine.Xr;

/// <summary>Finds the colliders around its object.</summary>
public sealed class SphereCaster : InteractionCaster
{
    private const int MostColliders = 32;

    private readonly Collider[] _found = new Collider[MostColliders];

    /// <summary>In the object's own units.</summary>
    public float CastRadius { get; set; } = 0.08f;

    /// <summary>The result is valid until the next cast.</summary>
    internal ReadOnlySpan<Collider> Cast() => _found.AsSpan(
        0, PhysicsQuery.OverlapSphere(Transform.Position, CastRadius * Transform.WorldScale.X, _found, Filter));
}
