namespace Engine.Graphics;

/// <summary>
/// Draws the enabled cameras in every frame. Where nobody watches the screen, its cameras are announced as usual but
/// drawn only when a picture is asked for.
/// </summary>
public static class RenderPipeline
{
    private static readonly List<Camera> FrameCameras = [];
    private static readonly List<Renderer> Warming = [];
    private static readonly List<Material> WarmedOverMeshes = [];
    private static readonly List<int> SampleCounts = [];

    // Warming goes on over as many frames as it needs, each spending about this on it.
    private static readonly TimeSpan DefaultWarmingPerFrame = TimeSpan.FromMilliseconds(20);

    private static int _expiredDraws;

    // The lamps of what has been warmed, switched on or not, and of the scene; a lamp switched off is not forgotten.
    private static ShaderFeatures _lamps;

    static RenderPipeline()
    {
        FrameLoop.Subscribe(FramePhase.Input, BeginFrame);
        FrameLoop.Subscribe(FramePhase.Render, RenderFrame);
        FrameLoop.Subscribe(FramePhase.Present, EndFrame);
        FrameLoop.Resetting += Reset;
    }

    /// <summary>Raised before each camera draws, in time to fit things to its view.</summary>
    public static event Action<Camera>? BeforeCameraRender;

    /// <summary>The ways of drawing that cameras choose from; at first there is only the plain one.</summary>
    public static List<RendererSetup> Renderers { get; } = [new()];

    /// <summary>Whether the screen is drawn in every frame even though nobody watches; for measuring.</summary>
    public static bool DrawsUnwatched { get; set; }

    /// <summary>Whether <see cref="WarmUp"/> does its work; off only to measure what warming saves.</summary>
    public static bool WarmsUp { get; set; } = true;

    /// <summary>The time that each frame gives warming; at least one new kind of draw is made in each.</summary>
    internal static TimeSpan WarmingPerFrame { get; set; } = DefaultWarmingPerFrame;

    /// <summary>
    /// Whether the user waits for a load with nothing yet to work in, as for the first scene of a session: renderers
    /// kept from view for warming are then all shown as soon as their kinds of draw are made, rather than
    /// <see cref="ShaderWarmup.MostShownPerCall"/> a frame, since nobody is there to feel the long frame that shows
    /// them, and spreading them out only stretches the wait.
    /// </summary>
    public static bool IsLoadWaitedFor { get; set; }

    /// <summary>Whether renderers are waiting to be warmed.</summary>
    public static bool IsWarmingUp => Warming.Count > 0;

    /// <summary>Whether a renderer given to <see cref="WarmUpBeforeShowing"/> is still kept from view.</summary>
    public static bool IsHoldingRenderers => Warming.Exists(static renderer => renderer is
    {
        IsHeldForWarming: true, IsDestroyed: false,
    });

    internal static List<FrameDraw> FrameDraws { get; } = [];

    /// <summary>Shows a sub-mesh to the cameras of the main scene for this frame only. It casts no shadow.</summary>
    public static void DrawMesh(Mesh mesh, in Matrix4x4 toWorld, Material material, int subMesh = 0, int layer = 0) =>
        FrameDraws.Add(new FrameDraw(mesh, toWorld, material, subMesh, layer));

    /// <summary>
    /// Has the graphics driver prepare, from the end of this frame on and a little in each frame, what it needs to draw
    /// the renderers beneath the object, hidden ones included, so that they do not stall the frame in which they first
    /// appear. This costs as much as those stalls would, so it belongs behind a loading, before what is warmed is shown.
    /// </summary>
    public static void WarmUp(SceneObject root)
    {
        // Without a device there is nothing to prepare, and a server would hold on to every renderer it ever loaded.
        if (WarmsUp && GraphicsDevice.IsOpen)
        {
            Warming.AddRange(root.FindAllInChildren<Renderer>(includeInactive: true));
            _lamps |= ShaderWarmup.LampsOf(root.FindAllInChildren<Light>(includeInactive: true));
        }
    }

    /// <summary>
    /// Has the driver prepare what a renderer that appears while the user is at work draws with, as
    /// <see cref="WarmUp(SceneObject)"/> does, and keeps it from being drawn, or casting a shadow, until that is done.
    /// Each frame then makes a few of its new kinds of draw, rather than the frame in which it appears all of them.
    /// </summary>
    public static void WarmUpBeforeShowing(Renderer renderer)
    {
        if (WarmsUp && GraphicsDevice.IsOpen)
        {
            renderer.IsHeldForWarming = true;
            Warming.Add(renderer);
        }
    }

    /// <summary>
    /// Has the driver prepare a material that is drawn, with <see cref="DrawMesh"/>, over the meshes of the main
    /// scene's renderers, such as a highlight: it is warmed with each of them from now on, those there now included.
    /// </summary>
    public static void WarmUp(Material overMeshes)
    {
        if (WarmsUp && GraphicsDevice.IsOpen && !WarmedOverMeshes.Contains(overMeshes))
        {
            WarmedOverMeshes.Add(overMeshes);
            foreach (var root in Scene.Main.Roots)
            {
                WarmUp(root);
            }
        }
    }

    /// <summary>Joins the frame loop, which is the static constructor's work.</summary>
    internal static void Start()
    {
    }

    internal static void Render(Camera camera, RenderTexture target, CubeFace? face, AntiAliasing? antiAliasing = null)
    {
        Callbacks.InvokeEach(BeforeCameraRender, camera);
        using var scope = GraphicsDevice.Enter();
        scope.Device.Cameras.Render(camera, target, face, antiAliasing ?? camera.AntiAliasing);
    }

