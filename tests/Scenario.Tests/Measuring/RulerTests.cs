/*
 * Drives a ruler through a room of known size and checks where its ends snap, which guides show,
 * and how its line, reading and toolbar look from the user's eye. A test runs its body inside
 * Visit and spawns the ruler before it uses A, B or Visuals. Lead then moves an end: it places it
 * inside the room and pulls it to the target over three engine steps, so that the checks see a
 * settled result. Selection, head pose and window size are shared state, and steps have to pass
 * before what depends on them is read.
 */
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Alignment;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;

using static Scenario.Tests.Measuring.KnownRoom;

namespace Scenario.Tests.Measuring;

public sealed class RulerTests
{
    /// <summary>
    /// Tight enough to tell 0.29 from 0.291, on which one of the snapping rows turns, and still
    /// wide enough for the rounding of floats.
    /// </summary>
    private const float Exact = 3e-4f;

    /// <summary>
    /// A row gives where A goes, where B is sent and where B has to end. Near and far rows fence in
    /// the tolerances: 0.04 of height snaps to level and 0.06 does not; 0.04 on both x and z snaps
    /// to plumb and 0.06 on z does not. An offset of (0.6, 0.8) is 1 across, so a rise of 1.04
    /// becomes 1 and a rise of 1.06 stays. Square to a wall, 0.07 snaps and 0.12 does not.
    /// </summary>
    [Fact]
    public void EachSnapTakesAPointThatComesNearAndLeavesOneThatDoesNot() => Visit(() =>
    {
        // Snapping square keeps the length of the line and not x: swinging 0.07 of z into a line a
        // little over two metres long adds about 0.001, hence 0.291 for 0.29.
        SpawnRuler();
        (Vector3 Other, Vector3 Target, Vector3 Expected)[] moves =
        [
            // A wall stops the point; it is level, plumb or at 45 degrees within five centimetres.
            (new(0, 1, 0), new(0.5f, 1.5f, 9), new(0.5f, 1.5f, HalfDepth)),
            (new(0, 1, 0), new(1, 1.04f, 1), new(1, 1, 1)),
            (new(0, 1, 0), new(1, 1.06f, 1), new(1, 1.06f, 1)),
            (new(0, 1, 0), new(0.04f, 2, -0.04f), new(0, 2, 0)),
            (new(0, 1, 0), new(0.04f, 2, 0.06f), new(0.04f, 2, 0.06f)),
            (new(0, 1, 0), new(0.6f, 2.04f, 0.8f), new(0.6f, 2, 0.8f)),
            (new(0, 1, 0), new(0.3f, 0.54f, 0.4f), new(0.3f, 0.5f, 0.4f)),
            (new(0, 1, 0), new(0.6f, 2.06f, 0.8f), new(0.6f, 2.06f, 0.8f)),

            // Square to the other point's wall: in the air, too far off, and on the wall across the room.
            (new(-9, 1, 0), new(0.29f, 1, 0.07f), new(0.291f, 1, 0)),
            (new(-9, 1, 0), new(0.29f, 1, 0.12f), new(0.29f, 1, 0.12f)),
            (new(-9, 1, 0), new(9, 1.07f, 0.07f), new(HalfWidth, 1, 0)),

            // That perpendicular never meets the floor.
            (new(-9, 0.07f, 0), new(1, -9, 0.03f), new(1, 0, 0.03f)),
        ];

        foreach (var (other, target, expected) in moves)
        {
            // From the far corner, B snaps A to nothing.
            Lead(B, new Vector3(1.8f, 2.3f, -2.9f));
            Lead(A, other);
            // B moves last, because its snap is reckoned from where A rests; led before A, it
            // would be measured against the row before.
            Lead(B, target);
            Near.Equal(expected, B.Transform.Position, Exact);
        }
    });

