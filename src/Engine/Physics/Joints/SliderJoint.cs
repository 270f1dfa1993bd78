using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>Lets a body move along one line without turning, as a drawer does.</summary>
public sealed class SliderJoint : Joint
{
    private readonly PointOnPlane?[] _planes = new PointOnPlane?[3];
    private FixedAngle? _rotation;
    private float _firstScale;

    /// <summary>The range of <see cref="Offset"/>, or null to slide freely.</summary>
    public (float Min, float Max)? Limits { get; set; }

    /// <summary>
    /// How far the body has moved along the axis, in metres at the scale that it had when the joint woke.
    /// </summary>
    public float Offset => Vector3.Dot(Body.Position - Rest.Position, WorldAxis) / Growth;

    private float Scale => Transform.TransformVector(Axis).Length();

    private float Growth => Scale / _firstScale is var growth && float.IsNormal(growth) ? growth : 1;

    protected override void OnAwake()
    {
        base.OnAwake();
        _firstScale = Scale;
    }

    private protected override float ShareWithinLimits(Vector3 shift, Vector3 turn) =>
        Limits is var (min, max) ? ShareOf(Vector3.Dot(shift, WorldAxis) / Growth, Offset, min, max) : 1;

    private protected override void Constrain(Solver solver, RigidBody carrier, RigidBody body, Pose rest)
    {
        var (axis, units) = (WorldAxis, Growth * Solver.UnitsPerMetre);
        var travel = Limits is var (min, max) ? new LinearLimit(min * units, max * units) : LinearLimit.Full;
        Hold(0, axis, travel);
        Hold(1, axis.Perpendicular, LinearLimit.Fixed);
        Hold(2, Vector3.Cross(axis, axis.Perpendicular), LinearLimit.Fixed);
        solver.Renew(ref _rotation, carrier, body).Initialize();
        _rotation!.Softness = 0;

        void Hold(int index, Vector3 normal, LinearLimit limit) =>
            solver.Renew(ref _planes[index], carrier, body).Initialize(normal, body.Position, body.Position, limit);
    }

    private protected override void Release()
    {
        Solver.Remove(_rotation);
        foreach (var plane in _planes)
        {
            Solver.Remove(plane);
        }
    }
}
