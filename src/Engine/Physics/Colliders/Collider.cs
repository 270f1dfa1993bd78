namespace Engine.Physics;

/// <summary>
/// A shape that queries find and bodies bump into. It belongs to the nearest <see cref="Physics.Rigidbody"/> on or
/// above its object, and is part of the fixed world when there is none.
/// </summary>
public abstract class Collider : Component
{
    private readonly Action _invalidate;
    private PhysicsWorld? _world;
    private Rigidbody? _body;
    private bool _isStale;
    private bool _isReshaped;

    private protected Collider()
    {
        _invalidate = Invalidate;
        Proxy = new ColliderProxy(this);
    }

    /// <summary>A trigger is found by queries but stops nothing.</summary>
    public bool IsTrigger { get; set => Reshape(ref field, value); }

    public Rigidbody? Rigidbody => _world is null ? FindBody() : _body;

    /// <summary>The box around the shape in the world.</summary>
    public Bounds Bounds => HasShape ? BoundsAt(CurrentMatrix) : new Bounds(Transform.Position, Transform.Position);

    internal ColliderProxy Proxy { get; }

    /// <summary>Where the world last saw this collider; up to date once the world has been synchronised.</summary>
    internal Matrix4x4 Matrix { get; private set; }

    /// <summary>The convex form at <see cref="Matrix"/>; meaningless for a triangle mesh.</summary>
    internal Convex Shape { get; private set; }

    /// <summary>The form with which this collider meets others when it is the one that moves.</summary>
    internal Convex Hull => Triangles is null ? Shape : ConvexAt(Matrix);

    internal bool IsSolid => Proxy.IsListed && !IsTrigger;

    /// <summary>What this collider bumps into.</summary>
    internal QueryFilter Obstacles =>
        new(CollisionMatrix.MaskOf(SceneObject.Layer)) { IgnoreTriggers = true, Scene = SceneObject.Scene };

    internal virtual bool HasShape => true;

    /// <summary>The triangles of a collider that is not convex.</summary>
    internal virtual TriangleTree? Triangles => null;

    /// <summary>Follows the body's own pose, which may be ahead of the transform.</summary>
    internal Matrix4x4 CurrentMatrix => _body?.Carry(Transform.LocalToWorld) ?? Transform.LocalToWorld;

    /// <summary>The nearest point of the shape; for a convex one, the point itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 point) => HasShape ? ClosestPoint(point, CurrentMatrix) : point;

    /// <summary>Casts a ray at this collider alone, if it is enabled.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        _world?.Synchronise();
        hit = default;
        return Proxy.IsListed && Raycast(ray, maxDistance, hitBackFaces: false, out hit);
    }

    internal abstract Convex ConvexAt(in Matrix4x4 matrix);

    internal virtual Bounds BoundsAt(in Matrix4x4 matrix) => ConvexAt(matrix).Bounds;

    /// <summary>A ray that starts inside a convex shape does not hit it.</summary>
    internal abstract bool Raycast(Ray ray, float maxDistance, bool hitBackFaces, out RaycastHit hit);

    /// <summary>The matrix that the collider would have with its object at the pose.</summary>
    internal Matrix4x4 MatrixAt(Pose pose) => Transform.LocalToWorld * (pose * Transform.Pose.Inverted).ToMatrix();

    internal void Invalidate()
    {
        if (!_isStale && _world is not null)
        {
            _isStale = true;
            _world.Invalidate(this);
        }
    }

    /// <summary>Catches up with every change since <see cref="Invalidate"/>.</summary>
    internal void Synchronise(PhysicsWorld world)
    {
        if (world != _world)
        {
            return;
        }

        _isStale = false;
        var matrix = CurrentMatrix;
        if (matrix == Matrix && !_isReshaped)
        {
            return;
        }

        (Matrix, _isReshaped) = (matrix, false);
        Shape = HasShape && Triangles is null ? ConvexAt(matrix) : default;
        world.Place(this, HasShape ? BoundsAt(matrix) : null);
    }

    /// <summary>Joins whichever body is now the nearest above.</summary>
    internal void Reattach()
    {
        var body = _world is null ? null : FindBody();
        if (body != _body)
        {
            _body?.Detach(this);
            _body = body;
            body?.Attach(this);
            Reshaped();
        }
    }

    protected override void OnEnable()
    {
        _world = SceneObject.Scene.GetService<PhysicsWorld>();
        Transform.Moved += _invalidate;
        Reattach();
        Reshaped();
    }

    protected override void OnDisable()
    {
        Transform.Moved -= _invalidate;
        _world!.Place(this, bounds: null);
        (_world, _isStale) = (null, false);
        Reattach();
    }

    protected override void OnHierarchyChanged() => Reattach();

    protected override void OnLayerChanged() => Reshaped();

    private protected virtual Vector3 ClosestPoint(Vector3 point, in Matrix4x4 matrix) =>
        ConvexPairs.Separate(Convex.Sphere(point, 0), ConvexAt(matrix)) is { Gap: > 0 } apart ? apart.Point : point;

    private protected void Reshape<T>(ref T property, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(property, value))
        {
            property = value;
            Reshaped();
        }
    }

    private protected void Reshaped()
    {
        _isReshaped = true;
        _body?.InvalidateMass();
        Invalidate();
    }

    private Rigidbody? FindBody()
    {
        for (var level = SceneObject; level is not null; level = level.Parent)
        {
            if (level.Find<Rigidbody>() is { } body && (body.IsActiveAndEnabled || _world is null))
            {
                return body;
            }
        }

        return null;
    }
}
