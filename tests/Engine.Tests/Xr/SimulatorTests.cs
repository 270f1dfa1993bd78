using Engine.Graphics;
using Engine.Physics;
using Engine.Windowing;
using Engine.Xr;
using Harness;

namespace Engine.Tests.Xr;

public sealed class SimulatorTests : IDisposable
{
    private static readonly Vector3 Aside = new(-1.5f, 1, 3);

    private readonly TestEngine _engine = new();
    private readonly TestRig _rig = new();
    private readonly DesktopSimulator _simulator = new(
    [
        new("", SimulatorCommand.Walk, [InputBinding.Stick(Key.W, Key.S, Key.A, Key.D)], ""),
        new("", SimulatorCommand.Rise, [InputBinding.Axis(Key.Q, Key.E)], ""),
        new("", SimulatorCommand.Run, [Key.Shift], ""),
        new("", SimulatorCommand.Look, [MouseButton.Right], ""),
        new("", SimulatorCommand.Use, [MouseButton.Left], "") { ServesMenus = true },
        new("", SimulatorCommand.Scroll, [Mouse.Wheel], ""),
        new("", SimulatorCommand.Poke, [Key.P], ""),
        new("", SimulatorCommand.SwitchHand, [Key.H], ""),
        new("", SimulatorCommand.ShowPalm, [Key.U], ""),
        new("", SimulatorCommand.MoveBothHands, [Key.Space], "") { Buttons = HandButtons.Secondary },
        new("", SimulatorCommand.Press, [Key.L], "") { Buttons = HandButtons.Primary, ServesMenus = true },
    ]);

    public SimulatorTests()
    {
        XrSystem.Device = _simulator;
        _engine.Step();
    }

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void WalkingFollowsTheGazeOverTheFloorAndRestsForTyping()
    {
        var start = _simulator.Head.Position;
        _engine.Press(MouseButton.Right);
        _engine.MoveMouseBy(300, -200);
        Assert.Equal(CursorLock.Locked, Mouse.CursorLock);
        _engine.Release(MouseButton.Right);
        var gaze = _simulator.Head.Forward;
        Assert.True(gaze is { X: > 0.3f, Y: < -0.3f } && Mouse.CursorLock == CursorLock.None);

        _engine.Press(Key.W);
        _engine.Advance(1);
        Near.Equal((gaze with { Y = 0 }).Normalized, (_simulator.Head.Position - start).Normalized);

        Keyboard.IsTyping = true;
        _engine.Advance(1);
        var stopped = _simulator.Head;
        _engine.Advance(1);
        Assert.Equal(stopped, _simulator.Head);
    }

    [Fact]
    public void AWalkStepsOverAThresholdStopsAtAWallAndSlidesAlongOneThatIsMetAtAnAngle()
    {
        _simulator.BodyLayer = 0;
        Props.Place(new BoxCollider { Size = new Vector3(10, 0.1f, 0.3f) }, new Vector3(0, 0.05f, 1));
        Props.Place(new BoxCollider { Size = new Vector3(10, 3, 0.1f) }, new Vector3(0, 1.5f, 3.05f));
        Props.Place(
            new BoxCollider { Size = new Vector3(0.1f, 3, 10) }, new Vector3(-1, 1.5f, 0), Quaternion.Euler(0, -30, 0));

        _engine.Press(Key.W);
        _engine.Advance(3);
        _engine.Release(Key.W);
        Assert.InRange(_simulator.Head.Position.Z, 3 - UserBody.Radius - 0.05f, 3 - UserBody.Radius);
        Assert.Equal(0, _simulator.Head.Position.X, 0.01f);

        // Walking left meets the leaning wall, whose face looks right and a little forward, and goes on along it.
        _simulator.Head = new Pose(new Vector3(0, 1.65f, 0), Quaternion.Identity);
        _engine.Press(Key.A);
        _engine.Advance(3);
        _engine.Release(Key.A);
        var head = _simulator.Head.Position;
        Assert.InRange(head.Z, 0.5f, 3);
        Assert.InRange(head.X, -2.5f, -0.9f);
    }

    // A thin shelf or table top meets some sphere of the body at any height between the knees and the eyes, and the eyes
    // raised above standing height leave the feet on the floor, so the body does not float over a table.
    [Theory]
    [InlineData(0.62f, 1.65f)]
    [InlineData(1.22f, 1.65f)]
    [InlineData(0.75f, 2.3f)]
    [InlineData(1.9f, 2.3f)]
    public void AWalkStopsAtAShelfAtAnyHeightBetweenTheKneesAndTheEyes(float shelf, float eyes)
    {
        const float Front = 1.5f;
        _simulator.BodyLayer = 0;
        _simulator.Head = new Pose(new Vector3(0, eyes, 0), Quaternion.Identity);
        Props.Place(new BoxCollider { Size = new Vector3(10, 0.03f, 1) }, new Vector3(0, shelf, Front + 0.5f));

        _engine.Press(Key.W);
        _engine.Advance(3);
        _engine.Release(Key.W);
        Assert.InRange(_simulator.Head.Position.Z, Front - UserBody.Radius - 0.05f, Front - 0.1f);
    }

