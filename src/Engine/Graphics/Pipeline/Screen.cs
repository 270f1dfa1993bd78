namespace Engine.Graphics;

/// <summary>The picture that the user sees. It has a size even when there is no device.</summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static RenderTexture? _backBuffer;

    static Screen() => FrameLoop.Resetting += () =>
    {
        Resize(DefaultWidth, DefaultHeight);
        Overlays.Clear();
    };

    /// <summary>In pixels.</summary>
    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    public static Vector2 Size => new(Width, Height);

    /// <summary>Pixels per interface point: 2 on a display of double density.</summary>
    public static float Scale { get; private set; } = 1;

    /// <summary>The flat pictures that are drawn over the cameras' ones.</summary>
    public static List<ScreenOverlay> Overlays { get; } = [];

    /// <summary>Where frames are drawn before the window shows them.</summary>
    internal static RenderTexture BackBuffer
    {
        get
        {
            if (_backBuffer is null || (_backBuffer.Width, _backBuffer.Height) != (Width, Height))
            {
                _backBuffer?.Destroy();
                _backBuffer = new RenderTexture(Width, Height) { BelongsToPipeline = true };
            }

            return _backBuffer;
        }
    }

    /// <summary>Draws the screen as it would look now, with the best edges, and reads it back.</summary>
    public static Texture2D Capture(bool withOverlays = true)
    {
        var target = new RenderTexture(Width, Height);
        try
        {
            RenderPipeline.RenderScreen(target, withOverlays, AntiAliasing.Best);
            return target.ReadPixels();
        }
        finally
        {
            target.Destroy();
        }
    }

    /// <summary>
    /// A region of the next frame as its cameras draw it, without the overlays, with (0, 0) at the bottom left. It is
    /// copied on the device and read back without stalling, so the task ends in a later frame; it fails if the frame
    /// is not drawn because there is no device.
    /// </summary>
    public static Task<Texture2D> CaptureRegionAsync((int X, int Y, int Width, int Height) region) =>
        GraphicsDevice.IsOpen
            ? ScreenCaptures.Request(region)
            : Task.FromException<Texture2D>(new InvalidOperationException("There is no graphics device."));

    /// <summary>Called by the window as it changes, or by whoever stands in for one.</summary>
    public static void Resize(int width, int height, float scale = 1) =>
        (Width, Height, Scale) = (Math.Max(width, 1), Math.Max(height, 1), scale);
}
