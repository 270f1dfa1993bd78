/*
 * Checks how pictures are taken: from the display, from the main camera by way of a capture
 * request, and into a texture or file through a PhotoCamera. Tests that render open graphics
 * first, directly or through AddRedCamera, and then drive the asynchronous captures with the
 * engine's Run or StepUntil. xUnit builds a new instance for each case, so each one gets its own
 * engine, which Dispose ends.
 */
using Content;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Harness;
using Runtime.Data;
using Runtime.Interfaces;
using Runtime.SharedUI;
using Runtime.SpatialUI;

namespace Runtime.Tests.BCF;

public sealed class PhotoTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0);

    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// In the first case the width 1221 is about two thirds of 1832, the height is 1221 / (4/3) =
    /// 916, and the margins are 305 and 502. In the second the full height of 1080 is the limit:
    /// 1080 * 16/9 = 1920, which leaves 960 on either side.
    /// </summary>
    [Theory]
    [InlineData(1832, 1920, 800f / 600, 305, 502, 1221, 916)]
    [InlineData(3840, 1080, 16f / 9, 960, 0, 1920, 1080)]
    public void APhotoIsTheMiddleOfTheDisplay(int across, int up, float aspect, int x, int y, int width, int height) =>
        Assert.Equal((x, y, width, height), DisplayPhoto.RegionOf(across, up, aspect));

    [Fact]
    public void AControllerHeldUpInTheRealRoomIsNotInThePhoto()
    {
        _engine.OpenGraphics();
        GameSettings.OnBeforeSceneLoaded();
        IClickable.OnBeforeSceneLoaded();
        var device = ScriptedDevice.Install();
        RigTemplates.Rig.Instantiate();
        _engine.Step();
        var (view, photo) = (Screen.Capture(), _engine.Run(() => DisplayPhoto.TakeAsync(aspect: 1)));

        device.Right.MoveTo(device.Head.Position + Vector3.Forward * 0.3f);
        _engine.Step();
        Assert.True(photo.Data.SequenceEqual(_engine.Run(() => DisplayPhoto.TakeAsync(aspect: 1)).Data));

        // The screen must have changed at its middle. Otherwise the equal photos would prove
        // nothing, because the controller might not have been in view at all.
        var middle = new Vector2(0.5f);
        Assert.NotEqual(view.SampleBilinear(middle), Screen.Capture().SampleBilinear(middle));
    }

    [Fact]
    public void ARequestEndsWhenAnotherReplacesItOrItsTokenIsCancelled()
    {
        var (source, modes) = (new PhotoSource(), new List<PhotoMode>());
        source.PhotoModeChanged += modes.Add;
        using var cancellation = new CancellationTokenSource();
        var first = source.CaptureAsync(CancellationToken.None);
        var second = source.CaptureAsync(cancellation.Token);
        Assert.Equal((true, false), (first.IsCanceled, second.IsCompleted));

        cancellation.Cancel();
        _engine.StepUntil(() => second.IsCanceled);
        // Each request announces On, but the replaced one announces no Off, so a listener sees the
        // mode end only once.
        Assert.Equal([PhotoMode.On, PhotoMode.On, PhotoMode.Off], modes);
    }

    [Fact]
    public void TheMainCameraCanStandInForTheDisplay()
    {
        AddRedCamera().SceneObject.Tag = Camera.MainTag;
        var panel = new TestPanel(_engine);
        var photo = panel.Root.Add(new Element { Name = "Photo" });
        var source = new PhotoSource();
        source.Load();
        source.Initialized.Raise(panel.Root);
        var request = source.CaptureAsync(CancellationToken.None);
        // Two captures of different widths show that the later one wins. The layout is updated
        // before each capture because the picture takes its size from the laid-out element.
        foreach (var width in new[] { 20, 40 })
        {
            photo.Style.Set($"width: {width}px; height: 30px");
            photo.Panel!.UpdateLayout();
            _engine.Run(source.CaptureFromCameraAsync);
        }

        source.ConfirmClicked.Raise();
        var picture = _engine.Run(() => request);
        Assert.Equal((40, 30), (picture.Width, picture.Height));
        Near.Equal(Red, picture.GetPixel(20, 15));
    }

    [Theory]
    [InlineData("new/photo.jpeg", 0xFF)]
    [InlineData("photo.JPG", 0x89)]
    public void AFilesEndingChoosesItsFormat(string name, byte firstByte)
    {
        using var camera = new PhotoCamera(32, 16, AddRedCamera());
        var path = Path.Combine(Application.DataPath, name);
        _engine.Run(() => camera.CaptureFileAsync(path, CancellationToken.None));

        var bytes = File.ReadAllBytes(path);
        Assert.Equal(firstByte, bytes[0]);
        // Pixel (31, 15) is the last one of a 32 by 16 picture, and the tolerance allows for JPEG
        // loss.
        Near.Equal(Red, ImageCodec.Decode(bytes, mostPixels: 1 << 20).GetPixel(31, 15), 0.02f);
    }

    [Fact]
    public void ACancelledCaptureLeavesTheLastPicture()
    {
        var template = AddRedCamera();
        using var camera = new PhotoCamera(8, 8, template);
        var picture = _engine.Run(() => camera.CaptureTextureAsync(CancellationToken.None));

        template.BackgroundColor = Color.White;
        camera.ChangeTemplateCamera(8, 8, template);
        var cancelled = camera.CaptureTextureAsync(new CancellationToken(canceled: true));
        _engine.StepUntil(() => cancelled.IsCanceled);
        Near.Equal(Red, picture.GetPixel(0, 0));

        // The camera hands out the same texture each time, so a successful capture overwrites the
        // picture a caller already holds.
        Assert.Same(picture, _engine.Run(() => camera.CaptureTextureAsync(CancellationToken.None)));
        Near.Equal(Color.White, picture.GetPixel(0, 0), 0.1f);
    }

    private Camera AddRedCamera()
    {
        _engine.OpenGraphics();
        return new SceneObject("Template").Add(new Camera { BackgroundColor = Red });
    }
}
