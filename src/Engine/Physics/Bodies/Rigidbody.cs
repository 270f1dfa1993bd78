namespace Engine.Physics;

/// <summary>
/// Joins the colliders on and below its object into one body, which is simulated or, when kinematic, only placed.
/// Values that are not finite are ignored, since one would spread to everything that the body touches.
/// </summary>
public sealed partial class Rigidbody : Component
{
    private const float LeastMass = 1e-4f;

    private PhysicsWorld? _world;
    private MassProperties? _massProperties;

    public Rigidbody() => _onTransformMoved = OnTransformMoved;

    /// <summary>A kinematic body has no velocity and yields to nothing.</summary>
    public bool IsKinematic
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                Halt();
                WakeUp();
            }
        }
    }

    public bool UseGravity
    {
        get;
        set
        {
            field = value;
            WakeUp();
        }
    } = true;

    /// <summary>In kilograms.</summary>
    public float Mass { get; set => field = float.IsFinite(value) ? MathF.Max(value, LeastMass) : field; } = 1;

    /// <summary>The moments of inertia about the body's own axes; null derives them from the colliders.</summary>
    public Vector3? InertiaTensor { get; set; }

    /// <summary>The rate, per second, at which the linear velocity dies away.</summary>
    public float LinearDamping { get; set; }

    /// <summary>The rate, per second, at which the angular velocity dies away.</summary>
    public float AngularDamping { get; set; } = 0.05f;

    public RotationLocks RotationLocks { get; set; }

    /// <summary>Of the centre of mass, in metres per second.</summary>
    public Vector3 LinearVelocity
    {
        get => Velocity;
        set => Drive(ref Velocity, value);
    }

    /// <summary>About the world's axes, in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Spin;
        set => Drive(ref Spin, WithoutLockedAxes(value));
    }

    public Vector3 WorldCenterOfMass => Pose.TransformPoint(MassProperties.Center);

    /// <summary>True once the body, kinematic or not, has stood still for a moment.</summary>
    public bool IsSleeping
    {
        get
        {
            FollowTransform();
            return !IsMoving;
        }
    }

    // Bodies wake before their colliders and joints, which look for them.
    public override int ExecutionOrder => -2;

    internal List<Collider> Colliders { get; } = [];

    /// <summary>The joints at either end of which this body is.</summary>
    internal List<Joint> Joints { get; } = [];

    /// <summary>Whether the simulation has this body on its list.</summary>
    internal bool IsMoving { get; set; }

    /// <summary>The solver's copy, which exists only while the body is dynamic and awake.</summary>
    internal SolverBody? Solver { get; set; }

    internal MassProperties MassProperties
    {
        get
        {
            _world?.Synchronise();
            return _massProperties ??= MassProperties.Of(Pose, Colliders);
        }
    }

    /// <summary>Pushes the centre of mass throughout the next step.</summary>
    public void AddForce(Vector3 force) => Push(ref _force, force);

    /// <summary>Turns the body throughout the next step.</summary>
    public void AddTorque(Vector3 torque) => Push(ref _torque, torque);

    /// <summary>Pushes a point of the world throughout the next step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position)
    {
        AddForce(force);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force));
    }

    public void WakeUp()
    {
        RestTime = 0;
        _world?.Simulation.Wake(this);
    }

    /// <summary>
    /// The first thing that would stop the body's solid colliders, were they moved in the direction. What they overlap
    /// already is hit, at no distance, only if they head into it.
    /// </summary>
    /// <param name="offset">Where the colliders start from, as a shift from where they are.</param>
    public bool SweepTest(
        Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, Vector3 offset = default)
    {
        (hit, direction) = (default, direction.Normalized);
        if (_world is null || direction == Vector3.Zero || !direction.AllFinite || !offset.AllFinite)
        {
            return false;
        }

        _world.Synchronise();
        foreach (var collider in Colliders)
        {
            if (collider.IsSolid
                && PhysicsQuery.Sweep(
                    collider.Hull.Moved(offset), direction, maxDistance, collider.Obstacles, this, out var nearer))
            {
                (hit, maxDistance) = (nearer, nearer.Distance);
            }
        }

        return hit.Collider is not null;
    }

    /// <summary>True for the body's own colliders and those of bodies that it is jointed to.</summary>
    internal bool PassesThrough(Collider collider)
    {
        var other = collider.Rigidbody;
        foreach (var joint in Joints)
        {
            if (other is not null && joint.OtherEnd(this) == other)
            {
                return true;
            }
        }

        return other == this;
    }

    internal void Attach(Collider collider) => Colliders.Add(collider);

    internal void Detach(Collider collider)
    {
        Colliders.Remove(collider);
        InvalidateMass();
    }

    internal void InvalidateMass() => _massProperties = null;

    protected override void OnEnable()
    {
        _world = SceneObject.Scene.GetService<PhysicsWorld>();
        _pose = _stepped = _steppedBefore = _shown = _restingPose = Transform.Pose;
        Transform.Moved += _onTransformMoved;
        foreach (var collider in SceneObject.FindAllInChildren<Collider>())
        {
            collider.Reattach();
        }

        if (!IsKinematic)
        {
            WakeUp();
        }
    }

    protected override void OnDisable()
    {
        FollowTransform();
        _world!.Simulation.Remove(this);
        Transform.Moved -= _onTransformMoved;
        _world = null;
        foreach (var collider in Colliders.ToArray())
        {
            collider.Reattach();
        }
    }
}
