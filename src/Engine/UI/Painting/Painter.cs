/*
 * Repaints a panel's tree of elements into a bitmap and copies the changed parts to a texture.
 * Paint first lets Survey compare where stale elements were with where they are now, which
 * collects damaged rectangles in pixels. Draw then walks the tree once for each rectangle, clipped
 * to it. The areas that Survey stores on the elements connect the two: they tell Draw what to
 * skip, and the next Survey what to clear.
 */
using Engine.Graphics;
using SkiaSharp;

namespace Engine.UI;

/// <summary>Keeps the picture of one panel, and paints again only the pixels that a change has touched.</summary>
internal sealed class Painter : IDisposable
{
    // Antialiasing and snapping each move an edge by up to a pixel.
    private const float Bleed = 2;

    /// <summary>
    /// Fills up between paints as well, through Erase, and is emptied at the end of Paint.
    /// </summary>
    private readonly Region _damage = new();
    private SKBitmap? _bitmap;
    private Canvas? _canvas;
    private Texture2D? _texture;
    private float _scale;

    /// <summary>Takes note of an element that leaves the panel.</summary>
    public void Erase(Element element)
    {
        // Adds the element's own area, not those of its descendants. The areas are then reset, so
        // that a later Survey does not damage the place it has left.
        _damage.Add(element.PaintedArea);
        (element.PaintedArea, element.PaintedSubtreeArea) = (default, default);
    }

