/*
 * Draws the decoration of one box in the element's own coordinates, relying on the caller to have
 * set the matrix. Painter calls PaintBehindContent, then ClipToPadding if the content is to be
 * clipped, and PaintOutline once that clip is undone. Extent predicts the area these calls touch,
 * and has to grow with anything new they paint, or stale pixels would stay behind. The shapes and
 * the paint are shared static objects, so each is good only until it is next set.
 */
using SkiaSharp;

namespace Engine.UI;

/// <summary>Paints what a style gives the box of one element: shadows, background, border and outline.</summary>
internal readonly struct BoxPainter(Canvas canvas, ComputedStyle style, Vector2 size)
{
    // A blur radius is two standard deviations, and a blur fades out after three.
    private const float SigmaPerBlur = 0.5f;
    /// <summary>
    /// A blur of 10 has a sigma of 5 and reaches 15 units beyond the shape.
    /// </summary>
    private const float ReachPerBlur = 1.5f;

    /// <summary>
    /// Scratch shapes, refilled by each call of Shape. A draw call that needs two shapes has to use
    /// one of each.
    /// </summary>
    private static readonly SKRoundRect Outer = new();
    private static readonly SKRoundRect Inner = new();
    private static readonly SKPoint[] Radii = new SKPoint[4];

    private SKCanvas Target => canvas.Target;

    /// <summary>What such a box touches, in the element's coordinates; empty when the style paints nothing.</summary>
    public static Rect Extent(ComputedStyle style, Vector2 size)
    {
        var box = new Rect(Vector2.Zero, size);
        var isPainted = style.BackgroundColor.A > 0 || style.Border != default
            || style[StyleProperty.BackgroundImage].Reference is not null;
        var extent = isPainted ? box : default;
        if (HasOutline(style))
        {
            extent = extent.Union(box.Inflated(style.OutlineOffset + style.OutlineWidth));
        }

        foreach (var shadow in Shadows(style))
        {
            // An inset shadow stays within the box. For an outer one, a box of 100 by 40 with
            // offset (0, 4), spread 2 and blur 10 grows by 17, to reach from (-17, -13) to (117,
            // 61).
            extent = extent.Union(
                shadow.IsInset
                    ? box
                    : new Rect(shadow.Offset, size).Inflated(shadow.Spread + shadow.Blur * ReachPerBlur));
        }

        return extent;
    }

    public void PaintBehindContent()
    {
        // Later steps cover earlier ones: the background lies on the outer shadows, the inset
        // shadows on the picture, and the border on everything.
        PaintShadows(inset: false);
        if (style.BackgroundColor.A > 0)
        {
            Target.DrawRoundRect(Shape(Outer, default), Canvas.Fill(style.BackgroundColor));
        }

        PaintPicture();
        PaintShadows(inset: true);
        if (style.Border != default)
        {
            PaintBorder();
        }
    }

    public void PaintOutline()
    {
        if (HasOutline(style))
        {
            // The outline is the ring between two grown boxes: offset 2 and width 3 fill the space
            // from 2 to 5 units outside the box.
            Target.DrawRoundRectDifference(
                Grown(Outer, style.OutlineOffset + style.OutlineWidth), Grown(Inner, style.OutlineOffset),
                Canvas.Fill(style.OutlineColor));
        }
    }

    /// <summary>
    /// Overwrites Inner, so a shape kept there is lost after this call.
    /// </summary>
    public void ClipToPadding() => Target.ClipRoundRect(Shape(Inner, style.Border), antialias: true);

    private static bool HasOutline(ComputedStyle style) => style.OutlineWidth > 0 && style.OutlineColor.A > 0;

    private static Shadow[] Shadows(ComputedStyle style) => style[StyleProperty.BoxShadow].Reference as Shadow[] ?? [];

    /// <summary>
    /// Negative insets push the edges outwards; a negative amount shrinks the box instead.
    /// </summary>
    private SKRoundRect Grown(SKRoundRect shape, float by) => Shape(shape, new Edges(-by, -by, -by, -by));

    /// <summary>The rounded box, drawn in by the edges; its corners stay concentric.</summary>
    private SKRoundRect Shape(SKRoundRect shape, Edges inset)
    {
        // Clockwise from the top left, the order in which Skia expects radii. The insets below
        // have to match it.
        ReadOnlySpan<Vector2> radii =
        [
            Radius(style.BorderTopLeftRadius), Radius(style.BorderTopRightRadius),
            Radius(style.BorderBottomRightRadius), Radius(style.BorderBottomLeftRadius),
        ];
        ReadOnlySpan<Vector2> insets =
            [inset.Start, new(inset.Right, inset.Top), inset.End, new(inset.Left, inset.Bottom)];

        // Radii that would overlap shrink together, which is how a huge one makes a pill.
        var overlap = MathF.Max(
            MathF.Max(radii[0].X + radii[1].X, radii[2].X + radii[3].X) / size.X,
            MathF.Max(radii[0].Y + radii[3].Y, radii[1].Y + radii[2].Y) / size.Y);
        // For a box of 100 by 40 with radii of 999, the overlap is 1998 / 40 = 49.95, which leaves
        // radii of 20, half the height.
        for (var i = 0; i < Radii.Length; i++)
        {
            var radius = overlap > 1 ? radii[i] / overlap : radii[i];
            // A square corner stays square, since subtracting the negative inset of a grown box
            // would round it. Other radii follow the inset but stop at zero.
            Radii[i] = radius == Vector2.Zero ? radius : Vector2.Max(radius - insets[i], Vector2.Zero);
        }

        shape.SetRectRadii(inset.Inside(size).ToSkia(), Radii);
        return shape;
    }

    /// <summary>
    /// X and Y resolve against width and height separately, so a percentage gives an elliptical
    /// corner on a box that is not square.
    /// </summary>
    private Vector2 Radius(Length length) => new(length.Resolve(size.X).Or(0), length.Resolve(size.Y).Or(0));

    private void PaintShadows(bool inset)
    {
        var shadows = Shadows(style);
        // Backwards, so that the first shadow in the list ends up on top.
        for (var i = shadows.Length - 1; i >= 0; i--)
        {
            var shadow = shadows[i];
            if (shadow.IsInset != inset)
            {
                continue;
            }

            using var blur = shadow.Blur > 0
                ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, shadow.Blur * SigmaPerBlur)
                : null;
            var paint = Canvas.Fill(shadow.Color);
            paint.MaskFilter = blur;
            Target.Save();
            if (inset)
            {
                ClipToPadding();
                Target.Translate(shadow.Offset);
                // The shadow is a ring around a hole, and its outer edge must stay out of sight
                // even when blurred and moved. Blur 10 and offset (3, 4) need 15 + 5 + 1 = 21
                // units.
                var reach = shadow.Blur * ReachPerBlur + shadow.Offset.Length() + 1;
                Target.DrawRoundRectDifference(Grown(Outer, reach), Grown(Inner, -shadow.Spread), paint);
            }
            else
            {
                // Drawn in by a pixel, or the antialiased edges of box and shadow would leave a bright seam.
                Target.ClipRoundRect(
                    Grown(Inner, style.BackgroundColor.A < 1 ? 0 : -1), SKClipOperation.Difference, true);
                // Moved only after clipping, so that the cutout stays at the box while the shadow
                // shifts.
                Target.Translate(shadow.Offset);
                Target.DrawRoundRect(Grown(Outer, shadow.Spread), paint);
            }

            Target.Restore();
        }
    }

    private void PaintPicture()
    {
        // A picture is clipped to the inside of the border, whereas a gradient fills the whole box
        // and runs on beneath the border.
        if (style.BackgroundImage is { } texture)
        {
            Target.Save();
            ClipToPadding();
            canvas.DrawTexture(texture, style.Border.Inside(size), style.BackgroundSize, style.ImageTint);
            Target.Restore();
        }
        else if (style[StyleProperty.BackgroundImage].Reference is LinearGradient gradient)
        {
            // The line is just so long that its ends' colours reach the corners.
            var (sin, cos) = float.SinCosPi(gradient.Degrees / 180);
            // At 0 degrees this is (0, -height / 2), so the colours run from bottom to top; at 90
            // degrees it is (width / 2, 0), from left to right.
            var half = new Vector2(sin, -cos) * (MathF.Abs(size.X * sin) + MathF.Abs(size.Y * cos)) / 2;
            using var shader = SKShader.CreateLinearGradient(
                size / 2 - half, size / 2 + half, [.. gradient.Colors.Select(color => color.ToSkia())], gradient.Stops,
                SKShaderTileMode.Clamp);
            var paint = Canvas.Fill(Color.White);
            paint.Shader = shader;
            Target.DrawRoundRect(Shape(Outer, default), paint);
        }
    }

    private void PaintBorder()
    {
        var border = style.Border;
        // Both scratch shapes are in use until the method returns, so nothing below may call
        // Shape.
        var (outer, inner) = (Shape(Outer, default), Shape(Inner, border));
        ReadOnlySpan<Color> colors =
            [style.BorderTopColor, style.BorderRightColor, style.BorderBottomColor, style.BorderLeftColor];
        if (!colors.ContainsAnyExcept(colors[0]))
        {
            Target.DrawRoundRectDifference(outer, inner, Canvas.Fill(colors[0]));
            return;
        }

        // Each side owns the wedge between the lines that run from its outer corners through its inner ones.
        var reach = MathF.Min(size.X / border.Total.X, size.Y / border.Total.Y);
        ReadOnlySpan<Vector2> corners = [default, new(size.X, 0), size, new(0, size.Y)];
        ReadOnlySpan<Vector2> inwards =
            [border.Start, new(-border.Right, border.Top), -border.End, new(border.Left, -border.Bottom)];
        for (var side = 0; side < colors.Length; side++)
        {
            var next = (side + 1) % colors.Length;
            using var builder = new SKPathBuilder();
            builder.MoveTo(corners[side]);
            builder.LineTo(corners[next]);
            builder.LineTo(corners[next] + inwards[next] * reach);
            builder.LineTo(corners[side] + inwards[side] * reach);
            using var wedge = builder.Detach();
            Target.Save();
            Target.ClipPath(wedge);
            Target.DrawRoundRectDifference(outer, inner, Canvas.Fill(colors[side]));
            Target.Restore();
        }
    }
}
