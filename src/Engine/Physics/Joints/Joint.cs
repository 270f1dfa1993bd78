using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Leaves the body on its object one way to move, counted from the pose that it has when the joint wakes. The joint is
/// fixed to <see cref="ConnectedBody"/> or else to the object's parent, and moves and scales along with that.
/// </summary>
public abstract class Joint : Component
{
    private Pose _restInFrame;
    private Transform? _parent;

    private protected Joint()
    {
    }

    /// <summary>The direction to turn about or slide along, in the object's own space.</summary>
    public Vector3 Axis { get; set; } = Vector3.Up;

    /// <summary>The body that carries this one. The two do not collide.</summary>
    public Rigidbody? ConnectedBody
    {
        get;
        set
        {
            if (!IsAwake)
            {
                field = value;
                return;
            }

            var (rest, wasEnabled) = (Rest, Enabled);
            Enabled = false;
            field = value;
            Rest = rest;
            Enabled = wasEnabled;
        }
    }

    /// <summary>
    /// How many times lighter the body counts as against others, so that it tugs less at its carrier.
    /// </summary>
    public float MassScale { get; set; } = 1;

    // After the body, before whatever might use the joint.
    public override int ExecutionOrder => -1;

    internal Rigidbody Body { get; private set; } = null!;

    /// <summary>How the body would move if the joint stood still.</summary>
    internal (Vector3 Velocity, Vector3 Spin) CarriedMotion => ConnectedBody is { } carrier
        ? (carrier.Velocity + Vector3.Cross(carrier.Spin, Body.WorldCenterOfMass - carrier.WorldCenterOfMass),
            carrier.Spin)
        : default;

    /// <summary>The body's pose in the world with the joint at zero.</summary>
    private protected Pose Rest
    {
        get => Frame is var (matrix, rotation)
            ? new Pose(Vector3.Transform(_restInFrame.Position, matrix), rotation * _restInFrame.Rotation)
            : default;
        private set
        {
            var (matrix, rotation) = Frame;
            var position = Matrix4x4.Invert(matrix, out var toFrame)
                ? Vector3.Transform(value.Position, toFrame)
                : default;
            _restInFrame = new Pose(position, rotation.Inverted * value.Rotation);
        }
    }

    private protected Vector3 WorldAxis =>
        Rest.Rotation * (Axis.Normalized == Vector3.Zero ? Vector3.Up : Axis.Normalized);

    private (Matrix4x4 Matrix, Quaternion Rotation) Frame =>
        ConnectedBody is { } carrier ? (carrier.Carry(carrier.Transform.LocalToWorld), carrier.Rotation)
        : Transform.Parent is { } parent ? (parent.LocalToWorld, parent.Rotation)
        : (Matrix4x4.Identity, Quaternion.Identity);

    internal Rigidbody? OtherEnd(Rigidbody end) => end == Body ? ConnectedBody : Body;

    /// <summary>
    /// Slows the body so that it ends the step on a limit; the solver would notice only once it was past.
    /// </summary>
    internal void EaseIntoLimits(float seconds)
    {
        var (carriedVelocity, carriedSpin) = CarriedMotion;
        var (velocity, spin) = (Body.Velocity - carriedVelocity, Body.Spin - carriedSpin);
        var share = ShareWithinLimits(velocity * seconds, spin * seconds);
        (Body.Velocity, Body.Spin) = (carriedVelocity + velocity * share, carriedSpin + spin * share);
    }

    /// <summary>Hands the joint to the solver; called for each of its ends that is being simulated.</summary>
    internal void Prepare(Solver solver, SolverBody end)
    {
        var (body, carrier) = (Body.Solver, ConnectedBody?.Solver);
        if (body is null)
        {
            Release();
        }
        else if (end == body && carrier != body)
        {
            // Constraints take the pose at which they are set up for their zero. Doing so each step is cheap, and
            // follows every move and change of scale without tracking any.
            var rest = Rest;
            body.Place(rest);
            Constrain(solver, solver.HandleOf(carrier), body.Handle, rest);
            body.Place(Body.Pose);
        }
    }

    protected override void OnAwake()
    {
        Body = SceneObject.Get<Rigidbody>();
        (Rest, _parent) = (Body.Pose, Transform.Parent);
    }

    protected override void OnHierarchyChanged()
    {
        if (ConnectedBody is null && _parent != Transform.Parent)
        {
            (Rest, _parent) = (Body.Pose, Transform.Parent);
        }
    }

    protected override void OnEnable()
    {
        Body.Joints.Add(this);
        ConnectedBody?.Joints.Add(this);
        Body.WakeUp();
    }

    protected override void OnDisable()
    {
        Release();
        Body.Joints.Remove(this);
        ConnectedBody?.Joints.Remove(this);
        Body.WakeUp();
    }

    /// <summary>The share of a move that fits between the value and the limit that it heads for.</summary>
    private protected static float ShareOf(float move, float value, float min, float max) =>
        move == 0 ? 1 : float.Clamp01(((move > 0 ? max : min) - value) / move);

    private protected abstract float ShareWithinLimits(Vector3 shift, Vector3 turn);

    private protected abstract void Constrain(Solver solver, RigidBody carrier, RigidBody body, Pose rest);

    private protected abstract void Release();
}