    // On a busy machine a frame of a large window may last half a second, in which a crouch goes half a metre down: the
    // knees keep their height all the same, so the floor beneath them must not hold the eyes up. The ceiling stops them.
    [Theory]
    [InlineData(TestEngine.FrameSeconds)]
    [InlineData(0.5)]
    public void TheEyesSinkTowardsTheFloorAndRiseToTheCeilingHoweverLongTheFrames(double frameSeconds)
    {
        const float Ceiling = 2.7f;
        const double Seconds = 3;

        var frames = (int)Math.Ceiling(Seconds / frameSeconds);
        _simulator.BodyLayer = 0;
        Props.Place(new BoxCollider { Size = new Vector3(10, 0.1f, 10) }, new Vector3(0, -0.05f, 0));
        Props.Place(new BoxCollider { Size = new Vector3(10, 0.1f, 10) }, new Vector3(0, Ceiling + 0.05f, 0));

        var standing = _simulator.Head.Position.Y;
        _engine.Press(Key.Q);
        _engine.Step(frames, frameSeconds);
        _engine.Release(Key.Q);
        Assert.InRange(_simulator.Head.Position.Y, 0, standing - 1);

        _engine.Press(Key.E);
        _engine.Step(frames * 3, frameSeconds);
        _engine.Release(Key.E);
        Assert.InRange(_simulator.Head.Position.Y, Ceiling - UserBody.Radius - 0.2f, Ceiling);
    }

    [Fact]
    public void ABodyThatStandsInsideSomethingWalksOutOfItAndIsStoppedAgainOnceClear()
    {
        _simulator.BodyLayer = 0;
        Props.Place(new BoxCollider { Size = new Vector3(1.2f, 2.5f, 1.2f) }, new Vector3(0, 1.25f, 0));
        Props.Place(new BoxCollider { Size = new Vector3(10, 3, 0.1f) }, new Vector3(0, 1.5f, 3.05f));

        _engine.Press(Key.W);
        _engine.Advance(3);
        _engine.Release(Key.W);
        Assert.InRange(_simulator.Head.Position.Z, 3 - UserBody.Radius - 0.05f, 3 - UserBody.Radius);

        // Walking back, the body is stopped by the cupboard that it stood in.
        _engine.Press(Key.S);
        _engine.Advance(3);
        _engine.Release(Key.S);
        Assert.InRange(_simulator.Head.Position.Z, 0.6f + UserBody.Radius, 0.6f + UserBody.Radius + 0.05f);
    }

    // A little to one side of the middle of a door leaf that swung into them, the user steps out on that side only.
    [Fact]
    public void ABodyThatStandsInADoorLeafStepsOutOnTheSideItStandsOnAndNotOnThroughIt()
    {
        _simulator.BodyLayer = 0;
        Props.Place(new BoxCollider { Size = new Vector3(0.04f, 2, 2) }, new Vector3(0.05f, 1, 0));

        _engine.Press(Key.D);
        _engine.Advance(1);
        _engine.Release(Key.D);
        Assert.Equal(0, _simulator.Head.Position.X, 0.01f);

        _engine.Press(Key.A);
        _engine.Advance(1);
        _engine.Release(Key.A);
        Assert.True(_simulator.Head.Position.X < -1, $"The user got no further than {_simulator.Head.Position.X}");
    }

    // The wall is two sheets, as a building's are. A leaf that the user stands in, as when a door swings into them,
    // is to be stepped out of, not a way through the wall behind it; frames of up to a second stand for a busy machine.
    [Theory]
    [InlineData(null, -2f, 1.0)]
    [InlineData(0f, 0.29f, 0.02)]
    [InlineData(45f, 0.29f, 0.5)]
    [InlineData(90f, 0.29f, 1.0)]
    public void ARunFromWithinADoorLeafStopsAtTheWallBehindItHoweverLongTheFrames(
        float? leafHeading, float start, double frameSeconds)
    {
        const float WallX = 0.5f;
        _simulator.BodyLayer = 0;
        Props.Wall(WallX);
        Props.Wall(WallX + 0.15f, isTurnedAway: true);
        _simulator.Head = new Pose(new Vector3(start, 1.65f, 0), Quaternion.Identity);
        if (leafHeading is { } heading)
        {
            var leaf = new BoxCollider { Size = new Vector3(0.04f, 2, 0.8f) };
            Props.Place(leaf, new Vector3(start, 1, 0), Quaternion.Euler(0, heading, 0));
        }

        _engine.Press(Key.Shift);
        _engine.Press(Key.D);
        _engine.Step(frames: 20, secondsEach: frameSeconds);
        Assert.InRange(_simulator.Head.Position.X, start, WallX - UserBody.Radius);
    }

