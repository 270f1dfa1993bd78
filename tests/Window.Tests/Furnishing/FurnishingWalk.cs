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
using static Window.Tests.Apartment;

namespace Window.Tests;

/// <summary>The walks with doors and furniture, for a host and a guest in one size of window.</summary>
internal sealed class FurnishingWalk(HostAndGuest users)
{
    private const float Close = 0.06f;

    // Within this, a point of the ruler that nobody drags stays where it was.
    private const float SameMetres = 0.01f;

    private readonly User _user = users.Host.Settled();
    private readonly User _guest = users.Guest;

    private static Vector3 Eye => XrOrigin.Current!.Head.Position;

    /// <summary>
    /// Pictures the closed front door in each view from a few poses a pixel of head movement apart, and measures how
    /// much of each edge a seam runs along: the threshold's, and the foot and sides of the leaf. None may show one, nor
    /// one that comes and goes between poses, which flickers.
    /// </summary>
    /// <returns>For each edge in each view, the most that a seam ran along in any pose.</returns>
    public Dictionary<string, float> DoorEdgesDoNotFlicker()
    {
        // Wood grain and the smoothing of an edge stay well below this.
        const float SeamLuminance = 0.06f;
        const float MostSeam = 0.05f;
        const float MostChange = 0.03f;
        const int Poses = 3;

        _user.InTheFlatView(false);
        _user.TeleportTo(new Vector3(0.45f, 0, -2.3f));
        var seams = new Dictionary<string, List<float>>();
        foreach (var isFlat in new[] { false, true })
        {
            // The flat view's camera starts where the head is.
            _user.InTheFlatView(false);
            _user.LookAt(new Vector3(0.45f, 0.5f, -3.4f));
            _user.InTheFlatView(isFlat);
            var view = isFlat ? "flat view" : "headset";
            for (var pose = 0; pose < Poses; pose++)
            {
                // The head turns by a pixel or so between pictures, which changes every depth a little.
                if (pose > 0)
                {
                    _user.TurnHeadByPixels(pose % 2 == 0 ? new Vector2(1, 0) : new Vector2(0, 1));
                }

                // The headset's pointer draws its ray too, which is kept to the floor near the hand.
                _user.PointAt(new Vector3(0.8f, 0, -2.9f));

                var edges = _user.Get(() => FrontDoorEdges);
                var path = Path.Combine(users.Pictures, $"front-door-{(isFlat ? "flat" : "headset")}-{pose}.png");
                _user.SavePicture(path);
                using var picture = Pictures.Open(path);
                foreach (var edge in edges)
                {
                    var share = SeamShare(picture, edge.From, edge.To, SeamLuminance);
                    var key = $"{edge.Name} in the {view}";
                    (seams.TryGetValue(key, out var shares) ? shares : seams[key] = []).Add(share);
                    Assert.True(
                        share <= MostSeam, $"A seam runs along {share:P1} of the {key}, in {Path.GetFileName(path)}");
                }
            }
        }

        foreach (var (edge, shares) in seams)
        {
            Assert.True(
                shares.Max() - shares.Min() <= MostChange,
                $"A seam along the {edge} flickers, from {shares.Min():P1} to {shares.Max():P1} as the head moves");
        }

        return seams.ToDictionary(pair => pair.Key, pair => pair.Value.Max());
    }

    public void DoorsOpenByTheirHandlesInBothViewsAndTheGuestSeesThem()
    {
        // Degrees for the hinged door, centimetres for the sliding one.
        const float Opened = 25;
        const float Shut = 8;

        _user.InTheFlatView(false);
        _user.TeleportTo(BeforeTheDoor);
        _user.DragHandle("Bathroom", 0.5f, () => OpeningOf("Bathroom") > Opened);
        // Round by the bathroom's wall, clear of what the other walks leave in the living room.
        _user.TeleportTo(new Vector3(2.2f, 0, -0.4f));
        _user.TeleportTo(new Vector3(1.8f, 0, 0.9f));
        _user.DragHandle("Bedroom", 0.5f, () => OpeningOf("Bedroom") > Opened);
        Picture("door-headset");
        GuestSeesTheDoorsAsTheHostLeftThem();

        _user.TeleportTo(BeforeTheDoor);
        _user.InTheFlatView(true);

        // A click on the leaf or on the handle leaves the selection as it was, and the door too: it never selects the
        // building that the door belongs to.
        var selected = _user.Get(() => Selected);
        Assert.NotEqual("Apartment", selected);
        var leaf = _user.Get(() => DoorNamed("Bathroom").Transform.TransformPoint(new Vector3(0, 0.3f, 0)));
        foreach (var point in new[] { leaf, _user.Get(() => HandleOf("Bathroom")) })
        {
            _user.LookAt(point);
            _user.PointAt(() => Sight.Of(point, DoorNamed("Bathroom")));
            _user.Click();
            _user.WaitUntil(() => !IsHeld(DoorNamed("Bathroom")));
            Assert.Equal(selected, _user.Get(() => Selected));
        }

        _user.DragHandle("Bathroom", 0, () => OpeningOf("Bathroom") < Shut);
        GuestSeesTheDoorsAsTheHostLeftThem();
        _user.DragHandle("Bathroom", 0.5f, () => OpeningOf("Bathroom") > Opened);
        Picture("door-flat");
        Assert.Equal(selected, _user.Get(() => Selected));
        GuestSeesTheDoorsAsTheHostLeftThem();
    }

