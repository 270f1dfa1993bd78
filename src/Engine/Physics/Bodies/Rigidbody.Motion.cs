namespace Engine.Physics;

// Forces are applied here rather than by the solver, which would hold them back for a step, and because contacts are
// sought from the velocity that the step will really have.
public sealed partial class Rigidbody
{
    internal Vector3 Velocity;
    internal Vector3 Spin;

    private const float RestingSpeed = 0.005f;
    private const float RestingSpin = 0.01f;
    private const float RestingDistance = 0.001f;
    private const float RestingDegrees = 0.2f;
    private const float FastestSpeed = 100;
    private const float FastestSpin = 30;

    private static readonly Vector3 Gravity = new(0, -9.81f, 0);

    private Vector3 _force;
    private Vector3 _torque;
    private Pose _restingPose;

    /// <summary>How long the body has stood still, in seconds.</summary>
    internal float RestTime { get; private set; }

    internal Vector3 Inertia =>
        Vector3.Max(InertiaTensor ?? MassProperties.InertiaPerKilogram * Mass, new Vector3(LeastMass * LeastMass));

    /// <summary>
    /// A slider holds the rotation by itself, and locks on top of it would pin the body that carries it.
    /// </summary>
    internal RotationLocks EffectiveLocks => OwnJoint is SliderJoint ? RotationLocks.None : RotationLocks;

    /// <summary>The joint on which this body hangs.</summary>
    internal Joint? OwnJoint
    {
        get
        {
            foreach (var joint in Joints)
            {
                if (joint.Body == this)
                {
                    return joint;
                }
            }

            return null;
        }
    }

    internal void ApplyForces(float seconds)
    {
        var acceleration = _force / Mass + (UseGravity ? Gravity : Vector3.Zero);
        var angularAcceleration = _pose.Rotation * (_pose.Rotation.Inverted * _torque / Inertia);

        // Damping stands for the friction in a joint. Against the world, it would tear a moving cabinet's doors open.
        var (carriedVelocity, carriedSpin) = OwnJoint?.CarriedMotion ?? default;
        Velocity = Vector3.Lerp(
            Velocity + acceleration * seconds, carriedVelocity, float.Clamp01(LinearDamping * seconds));
        Spin = Vector3.Lerp(Spin + angularAcceleration * seconds, carriedSpin, float.Clamp01(AngularDamping * seconds));
        Velocity = Vector3.ClampLength(Velocity, FastestSpeed);
        Spin = Vector3.ClampLength(WithoutLockedAxes(Spin), FastestSpin);
        _force = _torque = Vector3.Zero;
    }

    // Judged by the way made rather than by speed, since a body on several contacts trembles without going anywhere.
    internal void CountRest(float seconds)
    {
        var hasMoved = Vector3.Distance(_pose.Position, _restingPose.Position) > RestingDistance
            || Quaternion.Angle(_pose.Rotation, _restingPose.Rotation) > RestingDegrees;

        (_restingPose, RestTime) = hasMoved ? (_pose, 0) : (_restingPose, RestTime + seconds);
    }

    internal void Halt() => Velocity = Spin = _force = _torque = Vector3.Zero;

    // A driver that keeps asking for next to no speed lets the body fall asleep.
    private void Drive(ref Vector3 velocity, Vector3 value)
    {
        if (!IsKinematic && value.AllFinite)
        {
            velocity = value;
            if (Velocity.Length() > RestingSpeed || Spin.Length() > RestingSpin)
            {
                WakeUp();
            }
        }
    }

    private void Push(ref Vector3 total, Vector3 value)
    {
        if (!IsKinematic && value.AllFinite && value != Vector3.Zero)
        {
            total += value;
            WakeUp();
        }
    }

    private Vector3 WithoutLockedAxes(Vector3 spin)
    {
        var locks = EffectiveLocks;
        return new Vector3(
            (locks & RotationLocks.X) == 0 ? spin.X : 0,
            (locks & RotationLocks.Y) == 0 ? spin.Y : 0,
            (locks & RotationLocks.Z) == 0 ? spin.Z : 0);
    }
}
