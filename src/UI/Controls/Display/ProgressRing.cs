/*
 * Turns an image or a drawn arc at half a turn per second while it is in a panel and has a width.
 * Layout and attach events start the turning, a zero width or detaching stops it, and the angle
 * follows from the time since the last start, not from counted frames.
 */
using Utils;

namespace Mirendo.SharedUI.ProgressRing;

/// <summary>An image, or without one an arc, that turns for as long as it takes up room in a panel.</summary>
public sealed class ProgressRing : Image
{
    private const float DegreesPerSecond = 180;
    private const float ArcDegrees = 270;
    private const float StrokesPerDiameter = 9;

    private TimeSince _timeSince;
    private bool _initialized;

    public ProgressRing()
    {
        On<GeometryChangedEvent>(_ => SetTurning(Layout.Width != 0));
        On<AttachedEvent>(_ => SetTurning(Layout.Width != 0));
        On<DetachedEvent>(_ => SetTurning(false));
        Painting += PaintArc;
    }

    private void PaintArc(Canvas canvas)
    {
        if (Texture is null && ComputedStyle.BackgroundImage is null)
        {
            var diameter = Math.Min(ContentRect.Width, ContentRect.Height);
            var stroke = diameter / StrokesPerDiameter;
            // Half a stroke is taken off so that the outer edge stays within the content: a
            // diameter of 90 gives a stroke of 10 and a radius of 40.
            canvas.StrokeArc(ContentRect.Center, (diameter - stroke) / 2, 0, ArcDegrees, stroke, ComputedStyle.Color);
        }
    }

    private void SetTurning(bool isTurning)
    {
        // Keeps OnUpdate from being subscribed twice when the layout changes while turning.
        if (isTurning == _initialized)
        {
            return;
        }

        _initialized = isTurning;
        if (isTurning)
        {
            _timeSince = 0;
            App.Update += OnUpdate;
        }
        else
        {
            App.Update -= OnUpdate;
        }
    }

    private void OnUpdate() => Style.Rotate = _timeSince * DegreesPerSecond;
}
