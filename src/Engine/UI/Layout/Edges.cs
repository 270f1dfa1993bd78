namespace Engine.UI;

/// <summary>A thickness for each side of a box.</summary>
internal readonly record struct Edges(float Left, float Top, float Right, float Bottom)
{
    public Vector2 Start => new(Left, Top);

    public Vector2 End => new(Right, Bottom);

    public Vector2 Total => Start + End;

    public static Edges operator +(Edges a, Edges b) =>
        new(a.Left + b.Left, a.Top + b.Top, a.Right + b.Right, a.Bottom + b.Bottom);

    /// <summary>What is left of a box of that size within these edges.</summary>
    public Rect Inside(Vector2 size) => new(Start, Vector2.Max(size - Total, Vector2.Zero));
}