    /// <summary>
    /// B is 0.97 across from A and 1.02 above it, close to 45 degrees. Snapping would set the rise
    /// to 0.97, which is below the shelf at a height of 1, so B has to stay where it was put.
    /// </summary>
    [Fact]
    public void ASnapDoesNotPullAPointThroughAShelf() => Visit(() =>
    {
        SpawnRuler();
        Block("Shelf", new Vector3(1.5f, 1, 0), new Vector3(1, 0.01f, 1));
        Lead(A, new Vector3(0.48f, 0, 0));
        Lead(B, new Vector3(1.45f, 1.02f, 0));

        Near.Equal(new Vector3(1.45f, 1.02f, 0), B.Transform.Position, Exact);
    });

    [Fact]
    public void GuidesRunFromTheRestingPointOnlyWhileTheOtherIsEdited() => Visit(() =>
    {
        SpawnRuler();
        Lead(A, new Vector3(-9, 1, 0));
        Lead(B, new Vector3(2 - HalfWidth, 2, 2));
        // The order matters: the ends and the flags further down are matched to the guides by
        // position.
        MeasureLine[] guides =
            [Visuals.PerpendicularGuide, Visuals.LevelGuide, Visuals.PlumbGuide, Visuals.DiagonalGuide];
        Assert.DoesNotContain(guides, guide => guide.IsShown);

        IClickable.Selection = B;
        Peer.Engine.Step();
        // B stands at (2, 1, 2) from A, three metres away. The square guide takes that whole
        // length along x, the level one drops the height, and the plumb one keeps the height
        // alone. The diagonal one is three metres long again: 1.5 on both x and z is 1.5 times the
        // root of two across, and it rises as much.
        Vector3[] ends = [new(3, 0, 0), new(2, 0, 2), new(0, 1, 0), new(1.5f, 1.5f * MathF.Sqrt(2), 1.5f)];
        foreach (var (guide, end) in guides.Zip(ends))
        {
            Assert.True(guide.IsShown);
            Near.Equal(A.Transform.Position, guide.Start);
            Near.Equal(end, guide.End - guide.Start, Exact);
        }

        // Now B is the resting end. It hangs in the air with no wall to be square to, so the first
        // guide goes and the other three stay.
        IClickable.Selection = A;
        Peer.Engine.Step();
        Assert.Equal([false, true, true, true], guides.Select(guide => guide.IsShown));
    });

    /// <summary>
    /// The press takes hold of B, and the cursor then visits two spots on the wall at HalfDepth.
    /// The wheel turns in between, and the point must still lie on the wall afterwards.
    /// </summary>
    [Fact]
    public void TheMouseSlidesAPointAlongTheWallUnderTheCursor() => Visit(() =>
    {
        SpawnRuler();
        Peer.Engine.PointAt(B.Transform.Position);
        Peer.Engine.Press(MouseButton.Left);
        Peer.Engine.PointAt(new Vector3(0.5f, 1.5f, HalfDepth));
        Peer.Engine.TurnWheel(30);
        Peer.Engine.PointAt(new Vector3(1.5f, 2, HalfDepth));
        Peer.Engine.Step(3);

        // The depth is held to the tight tolerance, since the point must lie on the wall itself;
        // along the wall ten centimetres are allowed.
        Assert.Equal(HalfDepth, B.Transform.Position.Z, Exact);
        Near.Equal(new Vector3(1.5f, 2, HalfDepth), B.Transform.Position, 0.1f);
        Near.Equal(Vector3.Back, B.Transform.Forward);
    });

