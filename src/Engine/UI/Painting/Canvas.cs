using Engine.Graphics;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// What an element paints on. Angles are degrees from the x axis towards the y axis, which points down.
/// </summary>
public sealed class Canvas
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    // One for all canvases: painting happens on the main thread only.
    private static readonly SKPaint Paint = new();

    internal Canvas(SKCanvas target) => Target = target;

    internal SKCanvas Target { get; }

    public void StrokeCircle(Vector2 center, float radius, float width, Color color) =>
        Target.DrawCircle(center, radius, Stroke(color, width));

    /// <summary>Strokes a circle through colours that are spread evenly, clockwise, from 0 to 360 degrees.</summary>
    public void StrokeCircle(Vector2 center, float radius, float width, IEnumerable<Color> colors)
    {
        using var shader = SKShader.CreateSweepGradient(center, [.. colors.Select(color => color.ToSkia())]);
        var paint = Stroke(Color.White, width);
        paint.Shader = shader;
        Target.DrawCircle(center, radius, paint);
    }

    /// <summary>With round ends.</summary>
    public void StrokeArc(Vector2 center, float radius, float start, float sweep, float width, Color color)
    {
        var circle = new Rect(center, Vector2.Zero).Inflated(radius);
        Target.DrawArc(circle.ToSkia(), start, sweep, useCenter: false, Stroke(color, width));
    }

    /// <summary>Only a texture whose pixels are in memory can be painted.</summary>
    public void DrawTexture(Texture? texture, Rect box, ImageFit fit, Color tint)
    {
        if (texture is not Texture2D { IsDestroyed: false } picture || box.IsEmpty())
        {
            return;
        }

        var size = new Vector2(picture.Width, picture.Height);
        var scale = box.Size / size;
        scale = fit switch
        {
            ImageFit.Contain => new Vector2(MathF.Min(scale.X, scale.Y)),
            ImageFit.Cover => new Vector2(MathF.Max(scale.X, scale.Y)),
            _ => scale,
        };

        using var filter = tint == Color.White
            ? null
            : SKColorFilter.CreateBlendMode(tint.ToSkia(), SKBlendMode.Modulate);
        var paint = Fill(Color.White);
        paint.ColorFilter = filter;
        Target.Save();
        Target.ClipRect(box.ToSkia());
        Target.DrawImage(
            Pictures.ImageOf(picture), new Rect(box.Center - size * scale / 2, size * scale).ToSkia(), Sampling, paint);
        Target.Restore();
    }

    /// <summary>The shared paint, set to a plain colour; good until the next call.</summary>
    internal static SKPaint Fill(Color color)
    {
        Paint.Reset();
        Paint.IsAntialias = true;
        Paint.Color = color.ToSkia();
        return Paint;
    }

    internal void DrawGlyphs(SKTextBlob glyphs, Color color) => Target.DrawText(glyphs, 0, 0, Fill(color));

    internal void FillOutline(SKPath? outline, SKPoint origin, float scale, Color color)
    {
        if (outline is null)
        {
            return;
        }

        Target.Save();
        Target.Translate(origin);
        Target.Scale(scale);
        Target.DrawPath(outline, Fill(color));
        Target.Restore();
    }

    private static SKPaint Stroke(Color color, float width)
    {
        var paint = Fill(color);
        (paint.IsStroke, paint.StrokeWidth, paint.StrokeCap) = (true, width, SKStrokeCap.Round);
        return paint;
    }
}