    /// <summary>
    /// Draws the cameras that have no target of their own, and then the overlays; the frame's own picture also gives
    /// the regions that <see cref="Screen.CaptureRegionAsync"/> asked for, before the overlays.
    /// </summary>
    internal static void RenderScreen(
        RenderTexture target, bool withOverlays, AntiAliasing? antiAliasing = null, bool isFrame = false)
    {
        using var scope = GraphicsDevice.Enter();
        var cameras = CamerasInOrder();

        // A camera that fills the screen hides all that come before it.
        var lastToFill = cameras.FindLastIndex(FillsScreen);
        if (lastToFill < 0)
        {
            scope.Device.Targets.Bind(target, null);
            scope.Device.Targets.Clear(Color.Black, clearsDepth: false);
        }

        for (var i = Math.Max(lastToFill, 0); i < cameras.Count; i++)
        {
            if (cameras[i] is { IsActiveAndEnabled: true, Target: null } camera)
            {
                Render(camera, target, face: null, antiAliasing);
            }
        }

        if (isFrame)
        {
            ScreenCaptures.Take(scope.Device, target);
        }

        if (withOverlays)
        {
            OverlayRenderer.Draw(scope.Device, target);
        }
    }

    private static bool FillsScreen(Camera camera) => camera.Target is null && camera.Viewport == Camera.WholeViewport;

    private static List<Camera> CamerasInOrder()
    {
        FrameCameras.Clear();
        for (var i = 0; i < Camera.All.Count; i++)
        {
            FrameCameras.Add(Camera.All[i]);
        }

        FrameCameras.Sort(static (a, b) => (a.Order, a.InstanceId).CompareTo((b.Order, b.InstanceId)));
        return FrameCameras;
    }

    private static void BeginFrame()
    {
        // Last frame's draws were kept until now, so that a capture between two frames shows them.
        FrameDraws.RemoveRange(0, _expiredDraws);
        _expiredDraws = 0;
        if (GraphicsDevice.Current is { } device)
        {
            GpuReadback.Poll(device);
        }
    }

    private static void RenderFrame()
    {
        var drawsScreen = GraphicsDevice.Current is { } device
            && (device.Context.IsVisible || DrawsUnwatched || ScreenCaptures.AreWaiting);
        var cameras = CamerasInOrder();
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].Target is { IsDestroyed: false } target && GraphicsDevice.IsOpen)
            {
                Render(cameras[i], target, face: null);
            }
            else if (!drawsScreen)
            {
                Callbacks.InvokeEach(BeforeCameraRender, cameras[i]);
            }
        }

        if (drawsScreen)
        {
            RenderScreen(Screen.BackBuffer, withOverlays: true, isFrame: true);
        }
        else if (ScreenCaptures.AreWaiting && !GraphicsDevice.IsOpen)
        {
            ScreenCaptures.Fail("The graphics device has closed.");
        }

        WarmWaiting();
    }

    private static void WarmWaiting()
    {
        // A sun that comes or goes, or starts to cast shadows, or a new kind of lamp, changes what every renderer draws
        // with.
        var features = ShaderWarmup.FeaturesOf(Scene.Main, Screen.BackBuffer.IsSrgb) | _lamps;
        _lamps = features & ShaderFeatures.Lighting & ~(ShaderFeatures.Sun | ShaderFeatures.SunShadows);
        if (GraphicsDevice.Current is { Warmup.WarmedFor: { } warmedFor } && warmedFor != features)
        {
            foreach (var root in Scene.Main.Roots)
            {
                WarmUp(root);
            }
        }

        Warming.RemoveAll(static renderer => renderer.IsDestroyed);
        WarmedOverMeshes.RemoveAll(static material => material.IsDestroyed);
        if (Warming.Count > 0 && GraphicsDevice.Current is { } device)
        {
            using var scope = device.Enter();
            using var timing = FrameStages.Measure(FrameStage.Warming);
            var mostShown = IsLoadWaitedFor ? int.MaxValue : ShaderWarmup.MostShownPerCall;
            device.Warmup.Warm(
                Warming, WarmedOverMeshes, Screen.BackBuffer, ScreenSampleCounts(device), features, WarmingPerFrame,
                mostShown);
        }
    }

    // Each camera that draws into the screen may draw with samples of its own; the flat view and the headset's do.
    private static List<int> ScreenSampleCounts(Device device)
    {
        SampleCounts.Clear();
        foreach (var camera in Camera.All)
        {
            var samples = CameraRenderer.SamplesFor(Screen.BackBuffer, camera.AntiAliasing, device.IsSoftware);
            if (camera.Target is null && !SampleCounts.Contains(samples))
            {
                SampleCounts.Add(samples);
            }
        }

        if (SampleCounts.Count == 0)
        {
            SampleCounts.Add(CameraRenderer.SamplesFor(Screen.BackBuffer, AntiAliasing.Fast, device.IsSoftware));
        }

        return SampleCounts;
    }

    private static void EndFrame()
    {
        _expiredDraws = FrameDraws.Count;
        if (GraphicsDevice.Current is { Context.IsVisible: true } device)
        {
            using var scope = device.Enter();
            device.Targets.Copy(Screen.BackBuffer, null, new Rect(Vector2.Zero, Screen.Size));
            device.Context.Present();
        }
    }

    private static void Reset()
    {
        (BeforeCameraRender, DrawsUnwatched, _expiredDraws, WarmsUp, _lamps) = (null, false, 0, true, 0);
        IsLoadWaitedFor = false;
        WarmingPerFrame = DefaultWarmingPerFrame;
        FrameCameras.Clear();
        FrameDraws.Clear();
        Warming.Clear();
        WarmedOverMeshes.Clear();
        Renderers.Clear();
        Renderers.Add(new RendererSetup());
    }
}
