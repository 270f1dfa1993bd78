/*
 * Checks where floating, hand-held and carried documents end up relative to the user's head and
 * the window. A test sets the scene first (head pose, window size, rig scale), then creates a
 * document through Floating, WideDocument or ShowDocument, lets frames and time pass, and compares
 * the resulting transform. Floating gives a bare object that seeks the head, while WideDocument
 * gives a sheet with a mesh, which AssertInsideTheWindow needs. A test that moves the head must
 * first install a ScriptedDevice in place of the simulator that SpatialTest sets up.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.Windowing;
using Harness;
using Runtime.SpatialUI;

namespace Runtime.Tests.SpatialUI;

public sealed class PlacementTests : SpatialTest
{
    /// <summary>
    /// Turning and stepping are judged apart. A turn of 40 degrees shifts the spot 2 ahead by 4 *
    /// sin 20° = 1.37 and is ignored, though a step of 1.1 is followed. The step limit lies between
    /// the same 0.9 and 1.1 at rig scale 2 as at 1, so it grows with the rig.
    /// </summary>
    [Theory]
    [InlineData(1, 0.9f, 0, false)]
    [InlineData(1, 1.1f, 0, true)]
    [InlineData(1, 0, 40, false)]
    [InlineData(1, 0, 50, true)]
    [InlineData(2, 0.9f, 0, false)]
    [InlineData(2, 1.1f, 0, true)]
    public void ADocumentFacesTheUserAndFollowsOnlyFromAfar(float scale, float step, float turn, bool follows)
    {
        var device = ScriptedDevice.Install();
        Rig.LocalScale = new Vector3(scale);
        Engine.Step();
        var document = Floating();
        var start = document.Position;
        Assert.InRange(Vector3.Distance(Head.Position + Vector3.Forward * (2 * scale), start), 0, 0.001f);

        device.Head = new Pose(device.Head.Position + Vector3.Right * step, Quaternion.Euler(0, turn, 0));
        Engine.Step(2);
        // Two frames after the move the document may have shifted by 0.1 at most, so it must glide
        // to a new place and not jump there.
        Assert.InRange(Vector3.Distance(start, document.Position), 0, 0.1f);
        Engine.Advance(3);

        var expected = follows ? Head.Position + Head.Forward * (2 * scale) : start;
        Assert.InRange(Vector3.Distance(expected, document.Position), 0, 0.01f);
        // Forward points away from the user. This holds for a document that stays put as well:
        // after a step of 0.9 at scale 1 it has to turn by atan(0.9 / 2), about 24 degrees.
        Assert.InRange(Vector3.Angle(document.Forward, document.Position - Head.Position), 0, 0.1f);
    }

    [Fact]
    public void ANewDocumentBringsTheOthersAlong()
    {
        var device = ScriptedDevice.Install();
        var first = Floating();
        // 30 degrees is less than the 40 that a lone document ignores, so without the second
        // document the first would stay about 4 * sin 15° = 1.04 away from the new spot.
        device.Head = device.Head with { Rotation = Quaternion.Euler(0, 30, 0) };
        Engine.Step();

        var second = Floating();
        Engine.Advance(3);

        Assert.InRange(Vector3.Distance(first.Position, second.Position), 0, 0.01f);
    }

    [Fact]
    public void AHandDocumentShowsWhileThePalmIsUp()
    {
        var document = ShowDocument("", new DocumentInteractable { StartHidden = true });
        document.SceneObject.Add<HandFinder>();

        Engine.Tap(Key.U);
        Assert.True(document.Visible);
        // ShowDocument asks for a distance of 2, so a result between 0.2 and 0.8 shows that
        // HandFinder decides the place.
        Assert.InRange(Vector3.Distance(Head.Position, document.Transform.Position), 0.2f, 0.8f);
        Engine.Tap(Key.U);
        Assert.False(document.Visible);
    }

    public static TheoryData<int, int, float> WindowsAndPitches()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (width, height) in (ReadOnlySpan<(int, int)>)[(800, 600), (1280, 720), (2560, 1440), (600, 900)])
        {
            foreach (var pitch in (ReadOnlySpan<float>)[-60, 0, 60])
            {
                data.Add(width, height, pitch);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(WindowsAndPitches))]
    public void ADocumentOpensWhollyInsideTheWindowFacingTheUser(int width, int height, float pitch)
    {
        var device = ScriptedDevice.Install();
        Screen.Resize(width, height);
        // The head is turned and the window sized before the document exists, so this tests where
        // it opens and not how it follows.
        device.Head = device.Head with { Rotation = Quaternion.Euler(pitch, 20, 0) };
        Engine.Step();

        var document = WideDocument();
        Engine.Advance(1);

        AssertInsideTheWindow(document);
        Assert.InRange(Vector3.Angle(document.Transform.Forward, Head.Forward), 0, 1);
    }

    [Fact]
    public void AnOpenDocumentFitsTheWindowAgainAfterAResize()
    {
        ScriptedDevice.Install();
        var document = WideDocument();
        // Taken before any resize. Coming back to this scale at 2560 by 1440 shows that fitting
        // starts from the natural scale each time; shrinking the current scale again and again
        // would not get back to it.
        var natural = document.Transform.LocalScale;
        Engine.Advance(1);
        AssertInsideTheWindow(document);

        Screen.Resize(800, 600);
        Engine.Advance(1);
        AssertInsideTheWindow(document);
        Assert.True(document.Transform.LocalScale.X < natural.X * 0.9f);

        Screen.Resize(2560, 1440);
        Engine.Advance(1);
        AssertInsideTheWindow(document);
        Near.Equal(natural, document.Transform.LocalScale, 1e-4f);
    }

    [Fact]
    public void ACarriedDocumentSlidesIntoANarrowWindow()
    {
        Screen.Resize(800, 600);
        var library = new Template("Palette", root =>
        {
            var frame = root.AddDocument("UI/Messages/Message.xml", new(360, 580), distance: 0.56f).Root.Get("Frame");
            (frame.Style.Width, frame.Style.Height) = (360, 580);
            root.Add(new DocumentInteractable { StartHidden = true });
            root.Add<HandFinder>();
            root.Add<KeepInView>();
        }).Instantiate(Room).Get<DocumentInteractable>();
        Engine.Step(2);
        // Opened by a call, without the palm key, so the document has to be brought into view with
        // no raised hand.
        library.Show();
        Engine.Advance(0.5);

        Assert.True(library.Visible);
        AssertInsideTheWindow(library);
    }

    // Like the menu's widest page: wider than a window of the default size less its margin, and off its middle.
    private DocumentInteractable WideDocument()
    {
        var quad = new Template("Wide sheet", root =>
        {
            // The pivot lies 350 from one side and 890 from the other, where the middle would be
            // 620, so centring the pivot alone would not centre the sheet.
            var frame = root.AddDocument("UI/Messages/Message.xml", new(1240, 580), distance: 2, pivot: new(350, 290))
                .Root.Get("Frame");
            (frame.Style.Width, frame.Style.Height) = (1240, 500);
            root.Add(new DocumentInteractable()).FollowHead(distance: 2, rise: 40);
        }).Instantiate(Room);
        Engine.Step(2);
        return quad.Get<DocumentInteractable>();
    }

    /// <summary>Every corner of what the quad shows lies in front of the eye and inside the window.</summary>
    private static void AssertInsideTheWindow(DocumentInteractable document)
    {
        var mesh = document.SceneObject.Get<MeshFilter>().Mesh!;
        // Without this, an empty mesh would skip the loop and pass.
        Assert.NotEmpty(mesh.Positions);
        foreach (var corner in mesh.Positions)
        {
            // Mesh corners go from local space to the world and on to pixels. Z has to be tested
            // too, because a point behind the eye can still project to a pixel inside the window.
            var pixel = Camera.Main!.WorldToScreenPoint(document.Transform.TransformPoint(corner));
            Assert.True(
                pixel.Z > 0 && pixel.X > 0 && pixel.X < Screen.Width
                && pixel.Y > 0 && pixel.Y < Screen.Height,
                $"A corner of the document is seen at {pixel} in a window of {Screen.Size}.");
        }
    }

    private Transform Floating()
    {
        var finder = new SceneObject("Document", Room).Add<HeadFinder>();
        Engine.Step(2);
        return finder.Transform;
    }
}
