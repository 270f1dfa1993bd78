using Engine.Windowing;

namespace Engine.Xr;

/// <summary>The simulated user's walking and looking.</summary>
internal sealed class SimulatedHead
{
    private const float EyeHeight = 1.65f;
    private const float LowestEye = 0.15f;
    private const float WalkingSpeed = 1.8f;
    private const float RunningSpeed = 4.5f;
    private const float RisingShare = 0.6f;
    private const float DegreesPerPixel = 0.16f;
    private const float DegreesPerSecond = 90;
    private const float SteepestPitch = 88;

    // Long enough to take the jolt out of starting and stopping, too short to feel like sliding.
    private const float AccelerationSeconds = 0.07f;
    private const float StandingSpeed = 0.01f;

    private Vector3 _position = new(0, EyeHeight, 0);
    private Vector3 _velocity;
    private float _heading;
    private float _pitch;

    public Pose Pose
    {
        get => new(_position, Quaternion.Euler(_pitch, _heading, 0));
        set
        {
            var angles = value.Rotation.EulerAngles;
            (_position, _velocity) = (value.Position, default);
            (_heading, _pitch) = (angles.Y, float.DeltaAngle(0, angles.X));
        }
    }

    public void Update(SimulatorInput input)
    {
        var turn = input[SimulatorCommand.Turn] * (DegreesPerSecond * Clock.DeltaTime);
        if (input.IsHeld(SimulatorCommand.Look))
        {
            turn += Mouse.Delta.Vector * DegreesPerPixel;
        }

        _heading = float.Repeat(_heading + turn.X, 360);
        _pitch = Math.Clamp(_pitch - turn.Y, -SteepestPitch, SteepestPitch);

        var walk = input[SimulatorCommand.Walk];
        var direction = new Vector3(walk.X, input[SimulatorCommand.Rise].X * RisingShare, walk.Y);
        var speed = input.IsHeld(SimulatorCommand.Run) ? RunningSpeed : WalkingSpeed;
        var wanted = Quaternion.Euler(0, _heading, 0) * direction * speed;
        _velocity = Vector3.Lerp(wanted, _velocity, MathF.Exp(-Clock.DeltaTime / AccelerationSeconds));
        _velocity = _velocity.Length() < StandingSpeed ? wanted : _velocity;

        // A head that was put below the floor stays there, but sinks no further.
        var lowest = MathF.Min(_position.Y, LowestEye);
        _position += _velocity * Clock.DeltaTime;
        _position.Y = MathF.Max(_position.Y, lowest);
    }
}
