using Engine.Physics;
using Engine.Windowing;

namespace Engine.Xr;

/// <summary>
/// The simulated user's walking and looking. What the body would walk into stops it, and it slides along walls.
/// </summary>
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

    private const int SlidesAlongObstacles = 2;

    // A normal with less of it across the floor meets the body from above or below.
    private const float LeastSideways = 0.01f;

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

    /// <summary>The layer that the user's body would be on; what it collides with stops a walk. Null: nothing does.</summary>
    public int? BodyLayer { get; set; }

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
        _position += Unobstructed(_velocity * Clock.DeltaTime);
        _position.Y = MathF.Max(_position.Y, lowest);
    }

    /// <summary>What is left of a step, in tracking space, once the body has slid along what it would walk into.</summary>
    private Vector3 Unobstructed(Vector3 step)
    {
        if (BodyLayer is not { } layer || XrOrigin.Current?.Transform is not { } room || step == default)
        {
            return step;
        }

        // Rising and crouching move the eyes alone, so they are met apart from the walk: the knees keep their height,
        // and the floor under them stops no crouch, however far a long frame takes it.
        var filter = new QueryFilter(CollisionMatrix.MaskOf(layer)) { IgnoreTriggers = true };
        var scale = room.WorldScale.X;
        var rise = UserBody.Rise(FeetIn(room), _position.Y, scale, step.Y * scale, filter) / scale;
        _velocity.Y = rise == step.Y ? _velocity.Y : 0;
        return Across(room, step with { Y = 0 }, filter) + (Vector3.Up * rise);
    }

    /// <summary>What is left of a level step once the body has slid along what it would walk into.</summary>
    private Vector3 Across(Transform room, Vector3 step, QueryFilter filter)
    {
        if (step == default)
        {
            return step;
        }

        for (var slide = 0; slide <= SlidesAlongObstacles; slide++)
        {
            if (!TryFindObstacle(room, step, filter, out var normal))
            {
                return step;
            }

            // Only the part of the step that heads into the obstacle is taken away, and so is that of the speed. What
            // is met is taken as upright, or the user would climb onto a table by its edge.
            var outward = room.InverseTransformDirection(normal) with { Y = 0 };
            if (outward.Length() < LeastSideways)
            {
                return default;
            }

            outward = Vector3.Normalize(outward);
            step -= MathF.Min(0, Vector3.Dot(step, outward)) * outward;
            _velocity -= MathF.Min(0, Vector3.Dot(_velocity, outward)) * outward;
        }

        return default;
    }

    private bool TryFindObstacle(Transform room, Vector3 step, QueryFilter filter, out Vector3 normal)
    {
        var scale = room.WorldScale.X;
        return UserBody.TryFindObstacle(
            FeetIn(room), _position.Y, scale, room.TransformDirection(step) * scale, filter, out normal);
    }

    // However high the eyes have risen, the feet stay on the room's floor: only the flat view flies.
    private Vector3 FeetIn(Transform room) => room.TransformPoint(_position with { Y = 0 });
}