    /// <returns>How many pixels were painted.</returns>
    public long Paint(Element root, Texture2D texture, float scale)
    {
        var whole = new Rect(0, 0, texture.Width, texture.Height);
        // The old pixels are of no use for another texture or scale, so everything is measured and
        // painted again.
        var isNew = texture != _texture || scale != _scale;
        if (isNew)
        {
            Open(texture, scale);
            _damage.Add(whole);
        }

        var transform = Matrix3x2.CreateScale(scale);
        Survey(root, transform, whole, isNew);

        var pixels = 0L;
        foreach (var damaged in _damage.Rects)
        {
            // Erased elements may have been measured for a larger texture, so the damage is cut to
            // this one.
            var area = damaged.Intersection(whole);
            var target = _canvas!.Target;
            target.Save();
            target.ClipRect(area.ToSkia());
            // Clears within the clip only. The whole tree is then drawn into the gap, because
            // elements below and above the changed one may share these pixels.
            target.Clear();
            Draw(root, transform, area);
            target.Restore();
            texture.SetFromTopDown(
                _bitmap!.GetPixelSpan(), (int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
            pixels += (long)(area.Width * area.Height);
        }

        _damage.Rects.Clear();
        return pixels;
    }

    /// <summary>
    /// Also called by Open to start over. The texture belongs to the caller and is only forgotten,
    /// which makes the next Paint open everything anew.
    /// </summary>
    public void Dispose()
    {
        _canvas?.Target.Dispose();
        _bitmap?.Dispose();
        (_canvas, _bitmap, _texture) = (null, null, null);
    }

    private static bool IsShown(ComputedStyle style) => style.Display != Display.None && style.Opacity > 0;

    /// <summary>
    /// Moves an upright box onto whole pixels, so that its edges are sharp, and returns its size there.
    /// </summary>
    private static Vector2 Snap(ref Matrix3x2 transform, Vector2 size)
    {
        // Rotated, skewed or mirrored boxes keep their exact place.
        if (transform is not { M12: 0, M21: 0, M11: > 0, M22: > 0 })
        {
            return size;
        }

        var scale = new Vector2(transform.M11, transform.M22);
        // Both ends are rounded, not the size: at scale 1, a box from 10.4 to 30.7 becomes 10 to
        // 31. A neighbour that starts at 30.7 also moves to 31, so no gap opens between them.
        var end = Vector2.Round(transform.Translation + size * scale, MidpointRounding.AwayFromZero);
        transform.Translation = Vector2.Round(transform.Translation, MidpointRounding.AwayFromZero);
        return (end - transform.Translation) / scale;
    }

    private void Open(Texture2D texture, float scale)
    {
        Dispose();
        (_texture, _scale) = (texture, scale);
        _bitmap = new SKBitmap(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        _canvas = new Canvas(new SKCanvas(_bitmap));
    }

    /// <summary>Finds where the changed elements lie now, and damages both that and where they lay.</summary>
    private void Survey(Element element, in Matrix3x2 parentTransform, Rect clip, bool hasParentChanged)
    {
        var staleness = element.Staleness & Staleness.AnyPaint;
        // The walk ends here, so an element that changes must also have marked its ancestors, or
        // it is not found.
        if (staleness == Staleness.None && !hasParentChanged)
        {
            return;
        }

        element.Staleness &= ~Staleness.AnyPaint;
        var (style, size) = (element.ComputedStyle, element.Layout.Size);
        var transform = element.LocalTransform * parentTransform;
        var clips = style.Overflow == Overflow.Hidden;
        // PaintBelow alone means that only descendants need a visit.
        var hasChanged = hasParentChanged || staleness != Staleness.PaintBelow;
        // An empty clip hides the entire subtree, whereas Visibility.Hidden below empties only the
        // element's own extent.
        clip = IsShown(style) ? clip : default;
        if (hasChanged)
        {
            _damage.Add(element.PaintedArea);
            var extent = clip.IsEmpty() || style.Visibility == Visibility.Hidden
                ? default
                : BoxPainter.Extent(style, size).Union(element.ContentExtent ?? default);
            element.PaintedArea = extent.IsEmpty() ? default : Pixels(extent);
            _damage.Add(element.PaintedArea);
        }

        var childClip = clips ? Pixels(new Rect(Vector2.Zero, size)) : clip;
        // Children must be measured again if they may have moved or if the clip around them may
        // have. Otherwise they are visited only for their own staleness.
        var affectsChildren = hasParentChanged || (staleness & Staleness.SubtreePaint) != 0 || (clips && hasChanged);
        var area = element.PaintedArea;
        foreach (var child in element.PartSpan)
        {
            Survey(child, transform, childClip, affectsChildren);
            area = area.Union(child.PaintedSubtreeArea);
        }

        // Children that returned early still contribute the area stored by an earlier survey.
        element.PaintedSubtreeArea = area;

        // From 10.4 to 30.7 in pixels, the bleed makes 8.4 to 32.7, and rounding outwards 8 to 33.
        Rect Pixels(Rect local) => local.Transformed(transform).Inflated(Bleed).RoundedOut().Intersection(clip);
    }

    private void Draw(Element element, in Matrix3x2 parentTransform, Rect area)
    {
        if (element.PaintedSubtreeArea.Intersection(area).IsEmpty())
        {
            return;
        }

        var (style, target) = (element.ComputedStyle, _canvas!.Target);
        var saved = target.Save();
        if (style.Opacity < 1)
        {
            // The layer's bounds are in pixels already, so no matrix may apply. The layer fades
            // the subtree as one picture; otherwise overlapping children would show through each
            // other.
            target.ResetMatrix();
            target.SaveLayer(element.PaintedSubtreeArea.ToSkia(), Canvas.Fill(Color.White with { A = style.Opacity }));
        }

        var transform = element.LocalTransform * parentTransform;
        // Only the element's own box is snapped. Children get the exact transform, so that
        // rounding does not add up with depth.
        var snapped = transform;
        var box = new BoxPainter(_canvas, style, Snap(ref snapped, element.Layout.Size));
        var isTouched = !element.PaintedArea.Intersection(area).IsEmpty();
        target.SetMatrix(snapped.ToSkia());
        if (isTouched)
        {
            box.PaintBehindContent();
        }

        // A second save, so that the clip can be undone before the outline, which may lie outside
        // the box.
        var beforeClip = target.Save();
        if (style.Overflow == Overflow.Hidden)
        {
            box.ClipToPadding();
        }

        if (isTouched)
        {
            PaintContent(element);
        }

        foreach (var child in element.PartSpan)
        {
            Draw(child, transform, area);
        }

        target.RestoreToCount(beforeClip);
        if (isTouched)
        {
            box.PaintOutline();
        }

        target.RestoreToCount(saved);
    }

    private void PaintContent(Element element)
    {
        try
        {
            element.PaintContent(_canvas!);
        }
        catch (Exception exception)
        {
            // One element's faulty content does not stop the rest from being painted.
            Log.Exception(exception);
        }
    }
}
