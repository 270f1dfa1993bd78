using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SpatialUI;
using static Window.Tests.Apartment;

namespace Window.Tests;

/// <summary>
/// The keys of the controls page, pressed as a user would in both views, for a host and a guest in one size of window.
/// </summary>
internal sealed class KeysWalk(HostAndGuest users)
{
    // Enough to tell a turn from the settling of a piece that has been let go.
    private const float Turn = 15;

    // The page promises a run and a faster flight, and these keep well clear of a busy machine's uneven frames.
    private const float FasterAtLeast = 1.5f;

    // Higher than anything of the apartment, so that nothing but the sky lies above.
    private const float AboveTheRoof = 6;

    private static readonly Vector3 Standing = new(0.2f, 0, -1.6f);

    // Clear floor from the kitchen's counter to the armchair, beside wherever a chair was placed: a run back towards
    // the counter slid along it at half its speed.
    private static readonly Vector3 RunningFrom = new(-0.3f, 0, -1.1f);

    private readonly User _user = users.Host.Settled();
    private readonly User _guest = users.Guest;
    private int _pictures;

    private static Pose Eye => Camera.Main!.Transform.Pose;

    private static SceneObject Chair => Placed("Chair")!;

    private static float ChairYaw => Chair.Transform.Rotation.EulerAngles.Y;

    /// <summary>A piece of the sample, which the headset's walk holds, whatever the flat view's has placed.</summary>
    private static SceneObject Pouf => Piece("Pouf");

    private static float PoufYaw => Pouf.Transform.Rotation.EulerAngles.Y;

    /// <summary>Which hands hold the thing, in order.</summary>
    private static Handedness[] HandsOn(SceneObject thing) =>
    [
        .. thing.FindAllInChildren<Interactable>().SelectMany(part => part.SelectingInteractors)
            .Select(interactor => interactor.Handedness).Distinct().Order(),
    ];

    public void EveryKeyOfTheFlatViewDoesWhatThePageSays()
    {
        _user.InTheFlatView(false);
        _user.TeleportTo(Standing);
        _user.InTheFlatView(true);
        ShiftSpeedsFlyingAndEitherPansBack();
        ZAndXTurnWhatIsPlaced();
        ArrowsTurnTheSelectionAndUndoAndRedoReachTheGuest();
        TheToolbarKeyHidesTheSelectionsToolbar("flat");
        TheHeadsetsOwnKeysLeaveTheFlatViewAlone();
        EitherOrbitsTheSelection();
    }

    /// <summary>The headset's keys work on pieces of the sample, whatever the flat view's walk has done.</summary>
    public void EveryKeyOfTheHeadsetDoesWhatThePageSays()
    {
        // The guest shares the host's room, which only its crown moves: it goes wherever the host jumps.
        _user.InTheFlatView(false);
        _guest.InTheFlatView(false);
        ShiftRuns();
        TheArrowsLookAround();
        GripHoldsAndLetsGo();
        ZAndXTurnWhatIsHeldAndTheOtherHandHoldsToo();
        TheTriggerSelectsAndTheToolbarKeyHidesItsToolbar();
        TheFingertipPokesTheMenu();
        ThePalmTurnsUpAndBack();
        TakingTheHeadsetOffHidesTheWorldAndVShowsIt();
        TheTriggerSpraysAndTheGripPutsTheCanBack();
        SpaceDragsTheWorldAndTheWheelScalesIt();
    }

    private void ZAndXTurnWhatIsPlaced()
    {
        _user.LookAt(ChairPlace);
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);
        if (_user.Get(() => MenuInput.FindShown("Library/Back") is not null))
        {
            _user.ClickOn("Library/Back");
        }

