using Engine;
using Engine.Graphics;
using Engine.UI;

namespace Runtime.Utils;

/// <summary>Relates cameras to the interface that is drawn over them.</summary>
public static class CameraExtensions
{
    /// <summary>The camera's viewport in interface points.</summary>
    public static Rect ScaledPixelRect(this Camera camera, float pixelsPerPoint) => new(
        camera.Viewport.Position * Screen.Size / pixelsPerPoint, camera.Viewport.Size * Screen.Size / pixelsPerPoint);

    public static Rect ScaledPixelRect(this Camera camera, Document document) =>
        camera.ScaledPixelRect(document.Panel.Scale);
}
