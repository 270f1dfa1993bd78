/*
 * Tests for unknown sizes, which are NaN, and combines rectangles; empty ones are left out of
 * unions, and those that do not overlap intersect to the default rectangle.
 */
namespace Engine.UI;

/// <summary>The arithmetic that layout and painting share.</summary>
internal static class GeometryExtensions
{
    /// <summary>In layout, a size that is not a number is one that is not known.</summary>
    public static float Or(this float size, float fallback) => float.IsNaN(size) ? fallback : size;

    public static bool IsKnown(this float size) => !float.IsNaN(size);

    public static Rect Transformed(this Rect rect, in Matrix3x2 transform)
    {
        var center = Vector2.Transform(rect.Center, transform);
        // Gives the upright box around the result: a quarter turn has the rows (0, 1) and (-1, 0),
        // so 40 by 10 becomes 10 by 40.
        var size = Vector2.Abs(transform.X) * rect.Width + Vector2.Abs(transform.Y) * rect.Height;
        return new Rect(center - size / 2, size);
    }

    /// <summary>
    /// Negated so that a side that is NaN counts as empty too.
    /// </summary>
    public static bool IsEmpty(this Rect rect) => !(rect.Width > 0 && rect.Height > 0);

    public static Rect Inflated(this Rect rect, float margin) =>
        new(rect.Position - new Vector2(margin), rect.Size + new Vector2(2 * margin));

    public static Rect Union(this Rect a, Rect b) =>
        a.IsEmpty() ? b : b.IsEmpty() ? a : Between(Vector2.Min(a.Position, b.Position), Vector2.Max(a.Max, b.Max));

    /// <summary>
    /// Without the overlap test, rectangles that lie apart would give a negative size.
    /// </summary>
    public static Rect Intersection(this Rect a, Rect b) =>
        a.Overlaps(b) ? Between(Vector2.Max(a.Position, b.Position), Vector2.Min(a.Max, b.Max)) : default;

    /// <summary>The whole pixels that the rectangle touches.</summary>
    public static Rect RoundedOut(this Rect rect) => Between(
        Vector2.Round(rect.Position, MidpointRounding.ToNegativeInfinity),
        Vector2.Round(rect.Max, MidpointRounding.ToPositiveInfinity));

    private static Rect Between(Vector2 min, Vector2 max) => new(min, max - min);
}