    /// <summary>
    /// Stands nearly in the plane of the bathroom's shut leaf, beyond its handle on the side that it opens to, with the
    /// eye lowered to the handle's height, so that the level plane at the handle is seen along itself; the handle is then
    /// dragged open and shut again, in each view.
    /// </summary>
    public void AHingedDoorSeenEdgeOnFollowsItsHandleInBothViews()
    {
        const float Opened = 25;
        const float Shut = 8;

        foreach (var isFlat in new[] { false, true })
        {
            _user.InTheFlatView(false);
            _user.TeleportTo(_user.Get(() => EdgeOnOf("Bathroom")));
            _user.Get(() => LowerTheEyeTo(HandleOf("Bathroom").Y));
            _user.InTheFlatView(isFlat);
            var view = isFlat ? "flat" : "headset";
            _user.DragHandle("Bathroom", 0.5f, () => OpeningOf("Bathroom") > Opened);
            Picture($"door-edge-on-{view}-opened");
            _user.DragHandle("Bathroom", 0, () => OpeningOf("Bathroom") < Shut);
            Picture($"door-edge-on-{view}-shut");
        }

        _user.InTheFlatView(false);
        GuestSeesTheDoorsAsTheHostLeftThem();
    }

    public void WalkingStopsAtWallsAndFurnitureAndAJumpNeverLandsInThem()
    {
        const float SouthWall = -3.384f;
        const float TableEdge = -0.07f;
        const float TableMiddle = -1.85f;

        _user.InTheFlatView(false);

        // Walking at a wall and at the dining table, each well within reach of the keys.
        _user.TeleportTo(new Vector3(2, 0, -1.8f));
        _user.Walk(towards: new Vector3(2, 1.65f, SouthWall));
        Assert.InRange(_user.Get(() => Eye.Z), SouthWall + 0.1f, -2.8f);
        _user.TeleportTo(new Vector3(TableMiddle, 0, -1.1f));
        _user.Walk(towards: new Vector3(TableMiddle, 1.65f, 2));
        Assert.InRange(_user.Get(() => Eye.Z), -0.6f, TableEdge - 0.1f);
        Picture("walked");

        // A jump at the floor beside the table, or under it, leaves the user where they were. They are aimed from where
        // the walk began: where it ends the floor beside the table lies almost straight below the eye, steeper than a
        // head can look.
        _user.TeleportTo(new Vector3(TableMiddle, 0, -1.1f));
        foreach (var floor in new[] { new Vector3(TableMiddle, 0, TableEdge - 0.08f), new Vector3(TableMiddle, 0, 0.5f) })
        {
            var before = _user.Get(() => Eye);
            _user.LookAt(floor);
            _user.PointAt(floor);
            _user.Tap(Key.T);

            // The press is answered where it was aimed, in the colour of a refusal, rather than with nothing at all.
            _user.WaitUntil(() => WorldOrigin.Instance!.RefusedIndicator!.SceneObject.IsActive
                && !WorldOrigin.Instance.TeleportIndicator!.SceneObject.IsActive);
            for (var frame = 0; frame < 10; frame++)
            {
                _user.Get(() => true);
            }

            Near.Equal(before, _user.Get(() => Eye), 0.05f);
        }
    }

