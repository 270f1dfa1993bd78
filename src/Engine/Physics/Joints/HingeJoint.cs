using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>Lets a body turn about one line, as a door does.</summary>
public sealed class HingeJoint : Joint
{
    // The solver's angles wrap at a half turn, where a limit could be stepped over.
    private const float WidestLimit = 178;

    // The share of the pin's drift that a step undoes. At the usual fifth, a slammed door leaves its hinge by 2 cm.
    private const float PinCorrection = 0.8f;

    private BallSocket? _pin;
    private HingeAngle? _turn;

    /// <summary>A point on the line, in the object's own space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>The range of <see cref="Angle"/>, or null to turn freely.</summary>
    public (float Min, float Max)? Limits { get; set; }

    /// <summary>How far the body has turned about the axis, in degrees from -180 to 180.</summary>
    public float Angle
    {
        get
        {
            var turn = Body.Rotation * Rest.Rotation.Inverted;
            var sine = Vector3.Dot(turn.AsVector4().AsVector3(), WorldAxis);
            return float.DeltaAngle(0, float.RadiansToDegrees(2 * MathF.Atan2(sine, turn.W)));
        }
    }

    private (float Min, float Max)? UsableLimits =>
        Limits is var (min, max) ? (MathF.Max(min, -WidestLimit), MathF.Min(max, WidestLimit)) : null;

    private protected override float ShareWithinLimits(Vector3 shift, Vector3 turn) => UsableLimits is var (min, max)
        ? ShareOf(float.RadiansToDegrees(Vector3.Dot(turn, WorldAxis)), Angle, min, max)
        : 1;

    private protected override void Constrain(Solver solver, RigidBody carrier, RigidBody body, Pose rest)
    {
        var pin = solver.Renew(ref _pin, carrier, body);
        pin.Initialize(Solver.ToUnits(rest.TransformPoint(Anchor * Transform.WorldScale)));
        pin.Bias = PinCorrection;

        var turn = solver.Renew(ref _turn, carrier, body);
        turn.Initialize(
            WorldAxis, UsableLimits is var (min, max) ? AngularLimit.FromDegree(min, max) : AngularLimit.Full);
        (turn.Softness, turn.LimitSoftness) = (0, 0);
    }

    private protected override void Release()
    {
        Solver.Remove(_pin);
        Solver.Remove(_turn);
    }
}