    [Fact]
    public void TheReadingAndItsSizeOnTheScreenAreTheSameAtEveryScale() => Visit(() =>
    {
        SpawnRuler();
        Lead(A, new Vector3(-9, 1, 0));
        Lead(B, new Vector3(9, 1, 0));
        var sizes = new List<Vector2>();
        foreach (var scale in new[] { 0.5f, 1, 20 })
        {
            // The origin backs off by twice the scale, so the line is much farther away at 20 than
            // at 0.5, and its width and label have to grow in the same measure.
            WorldOrigin.Instance!.MoveTo(Vector3.Back * 2 * scale, new Vector3(scale));
            Peer.Engine.Step(3);
            var (eye, label) = (Camera.Main!.Transform, Visuals.Label.Transform);
            Assert.Equal(scale, eye.WorldScale.X, Exact);
            Assert.Equal(Metres(2 * HalfWidth), Visuals.Label.Text);
            // A size divided by its depth along the view is proportional to the size on the
            // screen, so the world sizes may differ as long as these quotients agree.
            sizes.Add(new Vector2(
                Visuals.Line.Line.StartWidth / Vector3.Dot(A.Transform.Position - eye.Position, eye.Forward),
                label.WorldScale.X / Vector3.Dot(label.Position - eye.Position, eye.Forward)));
        }

        Assert.All(sizes, size => Assert.Equal(0, Vector2.Distance(size / sizes[0], Vector2.One), 1e-3f));
    });

    /// <summary>
    /// A ends on the wall behind the eye and B on the one ahead. The drawn line starts where it
    /// crosses the near plane, at its least width, while the reading still gives the depth of the
    /// whole room, so it does not depend on the cut.
    /// </summary>
    [Fact]
    public void ALineThatPassesTheViewerIsCutOffAtTheNearPlane() => Visit(() =>
    {
        SpawnRuler();
        Lead(A, new Vector3(0.5f, 1, -9));
        Lead(B, new Vector3(0.5f, 1, 9));

        var (camera, line) = (Camera.Main!, Visuals.Line.Line);
        var depth = Vector3.Dot(line.GetPosition(0) - camera.Transform.Position, camera.Transform.Forward);
        Assert.Equal(camera.NearClip, depth, Exact);
        Near.Equal(B.Transform.Position, line.GetPosition(1));
        Assert.Equal(Visuals.Line.MinLineWidth, line.StartWidth);
        Assert.Equal(Metres(2 * HalfDepth), Visuals.Label.Text);
    });

    [Fact]
    public void TheReadingCoversNeitherTheLineNorItsPointsFromNearOrFarOrAtASlant() => Visit(() =>
    {
        // Caps the line, which is otherwise half as long as it is far away: 0.15 at 0.3 metres,
        // 0.5 at 1, but 2 instead of 2.5 at 5.
        const float LongestRuler = 2;
        const int Samples = 64;

        SpawnRuler();
        WorldOrigin.Instance!.MoveHeadTo(new Vector3(0, 1.5f, -2.9f));
        Peer.Engine.Step();
        var (camera, label) = (Camera.Main!, Visuals.Label);
        var eye = camera.Transform;

        // Across the view, slanted, upright and going away, each from the nearest to the farthest usual distance.
        Vector3[] directions = [eye.Right, eye.Right + eye.Up, eye.Up, eye.Right + 2 * eye.Forward];
        foreach (var distance in new[] { 0.3f, 1, 5 })
        {
            foreach (var direction in directions)
            {
                var (middle, half) = (eye.Position + eye.Forward * distance, direction.Normalized / 2);
                var length = MathF.Min(distance / 2, LongestRuler);
                Lead(A, middle - half * length);
                Lead(B, middle + half * length);
                var (a, b) = (Pixel(A.Transform.Position), Pixel(B.Transform.Position));
                var corners = label.Face.Mesh!.Bounds.Extents.AsVector2();
                Vector2[] face =
                [
                    .. new[] { new Vector2(-1, -1), new(1, -1), new(1, 1), new(-1, 1) }
                        .Select(corner => Pixel(label.Face.Transform.TransformPoint(new Vector3(corner * corners, 0)))),
                ];
                // The upright rectangle round the projected corners stands for the reading. It is
                // at least as large as the face, so a face that looks tilted is judged strictly.
                var (low, high) = (face.Aggregate(Vector2.Min), face.Aggregate(Vector2.Max));
                var seen = $"{distance} m away along {direction}";

                // A point that Clamp leaves unchanged lies in the rectangle. Sixty-five points
                // along the line are tried, both ends included.
                Assert.All(
                    Enumerable.Range(0, Samples + 1).Select(step => Vector2.Lerp(a, b, step / (float)Samples)),
                    point => Assert.False(Vector2.Clamp(point, low, high) == point, seen));
                foreach (var end in new[] { A, B })
                {
                    var (centre, radius) = (Pixel(end.Transform.Position), RadiusOnScreen(end.Transform.Position));
                    Assert.True(Vector2.Distance(Vector2.Clamp(centre, low, high), centre) > radius, seen);
                }

                // Above and below are compared only for a line that runs more across than up. Its
                // height is taken at the middle of the reading, and y grows upwards, so the
                // reading's lower edge must be the greater.
                if (MathF.Abs(b.X - a.X) > MathF.Abs(b.Y - a.Y))
                {
                    var lineAtFace = float.Lerp(a.Y, b.Y, float.InverseLerp(a.X, b.X, (low.X + high.X) / 2));
                    Assert.True(low.Y > lineAtFace, $"The reading is under the line {seen}");
                }
            }
        }

        Vector2 Pixel(Vector3 point) => camera.WorldToScreenPoint(point).AsVector2();

        // Perspective can stretch a point unevenly away from the middle of the view, so four
        // directions are tried and the largest radius is used.
        float RadiusOnScreen(Vector3 point) => new[] { eye.Right, eye.Up, -eye.Right, -eye.Up }
            .Max(way => Vector2.Distance(Pixel(point + way * label.EndRadius), Pixel(point)));
    });

