namespace Engine.Graphics;

/// <summary>A flat picture over the whole screen, shown while it is in <see cref="Screen.Overlays"/>.</summary>
public sealed class ScreenOverlay
{
    /// <summary>Premultiplied sRGB bytes in a texture that is not marked as sRGB; null shows nothing.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Overlays of a higher order lie on top.</summary>
    public int Order { get; set; }

    /// <summary>
    /// The rectangles of the screen, from the bottom left and without overlap, outside which the picture is clear; null
    /// when that is not known. Blending a whole screen costs a software device milliseconds.
    /// </summary>
    public IReadOnlyList<Rect>? Coverage { get; set; }
}
