using Engine;
using Engine.Physics;

namespace Runtime.Utils;

/// <summary>Questions about the physics settings.</summary>
public static class PhysicsUtils
{
    /// <summary>Every layer that the given one collides with.</summary>
    public static LayerMask GetCollisionMask(int layer) => CollisionMatrix.MaskOf(layer);
}
