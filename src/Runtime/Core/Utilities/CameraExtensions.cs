using Engine;
using Engine.Graphics;

namespace Runtime.Utils;

/// <summary>Relates cameras to the interface that is drawn over them.</summary>
public static class CameraExtensions
{
    /// <summary>The camera's viewport in interface points.</summary>
    public static Rect ScaledPixelRect(this Camera camera, float pixelsPerPoint) => new(
        camera.Viewport.Position * Screen.Size / pixelsPerPoint, camera.Viewport.Size * Screen.Size / pixelsPerPoint);
}