    [Fact]
    public void TheReadingStaysOnTheScreenWhileAnyOfItsLineIsThereAndOnlyThen() => Visit(() =>
    {
        SpawnRuler();
        Screen.Resize(800, 600);
        WorldOrigin.Instance!.MoveHeadTo(new Vector3(0, 1.5f, -2.9f));
        Peer.Engine.Step();
        var (camera, label) = (Camera.Main!, Visuals.Label);
        var eye = camera.Transform;

        // One end ahead, even close to the window's edge, and the other off to a side or behind, so that the line's
        // middle is out of the window.
        var (ahead, nearTheEdge) = (eye.Position + eye.Forward * 2, eye.Position + eye.Forward * 2 + eye.Right * 1.5f);
        (Vector3 Near, Vector3 Far)[] lines =
        [
            (ahead, eye.Position + eye.Right * 1.9f),
            (ahead, eye.Position - eye.Right * 1.9f + eye.Up * 0.9f),
            (nearTheEdge, eye.Position + eye.Right * 1.9f + eye.Forward * 0.1f),
        ];
        foreach (var (near, far) in lines)
        {
            Lead(A, near);
            Lead(B, far);
            // Guards the premise: with the middle in the window, a reading that simply stayed at
            // the middle would pass too.
            Assert.False(IsOnScreen(camera.WorldToScreenPoint((A.Transform.Position + B.Transform.Position) / 2)));

            var corners = label.Face.Mesh!.Bounds.Extents.AsVector2();
            foreach (var corner in new[] { new Vector2(-1, -1), new(1, -1), new(1, 1), new(-1, 1) })
            {
                var pixel =
                    camera.WorldToScreenPoint(label.Face.Transform.TransformPoint(new Vector3(corner * corners, 0)));
                Assert.True(IsOnScreen(pixel), $"A corner of the reading is at {pixel}, with the far end at {far}");
            }
        }

        // A line wholly off to a side, ahead of the eye but out of the view, keeps its reading there.
        Lead(A, eye.Position + eye.Right * 1.9f + eye.Forward * 0.3f);
        Lead(B, eye.Position + eye.Right * 1.9f + eye.Forward * 0.8f);
        var middle = label.Face.Transform.Position;
        Assert.False(IsOnScreen(camera.WorldToScreenPoint(middle)), $"The reading of a line out of view is at {middle}");

        // A point behind the eye can still project to pixels inside the window, so the depth is
        // checked as well.
        static bool IsOnScreen(Vector3 pixel) =>
            pixel.Z > 0 && pixel.X is >= 0 and <= 800 && pixel.Y is >= 0 and <= 600;
    });

