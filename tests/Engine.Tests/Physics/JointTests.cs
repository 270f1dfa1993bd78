using Engine.Physics;
using Harness;
using static Harness.Props;

namespace Engine.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private static readonly Vector3 Handle = new(0.8f, 0, 0);

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0, 75, RotationLocks.None)]
    [InlineData(-90, 0, RotationLocks.X | RotationLocks.Z)]
    [InlineData(0, 170, RotationLocks.None)]
    public void ADoorSwingsBetweenItsLimitsAndStaysOnItsHinge(float min, float max, RotationLocks locks)
    {
        var building = new SceneObject("Building");
        building.Transform.Pose = new Pose(new Vector3(20, 3, -7), Quaternion.Euler(0, 40, 0));
        var (door, hinge) = Door(building, new HingeJoint { Limits = (min, max) });
        (door.RotationLocks, door.UseGravity) = (locks, true);

        foreach (var (force, limit) in new[] { (5, max), (-5, min) })
        {
            for (var i = 0; i < 80; i++)
            {
                door.AddForceAtPosition(door.Rotation * Vector3.Back * force, door.Pose.TransformPoint(Handle));
                _engine.Step();
                Assert.InRange(hinge.Angle, min - 1, max + 1);
                Near.Equal(Vector3.Up, door.Transform.LocalPosition, 0.01f);
            }

            Near.Equal(Quaternion.Euler(0, limit, 0), door.Transform.LocalRotation, degrees: 0.5f);
        }
    }

    [Fact]
    public void ADoorWithoutLimitsGoesRoundEvenWhenModelledIntoTheFloor()
    {
        Floor(cells: 20).Transform.Position = new Vector3(0, 0.01f, 0);
        var (door, hinge) = Door(new SceneObject("Building"), new HingeJoint());
        var turned = 0f;
        for (var i = 0; i < 150; i++)
        {
            var before = hinge.Angle;
            door.AddTorque(Vector3.Up * 0.5f);
            _engine.Step();
            turned += float.DeltaAngle(before, hinge.Angle);
        }

        // Half of 0.5 Nm / (0.9² / 3 kg m²) × (3 s)² is 477°, less a little damping.
        Assert.InRange(turned, 420, 480);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0.05f)]
    public void JointsFollowTheirBuildingWhenItIsMovedAndShrunk(float scale)
    {
        var building = new SceneObject("Building");
        var (door, _) = Door(building, new HingeJoint { Limits = (0, 90) });
        var (drawer, _) =
            Door(building, new SliderJoint { Axis = Vector3.Right, Limits = (0, 2) }, new Vector3(3, 1, 0));
        _engine.Advance(1);

        building.Transform.Pose = new Pose(new Vector3(1, 0.8f, 2), Quaternion.Euler(0, 120, 0));
        building.Transform.LocalScale = new Vector3(scale);
        for (var i = 0; i < 100; i++)
        {
            door.AddTorque(Vector3.Up * scale * scale);
            drawer.AddForceAtPosition(
                building.Transform.TransformVector(new(5, 1, 2)), drawer.Transform.TransformPoint(Handle));
            _engine.Step();
        }

        Near.Equal(Vector3.Up, door.Transform.LocalPosition, 0.005f);
        Near.Equal(Quaternion.Euler(0, 90, 0), door.Transform.LocalRotation, degrees: 0.5f);
        Near.Equal(new Vector3(5, 1, 0), drawer.Transform.LocalPosition, 0.005f);
        Near.Equal(Quaternion.Identity, drawer.Transform.LocalRotation, degrees: 0.5f);
    }

    [Theory]
    [InlineData("driven", false)]
    [InlineData("driven", true)]
    [InlineData("placed", false)]
    [InlineData("teleported", true)]
    public void ALeafStaysOnACabinetThatIsMoved(string how, bool slides)
    {
        var cabinet = Crate(default, new Vector3(2));
        (cabinet.IsKinematic, cabinet.InertiaTensor, cabinet.Mass) = (true, new Vector3(10), 10);
        Joint joint = slides ? new SliderJoint { Limits = (0, 0.001f) } : new HingeJoint { Limits = (0, 90) };
        var (leaf, _) = Door(cabinet.SceneObject, joint);
        (joint.ConnectedBody, joint.MassScale) = (cabinet, 1.2f);
        leaf.RotationLocks = slides ? RotationLocks.All : RotationLocks.None;
        _engine.Advance(1);
        Assert.True(leaf.IsSleeping);

        var target = new Pose(new Vector3(3, 1, 2), Quaternion.Euler(0, 100, 0));
        cabinet.IsKinematic = how != "driven";
        for (var i = 1; i <= 300; i++)
        {
            var onTheWay = Pose.Lerp(Pose.Identity, target, MathF.Min(1, i / 100f));
            Action move = how switch
            {
                "driven" => () => cabinet.DriveTowards(onTheWay),
                "placed" => () => cabinet.Pose = onTheWay,
                _ => () => cabinet.Teleport(onTheWay),
            };
            move();
            _engine.Step(1, 1.0 / 90);
            Near.Equal(Vector3.Up, leaf.Transform.LocalPosition, 0.01f);
        }

        Near.Equal(target.Position, cabinet.Transform.Position, 0.01f);
        Near.Equal(target.Rotation, cabinet.Transform.Rotation, degrees: 0.5f);
    }

    [Fact]
    public void ALeafThatLosesJointAndBodyBecomesPartOfItsCabinet()
    {
        var cabinet = Crate(default);
        var (leaf, hinge) = Door(cabinet.SceneObject, new HingeJoint { ConnectedBody = cabinet });
        var collider = leaf.SceneObject.Get<Collider>();
        Wall(2);
        _engine.Step(2);

        leaf.DestroyImmediately();
        _engine.Step();
        hinge.DestroyImmediately();
        _engine.Step();

        Assert.Same(cabinet, collider.Rigidbody);
        Assert.True(cabinet.SweepTest(Vector3.Right, out var hit));
        Assert.Equal(1.1f, hit.Distance, 1e-3);
    }

    /// <summary>A leaf of 0.9 × 2 m whose origin is halfway up its hinged edge.</summary>
    private static (Rigidbody Body, T Joint) Door<T>(SceneObject parent, T joint, Vector3? at = null)
        where T : Joint
    {
        var leaf = parent.AddChild("Leaf", at ?? Vector3.Up);
        leaf.Add(new BoxCollider { Center = new Vector3(0.45f, 0, 0), Size = new Vector3(0.9f, 2, 0.04f) });
        return (leaf.Add(new Rigidbody { UseGravity = false }), leaf.Add(joint));
    }
}
