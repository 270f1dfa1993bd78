using Engine;
using Engine.Graphics;
using Engine.Xr;
using Runtime.Alignment;

namespace Runtime.SpatialUI;

/// <summary>Photographs the middle of the headset's display, without the user's menus, hands and rays.</summary>
public static class DisplayPhoto
{
    // The lenses blur and distort what lies farther out.
    private const float ShareOfWidth = 0.6666f;

    /// <summary>The pixels of a display that a photo of that aspect ratio covers.</summary>
    public static (int X, int Y, int Width, int Height) RegionOf(int displayWidth, int displayHeight, float aspect)
    {
        // On a very wide display it is the height that sets the limit.
        var width = (int)MathF.Round(MathF.Min(displayWidth * ShareOfWidth, displayHeight * aspect));
        var height = Math.Min((int)MathF.Round(width / aspect), displayHeight);
        return ((displayWidth - width) / 2, (displayHeight - height) / 2, width, height);
    }

    /// <summary>
    /// Leaves the menus, hands and rays out of the next frame, which the user sees as a blink, and copies the region
    /// from it: drawing the view a second time for the photo took longer than a frame.
    /// </summary>
    public static async Task<Texture2D> TakeAsync(float aspect)
    {
        var display = XrSystem.Device?.Display ?? throw new InvalidOperationException("There is no display.");
        var (width, height) = display.EyeSize;
        var restore = HideWhatIsNotScenery();
        Task<Texture2D> capture;
        try
        {
            capture = display.CaptureEyeRegionAsync(RegionOf(width, height, aspect));
            await Wait.EndOfFrame();
        }
        finally
        {
            restore();
        }

        return await capture;
    }

    private static Action HideWhatIsNotScenery()
    {
        // The real room shares the rig's layer, and is all there is to see while the virtual world is hidden.
        var unwanted = Presence.Instance is { IsShown: true }
            ? LayerMask.Of(Layers.UI, Layers.Rig)
            : LayerMask.Of(Layers.UI);
        var masks = Camera.All.Select(camera => (Camera: camera, Mask: camera.CullingMask)).ToList();
        var hands = (XrOrigin.Current?.Hands ?? [])
            .SelectMany(hand => hand.SceneObject.FindAllInChildren<Renderer>())
            .Where(renderer => renderer.Enabled)
            .ToList();

        masks.ForEach(each => each.Camera.CullingMask &= ~unwanted);
        hands.ForEach(renderer => renderer.Enabled = false);
        return () =>
        {
            masks.ForEach(each => each.Camera.CullingMask = each.Mask);
            hands.Where(renderer => !renderer.IsDestroyed).ToList().ForEach(renderer => renderer.Enabled = true);
        };
    }
}
