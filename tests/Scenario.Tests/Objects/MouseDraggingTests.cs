using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime;
using Runtime.Interfaces;
using Runtime.Player;
using Scenario.Tests.Assets;

using static Scenario.Tests.Objects.Showroom;

namespace Scenario.Tests.Objects;

/// <summary>One user at the simulated headset, who hosts.</summary>
public sealed class MouseDraggingTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly Peer _user;

    public MouseDraggingTests()
    {
        _user = _session.Host(_session.StartApplication("Ada", withGraphics: true));
        _user.Run(() => Enter());
        _user.Run(async () => SampleAssets.Spawn(await StoreAsync()));
        _user.WaitUntil(() => SampleAssets.HasSettled);
    }

    private static TestEngine Engine => Peer.Engine;

    public void Dispose() => _session.Dispose();

    [Fact]
    public void AChairSlidesOverTheFloorUnderTheCursorAndAClickSelectsIt() => _user.Run(() =>
    {
        var (seat, way) = (ChairStart + Vector3.Up * 0.02f, new Vector3(0.3f, 0, 1));
        Hold(seat);
        Drag(seat + way);
        Engine.Release(MouseButton.Left);
        Near.Equal(ChairStart + way, Chair.Transform.Position, 0.02f);
        Assert.Null(IClickable.Selection);

        Engine.Click();
        Engine.Step(2);
        Assert.Same(Chair, IClickable.Selection?.OwnerComponent.SceneObject);
    });

    [Fact]
    public void PullingTheMouseDownOpensADoor() => _user.Run(() =>
    {
        var handle = Named("Door").Transform.TransformPoint(new Vector3(0.35f, -0.4f, -0.02f));
        Hold(handle);
        Drag(handle + new Vector3(-0.22f, 0, -0.53f));
        Near.Equal(Quaternion.Euler(0, 45, 0), Named("Door").Transform.Rotation, degrees: 5);
    });

    // Seen from across the room, the handle's way lies nearly level with the eye: the cursor must still bring it home.
    [Fact]
    public void ADoorSeenFromAfarShutsWhenItsHandleIsPulledToWhereItStandsShut() => _user.Run(() =>
    {
        const float Degrees = 45;
        var handleOnLeaf = new Vector3(0.35f, -0.4f, -0.02f);
        var door = Named("Door").Transform;
        var (shut, hinge) = (door.TransformPoint(handleOnLeaf), door.TransformPoint(new Vector3(-0.4f, 0, 0)));
        var simulator = (DesktopSimulator)XrSystem.Device!;
        simulator.Head = simulator.Head with { Position = new Vector3(-3.5f, 1.2f, -2) };

        Hold(shut);
        Drag(hinge + Quaternion.Euler(0, Degrees, 0) * (shut - hinge));
        Engine.Release(MouseButton.Left);
        Engine.Step(2);
        Near.Equal(Quaternion.Euler(0, Degrees, 0), door.Rotation, degrees: 5);

        Hold(door.TransformPoint(handleOnLeaf));
        Drag(shut);
        Engine.Release(MouseButton.Left);
        Near.Equal(Quaternion.Identity, door.Rotation, degrees: 2);
    });

    // A sliding door seen nearly along its way: the cursor creeps sideways, a few pixels at a time, to where the handle
    // would show once slid, and the handle follows it there. Frames of seconds stand for a machine that is busy.
    [Theory]
    [InlineData(0.4, 1)]
    [InlineData(0.4, 20)]
    [InlineData(2, 1)]
    public void ASlidingDoorFollowsAHandleDraggedSlowlyAcrossTheScreen(double secondsEach, int framesEach) =>
        _user.Run(() =>
        {
            const float Slid = 0.3f;
            const float StepPixels = 4;
            var slider = Named("Slider").Transform;
            var start = slider.Position;
            var handle = slider.TransformPoint(new Vector3(-0.3f, -0.3f, -0.02f));
            var simulator = (DesktopSimulator)XrSystem.Device!;
            simulator.Head = simulator.Head with { Position = new Vector3(1.2f, 1.1f, 0.9f) };

            Hold(handle);
            Engine.Step(framesEach, secondsEach / framesEach);
            var camera = Camera.Main!;
            var wanted = camera.WorldToScreenPoint(handle + Vector3.Right * Slid).X - camera.WorldToScreenPoint(handle).X;
            Assert.True(wanted > 2 * StepPixels, $"The handle's way crosses only {wanted} pixels of the screen");
            for (var moved = 0f; moved < wanted; moved += StepPixels)
            {
                Engine.MoveMouseBy(MathF.Min(StepPixels, wanted - moved), 0);
                Engine.Step(framesEach, secondsEach / framesEach);
            }

            Engine.Advance(1.5);
            Engine.Release(MouseButton.Left);
            Near.Equal(start + Vector3.Right * Slid, slider.Position, 0.05f);
        });

    // A hinged door seen nearly edge-on: from close to the plane of its shut leaf, and with the eye level with the
    // handle, so that the level plane at the handle's height is seen along itself. The cursor creeps, a few pixels at a
    // time, to where the handle shows once opened, and the leaf follows it there without jumping past it.
    [Theory]
    [InlineData(-0.5f, 1.3f, 1.85f)]
    [InlineData(-1.1f, 0.6f, 0.4f)]
    [InlineData(-0.5f, 0.6f, 1.9f)]
    public void AHingedDoorSeenEdgeOnSwingsWithAHandleDraggedSlowly(float x, float y, float z) => _user.Run(() =>
    {
        const float Degrees = 45;
        const float StepPixels = 4;
        const float MostDegreesAStep = 10;
        var door = Named("Door").Transform;
        var (shut, hinge) = (door.TransformPoint(new Vector3(0.35f, -0.4f, -0.02f)), door.TransformPoint(new Vector3(-0.4f, 0, 0)));
        var opened = hinge + (Quaternion.Euler(0, Degrees, 0) * (shut - hinge));
        var simulator = (DesktopSimulator)XrSystem.Device!;
        simulator.Head = simulator.Head with { Position = new Vector3(x, y, z) };

        Hold(shut);
        Engine.Advance(0.4);
        var camera = Camera.Main!;
        var stroke = camera.WorldToScreenPoint(opened).AsVector2() - camera.WorldToScreenPoint(shut).AsVector2();
        Assert.True(stroke.Length() > 4 * StepPixels, $"The handle's way crosses only {stroke.Length()} pixels");
        var swung = 0f;
        for (var moved = 0f; moved < stroke.Length(); moved += StepPixels)
        {
            var step = stroke.Normalized * MathF.Min(StepPixels, stroke.Length() - moved);
            Engine.MoveMouseBy(step.X, step.Y);
            Engine.Advance(0.4);
            var now = Quaternion.Angle(Quaternion.Identity, door.Rotation);
            Assert.True(MathF.Abs(now - swung) < MostDegreesAStep, $"The door jumped from {swung}° to {now}°");
            swung = now;
        }

        Engine.Advance(1.5);
        Engine.Release(MouseButton.Left);
        Near.Equal(Quaternion.Euler(0, Degrees, 0), door.Rotation, degrees: 5);
    });

    // Dragged by a user who stands where it swings, the leaf passes through their body: it moves neither them nor
    // their view.
    [Fact]
    public void AHingedDoorPulledOpenIntoTheUserLeavesThemWhereTheyStand() => _user.Run(() =>
    {
        var door = Named("Door").Transform;
        var handle = door.TransformPoint(new Vector3(0.35f, -0.4f, -0.02f));
        var simulator = (DesktopSimulator)XrSystem.Device!;
        simulator.Head = simulator.Head with { Position = new Vector3(-2.3f, 1.65f, 1.55f) };
        Hold(handle);
        var stand = simulator.Head.Position;

        Drag(handle + new Vector3(-0.22f, 0, -0.53f));
        Engine.Release(MouseButton.Left);
        Engine.Advance(1);
        Assert.InRange(Quaternion.Angle(Quaternion.Identity, door.Rotation), 30, 90);
        Assert.True(
            UserBody.Overlaps(stand with { Y = 0 }, stand.Y, 1, CollisionMatrix.MaskOf(Layers.Placeable)),
            "The leaf swung clear of the user");
        Near.Equal(stand, simulator.Head.Position, 0.001f);
    });

    // The slider is opened into a user who stands between it and a wall of two sheets, as the building's walls are;
    // then a switch to the flat view and back, and a walk at the wall in frames of half a second, as on a busy machine.
    [Fact]
    public void AUserWhomASlidingDoorSlidIntoStepsOutOfItButNotThroughTheWallBehind() => _user.Run(() =>
    {
        const float WallZ = 2.3f;
        const double FrameSeconds = 0.5;
        foreach (var z in new[] { WallZ, WallZ + 0.15f })
        {
            var sheet = new MeshCollider { Mesh = Props.Grid(20, 1) };
            Props.Place(sheet, new Vector3(0, 0, z), Quaternion.Euler(-90, 0, 0));
        }

        var simulator = (DesktopSimulator)XrSystem.Device!;
        var stand = new Vector3(3.85f, 1.65f, 2.05f);
        simulator.Head = new Pose(stand, Quaternion.Identity);
        var slider = Named("Slider").Get<Rigidbody>();
        var opened = new Pose(slider.Position + Vector3.Right * SlideMetres, slider.Rotation);
        for (var frame = 0; frame < 50; frame++)
        {
            slider.DriveTowards(opened);
            Engine.Step();
        }

        Assert.True(slider.Extent().Max.X > stand.X - UserBody.Radius, "The slider stopped short of the user");
        Near.Equal(stand, simulator.Head.Position, 0.001f);

        Engine.Tap(Key.Tab);
        Engine.Step(2);
        Engine.Tap(Key.Tab);
        Engine.Press(Key.W);
        Engine.Step(10, FrameSeconds);
        Engine.Release(Key.W);
        Assert.InRange(simulator.Head.Position.Z, stand.Z - 0.01f, WallZ - UserBody.Radius);

        Engine.Press(Key.D);
        Engine.Step(10, FrameSeconds);
        Engine.Release(Key.D);
        Assert.True(simulator.Head.Position.X > slider.Extent().Max.X + UserBody.Radius, "The user stayed in the leaf");
    });

    [Fact]
    public void AGhostShowsWhereALiftedChairWouldLandWhileTheFloorIsInReach() => _user.Run(() =>
    {
        Chair.Get<Placeable>().EnableContinuousSnap = false;
        Hold(ChairStart + Backrest);
        Engine.Advance(0.2);

        Drag(ChairStart + Backrest + Vector3.Up * 0.15f);
        Assert.True(IsGhostShown());
        Drag(ChairStart + Backrest + Vector3.Up * 0.5f);
        Assert.False(IsGhostShown());

        // The floor is beige and the chair brown; only the ghost is blue where the seat would come to lie.
        static bool IsGhostShown() => Engine.Run(async () =>
        {
            await Wait.EndOfFrame();
            var seat = Chair.Transform.Position with { Y = ChairStart.Y } + Vector3.Back * 0.2f;
            var pixel = Camera.Main!.WorldToScreenPoint(seat).AsVector2() / Camera.Main.PixelRect.Size;
            var color = Screen.Capture().SampleBilinear(pixel);
            return color.B > color.R;
        });
    });

    [Theory]
    [InlineData(15)]
    [InlineData(144)]
    public void AHeldChairKeepsAnEvenPaceAtAnyFrameRate(int frameRate) => _user.Run(() =>
    {
        const float Speed = 0.5f;

        var hand = ScriptedDevice.Install().Right;
        hand.MoveTo(ChairStart + Backrest);
        Engine.Step(2);
        hand.Press(HandButtons.Grip);
        var strides = new List<float>();
        for (var frame = 0; frame < 2 * frameRate; frame++)
        {
            var before = Chair.Transform.Position;
            hand.MoveTo(ChairStart + Backrest + Vector3.Left * Speed * frame / frameRate);
            Engine.Step(secondsEach: 1.0 / frameRate);
            strides.Add(Vector3.Distance(before, Chair.Transform.Position) * frameRate);
        }

        Assert.All(strides.Skip(frameRate), speed => Assert.Equal(Speed, speed, 0.15f * Speed));
    });

    // The cabinet's flap covers its front, which would leave the cabinet nowhere to be clicked in the flat view: a
    // click on the flap selects the cabinet, and a drag opens the flap and leaves the cabinet selected where it stood.
    // The room's own door belongs to no piece, and a click on it leaves the selection as it was.
    [Fact]
    public void InTheFlatViewAClickOnAPiecesDoorSelectsThePieceAndADragOpensTheDoor() => _user.Run(() =>
    {
        var flap = Named("Flap").Transform;
        var grip = flap.TransformPoint(new Vector3(0.22f, -0.22f, -0.011f));
        var hinge = flap.TransformPoint(new Vector3(-0.3f, -0.22f, 0));
        var cabinet = Named("Cabinet");
        var stood = cabinet.Transform.Position;
        Engine.Tap(Key.Tab);
        LookInTheFlatViewAt(grip);
        Engine.Click();
        Engine.Step(2);
        Assert.Same(cabinet, IClickable.Selection?.OwnerComponent.SceneObject);
        Assert.Equal(0, Quaternion.Angle(flap.LocalRotation, Quaternion.Identity), 1f);

        Assert.Equal(PressTaker.Hand, ((DesktopSimulator)XrSystem.Device!).TakerOfPress);
        Engine.Press(MouseButton.Left);
        Engine.Step();
        Drag(hinge + (Quaternion.Euler(0, 45, 0) * (grip - hinge)));
        Engine.Release(MouseButton.Left);
        Engine.Step(2);
        Near.Equal(Quaternion.Euler(0, 45, 0), flap.LocalRotation, degrees: 5);
        Assert.Same(cabinet, IClickable.Selection?.OwnerComponent.SceneObject);
        Near.Equal(stood, cabinet.Transform.Position, 0.01f);

        LookInTheFlatViewAt(Named("Door").Transform.TransformPoint(new Vector3(0.2f, 0, -0.021f)));
        Engine.Click();
        Engine.Step(2);
        Assert.Same(cabinet, IClickable.Selection?.OwnerComponent.SceneObject);

        // Pushing the flap with the wheel, or turning it, makes the press no click, though the cursor stays put.
        IClickable.Selection = null;
        foreach (var use in new Action[] { () => Engine.TurnWheel(1), () => Engine.Tap(Key.Z) })
        {
            LookInTheFlatViewAt(flap.TransformPoint(new Vector3(0.22f, -0.22f, -0.011f)));
            Engine.Press(MouseButton.Left);
            use();
            Engine.Release(MouseButton.Left);
            Engine.Step(2);
            Assert.Null(IClickable.Selection);
        }
    });

    private static void LookInTheFlatViewAt(Vector3 point)
    {
        var view = CameraView.Instance!;
        view.Camera!.Transform.Position = point + new Vector3(-0.3f, 0.9f, -1.3f);
        view.Camera.Transform.LookAt(point);
        view.SwitchCamera(view.Camera);
        Engine.Step(2);
        Engine.PointAt(point);
        Engine.Step(2);
    }

    private static void Hold(Vector3 point)
    {
        var simulator = (DesktopSimulator)XrSystem.Device!;
        simulator.Head = simulator.Head with { Rotation = Quaternion.LookRotation(point - simulator.Head.Position) };
        Engine.Step(2);
        Engine.PointAt(point);
        Engine.Step();
        Engine.Press(MouseButton.Left);
        Engine.Step();
    }

    private static void Drag(Vector3 point)
    {
        Engine.PointAt(point);
        Engine.Advance(1.5);
    }
}
