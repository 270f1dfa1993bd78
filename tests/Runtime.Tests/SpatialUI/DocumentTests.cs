/*
 * Tests how documents floating in the scene react to rays, fingertips and hands, and when they are
 * visible. ShowControls opens the markup in Controls and counts clicks on its Go button in
 * _clicks. The tests then aim, press and release through the engine harness or a scripted device,
 * and read the interactor, the scroll offset or the count. A press takes effect as the engine
 * steps, so steps separate the actions on a scripted hand from the assertions.
 */
using Engine;
using Engine.Graphics;
using Engine.Physics;
using Engine.UI;
using Engine.Windowing;
using Engine.Xr;
using Harness;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.Player;
using Runtime.SharedUI;
using Runtime.SpatialUI;
using Utils;

namespace Runtime.Tests.SpatialUI;

public sealed class DocumentTests : SpatialTest
{
    /// <summary>
    /// The last element makes the content taller than the frame so that it can scroll, and the
    /// filler's 150 px give the drags a known length.
    /// </summary>
    private const string Controls = """
        <Button name="Go" text="Go" />
        <Slider name="Level" />
        <Element name="Filler" style="height: 150px" />
        <Element style="height: 900px" />
        """;

    private int _clicks;

    /// <summary>
    /// The rig scale must not change the outcome, so the same numbers are expected at every scale,
    /// with or without a controller.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(0.1f, false)]
    [InlineData(25, true)]
    public void TheRayHoversClicksDragsAndScrolls(float rigScale, bool withController)
    {
        if (withController)
        {
            ScriptedDevice.Install();
        }

        ShowControls();
        Rig.LocalScale = new Vector3(rigScale);
        Engine.Advance(4);

        Assert.True(Engine.HoverOver("Go").States.HasFlag(PseudoStates.Hover));
        Engine.ClickOn("Go");
        Assert.Equal(1, _clicks);

        Engine.DragOn("Level", new Vector2(0.1f, 0.5f), new Vector2(0.75f, 0.5f));
        Assert.Equal(0.77f, Shown<Slider>("Level").Value, 0.03f);

        // Dragging from 0.9 to 0.5 of the filler's 150 px moves the content by 0.4 × 150 = 60 px.
        Engine.DragOn("Filler", new Vector2(0.5f, 0.9f), new Vector2(0.5f, 0.5f));
        Assert.Equal(60, Shown<ScrollView>("Frame").ScrollOffset, 1.0);
        // Two scroll steps add 112 px to the 60 already there.
        Engine.ScrollOn("Frame", 2);
        Assert.Equal(172, Shown<ScrollView>("Frame").ScrollOffset, 1.0);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    public void AFingertipClicksAndScrolls(float rigScale)
    {
        Rig.LocalScale = new Vector3(rigScale);
        var document = ShowControls();

        Engine.HoverOver("Go");
        // Holding P brings the fingertip to the document, and letting go completes the click.
        Engine.Press(Key.P);
        Engine.Step(2);
        Assert.IsType<PokeInteractor>(document.Interactor);
        Engine.Release(Key.P);
        Engine.Step(2);
        Assert.Equal(1, _clicks);

        var filler = Engine.HoverOver("Filler", new Vector2(0.5f, 0.9f));
        Engine.Press(Key.P);
        Engine.Step(2);
        // Aims from 0.9 to the middle of the filler with the finger still down, which again is 60
        // px.
        Engine.AimAt(MenuInput.WorldPointOf(filler));
        Assert.Equal(60, Shown<ScrollView>("Frame").ScrollOffset, 1.0);
    }

    [Fact]
    public void APressDraggedOffTheDocumentNeverClicks()
    {
        ShowControls();
        var button = Engine.HoverOver("Go");
        Engine.SetPressed(true);
        Engine.AimAt(Head.Position + new Vector3(1.5f, 0, 2));
        Engine.SetPressed(false);
        // Leaving the document must clear both states while the press is still going on.
        Assert.Equal(default, button.States & (PseudoStates.Hover | PseudoStates.Active));

        Engine.HoverOver("Go");
        Assert.Equal(0, _clicks);
        // A complete click still has to work, so the abandoned press must not leave the button
        // stuck.
        Engine.ClickOn("Go");
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void TheFirstHandDrivesUntilTheOtherPressesOrItLeaves()
    {
        var device = ScriptedDevice.Install();
        var document = ShowControls();
        Engine.HoverOver("Filler");
        // The left hand points at Go as well, but the right hand came first and keeps the
        // document.
        device.Left.AimAt(MenuInput.WorldPointOf(Shown<Button>("Go")));
        Engine.Step();
        Assert.Equal(Handedness.Right, document.Interactor!.Handedness);

        device.Left.Press(HandButtons.Trigger);
        Engine.Step();
        // While the left trigger is held, the right hand's tap must neither click nor take the
        // document back.
        device.Right.Tap(HandButtons.Trigger);
        Engine.Step(2);
        Assert.Equal((Handedness.Left, 0), (document.Interactor!.Handedness, _clicks));
        device.Left.Release(HandButtons.Trigger);
        Engine.Step();
        // The left hand's release completes its click and hands the document back to the right.
        Assert.Equal((Handedness.Right, 1), (document.Interactor!.Handedness, _clicks));

        // Turns the right hand away, so the left, still pointing at Go, takes over.
        Engine.AimAt(Vector3.Zero);
        Assert.Equal(Handedness.Left, document.Interactor!.Handedness);
    }

    [Fact]
    public void ADocumentBehindAWallIsSeenAndClicked()
    {
        Engine.OpenGraphics(320, 180);
        // Stands one unit ahead of the head, between it and the document, and has a collider that
        // could stop the ray.
        var wall = new SceneObject("Wall") { Transform = { Position = Head.Position + Vector3.Forward } };
        wall.AddMesh(new MeshBuilder().Box(new Vector3(5, 5, 0.1f)).Build("Wall"), Material.Unlit(Color.White));
        wall.Add(new BoxCollider { Size = new Vector3(5, 5, 0.1f) });
        ShowControls();

        Engine.ClickOn("Go");
        Assert.Equal(1, _clicks);
        var pixel = Camera.Main!.WorldToScreenPoint(
            MenuInput.WorldPointOf(Shown<Element>("Filler"), new Vector2(0.1f, 0.5f)));
        // The wall is white, so a dark pixel proves that the document is drawn over it.
        Assert.InRange(Screen.Capture().GetPixel((int)pixel.X, (int)pixel.Y).R, 0, 0.2f);
    }

    [Fact]
    public void TheEmptyPartOfAPanelLetsTheRayThroughAndAnUnchangedOneRests()
    {
        var document = ShowControls();
        var panel = document.SceneObject.Get<Document>().Panel;
        Engine.HoverOver("Filler");
        // Taken while the document is hovered; afterwards one update subscriber must be gone, with
        // no further layout or painting in a whole second.
        var (subscribers, layouts, pixels) = (App.UpdateLength, panel.LayoutCount, panel.PaintedPixels);

        // A height of 1.1 lies just beyond the frame's edge, where the panel is empty.
        Engine.AimAt(MenuInput.WorldPointOf(Shown<Element>("Frame"), new Vector2(0.5f, 1.1f)));
        Engine.Advance(1);

        Assert.False(document.IsHovered);
        Assert.Equal((subscribers - 1, layouts, pixels), (App.UpdateLength, panel.LayoutCount, panel.PaintedPixels));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheShowActionAndPhotoModeDecideTheVisibility(bool startsHidden, bool returnsAfterPhoto)
    {
        var photo = new PhotoSource();
        // The source is in place only while the document is being made. Later modes still have to
        // reach it, so it must have subscribed by then, and the static does not carry over into
        // other tests.
        IPhotoSource.Instance = photo;
        var document = ShowDocument(Controls, new DocumentInteractable
        {
            ShowAction = RigControls.ShowNavigationBar(),
            StartHidden = startsHidden,
            ShowWhenPhotoModeOff = returnsAfterPhoto,
        });
        IPhotoSource.Instance = null;
        Assert.Equal(!startsHidden, document.Visible);

        document.Show();
        Engine.Tap(Key.M);
        Assert.False(document.Visible || document.SceneObject.Get<MeshRenderer>().Enabled);
        Engine.Tap(Key.M);
        // After Show and one tap to close, the second tap reopens a document that started visible,
        // but one with StartHidden stays closed.
        Assert.Equal(!startsHidden, document.Visible);

        photo.Enter(PhotoMode.On);
        // The action must not bring the document back while photo mode is on.
        Engine.Tap(Key.M);
        photo.Enter(PhotoMode.Redo);
        Assert.False(document.Visible);
        photo.Enter(PhotoMode.Off);
        Assert.Equal(returnsAfterPhoto, document.Visible);
    }

    /// <summary>
    /// A drag source clicks on the press and not on the release. The receiver knows the interactor
    /// while the click handler runs and is cleared afterwards.
    /// </summary>
    [Fact]
    public void PressingADragSourceClicksItAtOnceAndSaysWhoDid()
    {
        var document = ShowControls();
        var receiver = document.SceneObject.Add<Receiver>();
        document.SelectFilters.Add(document.SceneObject.Add<XRSelectToDocumentActivateClickFilter>());
        Interactor? clicker = null;
        Shown<Button>("Go").WithClass(DocumentInteractable.DragSourceClass).Clicked +=
            () => clicker = receiver.Interactor;

        Engine.HoverOver("Go");
        Engine.SetPressed(true);
        // Checked before the release, which shows that the click came with the press.
        Assert.True(Assert.IsType<NearFarInteractor>(clicker).SelectInput.IsPressed);
        Engine.SetPressed(false);

        Assert.Equal((1, null, false), (_clicks, receiver.Interactor, document.IsSelected));
    }

    [Fact]
    public void TheClickInteractableClicksAndIsHeldAtTheEndOfTheRay()
    {
        var device = ScriptedDevice.Install();
        var document = ShowControls();
        document.SceneObject.Add<Receiver>();
        // Switches off the usual interactable, so the click can only come from the one added next.
        document.Enabled = false;
        var handle = document.SceneObject.Add<XRSelectToDocumentActivateClickInteractable>();
        var point = MenuInput.WorldPointOf(Shown<Button>("Go"));

        Engine.AimAt(point);
        device.Right.Press(HandButtons.Grip);
        Engine.Step();
        // Kept in a variable because it has to be examined again after the release, when it must
        // have been destroyed.
        var attach = handle.GetAttachTransform(handle.SelectingInteractors[0]);
        Assert.Equal(1, _clicks);
        Assert.InRange(Vector3.Distance(point, attach.Position), 0, 0.001f);

        device.Right.Release(HandButtons.Grip);
        Engine.Step();
        Assert.True(attach.SceneObject.IsDestroyed);
    }

    private DocumentInteractable ShowControls()
    {
        var document = ShowDocument(Controls);
        Shown<Button>("Go").Clicked += () => _clicks++;
        return document;
    }

    private sealed class Receiver : Component, ISelectClickReceiver
    {
        public Interactor? Interactor { get; set; }
    }

    /// <summary>
    /// Raises photo modes by hand. Its capture methods throw, so a document that tried to take a
    /// picture would be noticed.
    /// </summary>
    private sealed class PhotoSource : IPhotoSource
    {
        public event Action<PhotoMode>? PhotoModeChanged;

        public void Enter(PhotoMode mode) => PhotoModeChanged?.Invoke(mode);

        public Task<Texture2D> CaptureAsync(CancellationToken ct) => throw new NotSupportedException();

        public Task CaptureTextureAsync() => throw new NotSupportedException();
    }
}
