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
        var size = Vector2.Abs(transform.X) * rect.Width + Vector2.Abs(transform.Y) * rect.Height;
        return new Rect(center - size / 2, size);
    }
}
