/*
 * Checks how hands hover, select, activate, grab, poke and teleport, with a scripted device in
 * place of a headset. A test poses a hand and presses its buttons, steps the engine so that the
 * rig's interactors react, and then compares the events a RecordingInteractable wrote down. Hold
 * bundles the usual start: aim, grip, step. Take empties the record, so each comparison covers
 * what happened since the one before.
 */
using Engine.Physics;
using Engine.Xr;
using Harness;

namespace Engine.Tests.Xr;

public sealed class InteractionTests : IDisposable
{
    private static readonly Vector3 Ahead = new(0.2f, 1.2f, 3);

    private readonly TestEngine _engine = new();
    /// <summary>
    /// Fields are set up in the order they are written, so the device is installed before the rig
    /// is built.
    /// </summary>
    private readonly ScriptedDevice _device = ScriptedDevice.Install();
    private readonly TestRig _rig = new();

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AHoldOutlastsTheRayLeavingAndAPressMadeElsewhereTakesNothing()
    {
        var box = RecordingInteractable.At(Ahead);
        // The grip closes while the ray points away from the box. Sweeping onto the box with the
        // grip still closed gives a hover but no selection.
        _device.Right.AimAt(Vector3.Zero);
        _device.Right.Press(HandButtons.Grip);
        _engine.Step();
        _device.Right.AimAt(Ahead);
        _engine.Step();
        Assert.Equal("+hover", box.Take());

        _device.Right.Release(HandButtons.Grip);
        _engine.Step();
        Hold(_device.Right, Ahead);
        _device.Right.AimAt(Vector3.Zero);
        _device.Right.Tap(HandButtons.Trigger);
        // A tap is a press and a release, so it gets two steps. The record shows no end of hover,
        // although the ray has left the box: the hold keeps it.
        _engine.Step(2);
        Assert.Equal("first +select +activate -activate", box.Take());

        _device.Right.Release(HandButtons.Grip);
        _engine.Step(2);
        Assert.Equal("-select last -hover", box.Take());
    }

    /// <summary>
    /// In single mode the box is let go completely before the second hand gets it, hence last and
    /// then first again. In multiple mode the first hand stays, so no second first is raised.
    /// </summary>
    [Theory]
    [InlineData(SelectMode.Single, "+hover -select last first +select")]
    [InlineData(SelectMode.Multiple, "+hover +select")]
    public void ASecondHandJoinsOrTakesOver(SelectMode mode, string events)
    {
        var box = RecordingInteractable.At(Ahead);
        box.SelectMode = mode;
        Hold(_device.Right, Ahead);
        box.Take();
        Hold(_device.Left, Ahead);
        _engine.Step();
        Assert.Equal(events, box.Take());
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("hand lost")]
    public void EverythingBegunIsEndedWhenEitherSideGoes(string how)
    {
        var box = RecordingInteractable.At(Ahead);
        // No step follows, so the trigger and the grip of Hold reach the interactor in the same
        // frame and the box is activated as well as selected.
        _device.Right.Press(HandButtons.Trigger);
        Hold(_device.Right, Ahead);
        box.Take();

        box.Enabled = how != "disabled";
        _device.Right.Tracking = how == "hand lost" ? HandTracking.Lost : HandTracking.Full;
        if (how == "destroyed")
        {
            box.SceneObject.Destroy();
        }

        _engine.Step(2);
        // The events end in the reverse order of their start: activation, selection, hover. The
        // interactor must let go too, even when its target no longer exists.
        Assert.Equal("-activate -select last -hover", box.Take());
        Assert.False(_rig.Find<NearFarInteractor>().HasSelection);
    }