    [Fact]
    public void WhatShowsThroughTheSceneIsDrawnUnderEveryDocumentWhilePointsAreEdited() => Visit(() =>
    {
        SpawnRuler();
        Lead(A, new Vector3(-1, 1, 0));
        Lead(B, new Vector3(1, 1, 0));
        foreach (var selection in new IClickable?[] { null, B })
        {
            IClickable.Selection = selection;
            Peer.Engine.Step(2);
            var renderers = Scene.Main.FindAll<Renderer>();
            // The lowest queue of any document sets the limit. Disabled renderers count here too,
            // so a document that is hidden at the moment is covered as well.
            var documents = renderers
                .Where(renderer => renderer.SceneObject.FindInParents<DocumentInteractable>() is not null)
                .SelectMany(renderer => renderer.Materials)
                .Min(material => material!.Queue);
            var throughTheScene = renderers
                .Where(renderer => renderer.Enabled
                    && renderer.SceneObject.FindInParents<DocumentInteractable>() is null)
                .SelectMany(renderer => renderer.Materials.Select(material => (renderer.SceneObject.Name, material)))
                .Where(pair => pair.material?.HasKeyword(Keywords.OnTop) == true)
                .ToList();

            // Keeps the check below from passing on an empty list.
            Assert.Contains(throughTheScene, pair => pair.material == Visuals.Label.Face.Material);
            Assert.All(throughTheScene, pair => Assert.True(
                pair.material!.Queue < documents,
                $"{pair.Name} is drawn in the queue {pair.material.Queue}, over documents from {documents} on"));
        }
    });

    /// <summary>
    /// A positive pitch looks down. The next two numbers are shares of the half view, so 0.97 and
    /// -0.6 put B close to the right edge and below the middle. They play no part in the last row,
    /// where B goes behind the middle of the library.
    /// </summary>
    [Theory]
    [InlineData(40, 0.97f, -0.6f, false)]
    [InlineData(0, 0.95f, 0.9f, false)]
    [InlineData(-35, -0.97f, 0.5f, false)]
    [InlineData(30, -0.3f, 0, true)]
    public void APointsToolbarFacesTheUserInsideTheWindowAndClearOfTheLibrary(
        float pitch, float across, float up, bool underTheLibrary) => Visit(() =>
    {
        const float Depth = 1.5f;
        const float SquareDegrees = 0.5f;

        SpawnRuler();
        Screen.Resize(800, 600);
        WorldOrigin.Instance!.MoveHeadTo(new Vector3(0, 1.5f, -2.9f));
        var simulator = (DesktopSimulator)XrSystem.Device!;
        var radians = float.DegreesToRadians(pitch);
        simulator.Head = simulator.Head with
        {
            Rotation = Quaternion.LookRotation(new Vector3(0, -MathF.Sin(radians), MathF.Cos(radians))),
        };
        Peer.Engine.Step(2);
        var camera = Camera.Main!;
        var library = Scene.Main.FindAll<PlaceableContentDocument>().Single().SceneObject;
        if (underTheLibrary)
        {
            library.Get<DocumentInteractable>().Show();
            Peer.Engine.Step(3);
        }

        // The point sits at that share of the half view, or straight behind the middle of the library.
        var eye = camera.Transform.Pose;
        // Half the view at a depth of one. TanPi of a 360th of the field of view is the tangent of
        // half that angle: for 60 degrees, 0.577 up and, in this 4 to 3 window, 0.77 across.
        var spread = new Vector2(camera.Aspect, 1) * float.TanPi(camera.FieldOfView / 360);
        var seen = underTheLibrary ? ViewFit.SeenArea(eye, library, camera.NearClip).Center : new(across, up);
        // The seen area is already measured at a depth of one, while the shares still need the
        // spread. The last coordinate is 1 either way, so Depth alone sets how far ahead B is.
        var way = underTheLibrary ? new Vector3(seen, 1) : new Vector3(seen * spread, 1);
        Lead(A, eye.TransformPoint(new Vector3(way.X - 0.4f, way.Y, 1) * Depth));
        Lead(B, eye.TransformPoint(way * Depth));
        IClickable.Selection = B;
        Peer.Engine.Step(3);

        var toolbar = Scene.Main.FindAll<ToolbarDocument>().Single().SceneObject;
        Assert.True(toolbar.Get<DocumentInteractable>().Visible);
        var turn = Quaternion.Inverse(camera.Transform.Rotation) * toolbar.Transform.Rotation;
        // The angle of a rotation is twice the arc cosine of W. A quaternion and its negative are
        // the same turn, hence Abs; rounding can lift W just above 1, where Acos gives NaN, hence
        // Min.
        Assert.True(
            float.RadiansToDegrees(2 * MathF.Acos(MathF.Min(1, MathF.Abs(turn.W)))) < SquareDegrees,
            $"The toolbar is turned by {turn} from the view");
        var corners = Corners(toolbar);
        Assert.All(corners, pixel => Assert.True(
            pixel.Z > 0 && pixel.X is >= 0 and <= 800 && pixel.Y is >= 0 and <= 600,
            $"A corner of the toolbar is at {pixel}"));
        if (underTheLibrary)
        {
            var (bar, cover) = (Bounds(corners), Bounds(Corners(library)));
            Assert.False(bar.Overlaps(cover), $"The toolbar at {bar} lies behind the library at {cover}");
        }

        Vector3[] Corners(SceneObject document) =>
        [
            .. document.Get<MeshFilter>().Mesh!.Positions
                .Select(corner => camera.WorldToScreenPoint(document.Transform.TransformPoint(corner))),
        ];

        static Rect Bounds(Vector3[] pixels)
        {
            var (least, most) = (pixels.Select(pixel => pixel.AsVector2()).Aggregate(Vector2.Min),
                pixels.Select(pixel => pixel.AsVector2()).Aggregate(Vector2.Max));
            return new Rect(least, most - least);
        }
    });

