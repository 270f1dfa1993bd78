namespace Engine.UI;

/// <summary>
/// An element as its parent's layout sees it. Vectors are indexed by axis; an unknown size is not a number.
/// </summary>
internal sealed class FlexItem(Element element)
{
    // Fields, so that one axis can be written alone.
    public Vector2 Size;
    public Vector2 Position;

    private Vector2 _min;
    private Vector2 _max;
    private Edges _margin;

    public Element Element => element;

    public ComputedStyle Style => element.ComputedStyle;

    /// <summary>The size that the style asks for.</summary>
    public Vector2 Specified { get; private set; }

    /// <summary>The margins of each axis together, automatic ones counting as nothing.</summary>
    public Vector2 Margins { get; private set; }

    /// <summary>The size along the main axis from which growing and shrinking start.</summary>
    public float Basis { get; set; }

    public bool IsFrozen { get; set; }

    /// <summary>What the limits added to the flexed size.</summary>
    public float Violation { get; set; }

    /// <summary>Whether the children's percentages may refer to the height.</summary>
    public bool IsHeightDefinite { get; set; }

    /// <summary>On the first item of a line: the index after its last item.</summary>
    public int LineEnd { get; set; }

    /// <summary>On the first item of a line: its size across the main axis.</summary>
    public float LineThickness { get; set; }

    public void Resolve(Vector2 container)
    {
        var style = Style;
        _margin = new Edges(
            Margin(style.MarginLeft), Margin(style.MarginTop), Margin(style.MarginRight), Margin(style.MarginBottom));
        Margins = new Vector2(_margin.Left.Or(0) + _margin.Right.Or(0), _margin.Top.Or(0) + _margin.Bottom.Or(0));
        _min = Vector2.Max(Pair(style.MinWidth, style.MinHeight, 0), style.Insets.Total);
        _max = Pair(style.MaxWidth, style.MaxHeight, float.PositiveInfinity);

        var specified = Pair(style.Width, style.Height, float.NaN);
        if (style.Width.Unit == LengthUnit.MaxContent)
        {
            specified.X = FlexLayout.NaturalWidth(element, specified.Y);
        }

        Specified = specified;
        IsHeightDefinite = specified.Y.IsKnown();

        float Margin(Length length) => length.IsAuto ? float.NaN : length.Resolve(container.X).Or(0);

        Vector2 Pair(Length x, Length y, float fallback) =>
            new(x.Resolve(container.X).Or(fallback), y.Resolve(container.Y).Or(fallback));
    }

    /// <summary>Not a number when the margin is automatic.</summary>
    public float MarginBefore(int axis) => _margin.Start[axis];

    /// <inheritdoc cref="MarginBefore"/>
    public float MarginAfter(int axis) => _margin.End[axis];

    public int AutoMargins(int axis) => (MarginBefore(axis).IsKnown() ? 0 : 1) + (MarginAfter(axis).IsKnown() ? 0 : 1);

    public float Outer(int axis) => Size[axis] + Margins[axis];

    public float Clamp(int axis, float size) => MathF.Max(_min[axis], MathF.Min(size, _max[axis]));

    public Align AlignmentIn(ComputedStyle parent) =>
        Style.AlignSelf == Align.Auto ? parent.AlignItems : Style.AlignSelf;

    public bool Stretches(int axis, ComputedStyle parent) =>
        AlignmentIn(parent) == Align.Stretch && (axis == 0 ? Style.Width : Style.Height).IsAuto
        && AutoMargins(axis) == 0;

    /// <summary>The specified width, or that of the content as far as there is room for it.</summary>
    public float FitWidth(float room, float height) => Clamp(0, Specified.X.IsKnown()
        ? Specified.X
        : MathF.Min(FlexLayout.NaturalWidth(element, height), (room - Margins.X).Or(float.PositiveInfinity)));

    /// <summary>The specified height, or that of the content at the current width; not yet limited.</summary>
    public float WantedHeight() => Specified.Y.IsKnown() ? Specified.Y : FlexLayout.NaturalHeight(element, Size.X);
}