    public void FurnitureAndToolsLandWhereDroppedAndFollowTheHandOrOneArrowAlone()
    {
        _user.InTheFlatView(false);
        _user.TeleportTo(new Vector3(0.2f, 0, -1.6f));
        MainRoadTests.TakeFromTheLibrary(_user, "Built-In", "Ruler", RulerPlace, 0);
        Near.Equal(RulerPlace, _user.Get(() => Placed("Ruler")!.Transform.Position) with { Y = 0 }, Close);
        TheHostKeepsTheRulerAgainstTheGuest();
        MainRoadTests.TakeFromTheLibrary(_user, "Apartment", "Chair", ChairPlace, 0);
        var start = _user.Get(() => Placed("Chair")!.Transform.Position);
        Near.Equal(ChairPlace, start with { Y = 0 }, Close);
        Assert.False(_user.Get(() => OverlapsAnotherPiece(Placed("Chair")!)));

        _user.CarryThePlacedChair(start);
        Picture("carried");
        _guest.SeesAs(_user, () => Placed("Chair"));

        // In the flat view the gizmo's arrows move it along one axis and no other. The next walk puts it away, and
        // the ruler too.
        _user.InTheFlatView(true);
        foreach (var axis in new[] { Vector3.Forward, Vector3.Right, Vector3.Up })
        {
            DragAlongOneArrow(() => Placed("Chair")!, axis, $"chair-along-{NameOf(axis)}");
        }

        _guest.SeesAs(_user, () => Placed("Chair"));
    }

    /// <summary>The gizmo's arrows move a piece of the sample that stands on the rug along one axis and no other.</summary>
    public void AnArmchairOnTheRugFollowsOneArrowAlone()
    {
        // Only the headset jumps; the flat view's camera starts where the head is. From across the corner of the rug
        // none of the armchair's arrows points at the eye.
        _user.InTheFlatView(false);
        _user.TeleportTo(new Vector3(0.6f, 0, 1.1f));
        _user.InTheFlatView(true);
        // Along x it runs into the coffee table, and stops there.
        foreach (var axis in new[] { Vector3.Right, Vector3.Forward, Vector3.Up })
        {
            // A scene keeps its furniture on its surface, and the toolbar's switch says to turn that off to lift it.
            if (axis == Vector3.Up)
            {
                _user.ClickOn("Toolbar/EnableContinuousSnap");
                _user.WaitUntil(() => !Piece("Armchair").Get<Placeable>().EnableContinuousSnap);
            }

            DragAlongOneArrow(() => Piece("Armchair"), axis, $"armchair-along-{NameOf(axis)}");
        }

        _guest.SeesAs(_user, () => Piece("Armchair"));
    }

    /// <summary>
    /// Files an issue in one view, goes elsewhere and into the other view, and goes back there from the issue's page.
    /// </summary>
    public void GoingBackToAnIssueLandsTheEyeOnItsViewpoint(bool isFiledInTheHeadset)
    {
        const float CloseEnoughMetres = 0.05f;
        const float CloseEnoughDegrees = 2;
        var elsewhere = new Vector3(-1.2f, 0, -1.6f);

        _user.InTheFlatView(!isFiledInTheHeadset);
        if (isFiledInTheHeadset)
        {
            _user.TeleportTo(new Vector3(2.2f, 0, -0.4f));
            _user.LookAt(new Vector3(3, 1, -1.2f));
        }

        _user.ShowTheMenu();
        _user.ClickOn("Navbar/issues");
        _user.WaitUntil(() => MenuInput.FindShown("AddIssue") is not null);

        // In the headset the viewpoint is where the eye is when the photo is confirmed; in the flat view, where the
        // camera is when the issue is added.
        var viewpoint = _user.Get(() => Camera.Main!.Transform.Pose);
        _user.ClickOn("AddIssue");
        if (isFiledInTheHeadset)
        {
            _user.WaitUntil(() => !Documents.IsMenuShown);
            _user.Tap(Key.C);
            _user.WaitUntil(() => MenuInput.FindShown("Photo view/Confirm") is not null);
            viewpoint = _user.Get(() => Camera.Main!.Transform.Pose);
            _user.ClickOn("Photo view/Confirm");
        }

        _user.WaitUntil(() => Documents.IsMenuShown && MenuInput.FindShown("TitleInput") is not null);
        _user.TypeInto("TitleInput", $"Seen in the {(isFiledInTheHeadset ? "headset" : "flat view")}");
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);

        // Only the headset jumps, so the user goes elsewhere in it, before or after changing views.
        if (isFiledInTheHeadset)
        {
            _user.TeleportTo(elsewhere);
        }

        _user.InTheFlatView(isFiledInTheHeadset);
        if (!isFiledInTheHeadset)
        {
            _user.TeleportTo(elsewhere);
        }

