using Engine;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime;
using Runtime.Alignment;
using Runtime.Interfaces;
using Runtime.Player;
using static Window.Tests.Apartment;
using File = System.IO.File;

namespace Window.Tests;

/// <summary>
/// One user alone in the sample apartment opens a door and moves furniture, with nothing but mouse and keyboard, in the
/// simulated headset and in the flat-screen view. What the user sees is pictured in artifacts/walk/doors.
/// </summary>
public sealed class DoorsAndFurnitureTests : IDisposable
{
    private static readonly string Pictures = Repository.PathOf("artifacts/walk/doors");

    // From the sideboard's handle: in front of it and a little above, and then beside it, where the ring lies across
    // the door.
    private static readonly Vector3 BeforeAndAbove = new(-1.1f, 0.7f, 0.15f);
    private static readonly Vector3 BesideTheDoor = new(-1.3f, 0, 0.15f);

    private readonly TemporaryFolder _folder = new();
    private readonly User _user;

    public DoorsAndFurnitureTests()
    {
        Repository.BuildPrograms();
        Directory.CreateDirectory(Pictures);
        _user = new User("Cleo", _folder["cleo"], "--demo", "--port", $"{TestSession.FreePort()}");
        _user.WaitUntil(() => IsLoaded && Location.ClientLocation is not null && Prompt is null);
    }

    public void Dispose()
    {
        _user.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void DoorsOpenByTheirHandlesInBothViews()
    {
        // Degrees for the hinged door, centimetres for the sliding one.
        const float Opened = 25;
        const float Shut = 8;

        _user.TeleportTo(BeforeTheDoor);
        _user.DragHandle("Bathroom", 0.5f, () => OpeningOf("Bathroom") > Opened);
        _user.TeleportTo(new Vector3(1.8f, 0, 0.9f));
        _user.DragHandle("Bedroom", 0.5f, () => OpeningOf("Bedroom") > Opened);
        Picture("headset");

        _user.TeleportTo(BeforeTheDoor);
        _user.Tap(Key.Tab);
        _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat);

        // A click on the leaf or on the handle leaves the selection alone, and the door as it was.
        var leaf = _user.Get(() => DoorNamed("Bathroom").Transform.TransformPoint(new Vector3(0, 0.3f, 0)));
        foreach (var point in new[] { leaf, _user.Get(() => HandleOf("Bathroom")) })
        {
            _user.LookAt(point);
            _user.PointAt(() => Sight.Of(point, DoorNamed("Bathroom")));
            _user.Click();
            _user.Repeat(() => _user.Get(() => IClickable.Selection is null && !IsHeld(DoorNamed("Bathroom"))));
        }

        Assert.True(_user.Get(() => CameraView.Instance!.Selector.Gizmo.SceneObject.IsActive) is false);
        _user.DragHandle("Bathroom", 0, () => OpeningOf("Bathroom") < Shut);
        _user.DragHandle("Bathroom", 0.5f, () => OpeningOf("Bathroom") > Opened);
        Picture("flat");
        Assert.Null(_user.Get(() => IClickable.Selection?.OwnerComponent.SceneObject.Name));
    }

    [Fact]
    public void WalkingStopsAtWallsAndFurnitureAndAJumpNeverLandsInThem()
    {
        const float SouthWall = -3.384f;
        const float TableEdge = -0.07f;
        const float TableMiddle = -1.85f;

        // Walking at a wall and at the dining table, each well within reach of the keys.
        _user.TeleportTo(new Vector3(2, 0, -1.8f));
        _user.Walk(towards: new Vector3(2, 1.65f, SouthWall));
        Assert.InRange(_user.Get(() => Eye.Z), SouthWall + 0.1f, -2.8f);
        _user.TeleportTo(new Vector3(TableMiddle, 0, -1.1f));
        _user.Walk(towards: new Vector3(TableMiddle, 1.65f, 2));
        Assert.InRange(_user.Get(() => Eye.Z), -0.6f, TableEdge - 0.1f);
        Picture("walked");

        // A jump at the floor beside the table, or under it, leaves the user where they were.
        foreach (var floor in new[] { new Vector3(TableMiddle, 0, TableEdge - 0.08f), new Vector3(TableMiddle, 0, 0.5f) })
        {
            var before = _user.Get(() => Eye);
            _user.LookAt(floor);
            _user.PointAt(floor);
            _user.Tap(Key.T);
            for (var frame = 0; frame < 10; frame++)
            {
                _user.Get(() => true);
            }

            Near.Equal(before, _user.Get(() => Eye), 0.05f);
        }

        _user.TeleportTo(new Vector3(TableMiddle, 0, -0.5f));
    }

