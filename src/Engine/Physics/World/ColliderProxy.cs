/*
 * Adapts a collider to the tree that PhysicsWorld queries: PhysicsWorld.Place sets the padded
 * bounds and the listing flag, and the tree reads its box from them.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A collider's entry in its world's tree.</summary>
internal sealed class ColliderProxy(Collider collider) : IDynamicTreeProxy
{
    public Collider Collider { get; } = collider;

    public Bounds Bounds { get; set; }

    public bool IsListed { get; set; }

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox => new(Bounds.Min, Bounds.Max);
}
