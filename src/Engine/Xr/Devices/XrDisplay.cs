using Engine.Graphics;

namespace Engine.Xr;

/// <summary>The screens of a headset.</summary>
public sealed class XrDisplay
{
    public bool IsRunning { get; set; } = true;

    /// <summary>How far, from 0 to 1, a display that can do so may lower its resolution towards the edges.</summary>
    public float FoveationLevel { get; set; }

    /// <summary>What the user sees at this moment, without anything that is laid flat over the window.</summary>
    public Texture2D CaptureEyeTexture() => IsRunning
        ? Screen.Capture(withOverlays: false)
        : throw new InvalidOperationException("The display is not running.");

    /// <summary>The size of the picture that each eye sees, in pixels.</summary>
    public (int Width, int Height) EyeSize => (Screen.Width, Screen.Height);

    /// <summary>
    /// A region of what the user sees in the next frame, without anything laid flat over the window, read back over
    /// later frames so that the frame does not wait for it.
    /// </summary>
    public Task<Texture2D> CaptureEyeRegionAsync((int X, int Y, int Width, int Height) region) => IsRunning
        ? Screen.CaptureRegionAsync(region)
        : Task.FromException<Texture2D>(new InvalidOperationException("The display is not running."));
}
