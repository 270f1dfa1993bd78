using Engine.Graphics;
using Engine.Physics;
using Harness;
using static Harness.Props;

namespace Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    [Theory]
    [InlineData(0.5f, 0, 1, false)]
    [InlineData(2, 30, 1, true)]
    [InlineData(6, 0, 1, false)]
    [InlineData(6, 0, 100, true)]
    [InlineData(6, 47, 100, false)]
    public void ADrivenChairIsStoppedByAWallWithoutThickness(float speed, float heading, int cells, bool fromBehind)
    {
        Floor(cells);
        Wall(1, cells, fromBehind);
        var chair = Chair(new Vector3(0, 0.002f, 0), heading);
        var target = chair.Pose with { Position = new Vector3(4, -0.3f, 0.2f) };

        for (var i = 0; i < 120; i++)
        {
            chair.DriveTowards(target, speed);
            _engine.Step();
            Assert.InRange(chair.Extent().Max.X, 0, 1.002f);
            Assert.InRange(chair.Extent().Min.Y, -0.002f, 0.02f);
        }

        Assert.Equal(1, chair.Extent().Max.X, 0.003);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(25)]
    public void AThinBoardDoesNotSwingThroughAWall(float tilt)
    {
        Wall(1, cells: 60);
        var board = Crate(default, new Vector3(0.01f, 0.6f, 0.8f));
        board.Rotation = Quaternion.Euler(0, tilt, tilt / 2);
        for (var i = 0; i < 60; i++)
        {
            board.LinearVelocity = 6 * Vector3.Right;
            _engine.Step();
            Assert.InRange(board.Extent().Max.X, 0, 1.01f);
        }

        Assert.Equal(0.995f, board.Position.X, 0.003);
    }

    [Theory]
    [InlineData("chair", 15)]
    [InlineData("board", 30)]
    [InlineData("die", 400)]
    [InlineData("ball", 100)]
    public void NoAmountOfShakingGetsABodyOutOfAClosedRoom(string thing, int pulls)
    {
        var mesh = new MeshBuilder().Box(3, 2.5f, 3).At(0.6f, -1, 0).Sphere(0.6f, segments: 12).Build();
        var room =
            Place(new MeshCollider { Mesh = mesh }, new Vector3(40, 3, -25), Quaternion.Euler(0, 20, 0)).Transform;
        var body = thing switch
        {
            "chair" => Chair(room.Position),
            "board" => Crate(room.Position, new Vector3(0.8f, 0.02f, 0.6f)),
            "die" => Crate(room.Position, new Vector3(0.04f)),
            _ => Place(new SphereCollider { Radius = 0.03f }, room.Position).SceneObject.Add<Rigidbody>(),
        };
        var random = new Random(1);

        for (var pull = 0; pull < pulls; pull++)
        {
            var target = new Pose(room.Position + 4 * Any(), Quaternion.Euler(180 * Any()));
            for (var i = 0; i < 25; i++)
            {
                body.DriveTowards(target);
                _engine.Step();
                var reach = Vector3.Abs(room.InverseTransformPoint(body.WorldCenterOfMass));
                Assert.True(
                    Vector3.LessThanAll(reach, new Vector3(1.5f, 1.25f, 1.5f)), $"Out at {reach} in pull {pull}.");
            }
        }

        Vector3 Any() => 2 * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) - Vector3.One;
    }

    [Theory]
    [InlineData("mesh", 0.3f, 0)]
    [InlineData("mesh", 6, 0.002f)]
    [InlineData("mesh", 2, -0.004f)]
    [InlineData("separate meshes", 3, 0)]
    [InlineData("boxes", 3, 0)]
    public void AChairPressedOntoAFloorSlidesOverItsInnerEdges(string floor, float speed, float startHeight)
    {
        LayFloor(floor);
        var chair = Chair(new Vector3(-3, startHeight, 0.1f), heading: 15);
        for (var i = 0; i < 50; i++)
        {
            var before = chair.Position;
            chair.LinearVelocity = new Vector3(speed, -0.1f * speed, 0);
            _engine.Step();
            Assert.InRange((chair.Position.X - before.X) / Clock.FixedDeltaTime, 0.9f * speed, 1.01f * speed);
            Assert.InRange(chair.Position.Y, -0.004f, 0.003f);
        }

        Near.Equal(Quaternion.Euler(0, 15, 0), chair.Rotation, degrees: 1);
    }

    [Fact]
    public void ABodyIsLoweredCloselyPastARimAndSkimsOntoTheTopFromBeside()
    {
        Place(new MeshCollider { Mesh = Grid(2, 2) });
        var crate = Crate(new Vector3(1.11f, 0.5f, 0), new Vector3(0.2f));

        foreach (var target in new Vector3[] { new(1.11f, -0.5f, 0), new(1.5f, 0.101f, 0) })
        {
            crate.LinearVelocity = target - crate.Position;
            _engine.Step(50);
            Near.Equal(target, crate.Position, 1e-3f);
        }

        crate.LinearVelocity = 1.5f * Vector3.Left;
        _engine.Step(50);
        Near.Equal(new Vector3(0, 0.101f, 0), crate.Position, 1e-3f);
    }

    [Fact]
    public void ADrivenBodyPushesAnotherUpToAWallButNotAKinematicOne()
    {
        Wall(3);
        var (pusher, pushed) = (Crate(default), Crate(new Vector3(1.5f, 0, 0), new Vector3(0.1f, 0.5f, 0.5f)));
        pusher.RotationLocks = RotationLocks.All;
        pushed.IsKinematic = true;
        Push();
        Assert.Equal((0.95f, 1.5f), (MathF.Round(pusher.Position.X, 2), pushed.Position.X));

        pushed.IsKinematic = false;
        Push();
        Assert.Equal(2.95f, pushed.Position.X, 0.005);
        Assert.Equal(2.4f, pusher.Position.X, 0.005);

        void Push()
        {
            for (var i = 0; i < 50; i++)
            {
                pusher.LinearVelocity = 6 * Vector3.Right;
                _engine.Step();
            }
        }
    }

    [Fact]
    public void TriggersIgnoredLayersAndOtherScenesStopNothing()
    {
        Wall(1).IsTrigger = true;
        Wall(2).SceneObject.Layer = 9;
        Wall(3).SceneObject.MoveTo(new Scene("Other"));
        var solid = Wall(4);
        CollisionMatrix.Ignore(9, 0);
        var crate = Crate(default);

        Assert.Equal(~LayerMask.Of(9), CollisionMatrix.MaskOf(0));
        Assert.True(crate.SweepTest(Vector3.Right, out var hit));
        Assert.Same(solid, hit.Collider);
        crate.LinearVelocity = 5 * Vector3.Right;
        _engine.Advance(1);
        Assert.Equal(3.5f, crate.Position.X, 0.003);
    }

    [Fact]
    public void DroppedShapesComeToRestSleepAndFallAgainWhenTheFloorGoes()
    {
        var floor = Floor(cells: 30);
        (Collider Shape, float Height)[] drops =
        [
            (Place(new BoxCollider(), new Vector3(0, 1, 0), Quaternion.Euler(10, 20, 5)), 0.5f),
            (Place(new BoxCollider { Size = new Vector3(0.4f) }, new Vector3(0, 2.5f, 0)), 1.2f),
            (Place(new SphereCollider(), new Vector3(3, 2, 0)), 0.5f),
            (Place(new CapsuleCollider { Axis = Vector3.Right }, new Vector3(6, 2, 0)), 0.5f),
        ];
        Rigidbody[] bodies =
            [.. drops.Select(drop => drop.Shape.SceneObject.Add<Rigidbody>()), Chair(new(-3, 0.002f, 0))];
        bodies[^1].UseGravity = true;

        _engine.Advance(4);
        Assert.All(drops, drop => Assert.Equal(drop.Height, drop.Shape.Transform.Position.Y, 0.004));
        Assert.All(bodies, body => Assert.True(body.IsSleeping));

        floor.Enabled = false;
        _engine.Advance(1);
        Assert.All(bodies, body => Assert.True(body.Position.Y < -3));
    }

    [Fact]
    public void ABoxTipsOffALedgeOnlyWhenItsCentreIsPastTheRim()
    {
        Place(new MeshCollider { Mesh = Grid(2, 3) });
        var (safe, doomed) = (Crate(new Vector3(0.8f, 0.5f, 0)), Crate(new Vector3(-1.2f, 0.5f, 0)));
        safe.UseGravity = doomed.UseGravity = true;
        _engine.Advance(2);

        Near.Equal(new Vector3(0.8f, 0.5f, 0), safe.Position, 0.003f);
        Assert.True(doomed.Position.Y < -1);
    }

    private static void LayFloor(string kind)
    {
        if (kind == "mesh")
        {
            Floor(cells: 90);
            return;
        }

        for (var x = -4; x <= 4; x++)
        {
            Collider strip = kind == "boxes"
                ? new BoxCollider { Center = Vector3.Down / 2 }
                : new MeshCollider { Mesh = Grid(1, 1) };
            Place(strip, new Vector3(x, 0, 0), scale: new Vector3(1, 0.2f, 8));
        }
    }
}
