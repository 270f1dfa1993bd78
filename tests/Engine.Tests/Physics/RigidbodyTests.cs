/*
 * Checks how rigid bodies move, turn, sleep and pass their pose to the scene transform, by running
 * a real engine frame by frame. The tests build a scene from the Harness.Props helpers, set
 * velocities, forces or poses on a body, step the engine and compare the body or its transform
 * with values worked out by hand. Changes to a body mostly show after a step, so the order of
 * setting, stepping and asserting matters.
 */
using Engine.Physics;
using Harness;
using static Harness.Props;

namespace Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AForceAtAPointMovesAndTurnsTheBodyAboutItsCentreOfMass()
    {
        var center = new Vector3(3, 0, 0);
        var body = Place(new BoxCollider { Center = center, Size = new Vector3(2, 1, 4) }).SceneObject
            .Add(new Rigidbody { Mass = 6, UseGravity = false, AngularDamping = 0 });

        // The force acts for one 0.02 s step: 300 N × 0.02 s = 6 Ns, which gives 6 kg a speed of 1
        // m/s. The lever (-1, 0, 0) crossed with (0, 0, 6) points along +y, hence 6 / 10 = 0.6
        // rad/s.
        body.AddForceAtPosition(new Vector3(0, 0, 300), center + Vector3.Left);
        _engine.Step(50);

        // The impulse is 6 Ns on a lever of 1 m; the box's moment about y is m (2² + 4²) / 12 = 10 kg m².
        Near.Equal(Vector3.Forward, body.LinearVelocity);
        Near.Equal(new Vector3(0, 0.6f, 0), body.AngularVelocity, 0.005f);
        // The body's origin swings around the centre of mass, so the centre is the point that must
        // have gone straight ahead by 1 m in 50 steps.
        Near.Equal(center + Vector3.Forward, body.Pose.TransformPoint(center), 1e-3f);
    }

    [Fact]
    public void LockedAxesYieldToNeitherDriveNorContact()
    {
        Floor();
        var body = Crate(new Vector3(0, 2, 0));
        (body.Rotation, body.UseGravity) = (Quaternion.Euler(20, 0, 0), true);
        body.RotationLocks = RotationLocks.X | RotationLocks.Z;
        // Asks for spin about all three axes, of which y alone is free. The tilted crate also
        // lands on an edge, where contact would otherwise tip it flat.
        body.AngularVelocity = Vector3.One;
        _engine.Advance(2);

        // Yaw carries the up vector around the vertical without changing its angle to it, so 20
        // degrees holds unless x or z gave way.
        Assert.Equal(20, Vector3.Angle(Vector3.Up, body.Transform.Up), 0.01);
        Assert.True(body.Rotation.EulerAngles.Y > 10);
    }

    [Theory]
    [InlineData(15)]
    [InlineData(144)]
    public void TheTransformMovesEvenlyAtAnyFrameRateEvenWhileThePoseIsProbed(int frameRate)
    {
        var body = Crate(default);
        body.LinearVelocity = Vector3.Right;
        // Lets about 0.2 s pass first, so that the motion is under way before it is measured: 3
        // frames at 15 Hz, 28 at 144 Hz.
        _engine.Step(frameRate / 5, 1.0 / frameRate);
        for (var i = 0; i < frameRate; i++)
        {
            var (shown, pose) = (body.Transform.Position, body.Pose);
            // Moving the pose away and putting it back between frames must not disturb the
            // smoothing of the transform.
            body.Position += Vector3.Up;
            body.Pose = pose;
            _engine.Step(1, 1.0 / frameRate);
            Near.Equal(Vector3.Right / frameRate, body.Transform.Position - shown, 1e-5f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATeleportOrAMovedTransformJumpsAndASetPoseIsFollowed(bool isKinematic)
    {
        var body = Crate(default);
        body.IsKinematic = isKinematic;
        _engine.Advance(1);
        Assert.True(body.IsSleeping);

        var pose = new Pose(new Vector3(1, 2, 3), Quaternion.Euler(0, 90, 0));
        body.Teleport(pose);
        Assert.Equal(pose, body.Transform.Pose);
        Assert.False(body.IsSleeping);
        // A 25 ms frame is not a whole number of 20 ms steps, so a transform still blending from
        // the pose before the teleport would show up here.
        _engine.Step(1, 0.025);
        Near.Equal(pose.Position, body.Transform.Position);

        body.Transform.Position = Vector3.One;
        Assert.Equal(Vector3.One, body.Position);
        _engine.Step();
        Near.Equal(Vector3.One, body.Transform.Position);

        body.Position = Vector3.Down;
        // A velocity that is not finite must not spoil the position set just before it.
        body.LinearVelocity = Vector3.NaN;
        _engine.Step(2);
        Near.Equal(Vector3.Down, body.Transform.Position);
    }

    [Fact]
    public void ADrivenBodySleepsOnArrivalAndWakesWhenTheTargetMoves()
    {
        var body = Crate(default);
        var target = new Pose(Vector3.One, Quaternion.Euler(0, 270, 0));
        for (var i = 0; i < 100; i++)
        {
            // The target is set anew before each step, so repeating an unchanged target must not
            // keep the body awake.
            body.DriveTowards(target);
            _engine.Step();
        }

        Assert.True(body.IsSleeping);
        Near.Equal(target.Position, body.Transform.Position, 1e-3f);
        Near.Equal(target.Rotation, body.Transform.Rotation, degrees: 0.1f);
        body.DriveTowards(Pose.Identity);
        Assert.False(body.IsSleeping);
    }

    [Fact]
    public void AFullRoomAllocatesNothingWhileAChairIsDraggedAndQueriesRun()
    {
        Floor(cells: 40);
        for (var i = 0; i < 1500; i++)
        {
            // Rows of 40 boxes, so box 1499 stands at x = 19, z = 40. Every third one is a
            // kinematic body, the rest are plain colliders.
            var box = Place(new BoxCollider(), new Vector3(i % 40, 0.5f, 3 + i / 40));
            _ = i % 3 == 0 ? box.SceneObject.Add(new Rigidbody { IsKinematic = true }) : null;
        }

        var chair = Chair(default);
        // Two unmeasured rounds come first, so that one-time allocations are over before the
        // counter is read.
        Drag();
        Drag();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Drag();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Drag()
        {
            for (var i = 0; i < 40; i++)
            {
                // Twenty frames right and twenty left bring the chair back near its start, so the
                // rounds are alike; the downward part keeps it pressed on the floor.
                chair.LinearVelocity = new Vector3(i < 20 ? 1 : -1, -0.2f, 0);
                chair.SweepTest(Vector3.Forward, out _, 5);
                PhysicsQuery.Raycast(new Ray(Vector3.Up, Vector3.One), out _);
                PhysicsQuery.CheckBox(default, Vector3.One, Quaternion.Identity);
                FrameLoop.Step(TestEngine.FrameSeconds);
            }
        }
    }
}