    [Fact]
    public void TheLeftButtonClicksMenusAndHoldsThingsWhichAStillClickAlsoActivates()
    {
        var menu = RecordingInteractable.At(Aside, isMenu: true);
        var box = RecordingInteractable.At(Aside with { X = 1 });
        _engine.PointAt(Aside);
        _engine.Click();
        Assert.Equal("+hover +activate -activate", menu.Take());

        _engine.PointAt(box.Transform.Position);
        _engine.Click();
        _engine.Step();
        Assert.Equal("+hover first +select -select last +activate -activate", box.Take());

        _engine.Press(MouseButton.Left);
        _engine.MoveMouseBy(10, 0);
        _engine.Release(MouseButton.Left);
        Assert.Equal("first +select -select last", box.Take());

        // A hand that carries a tool uses it on what it cannot take, as a spray can sprays on a piece.
        _rig.Find<NearFarInteractor>().CarriesTool = true;
        _engine.Step();
        _engine.Press(MouseButton.Left);
        Assert.True(XrHand.Right[HandButtons.Trigger].IsPressed);
        _engine.Release(MouseButton.Left);
        Assert.Equal("-hover", box.Take());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void WhatIsHeldStaysUnderTheCursor(float scale)
    {
        _rig.Origin.Transform.Pose = new Pose(new Vector3(3, 1, -2), Quaternion.Euler(0, 70, 0));
        _rig.Origin.Transform.LocalScale = new Vector3(scale);
        var box = RecordingInteractable.At(_rig.Origin.Transform.TransformPoint(Aside));
        _engine.PointAt(box.Transform.Position);
        _engine.Press(MouseButton.Left);
        _engine.MoveMouseBy(400, 150);
        _engine.TurnWheel(-2);

        var hold = Assert.Single(box.SelectingInteractors).AttachTransform.Position;
        var onScreen = Camera.Main!.WorldToScreenPoint(hold);
        Near.Equal(new Vector3(Mouse.Position, 0), onScreen with { Z = 0 }, 0.05f);
    }

    [Fact]
    public void SwitchingHandsDuringADragHoldsWithBothUntilTheSecondLetsGo()
    {
        var box = RecordingInteractable.At(Aside);
        box.SelectMode = SelectMode.Multiple;
        _engine.PointAt(Aside);
        _engine.Press(MouseButton.Left);
        var firstHold = box.SelectingInteractors[0].AttachTransform.Position;
        _engine.Tap(Key.H);
        _engine.Release(MouseButton.Left);
        _engine.MoveMouseBy(15, 0);
        _engine.Press(MouseButton.Left);
        _engine.MoveMouseBy(100, 0);
        Assert.Equal([Handedness.Right, Handedness.Left], box.SelectingInteractors.Select(hand => hand.Handedness));
        Near.Equal(firstHold, box.SelectingInteractors[0].AttachTransform.Position);

        _engine.Release(MouseButton.Left);
        _engine.Step();
        Assert.False(box.IsSelected);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void TheShortestTapOfThePokeKeyTouchesTheMenuUnderTheCursor(float scale)
    {
        _rig.Origin.Transform.LocalScale = new Vector3(scale);
        var menu = RecordingInteractable.At(Aside * scale, isMenu: true);
        var touches = new List<Vector3>();
        menu.Activated += touch => touches.Add(Assert.IsType<PokeInteractor>(touch.Interactor).Transform.Position);
        menu.Deactivated += touch => touches.Add(touch.Interactor.Transform.Position);
        _engine.PointAt(Aside * scale);
        _engine.Tap(Key.P);
        _engine.Step(3);

        Assert.Equal(2, touches.Count);
        touches.ForEach(touch => Near.Equal(Aside with { Z = 0 } * scale, touch with { Z = 0 }, 0.005f));
        Assert.IsType<NearFarInteractor>(Assert.Single(menu.HoveringInteractors));
    }

    [Fact]
    public void BothHandsMoveWithTheMouseAndSpreadWithTheWheel()
    {
        static Vector3 Middle() => (XrHand.Left.State.Pose.Position + XrHand.Right.State.Pose.Position) / 2;
        static float Span() => Vector3.Distance(XrHand.Left.State.Pose.Position, XrHand.Right.State.Pose.Position);

        _engine.Press(Key.Space);
        var (middle, span) = (Middle(), Span());
        Assert.True(XrHand.Left[HandButtons.Secondary].IsPressed && XrHand.Right[HandButtons.Secondary].IsPressed);
        _engine.TurnWheel(-5);
        Near.Equal(middle, Middle());
        Assert.True(Span() < span * 0.6f);
        _engine.MoveMouseBy(100, 0);
        Near.Equal(Vector3.Right, (Middle() - middle).Normalized);
    }

    [Fact]
    public void ASuspendedSimulatorOnlyWorksMenusThroughTheOtherCamera()
    {
        var menu = RecordingInteractable.At(Aside, isMenu: true);
        var box = RecordingInteractable.At(Aside with { X = 1 });
        var camera = new SceneObject("Flat view").Add<Camera>();
        camera.Transform.Position = new Vector3(1, 2, -3);
        (_simulator.IsSuspended, _simulator.CursorCamera) = (true, camera);
        var head = _simulator.Head;

        // A handle in front of either would change nothing, so nobody asks after one.
        var handlesAsked = 0;
        _simulator.MeetsViewHandle = _ => ++handlesAsked < 0;

        _engine.Press(Key.W);
        _engine.PointAt(box.Transform.Position, camera);
        _engine.Click();
        Assert.Equal(("+hover", PressTaker.View), (box.Take(), _simulator.TakerOfPress));
        _engine.PointAt(Aside, camera);
        _engine.Click();
        Assert.Equal(("+hover +activate -activate", PressTaker.Menu), (menu.Take(), _simulator.TakerOfPress));
        Assert.Equal(head, _simulator.Head);
        Assert.Equal(0, handlesAsked);
    }

    // The other view draws its handles over the world: one under the cursor hides a door behind it, which the hand then
    // neither hovers nor takes, but not a menu, which is drawn over the handle.
    [Theory]
    [InlineData(false, false, "+hover first +select -select last +activate")]
    [InlineData(false, true, "")]
    [InlineData(true, true, "+hover +activate -activate")]
    public void AHandleOfTheOtherViewTakesThePressFromADoorButNotFromAMenu(
        bool isMenu, bool isOverHandle, string events)
    {
        var target = RecordingInteractable.At(Aside, isMenu);
        target.StaysInReach = !isMenu;
        var camera = new SceneObject("Flat view").Add<Camera>();
        camera.Transform.Position = new Vector3(1, 2, -3);
        (_simulator.IsSuspended, _simulator.CursorCamera) = (true, camera);
        _simulator.MeetsViewHandle = _ => isOverHandle;

        _engine.PointAt(Aside, camera);
        _engine.Click();
        Assert.Equal(events, target.Take());

        // The active hand's keys press its buttons wherever the cursor is.
        _engine.Press(Key.L);
        Assert.True(XrHand.Right[HandButtons.Primary].IsPressed);
    }

    // The hand's own hover is a frame old: a door that swings under the still cursor as the button goes down must still
    // be held. Once the view holds the cursor the hands rest, and a press is no longer the hand's.
    [Fact]
    public void TheButtonTakesWhatIsUnderTheCursorInTheFrameItGoesDown()
    {
        var door = RecordingInteractable.At(Aside with { X = 1 });
        door.StaysInReach = true;
        _engine.PointAt(Aside);
        _engine.Step();

        door.Transform.Position = Aside;
        InputQueue.Press(MouseButton.Left);
        _engine.Step(2);
        Assert.Single(door.SelectingInteractors);
        Assert.Equal(PressTaker.Hand, _simulator.TakerOfPress);

        _simulator.IsCursorCaptured = true;
        _engine.Step();
        Assert.Equal(PressTaker.View, _simulator.TakerOfPress);
    }

    [Fact]
    public void ThePalmKeyRevealsAHandMenuInView()
    {
        var palm = _rig.Origin.Hands[0].Transform;
        var panel = new SceneObject("Panel");
        var menu = palm.SceneObject.Add(new HandMenu { Head = _rig.Origin.Head, Palm = palm, MenuObject = panel });
        var events = "";
        menu.Shown += () => events += "shown ";
        menu.Hidden += () => events += "hidden";
        _engine.Step();
        Assert.Equal("", events);

        _engine.Tap(Key.U);
        Assert.True(Vector3.Angle(Vector3.Forward, panel.Transform.Position - _simulator.Head.Position) < 15);
        _engine.Tap(Key.U);
        Assert.Equal("shown hidden", events);
    }
}