        Assert.True(_user.Get(() => Vector3.Distance(Camera.Main!.Transform.Position, viewpoint.Position)) > 0.5f);
        _user.ShowTheMenu();
        if (_user.Get(() => MenuInput.FindShown("Jump") is null))
        {
            _user.ClickOn("EntryTitle");
        }

        _user.ClickOn("Jump");
        _user.Repeat(() =>
        {
            var eye = _user.Get(() => Camera.Main!.Transform.Pose);
            return Vector3.Distance(eye.Position, viewpoint.Position) < CloseEnoughMetres
                && Vector3.Angle(eye.Forward, viewpoint.Forward) < CloseEnoughDegrees;
        });
        Picture(isFiledInTheHeadset ? "headset-issue-from-flat" : "flat-issue-from-headset");
        _user.Tap(Key.M);
        _user.WaitUntil(() => !Documents.IsMenuShown);
    }

    /// <summary>
    /// The front door's edges as the eye sees them, in pixels: where its threshold meets the floor, and the sides and
    /// foot of its leaf, which is closed.
    /// </summary>
    private static ScreenEdge[] FrontDoorEdges
    {
        get
        {
            // Above the doorway, the wall; its face is where the threshold meets the floor.
            const float AboveTheDoor = 2.4f;
            const float Inset = 0.03f;

            var leaf = DrawnBounds(DoorNamed("Front"));
            var eye = Camera.Main!.Transform.Position;
            var across = new Vector3(leaf.Center.X, AboveTheDoor, eye.Z);
            Assert.True(PhysicsQuery.Raycast(new Ray(across, Vector3.Back), out var wall));
            var face = leaf.Max.Z;
            var (left, right) = (leaf.Min.X + Inset, leaf.Max.X - Inset);
            return
            [
                Seen("threshold", new Vector3(left, 0, wall.Point.Z), new Vector3(right, 0, wall.Point.Z)),
                Seen("leaf's foot", new Vector3(left, leaf.Min.Y, face), new Vector3(right, leaf.Min.Y, face)),
                Seen("leaf's left side", new Vector3(leaf.Min.X, 0.2f, face), new Vector3(leaf.Min.X, 1.8f, face)),
                Seen("leaf's right side", new Vector3(leaf.Max.X, 0.2f, face), new Vector3(leaf.Max.X, 1.8f, face)),
            ];

            static ScreenEdge Seen(string name, Vector3 from, Vector3 to) =>
                new(name, Sight.Of(from).Pixel, Sight.Of(to).Pixel);
        }
    }

    /// <summary>
    /// Of the places along the edge, the share where a line of pixels runs between the two sides that is lighter or
    /// darker than both of them by more than the threshold given. A clean edge, smoothed or not, passes from one side's
    /// colour to the other's; a seam, or a surface that shows through another, belongs to neither.
    /// </summary>
    private static float SeamShare(SkiaSharp.SKBitmap picture, Vector2 from, Vector2 to, float threshold)
    {
        const int Across = 3;
        const int Sides = 2;

        var length = Vector2.Distance(from, to);
        var along = (to - from) / length;
        var normal = new Vector2(-along.Y, along.X);
        var (seams, all) = (0, 0);
        for (var step = 0; step <= (int)length; step++)
        {
            var (isSeen, isSeam) = (false, false);
            for (var offset = -Across; offset <= Across; offset++)
            {
                var here = from + (along * step) + (normal * offset);
                if (Luminance(picture, here) is not { } middle
                    || Luminance(picture, here - (normal * Sides)) is not { } before
                    || Luminance(picture, here + (normal * Sides)) is not { } after)
                {
                    continue;
                }

                isSeen = true;
                isSeam |= middle - MathF.Max(before, after) > threshold || MathF.Min(before, after) - middle > threshold;
            }

            (seams, all) = (seams + (isSeam ? 1 : 0), all + (isSeen ? 1 : 0));
        }

        Assert.True(all > 0, $"The edge from {from} to {to} is not in the picture.");
        return seams / (float)all;
    }

    private static float? Luminance(SkiaSharp.SKBitmap picture, Vector2 pixel) =>
        picture.LuminanceAt((int)MathF.Round(pixel.X), (int)MathF.Round(pixel.Y));

    /// <summary>
    /// The host drags point A while the guest grips point B: the host keeps the ruler, and point A follows them, until
    /// they let go. Then the guest may take it.
    /// </summary>
    private void TheHostKeepsTheRulerAgainstTheGuest()
    {
        const float Moved = 0.05f;

        var (a, b) = _user.Get(() => (RulerPoint(true).Transform.Position, RulerPoint(false).Transform.Position));
        _user.LookAt(a);
        _guest.StandsWhere(_user);
        _guest.LookAt(b);
        _user.PointAt(() => Sight.Of(RulerPoint(true).Transform.Position, RulerPoint(true)));
        _user.Press();
        _user.WaitUntil(() => IsHeld(RulerPoint(true)));
        _user.PointAt(a + (Vector3.Left * 0.1f));

        _guest.PointAt(() => Sight.Of(RulerPoint(false).Transform.Position, RulerPoint(false)));
        _guest.Press();
        _guest.PointAt(b + (Vector3.Right * 0.15f));
        _user.PointAt(a + (Vector3.Left * 0.2f));
        _user.WaitUntil(() => Vector3.Distance(RulerPoint(true).Transform.Position, a) > 2 * Moved);
        _guest.WaitUntil(() => Vector3.Distance(RulerPoint(true).Transform.Position, a) > 2 * Moved);
        Assert.True(_user.Get(() => IsHeld(RulerPoint(true))), "The host let go of the ruler when the guest gripped it.");
        Near.Equal(b, _user.Get(() => RulerPoint(false).Transform.Position), SameMetres);
        _guest.Release();
        _user.Release();
        Picture("ruler-kept");

        // Let go, the ruler is the guest's for the taking.
        var aLeft = _user.Get(() => RulerPoint(true).Transform.Position);
        _guest.PointAt(() => Sight.Of(RulerPoint(false).Transform.Position, RulerPoint(false)));
        _guest.Press();
        _guest.WaitUntil(() => IsHeld(RulerPoint(false)));
        _guest.PointAt(b + (Vector3.Right * 0.15f));
        _user.WaitUntil(() => Vector3.Distance(RulerPoint(false).Transform.Position, b) > Moved);
        _guest.Release();
        Near.Equal(aLeft, _user.Get(() => RulerPoint(true).Transform.Position), SameMetres);
    }

    private static bool OverlapsAnotherPiece(SceneObject piece) => piece.Get<Placeable>().Size is var size
        && Scene.Main.FindAll<Collider>().Any(collider => !collider.IsTrigger
            && collider.SceneObject.FindInParents<Placeable>() is { } other && other.SceneObject != piece
            && collider.Bounds.Intersects(Bounds.FromCenter(piece.Transform.Position, size * 0.9f)));

    /// <summary>The name of what the flat view has selected, if anything.</summary>
    private static string? Selected => IClickable.Selection?.OwnerComponent.SceneObject.Name;

    private static string NameOf(Vector3 axis) => axis == Vector3.Right ? "x" : axis == Vector3.Up ? "y" : "z";

    /// <summary>Selects the thing, drags the arrow of the axis beyond its head in small steps, and lets it go.</summary>
    private void DragAlongOneArrow(Func<SceneObject> thing, Vector3 axis, string picture)
    {
        var start = _user.AtRest(thing);
        var facing = _user.Get(() => thing().Transform.Rotation);
        _user.SelectInTheFlatView(thing, start);
        _user.DrawTheArrow(axis);
        _user.WaitUntil(() => Vector3.Dot(thing().Transform.Position - start, axis) > 0.05f);
        var held = _user.Get(() => thing().Transform.Pose);
        _user.Release();
        var rest = _user.AtRest(thing);
        Picture(picture);

        // While held and once at rest, it has left the line of its arrow in neither of the other directions, nor
        // turned.
        var onTheLine = start + (axis * Vector3.Dot(held.Position - start, axis));
        Near.Equal(onTheLine, held.Position, 0.005f);
        Near.Equal(start + (axis * Vector3.Dot(rest - start, axis)), rest, 0.005f);
        Near.Equal(held.Position, rest, 0.005f);
        Near.Equal(facing, held.Rotation, Routines.SameDegrees);
        Near.Equal(facing, _user.Get(() => thing().Transform.Rotation), Routines.SameDegrees);
    }

    private void GuestSeesTheDoorsAsTheHostLeftThem()
    {
        foreach (var door in new[] { "Bathroom", "Bedroom" })
        {
            _user.AtRest(() => DoorNamed(door));
            _guest.SeesAs(_user, () => DoorNamed(door));
        }
    }

    private void Picture(string name) => _user.SavePicture(Path.Combine(users.Pictures, $"{name}.png"));
}