        _user.PointAt(() => Sight.Of(Tile("Apartment")));
        _user.Click();
        _user.PointAt(() => Sight.Of(Tile("Chair")));
        _user.Press();
        _user.PointAt(ChairPlace);
        _user.WaitUntil(() => Ghost != null);
        var start = _user.Get(() => Ghost!.Transform.Rotation.EulerAngles.Y);
        HoldUntil(Key.Z, () => MathF.Abs(float.DeltaAngle(start, Ghost!.Transform.Rotation.EulerAngles.Y)) > Turn);
        var turned = _user.Get(() => Ghost!.Transform.Rotation.EulerAngles.Y);
        _user.Release();
        _user.WaitUntil(() => Placed("Chair") is not null);
        _user.Tap(Key.L);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is null);
        AtRest();
        Assert.InRange(
            MathF.Abs(float.DeltaAngle(turned, _user.Get(() => ChairYaw))), 0, Routines.SameDegrees * 2);
        GuestSeesTheChair();
        Picture("flat-placed-turned");
    }

    // Straight up, through the ceiling and on a busy machine far above the roof, where the sky clears whatever was
    // selected; a pan, which goes along the view's up, then brings the view back where it was.
    private void ShiftSpeedsFlyingAndEitherPansBack()
    {
        const float Trial = 100;
        const float CloseEnoughMetres = 0.1f;

        var start = _user.Get(() => Eye);
        _user.LookAt(start.Position + (Vector3.Normalize(start.Forward with { Y = 0 }) * 3));
        var (flying, faster) = SpeedsThereAndBack(Key.E, Key.Q);
        Assert.True(faster > flying * FasterAtLeast, $"Shift flies at {faster} m/s, against {flying} without it.");
        HoldUntil(Key.E, () => Eye.Position.Y > AboveTheRoof);
        ClickTheSky();

        // With nothing selected, the middle button pans along the view's up, by a share of the stroke.
        var (level, up) = _user.Get(() => (Eye.Position, Camera.Main!.Transform.Up));
        _user.HoldAndDrag(MouseButton.Middle, new Vector2(0, Trial));
        var panned = _user.Get(() => Eye.Position) - level;
        var metresPerPixel = Vector3.Dot(panned, up) / Trial;
        Assert.True(MathF.Abs(metresPerPixel) > 0, "The middle button did not pan the view.");
        Near.Equal(up * Vector3.Dot(panned, up), panned, CloseEnoughMetres);

        // Space does the same, all the way back down.
        var most = _user.WindowSize.Y * 0.8f;
        _user.Repeat(() =>
        {
            var offset = Vector3.Dot(_user.Get(() => Eye.Position) - start.Position, up);
            if (MathF.Abs(offset) < CloseEnoughMetres)
            {
                return true;
            }

            _user.HoldAndDrag(Key.Space, new Vector2(0, Math.Clamp(-offset / metresPerPixel, -most, most)));
            return false;
        });
        // The view's up leans by what is left of a degree after looking level, so the pan drifts a little aside.
        const float Drift = 0.5f;
        Near.Equal(start.Position, _user.Get(() => Eye.Position), Drift);
    }

    /// <summary>Looks up into the open sky, where a click selects nothing, and level again.</summary>
    private void ClickTheSky()
    {
        var (eye, forward) = _user.Get(() => (Eye.Position, Eye.Forward));
        _user.LookAt(eye + forward + (Vector3.Up * 3));
        _user.MoveCursorTo(_user.WindowSize / 2);
        _user.Click();
        _user.WaitUntil(() => IClickable.Selection is null);
        _user.LookAt(eye + (forward * 3));
    }

    private void ArrowsTurnTheSelectionAndUndoAndRedoReachTheGuest()
    {
        _user.SelectInTheFlatView(() => Chair, AtRest());
        var before = _user.Get(() => ChairYaw);
        HoldUntil(Key.Right, () => MathF.Abs(float.DeltaAngle(before, ChairYaw)) > Turn);
        var turned = AtRestYaw();
        GuestSeesTheChair();

        Strike(Key.Control, Key.Z);
        _user.WaitUntil(() => MathF.Abs(float.DeltaAngle(before, ChairYaw)) < Routines.SameDegrees);
        GuestSeesTheChair();
        Strike(Key.Control, Key.Y);
        _user.WaitUntil(() => MathF.Abs(float.DeltaAngle(turned, ChairYaw)) < Routines.SameDegrees);
        GuestSeesTheChair();

        // The move of an arrow is undone and done again too, and the guest sees each. A move that neither turns the
        // chair nor takes it further than a nudge is no step of its own, so the arrow is drawn twice.
        const float BeyondANudge = 0.35f;
        var start = AtRest();
        _user.Repeat(() =>
        {
            _user.DrawTheArrow(Vector3.Right);
            _user.Release();
            return Vector3.Distance(start, AtRest()) > BeyondANudge;
        });
        var moved = AtRest();
        GuestSeesTheChair();
        Strike(Key.Control, Key.Z);
        _user.WaitUntil(() => Vector3.Distance(Chair.Transform.Position, start) < Routines.SameMetres);
        GuestSeesTheChair();
        Strike(Key.Control, Key.Y);
        _user.WaitUntil(() => Vector3.Distance(Chair.Transform.Position, moved) < Routines.SameMetres);
        GuestSeesTheChair();
        Picture("flat-undone-and-redone");
    }

    /// <summary>The key hides the toolbar, as the page says, and leaves it hidden until something else is selected.</summary>
    private void TheToolbarKeyHidesTheSelectionsToolbar(string view)
    {
        _user.WaitUntil(() => Routines.IsToolbarUp);
        Picture($"{view}-toolbar");
        _user.Tap(Key.O);
        _user.WaitUntil(() => !Routines.IsToolbarUp);
        Picture($"{view}-toolbar-hidden");
    }

    // The page's note gives the hands' keys and taking the headset off to the headset alone.
    private void TheHeadsetsOwnKeysLeaveTheFlatViewAlone()
    {
        var chair = _user.Get(() => Chair.Transform.Position);
        _user.LookAt(chair);
        _user.PointAt(() => Sight.Of(chair, Chair));
        foreach (var key in new[] { Key.F, Key.G, Key.H, Key.U, Key.P, Key.B })
        {
            _user.Press(key);
            Frames(3);
            Assert.True(_user.Get(() => XrSystem.UserPresence.IsPressed), $"{key} took the headset off.");
            Assert.True(_user.Get(() => !IsHeld(Chair) && Routines.IsSelected(Chair)), $"{key} took or let go of the chair.");
            _user.Release(key);
        }

        Assert.True(_user.Get(() => MenuInput.FindShown("Rows") is null), "The palm's menu came up.");
        Near.Equal(chair, _user.Get(() => Chair.Transform.Position), Routines.SameMetres);
    }

    /// <summary>With the chair selected and in the middle of the view, Space and the middle button go round it.</summary>
    private void EitherOrbitsTheSelection()
    {
        const float Pixels = 200;
        const float Moved = 0.1f;

        var chair = AtRest();
        _user.LookAt(chair);
        var start = _user.Get(() => Eye);

        // The view goes round the point straight ahead at the chair's distance, so that the picture does not jump; the
        // look leaves the chair up to a degree off it, a few centimetres at that distance.
        var pivot = start.Position + (start.Forward * Vector3.Distance(start.Position, chair));
        _user.HoldAndDrag(Key.Space, new Vector2(Pixels, 0));
        var round = _user.Get(() => Eye);
        Assert.True(Vector3.Distance(start.Position, round.Position) > Moved, "Space did not move the view.");
        Assert.InRange(
            Vector3.Distance(round.Position, pivot) - Vector3.Distance(start.Position, pivot),
            -Routines.SameMetres,
            Routines.SameMetres);
        Picture("flat-orbited");

        // The same stroke the other way with the middle button goes back where the orbit began.
        _user.HoldAndDrag(MouseButton.Middle, new Vector2(-Pixels, 0));
        Near.Equal(start.Position, _user.Get(() => Eye.Position), Routines.SameMetres * 2);
    }

    // A step back, and then a run the other way, into the room.
    private void ShiftRuns()
    {
        _user.TeleportTo(RunningFrom);
        _user.LookAt(RunningFrom + new Vector3(0, 1.65f, 3));
        var (walking, running) = SpeedsThereAndBack(Key.S, Key.W);
        Assert.True(running > walking * FasterAtLeast, $"Shift runs at {running} m/s, against {walking} walking.");
        _user.TeleportTo(Standing);
    }

    private void TheArrowsLookAround()
    {
        var start = _user.Get(() => Eye.Rotation.EulerAngles.Y);
        HoldUntil(Key.Left, () => float.DeltaAngle(start, Eye.Rotation.EulerAngles.Y) < -Turn);
        HoldUntil(Key.Right, () => float.DeltaAngle(start, Eye.Rotation.EulerAngles.Y) > 0);
    }

    private void GripHoldsAndLetsGo()
    {
        PointAtThePouf();
        _user.Press(Key.G);
        _user.WaitUntil(() => HandsOn(Pouf).SequenceEqual(new[] { Handedness.Right }));
        _user.Release(Key.G);
        _user.WaitUntil(() => !IsHeld(Pouf));
        _user.AtRest(() => Pouf);
    }

    private void ZAndXTurnWhatIsHeldAndTheOtherHandHoldsToo()
    {
        PointAtThePouf();
        _user.Press();
        _user.WaitUntil(() => IsHeld(Pouf));
        var start = _user.Get(() => PoufYaw);
        HoldUntil(Key.Z, () => MathF.Abs(float.DeltaAngle(start, PoufYaw)) > Turn);
        var byZ = _user.Get(() => PoufYaw);
        var way = MathF.Sign(float.DeltaAngle(start, byZ));
        HoldUntil(Key.X, () => float.DeltaAngle(byZ, PoufYaw) * way < -Turn);

        // While dragging, the key leaves the first hand holding and gives the mouse to the other, whose press takes hold
        // too; both let go together.
        _user.Tap(Key.H);
        _user.Release();
        _user.WaitUntil(() => HandsOn(Pouf).SequenceEqual(new[] { Handedness.Right }));
        var held = _user.Get(() => DrawnBounds(Pouf).Center);
        _user.PointAt(() => Sight.Of(held, Pouf));
        _user.Press();
        _user.WaitUntil(() => HandsOn(Pouf).SequenceEqual(new[] { Handedness.Left, Handedness.Right }));
        Picture("headset-held-with-both");
        _user.Release();
        _user.WaitUntil(() => !IsHeld(Pouf));
        _user.AtRest(() => Pouf);
        GuestSees(() => Pouf);

        // The other hand is still the one that the mouse works, until the key gives it back.
        PointAtThePouf();
        _user.Press();
        _user.WaitUntil(() => HandsOn(Pouf).SequenceEqual(new[] { Handedness.Left }));
        _user.Release();
        _user.WaitUntil(() => !IsHeld(Pouf));
        _user.Tap(Key.H);
        _user.AtRest(() => Pouf);
    }

    // Another piece than the flat view's walk may have left selected. The pouf, just held, is selected too, and its
    // toolbar may stand between the eye and the armchair.
    private void TheTriggerSelectsAndTheToolbarKeyHidesItsToolbar()
    {
        _user.PutTheToolbarAway();
        var armchair = _user.Get(() => DrawnBounds(Piece("Armchair")).Center);
        _user.LookAt(armchair);
        _user.PointAt(() => Sight.Of(armchair, Piece("Armchair")));
        _user.Tap(Key.F);
        _user.WaitUntil(() => Routines.IsSelected(Piece("Armchair")));
        TheToolbarKeyHidesTheSelectionsToolbar("headset");
    }

    private void TheFingertipPokesTheMenu()
    {
        _user.ShowTheMenu();
        var group = _user.Get(() => MenuInput.FindShown("Navbar/Settings") is { IsChecked: true }) ? "Session" : "Settings";
        _user.PointAt(() => Sight.Of(MenuInput.FindShown($"Navbar/{group}")), group);
        // The fingertip holds the button down, and it clicks once the finger draws back, as any press does.
        _user.Press(Key.P);
        _user.WaitUntil(() => MenuInput.FindShown($"Navbar/{group}") is Button { IsPressed: true });
        Picture("headset-poked");
        _user.Release(Key.P);
        _user.WaitUntil(() => MenuInput.FindShown($"Navbar/{group}") is { IsChecked: true });
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
    }

    private void ThePalmTurnsUpAndBack()
    {
        _user.Tap(Key.U);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is not null);
        Framing.AllInside(_user, PicturePath("headset-palm-up"), $"{users.Size} headset palm up");
        _user.Tap(Key.U);
        _user.WaitUntil(() => MenuInput.FindShown("Rows") is null);
    }

    private void TakingTheHeadsetOffHidesTheWorldAndVShowsIt()
    {
        _user.Press(Key.B);
        _user.WaitUntil(() => !XrSystem.UserPresence.IsPressed);
        _user.Release(Key.B);
        _user.WaitUntil(() => XrSystem.UserPresence.IsPressed && !Presence.Instance!.IsShown);
        Picture("headset-put-on-again");
        _user.Tap(Key.V);
        _user.WaitUntil(() => Presence.Instance!.IsShown);
    }

    private void TheTriggerSpraysAndTheGripPutsTheCanBack()
    {
        _user.TeleportTo(BeforeTheDoor);
        MainRoadTests.TakeFromTheLibrary(_user, "Built-In", "Spray can", CanPlace, 0.1f);
        _user.PointAt(() => Sight.Of(Can.Can.Position + (Vector3.Up * 0.03f), Can.SceneObject));
        _user.Click();
        _user.WaitUntil(() => Can.IsEquipped);
        var (from, to) = (StrokeStart, StrokeStart + StrokeWay);
        _user.LookAt((from + to) / 2);
        _user.PointAt(from);
        _user.Press(Key.F);
        _user.WaitUntil(() => Can.SketchTool.IsSpraying);
        for (var step = 1; step <= 3; step++)
        {
            _user.PointAt(Vector3.Lerp(from, to, step / 3f));
        }

        _user.Release(Key.F);
        _user.WaitUntil(() => !Can.SketchTool.IsSpraying && Paint.Length > 0);
        // The guest's program may still be loading the can that the host took from the library. Only the count goes
        // into the guest's program: an array that a question captures reaches it as null.
        var paint = _user.Get(() => Paint);
        var samples = paint.Length;
        _guest.WaitUntil(() => Placed("Spray can") is not null && Paint.Length >= samples);
        Assert.Equal(paint, _guest.Get(() => Paint));
        Picture("headset-sprayed");
        _user.Tap(Key.G);
        _user.WaitUntil(() => !Can.IsEquipped);
        _guest.WaitUntil(() => !Can.Sync!.HasDrawer);
    }

    private void SpaceDragsTheWorldAndTheWheelScalesIt()
    {
        const float Pixels = 150;
        const float Moved = 0.1f;

        var before = _user.Get(() => WorldOrigin.Instance!.Destination.Position);
        _user.HoldAndDrag(Key.Space, new Vector2(Pixels, 0), whileHeld: () =>
        {
            _user.WaitUntil(() => Vector3.Distance(WorldOrigin.Instance!.Destination.Position, before) > Moved);
            ScaleWithTheWheel();
        });

        // The guest shares the host's room, which the world moves under them as well.
        var moved = _user.Get(() => WorldOrigin.Instance!.Destination.Position);
        _guest.WaitUntil(
            () => Vector3.Distance(WorldOrigin.Instance!.Destination.Position, moved) < Routines.SameMetres);
    }

    // The world is never shown larger than life, so the wheel shrinks it one way and brings it back the other.
    private void ScaleWithTheWheel()
    {
        const float Shrunk = 1.2f;
        const int Notches = 2;

        var way = 1;
        _user.Repeat(() =>
        {
            _user.TurnWheel(Notches * way);
            var scale = _user.Get(() => WorldOrigin.Instance!.Destination.Scale.X);
            way = scale > 1 ? way : -way;
            return scale > Shrunk;
        });
        Picture("headset-world-scaled");
        _user.Repeat(() =>
        {
            _user.TurnWheel(-Notches * way);
            return _user.Get(() => WorldOrigin.Instance!.Destination.Scale.X) == 1;
        });
    }

    private static PreviewGhost? Ghost => Scene.Main.FindAll<PreviewGhost>().FirstOrDefault(ghost => ghost.IsDragging);

    /// <summary>
    /// Metres a second with the key held, once it has got going, and then back the other way with Shift held too, so
    /// that on a busy machine, where every press and release costs a stretch of the way, the room is enough.
    /// </summary>
    private (float Plain, float WithShift) SpeedsThereAndBack(Key there, Key back)
    {
        var start = _user.Get(() => Eye.Position);
        _user.Press(there);
        var (plain, way) = Speed(direction: null);
        _user.Press(Key.Shift);
        _user.Release(there);
        _user.Press(back);
        var (withShift, _) = Speed(-way);
        _user.Release(back);
        _user.Release(Key.Shift);

        // Let it come to a stop, so that what comes next starts from standing.
        var last = _user.Get(() => Eye.Position);
        _user.Repeat(() => last == (last = _user.Get(() => Eye.Position)));
        return (plain, withShift);
    }

    /// <summary>
    /// Metres a second along the way given, or along the way that it goes, once the speed has settled there: a key
    /// pressed while the stride still turns round from the other way would be measured halfway to its speed. Only
    /// frames are waited for, since on a busy machine a frame of a run may take most of a metre.
    /// </summary>
    private (float Speed, Vector3 Way) Speed(Vector3? direction)
    {
        // Two frames on end whose speeds differ by less than this share are taken as steady.
        const float Steady = 0.03f;

        var (last, lastTime) = _user.Get(() => (Eye.Position, Clock.Time));
        var (current, way) = (0f, Vector3.Zero);
        _user.Repeat(() =>
        {
            var (now, time) = _user.Get(() => (Eye.Position, Clock.Time));
            var previous = current;
            current = Along(now - last, direction) / (float)(time - lastTime);
            (way, last, lastTime) = (now - last, now, time);
            return current > 0 && MathF.Abs(current - previous) < Steady * current;
        });
        return (current, Vector3.Normalize(way));

        static float Along(Vector3 moved, Vector3? way) => way is { } known ? Vector3.Dot(moved, known) : moved.Length();
    }

    // Its middle lies inside it, and the ray from the eye meets its top on the way there.
    private void PointAtThePouf()
    {
        _user.AtRest(() => Pouf);
        var top = _user.Get(() => DrawnBounds(Pouf).Center);
        _user.LookAt(top);
        _user.PointAt(() => Sight.Of(top, Pouf));
    }

    /// <summary>Presses the keys in order and lets go of them in the other.</summary>
    private void Strike(Key modifier, Key key)
    {
        _user.Press(modifier);
        _user.Tap(key);
        _user.Release(modifier);
    }

    private void HoldUntil(Key key, Func<bool> condition)
    {
        _user.Press(key);
        _user.WaitUntil(condition);
        _user.Release(key);
    }

    private void Frames(int count)
    {
        for (var frame = 0; frame < count; frame++)
        {
            _user.Get(() => true);
        }
    }

    /// <summary>Where the chair comes to rest, as the host's program shows it.</summary>
    private Vector3 AtRest() => _user.AtRest(() => Chair);

    private float AtRestYaw()
    {
        AtRest();
        return _user.Get(() => ChairYaw);
    }

    private void GuestSeesTheChair() => GuestSees(() => Chair);

    private void GuestSees(Func<SceneObject> thing)
    {
        _user.AtRest(thing);
        _guest.SeesAs(_user, thing);
    }

    private string PicturePath(string name) => Path.Combine(users.Pictures, $"{_pictures++:D2}-{name}.png");

    private void Picture(string name) => _user.SavePicture(PicturePath(name));
}