    [Fact]
    public void FurnitureAndToolsLandWhereDroppedAndAChairFollowsOneArrowAlone()
    {
        const float Close = 0.06f;

        MainRoadTests.TakeFromTheLibrary(_user, "Built-In", "Ruler", RulerPlace, 0);
        Near.Equal(RulerPlace, _user.Get(() => Placed("Ruler")!.Transform.Position) with { Y = 0 }, Close);
        MainRoadTests.TakeFromTheLibrary(_user, "Apartment", "Chair", ChairPlace, 0);
        var start = _user.Get(() => Placed("Chair")!.Transform.Position);
        Near.Equal(ChairPlace, start with { Y = 0 }, Close);
        Assert.False(_user.Get(() => OverlapsAnotherPiece(Placed("Chair")!)));

        _user.Tap(Key.Tab);
        _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat);
        _user.LookAt(start);
        _user.PointAt(() => Sight.Of(start, Placed("Chair")));
        _user.Click();
        _user.WaitUntil(() => IClickable.Selection != null && CameraView.Instance!.Selector.Gizmo.SceneObject.IsActive);

        // The blue arrow's tip, and a point further along it.
        var tip = _user.Get(() => CameraView.Instance!.Selector.Gizmo.Transform.TransformPoint(Vector3.Forward * 1.6f));
        var along = _user.Get(() => CameraView.Instance!.Selector.Gizmo.Transform.TransformPoint(Vector3.Forward * 3));
        _user.PointAt(tip);
        _user.Press();
        _user.PointAt(along);
        _user.WaitUntil(() => Placed("Chair")!.Transform.Position.Z > start.Z + 0.05f);
        var held = _user.Get(() => Placed("Chair")!.Transform.Position);
        _user.Release();
        Picture("moved");
        _user.Repeat(() => _user.Get(() => Placed("Chair")!.Get<Rigidbody>().IsSleeping
            || Placed("Chair")!.Get<Rigidbody>().LinearVelocity.Length() < 0.001f));
        var rest = _user.Get(() => Placed("Chair")!.Transform.Position);
        // While held and once at rest, it has left the blue line neither sideways nor upwards.
        Near.Equal(start with { Z = held.Z }, held, 0.005f);
        Near.Equal(start with { Z = rest.Z }, rest, 0.005f);
    }

    /// <summary>
    /// The sideboard's door covers its front: in the flat view a drag on its handle opens the door as a hand pulls it,
    /// with the handle under the cursor, and a click on the door that does not move it selects the sideboard.
    /// </summary>
    [Fact]
    public void ASideboardIsSelectedByAClickOnItsDoorWhichADragOpens()
    {
        const string Door = "Sideboard door";
        const float Opened = 25;
        const float Shut = 8;
        const float NearTheCursorPixels = 40;

        _user.Tap(Key.Tab);
        _user.WaitUntil(() => FlatViewSwitch.Instance!.IsFlat);
        _user.Get(() => LookFrom(HandleOf(Door), BeforeAndAbove));
        var stood = _user.Get(() => Piece("Sideboard").Transform.Pose);

        _user.DragHandle(Door, 0.5f, () => OpeningOf(Door) > Opened);
        var (handle, cursor) = _user.Get(() => (Sight.Of(HandleOf(Door)).Pixel, Sight.Cursor));
        Assert.True(
            Vector2.Distance(handle, cursor) < NearTheCursorPixels,
            $"The handle shows at {handle}, away from the cursor at {cursor}.");
        Picture("sideboard-opened");
        _user.DragHandle(Door, 0, () => OpeningOf(Door) < Shut);
        Assert.True(_user.Get(() => IClickable.Selection is null));

        var leaf = _user.Get(() => DrawnBounds(DoorNamed(Door)).Center);
        var opening = _user.Get(() => OpeningOf(Door));
        _user.PointAt(() => Sight.Of(leaf, DoorNamed(Door)));
        _user.Click();
        _user.WaitUntil(() => IClickable.Selection?.OwnerComponent.SceneObject == Piece("Sideboard")
            && CameraView.Instance!.Selector.Gizmo.SceneObject.IsActive);
        Picture("sideboard-selected");
        Assert.Equal(opening, _user.Get(() => OpeningOf(Door)), 2f);
        var pose = _user.Get(() => Piece("Sideboard").Transform.Pose);
        Near.Equal(stood.Position, pose.Position, 0.01f);
        Near.Equal(stood.Rotation, pose.Rotation, 1);

        // The gizmo's handles now lie over part of the door and take a press there. Wherever none lies, the door is
        // still the hand's: a drag there opens it, and the sideboard stays selected and where it stood.
        var clear = _user.Get(() => LeafPoint(Door, underAHandle: false));
        Assert.NotNull(clear);
        _user.DragDoor(Door, clear.Value, 0.5f, () => OpeningOf(Door) > Opened);
        Picture("sideboard-opened-while-selected");
        Assert.True(_user.Get(() => IClickable.Selection?.OwnerComponent.SceneObject == Piece("Sideboard")));
        Near.Equal(stood.Position, _user.Get(() => Piece("Sideboard").Transform.Position), 0.01f);

        _user.DragDoor(Door, _user.Get(() => HandleOf(Door)), 0, () => OpeningOf(Door) < Shut);

        // Seen from the height of the gizmo's ring, the ring lies across the middle of the door, where a press is the
        // gizmo's. Escape lets go of the sideboard, gizmo and toolbar with it, and the door is then the hand's there.
        _user.Get(() => LookFrom(HandleOf(Door), BesideTheDoor, AtTheRing()));
        var covered = _user.Get(() => LeafPoint(Door, underAHandle: true));
        Assert.NotNull(covered);
        Picture("sideboard-under-the-ring");

        // A field of the toolbar that is being typed into takes Escape first, which ends the edit and keeps the piece.
        _user.PointAt(() =>
            Sight.Of(MenuInput.FindShown("Toolbar/PropertyRows")?.FindAll<TextField>().FirstOrDefault()?.Input));
        _user.Click();
        _user.WaitUntil(() => Keyboard.IsTyping);
        _user.Strike("Escape");
        _user.WaitUntil(() => !Keyboard.IsTyping && !Documents.IsKeyboardShown);
        Assert.True(_user.Get(() => IClickable.Selection?.OwnerComponent.SceneObject == Piece("Sideboard")));
        _user.Tap(Key.Escape);
        _user.WaitUntil(() => IClickable.Selection is null && !CameraView.Instance!.Selector.Gizmo.SceneObject.IsActive
            && !Routines.IsToolbarUp);
        Picture("sideboard-let-go");
        _user.DragDoor(Door, covered.Value, 0.5f, () => OpeningOf(Door) > Opened);
        Picture("sideboard-opened-where-the-ring-was");
        Near.Equal(stood.Position, _user.Get(() => Piece("Sideboard").Transform.Position), 0.01f);
    }

    /// <summary>
    /// Puts the flat view's camera at that offset from the point, looking at it; at that height, if one is given,
    /// looking level.
    /// </summary>
    private static bool LookFrom(Vector3 point, Vector3 offset, float? height = null)
    {
        var view = CameraView.Instance!;
        var camera = view.Camera!;
        var (eye, target) = (point + offset, point);
        if (height is { } y)
        {
            (eye, target) = (eye with { Y = y }, target with { Y = y });
        }

        camera.Transform.Position = eye;
        camera.Transform.LookAt(target);
        view.SwitchCamera(camera);
        return true;
    }

    /// <summary>The height just above the ring of the flat view's gizmo, from which the ring is seen edge on.</summary>
    private static float AtTheRing()
    {
        const float AboveTheRing = 0.08f;

        return CameraView.Instance!.Selector.Gizmo.Transform.Position.Y + AboveTheRing;
    }

    /// <summary>
    /// A point of the door's leaf that the flat view shows under a handle of the gizmo, or clear of them all with some
    /// room to spare, the nearest such to the middle of the leaf as drawn.
    /// </summary>
    private static Vector3? LeafPoint(string door, bool underAHandle)
    {
        const int Steps = 24;
        const float Inset = 0.1f;
        const float SparePixels = 6;

        var view = CameraView.Instance!;
        var camera = view.Camera!;
        var leaf = DoorNamed(door);
        var bounds = DrawnBounds(leaf);
        Vector3[] corners =
        [
            .. from x in new[] { bounds.Min.X, bounds.Max.X }
            from y in new[] { bounds.Min.Y, bounds.Max.Y }
            from z in new[] { bounds.Min.Z, bounds.Max.Z }
            select camera.WorldToScreenPoint(new Vector3(x, y, z)),
        ];
        var (low, high) = (corners.Aggregate(Vector3.Min).AsVector2(), corners.Aggregate(Vector3.Max).AsVector2());
        var middle = camera.WorldToScreenPoint(bounds.Center).AsVector2();
        var pixels = from i in Enumerable.Range(0, Steps + 1)
                     from j in Enumerable.Range(0, Steps + 1)
                     let share = new Vector2(i, j) / Steps * (1 - (2 * Inset)) + new Vector2(Inset)
                     let pixel = Vector2.Lerp(low, high, share)
                     orderby Vector2.Distance(pixel, middle)
                     select pixel;
        var filter = new QueryFilter(view.Selector.RaycastLayerMask & camera.CullingMask) { IgnoreTriggers = true };
        foreach (var pixel in pixels)
        {
            var ray = camera.ScreenPointToRay(pixel);
            if (PhysicsQuery.Raycast(ray, out var hit, filter: filter)
                && hit.Collider.SceneObject.FindInParents<GrabNetworkedClickable>()?.SceneObject == leaf
                && (underAHandle ? IsUnderAHandle(pixel) : !Around(pixel).Any(IsUnderAHandle)))
            {
                return hit.Point;
            }
        }

        return null;

        bool IsUnderAHandle(Vector2 pixel) =>
            view.Selector.Gizmo.FindHandle(camera.ScreenPointToRay(pixel)) is not null;

        static Vector2[] Around(Vector2 pixel) =>
        [
            pixel, pixel + new Vector2(SparePixels, 0), pixel - new Vector2(SparePixels, 0),
            pixel + new Vector2(0, SparePixels), pixel - new Vector2(0, SparePixels),
        ];
    }

    private static bool OverlapsAnotherPiece(SceneObject piece) => piece.Get<Placeable>().Size is var size
        && Scene.Main.FindAll<Collider>().Any(collider => !collider.IsTrigger
            && collider.SceneObject.FindInParents<Placeable>() is { } other && other.SceneObject != piece
            && collider.Bounds.Intersects(Bounds.FromCenter(piece.Transform.Position, size * 0.9f)));

    private static Vector3 Eye => XrOrigin.Current!.Head.Position;

    private void Picture(string name)
    {
        _user.SavePicture(Path.Combine(Pictures, $"{name}.png"));
        File.WriteAllText(Path.Combine(Pictures, "Cleo.log"), _user.Output);
    }
}
