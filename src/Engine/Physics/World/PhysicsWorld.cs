using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// The colliders of one scene, and its simulation. Changes are only noted as they happen and caught up with before the
/// next query or step, so what stands still costs nothing.
/// </summary>
internal sealed class PhysicsWorld : IDisposable
{
    // Nothing is simulated or found out here, where a float no longer resolves a metre.
    private const float Horizon = 1e7f;

    private readonly DynamicTree _tree = new(static (_, _) => false);
    private readonly List<Collider> _staleColliders = [];
    private readonly List<Rigidbody> _staleBodies = [];
    private readonly List<Collider> _found = [];
    private Bounds _extent;

    public PhysicsWorld() => Simulation = new Simulation(this);

    public Simulation Simulation { get; }

    public void Invalidate(Collider collider) => _staleColliders.Add(collider);

    public void Invalidate(Rigidbody body) => _staleBodies.Add(body);

    public void Synchronise()
    {
        for (var i = 0; i < _staleBodies.Count; i++)
        {
            _staleBodies[i].FollowTransform();
        }

        _staleBodies.Clear();
        foreach (var collider in _staleColliders)
        {
            collider.Synchronise(this);
        }

        _staleColliders.Clear();
    }

    /// <summary>Enters the collider at its new bounds or, with none, takes it out.</summary>
    public void Place(Collider collider, Bounds? bounds)
    {
        var proxy = collider.Proxy;
        if (proxy.IsListed)
        {
            Simulation.Disturb(collider);
        }

        if (bounds is not { } box || !IsWithinHorizon(box))
        {
            if (proxy.IsListed)
            {
                _tree.RemoveProxy(proxy);
                proxy.IsListed = false;
            }

            return;
        }

        proxy.Bounds = box.Expanded(ConvexPairs.Tolerance);
        _extent = _extent.Including(proxy.Bounds);
        if (proxy.IsListed)
        {
            _tree.Update(proxy);
        }
        else
        {
            _tree.AddProxy(proxy, active: false);
            proxy.IsListed = true;
        }

        Simulation.Disturb(collider);
    }

    /// <summary>A distance beyond which nothing can be met from the given start.</summary>
    public float Reach(Bounds start)
    {
        Synchronise();
        return _extent.Including(start).Size.Length();
    }

    /// <summary>The colliders whose boxes meet the region. The answer lasts until the next is asked for.</summary>
    public ReadOnlySpan<Collider> Within(Bounds region)
    {
        var sink = BeginQuery();
        if (region.Size.AllFinite)
        {
            _tree.Query(ref sink, new JBoundingBox(region.Min, region.Max));
        }

        return CollectionsMarshal.AsSpan(_found);
    }

    /// <summary>The colliders whose boxes the ray passes. The answer lasts until the next is asked for.</summary>
    public ReadOnlySpan<Collider> Along(Ray ray)
    {
        var sink = BeginQuery();
        _tree.Query(ref sink, ray.Origin, ray.Direction);
        return CollectionsMarshal.AsSpan(_found);
    }

    public void Dispose() => Simulation.Dispose();

    private static bool IsWithinHorizon(Bounds box) =>
        Vector3.LessThanAll(Vector3.Abs(box.Min) + Vector3.Abs(box.Max), new Vector3(Horizon));

    private Sink BeginQuery()
    {
        Synchronise();
        _found.Clear();
        return new Sink(_found);
    }

    private readonly struct Sink(List<Collider> found) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => found.Add(((ColliderProxy)item).Collider);
    }
}
