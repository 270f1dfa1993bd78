namespace Engine.UI;

public partial class Element
{
    /// <summary>Paints over the element's background and under its children, in its own coordinates.</summary>
    public event Action<Canvas>? Painting;

    /// <summary>How far beyond its box the element's <see cref="Painting"/> may reach.</summary>
    public float PaintMargin { get; init; }

    /// <summary>The border box within the visual parent's, before transforms; empty while not displayed.</summary>
    public Rect Layout { get; internal set; }

    /// <summary>What border and padding leave, in the element's own coordinates.</summary>
    public Rect ContentRect => ComputedStyle.Insets.Inside(Layout.Size);

    /// <summary>The bounds of the transformed border box in the panel's coordinates.</summary>
    public Rect PanelBounds => new Rect(Vector2.Zero, Layout.Size).Transformed(PanelTransform);

    internal Matrix3x2 LocalTransform
    {
        get
        {
            var (style, size) = (ComputedStyle, Layout.Size);
            var position = Layout.Position + Resolve(style.TranslateX, style.TranslateY);
            if (style.Rotate == 0 && style.Scale == Vector2.One)
            {
                return Matrix3x2.CreateTranslation(position);
            }

            var origin = Resolve(style.TransformOriginX, style.TransformOriginY);
            return Matrix3x2.CreateScale(style.Scale, origin)
                * Matrix3x2.CreateRotation(float.DegreesToRadians(style.Rotate), origin)
                * Matrix3x2.CreateTranslation(position);

            Vector2 Resolve(Length x, Length y) => new(x.Resolve(size.X).Or(0), y.Resolve(size.Y).Or(0));
        }
    }

    internal LayoutCache LayoutCache { get; } = new();

    internal FlexItem FlexItem => field ??= new FlexItem(this);

    /// <summary>
    /// What <see cref="Painting"/> may touch, in the element's own coordinates; null when nothing paints.
    /// </summary>
    internal virtual Rect? ContentExtent =>
        Painting is null ? null : new Rect(Vector2.Zero, Layout.Size).Inflated(PaintMargin);

    /// <summary>The pixels that the element itself covered when it was last painted.</summary>
    internal Rect PaintedArea { get; set; }

    /// <summary>The same, with everything in the element.</summary>
    internal Rect PaintedSubtreeArea { get; set; }

    private Matrix3x2 PanelTransform =>
        VisualParent is null ? LocalTransform : LocalTransform * VisualParent.PanelTransform;

    public Vector2 LocalToPanel(Vector2 point) => Vector2.Transform(point, PanelTransform);

    public Vector2 PanelToLocal(Vector2 point) => Untransform(point, PanelTransform);

    /// <summary>Whether a point in the element's own coordinates lies on it.</summary>
    public virtual bool ContainsPoint(Vector2 point) => new Rect(Vector2.Zero, Layout.Size).Contains(point);

    /// <summary>Asks for a new picture, after something changed that only custom painting knows of.</summary>
    public void Repaint() => Invalidate(Staleness.OwnPaint);

    /// <summary>
    /// The size that the element's own content, such as text, needs within a width, which may be infinite.
    /// </summary>
    protected internal virtual Vector2 MeasureContent(float availableWidth) => Vector2.Zero;

    /// <summary>To be called when <see cref="MeasureContent"/> would answer differently.</summary>
    protected void InvalidateContent() => Invalidate(Staleness.Layout | Staleness.OwnPaint);

    internal void PaintContent(Canvas canvas) => Painting?.Invoke(canvas);

    /// <summary>The topmost pickable element at a point given in the visual parent's coordinates.</summary>
    internal Element? Pick(Vector2 pointInParent)
    {
        if (ComputedStyle.Display == Display.None)
        {
            return null;
        }

        var point = Untransform(pointInParent, LocalTransform);
        var isInside = ContainsPoint(point);
        for (var i = isInside || ComputedStyle.Overflow == Overflow.Visible ? _parts.Count - 1 : -1; i >= 0; i--)
        {
            if (_parts[i].Pick(point) is { } hit)
            {
                return hit;
            }
        }

        return isInside && IsPickable && ComputedStyle.Visibility == Visibility.Visible ? this : null;
    }

    // An element scaled to nothing yields a point that is not a number, which lies in no rectangle.
    private static Vector2 Untransform(Vector2 point, Matrix3x2 transform)
    {
        Matrix3x2.Invert(transform, out var inverse);
        return Vector2.Transform(point, inverse);
    }
}