    [Fact]
    public void WallsLayersAndFiltersKeepAnInteractorOff()
    {
        var box = RecordingInteractable.At(Ahead);
        // Stands at z = 2, between the hand and the box at z = 3. The right hand grips while this
        // blocks the ray. Then the wall goes, but the box moves to another interaction layer.
        var wall = new SceneObject("Wall").Add(new BoxCollider { Center = Ahead with { Z = 2 } });
        Hold(_device.Right, Ahead);
        (wall.Enabled, box.InteractionLayers) = (false, LayerMask.Of(5));
        _engine.Step();
        Assert.Equal("", box.Take());

        var filter = new Refusal();
        box.InteractionLayers = LayerMask.Of(0);
        box.SelectFilters.Add(filter);
        Hold(_device.Left, Ahead);
        _engine.Step(5);
        // The grip stays closed for five more steps, yet the filter is asked once: a refused press
        // is not tried again. The count also proves that the filter was reached at all.
        Assert.Equal((1, false), (filter.Calls, box.IsSelected));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void AFarHoldFollowsTheRayAndCanBePushedAndTurned(float scale)
    {
        _rig.Origin.Transform.LocalScale = new Vector3(scale);
        var chair = new SceneObject("Chair");
        chair.Transform.Position = Ahead * scale;
        chair.Add<BoxCollider>();
        chair.Add<GrabInteractable>();
        Hold(_device.Right, Ahead * scale);
        Near.Equal(Ahead * scale, chair.Transform.Position);

        var hand = _device.Right.Pose.Position * scale;
        // The distance from the hand to the chair's front face, which lies 0.5 before its centre.
        // At scale 1 with the hand at z = 0.3 it is 3 - 0.5 - 0.3 = 2.2.
        var reach = Ahead.Z * scale - 0.5f - hand.Z;
        _device.Right.AimAt(hand + Vector3.Right);
        _engine.Step();
        // The gripped point swings round to the hand's right at the same distance. The chair does
        // not turn with the ray, so its centre stays 0.5 further along z than that point.
        Near.Equal(hand + new Vector3(reach, 0, 0.5f), chair.Transform.Position);

        _device.Right.Scroll(3);
        _engine.Step();
        Assert.True(chair.Transform.Position.X > hand.X + reach * 1.1f);

        _device.Right.Stick = Vector2.UnitX;
        // Five steps of 0.05 make a quarter of a second, in which the stick turns the chair by 30
        // degrees.
        _engine.Step(5, 0.05);
        Near.Equal(Quaternion.Euler(0, 30, 0), chair.Transform.Rotation);
    }

    [Fact]
    public void WhatIsWithinReachComesBeforeWhatTheRayHits()
    {
        // The near box spans x from 0.25 to 0.75, beside the hand rather than around it, while the
        // ray points at the far one.
        var (far, near) = (RecordingInteractable.At(Ahead), RecordingInteractable.At(new Vector3(0.5f, 1.2f, 0.3f)));
        Hold(_device.Right, Ahead);
        Assert.Equal((false, true), (far.IsHovered, near.IsSelected));
        Assert.False(_rig.Find<NearFarInteractor>().IsRayActive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void AFingertipPressesAMenuOncePerPushFromTheFront(float scale)
    {
        _rig.Origin.Transform.LocalScale = new Vector3(scale);
        var menu = RecordingInteractable.At(Ahead * scale, isMenu: true);
        // Moves the fingertip to a depth relative to the menu, where a positive depth is beyond
        // its surface. Depths grow with the rig, so 0.02 at scale 10 is 0.2 in the world.
        string MoveTo(float depth)
        {
            _device.Right.MoveTo((Ahead + Vector3.Forward * depth) * scale);
            _engine.Step();
            return menu.Take();
        }

        // The finger arrives behind the surface, which brings a hover but no press. It has to come
        // out to the front before a push counts.
        Assert.Equal("+hover", MoveTo(0.03f));
        Assert.Equal("", MoveTo(-0.02f));
        Assert.Equal("+activate", MoveTo(0.01f));
        // Drawing back by a hair, to -0.003, does not end the push; the release comes with the
        // retreat to -0.02.
        Assert.Equal("", MoveTo(-0.003f) + MoveTo(0.01f));
        Assert.Equal("-activate", MoveTo(-0.02f));
        Assert.IsType<PokeInteractor>(Assert.Single(menu.HoveringInteractors));
    }

    [Fact]
    public void TheThrownRayLandsWhereABallWouldAndStillHitsAsItIsReleased()
    {
        var floor = new SceneObject("Floor");
        // A height of 2 around y = -1 puts the top of the floor at y = 0.
        floor.Add(new BoxCollider { Center = Vector3.Down, Size = new Vector3(100, 2, 100) });
        var surface = floor.Add(new Interactable { InteractionLayers = LayerMask.Of(TestRig.TeleportLayer) });
        var ray = _rig.Find<RayInteractor>();
        Vector3? landing = null;
        // Asks for the hit while the selection is ending, when a teleport would need it. The ray
        // must still have one at that moment.
        surface.SelectExited += _ => landing = ray.TryGetHit(out var hit) ? hit.Point : null;

        _device.Right.AimAt(Ahead);
        _engine.Step();
        Assert.False(surface.IsHovered);
        _device.Right.Tap(HandButtons.Primary);
        _engine.Step(2);

        // The throw is level, so the fall from height h takes the square root of 2h / a, and speed
        // times that time is the distance covered from the hand at z = 0.3.
        var range = ray.Velocity * MathF.Sqrt(2 * Ahead.Y / ray.Acceleration);
        Near.Equal(new Vector3(Ahead.X, 0, 0.3f + range), landing!.Value, 0.02f);
    }

    [Fact]
    public void ALocomotionStepTurnsAndPlacesTheUserBetweenItsEvents()
    {
        _rig.Origin.Transform.LocalScale = new Vector3(2);
        _device.Head = new Pose(new Vector3(1, 1.5f, 2), Quaternion.Euler(30, 40, 0));
        _engine.Step();
        var mover = _rig.Origin.SceneObject.Add<Mover>();
        var places = new List<Vector3>();
        mover.BeforeStep += () => places.Add(_rig.Origin.Head.Position);
        mover.AfterStep += () => places.Add(_rig.Origin.Head.Position);

        mover.Go(new FaceDirection { TargetDirection = Vector3.Left }, new StandAt { TargetPosition = new(5, 1, 5) });
        Near.Equal(new Vector3(2, 3, 4), places[0]);
        // The target is where the feet go. The head keeps its height of 1.5 times scale 2, so it
        // ends at 1 + 3 = 4.
        Near.Equal(new Vector3(5, 4, 5), places[1]);
        // The step changes the heading from 40 to -90 degrees but leaves the head's tilt of 30
        // alone.
        Near.Equal(Quaternion.Euler(30, -90, 0), _rig.Origin.Head.Rotation);
    }

    /// <summary>
    /// Leaves the grip closed; a test that wants to let go must release it and step.
    /// </summary>
    private void Hold(ScriptedHand hand, Vector3 point)
    {
        hand.AimAt(point);
        hand.Press(HandButtons.Grip);
        _engine.Step();
    }

    private sealed class Mover : LocomotionProvider
    {
        public void Go(params IBodyTransformation[] transformations) => Step(transformations);
    }

    /// <summary>
    /// Turns down each request and counts it, so a test can tell a refusal from never having been
    /// asked.
    /// </summary>
    private sealed class Refusal : ISelectFilter
    {
        public int Calls { get; private set; }

        public bool CanProcess => true;

        public bool Process(Interactor interactor, Interactable interactable)
        {
            Calls++;
            return false;
        }
    }
}