    [Theory]
    [InlineData(false, 800, 600)]
    [InlineData(false, 1920, 1080)]
    [InlineData(true, 800, 600)]
    [InlineData(true, 1920, 1080)]
    public void ASelectedRulersToolbarLeavesItsReadingInSight(bool flat, int width, int height) => Visit(() =>
    {
        SpawnRuler();
        Screen.Resize(width, height);
        if (flat)
        {
            FlatViewSwitch.Instance!.IsFlat = true;
        }

        var toolbar = Scene.Main.FindAll<ToolbarDocument>().Single().SceneObject;
        var label = Visuals.Label;
        foreach (var pitch in new[] { -40f, 0, 40 })
        {
            var camera = LookFrom(new Vector3(0, 1.5f, -2.9f), pitch, flat);
            var eye = camera.Transform;

            // Across the view below its middle, as one lying on a table; and on the floor ahead, seen from above.
            var ahead = eye.Position + eye.Forward * 1.5f - eye.Up * 0.2f;
            // The forward direction is levelled first, so that the line lies 1.2 metres ahead
            // whatever the pitch; its height is replaced by 0.07 below.
            var floor = eye.Position + (eye.Forward with { Y = 0 }).Normalized * 1.2f;
            (Vector3 A, Vector3 B)[] lines =
            [
                (ahead - eye.Right * 0.3f, ahead + eye.Right * 0.3f),
                (ahead - eye.Right * 0.05f, ahead + eye.Right * 0.1f),
                (floor with { Y = 0.07f } - eye.Right * 0.4f, floor with { Y = 0.07f } + eye.Right * 0.4f),
            ];
            foreach (var (a, b) in lines)
            {
                Lead(A, a);
                Lead(B, b);
                // Not every line is in view at every pitch: looking 40 degrees up, the one on the
                // floor is outside the window, and there is no reading in sight to hide.
                if (!IsOnScreen(camera.WorldToScreenPoint((A.Transform.Position + B.Transform.Position) / 2)))
                {
                    continue;
                }

                foreach (var point in new[] { A, B })
                {
                    IClickable.Selection = point;
                    Peer.Engine.Step(3);
                    var seen = $"{(flat ? "flat" : "headset")} {width} x {height}, pitch {pitch}, {point.Endpoint} of "
                        + $"{A.Transform.Position} to {B.Transform.Position}";
                    Assert.True(toolbar.Get<DocumentInteractable>().Visible, seen);
                    var corners = label.Face.Mesh!.Bounds.Extents.AsVector2();
                    var reading = OnScreen(
                        [.. new[] { new Vector2(-1, -1), new(1, -1), new(1, 1), new(-1, 1) }
                            .Select(corner => label.Face.Transform.TransformPoint(new Vector3(corner * corners, 0)))]);
                    var bar = OnScreen(
                        [.. toolbar.Get<MeshFilter>().Mesh!.Positions.Select(toolbar.Transform.TransformPoint)]);
                    Assert.False(bar.Overlaps(reading), $"The toolbar at {bar} hides the reading at {reading}: {seen}");
                    Assert.True(IsInside(bar) && IsInside(reading), $"{bar} or {reading} is off the screen: {seen}");
                    // Clears the selection, so that the next end is newly selected instead of
                    // taking over from this one.
                    IClickable.Selection = null;
                    Peer.Engine.Step(2);
                }
            }

            Rect OnScreen(Vector3[] points)
            {
                var pixels = points.Select(point => camera.WorldToScreenPoint(point).AsVector2()).ToArray();
                var (least, most) = (pixels.Aggregate(Vector2.Min), pixels.Aggregate(Vector2.Max));
                return new Rect(least, most - least);
            }
        }

        bool IsOnScreen(Vector3 pixel) => pixel.Z > 0 && pixel.X >= 0 && pixel.X <= width && pixel.Y >= 0
            && pixel.Y <= height;

        bool IsInside(Rect area) => area.X >= 0 && area.Y >= 0 && area.Max.X <= width && area.Max.Y <= height;
    });

