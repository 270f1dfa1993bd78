using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A moving body as the solver sees it: in the solver's units, with its origin at the centre of mass.
/// </summary>
internal sealed class SolverBody
{
    private const int ArbiterNumberBits = 20;

    private readonly Solver _solver;
    private Vector3 _center;
    private int _contactCount;

    public SolverBody(Solver solver, Rigidbody owner)
    {
        (_solver, Owner) = (solver, owner);
        Handle = solver.World.CreateRigidBody();
        Handle.Damping = (0, 0);
    }

    public Rigidbody Owner { get; }

    public RigidBody Handle { get; }

    /// <summary>How far any point of the body may get in this step.</summary>
    public float Travel { get; set; }

    /// <summary>Whether this step's contacts have been sought from this body's side.</summary>
    public bool HasContacts { get; set; }

    /// <summary>Copies the owner's state in, ahead of a step.</summary>
    public void Load(float seconds)
    {
        (_center, _, var radius) = Owner.MassProperties;
        (_contactCount, HasContacts) = (0, false);
        Travel = (Owner.Velocity.Length() + Owner.Spin.Length() * radius) * seconds;

        // Scaling masses down, rather than inertias up, leaves the solver's angular softness what it was tuned for.
        var lightness = Owner.OwnJoint?.MassScale ?? 1;
        var inverse = new Vector3(lightness) / Owner.Inertia;
        var inverseInertia = new JSymmetricMatrix { M11 = inverse.X, M22 = inverse.Y, M33 = inverse.Z };
        var inverseMass = lightness * Solver.UnitsPerMetre * Solver.UnitsPerMetre / Owner.Mass;
        Handle.SetMassInertia(inverseInertia, inverseMass, setAsInverse: true);

        var allowed = MotionAxes.All & ~(MotionAxes)((int)Owner.EffectiveLocks * (int)MotionAxes.AngularX);
        if (Handle.AllowedMotion != allowed)
        {
            Handle.AllowedMotion = allowed;
        }

        Place(Owner.Pose);
        Handle.Velocity = Solver.ToUnits(Owner.Velocity);
        Handle.AngularVelocity = Owner.Spin;
    }

    public void Place(Pose pose)
    {
        Handle.Position = Solver.ToUnits(pose.TransformPoint(_center));
        Handle.Orientation = pose.Rotation;
    }

    /// <summary>
    /// Keeps the body from closing more than the gap towards a point on another, or on the fixed world.
    /// </summary>
    public void AddContact(SolverBody? other, in Separation contact)
    {
        var (gap, normal, point) = contact;

        // Each point has an arbiter to itself: one that is offered several that do not touch yet keeps only one.
        var obstacle = _solver.HandleOf(other);
        var arbiter = obstacle.RigidBodyId << ArbiterNumberBits | (uint)_contactCount++;
        var (onObstacle, onBody) = (Solver.ToUnits(point), Solver.ToUnits(point + normal * gap));
        _solver.World.RegisterContact(arbiter, Handle.RigidBodyId, obstacle, Handle, onObstacle, onBody, normal);
    }

    /// <summary>Copies the result of a step out.</summary>
    public void Store()
    {
        var rotation = ((Quaternion)Handle.Orientation).Normalized;
        var pose = new Pose(Solver.ToMetres(Handle.Position) - rotation * _center, rotation);
        (Owner.Velocity, Owner.Spin) = (Solver.ToMetres(Handle.Velocity), Handle.AngularVelocity);
        if (pose.AllFinite && (Owner.Velocity + Owner.Spin).AllFinite)
        {
            Owner.MoveTo(pose);
        }
        else
        {
            Owner.Halt();
        }
    }

    public void Release() => _solver.World.Remove(Handle);
}