    /// <summary>Puts the eye there, looking along z and down by the pitch; returns the camera it sees with.</summary>
    private static Camera LookFrom(Vector3 position, float pitch, bool flat)
    {
        // The two views are aimed differently. In the flat one the camera itself takes the pose;
        // otherwise the origin moves the head and the simulated device turns it, keeping the rest
        // of its pose.
        var rotation = Quaternion.Euler(pitch, 0, 0);
        if (flat)
        {
            var view = CameraView.Instance!;
            view.Camera!.Transform.Pose = new Pose(position, rotation);
            view.SwitchCamera(view.Camera);
        }
        else
        {
            WorldOrigin.Instance!.MoveHeadTo(position);
            var simulator = (DesktopSimulator)XrSystem.Device!;
            simulator.Head = simulator.Head with { Rotation = rotation };
        }

        Peer.Engine.Step(2);
        return flat ? CameraView.Instance!.Camera! : Camera.Main!;
    }

    // Comes from inside the room and stays for a few frames, as a hand would; beyond a wall, straight at that wall.
    private static void Lead(RulerMeasurePoint point, Vector3 target)
    {
        // The start is the target clamped to a box inside the room. A target of (-9, 1, 0) starts
        // at (-1.9, 1, 0), so the pull changes x alone and meets the wall at the height and depth
        // asked for.
        var inside = Vector3.Clamp(target, new Vector3(-1.9f, 0.065f, -3), new Vector3(1.9f, 2.5f, 3));
        point.Ruler.TrySetPointLocal(
            point.Endpoint, point.Ruler.Transform.InverseTransformPoint(inside), Quaternion.Identity);
        for (var frame = 0; frame < 3; frame++)
        {
            point.MoveTo(target);
            Peer.Engine.Step();
        }
    }
}
