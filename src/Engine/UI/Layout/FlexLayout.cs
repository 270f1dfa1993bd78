namespace Engine.UI;

/// <summary>
/// Lays out a tree as a browser would if every element had "display: flex; flex-direction: column; position: relative;
/// box-sizing: border-box; min-width: 0; min-height: 0; align-content: flex-start", except that a box sized by its
/// content never outgrows its room, however wide its narrowest content. Unchanged branches are skipped.
/// </summary>
internal sealed class FlexLayout
{
    private readonly List<(Element Element, Rect Old)> _moved = [];

    /// <summary>The width of the border box that the content asks for, at a height that may be unknown.</summary>
    public static float NaturalWidth(Element element, float height)
    {
        var style = element.ComputedStyle;
        if (style.AspectRatio > 0 && height.IsKnown())
        {
            return height * style.AspectRatio;
        }

        if (element.LayoutCache.TryGet(0, height, out var width))
        {
            return width;
        }

        var insets = style.Insets.Total;
        using var container = new FlexContainer(element, new Vector2(float.NaN, height - insets.Y), height.IsKnown());
        width = MathF.Max(container.MeasureWidth(), element.MeasureContent(float.PositiveInfinity).X);
        return element.LayoutCache.Store(0, height, width + insets.X);
    }

    /// <summary>The height of the border box that the content asks for at a width.</summary>
    public static float NaturalHeight(Element element, float width)
    {
        var style = element.ComputedStyle;
        if (style.AspectRatio > 0)
        {
            return width / style.AspectRatio;
        }

        if (element.LayoutCache.TryGet(1, width, out var height))
        {
            return height;
        }

        var insets = style.Insets.Total;
        using var container =
            new FlexContainer(element, new Vector2(width - insets.X, float.NaN), isHeightDefinite: false);
        height = MathF.Max(container.SizeItems().Y, element.MeasureContent(width - insets.X).Y);
        return element.LayoutCache.Store(1, width, height + insets.Y);
    }

    public void Update(Element root, Vector2 size)
    {
        ForgetStale(root);
        Place(root, new Rect(Vector2.Zero, size), isHeightDefinite: true);

        // Handlers may change the tree, so they run when the walk is over.
        for (var i = 0; i < _moved.Count; i++)
        {
            var (element, old) = _moved[i];
            element.Send(new GeometryChangedEvent { OldRect = old, NewRect = element.Layout });
        }

        _moved.Clear();
    }

    private static void ForgetStale(Element element)
    {
        if ((element.Staleness & Staleness.Layout) == 0)
        {
            return;
        }

        element.Staleness &= ~Staleness.Layout;
        element.LayoutCache.Clear();
        foreach (var child in element.PartSpan)
        {
            ForgetStale(child);
        }
    }

    /// <summary>The style's distances from the four sides of a box; not a number where it gives none.</summary>
    private static Edges Offsets(ComputedStyle style, Vector2 box) =>
        new(style.Left.Resolve(box.X), style.Top.Resolve(box.Y), style.Right.Resolve(box.X),
            style.Bottom.Resolve(box.Y));

    private static void ArrangeAbsolute(FlexItem item, Element parent)
    {
        var box = parent.ComputedStyle.Border.Inside(parent.Layout.Size);
        var offsets = Offsets(item.Style, box.Size);
        item.Resolve(box.Size);

        var between = box.Size - offsets.Total - item.Margins;
        var height = item.Clamp(1, item.Specified.Y.Or(between.Y));
        item.Size.X = between.X.IsKnown() && !item.Specified.X.IsKnown()
            ? item.Clamp(0, between.X)
            : item.FitWidth(box.Width - offsets.Left.Or(0) - offsets.Right.Or(0), height);
        item.Size.Y = height.IsKnown() ? height : item.Clamp(1, item.WantedHeight());
        item.IsHeightDefinite = height.IsKnown();

        for (var axis = 0; axis < 2; axis++)
        {
            var (before, after) = (offsets.Start[axis], offsets.End[axis]);
            var autoMargin = ((between[axis] - item.Size[axis]) / Math.Max(item.AutoMargins(axis), 1)).Or(0);

            // What is too wide to be centred keeps its left edge in view.
            autoMargin = axis == 0 ? MathF.Max(autoMargin, 0) : autoMargin;
            item.Position[axis] =
                before.IsKnown() ? box.Position[axis] + before + item.MarginBefore(axis).Or(autoMargin)
                : after.IsKnown() ? box.Max[axis] - after - item.MarginAfter(axis).Or(0) - item.Size[axis]
                : StaticPosition(item, parent, axis);
        }
    }

    // Without offsets, an absolute element lies where it would as the only child.
    private static float StaticPosition(FlexItem item, Element parent, int axis)
    {
        var (style, content) = (parent.ComputedStyle, parent.ContentRect);
        var isMain = axis == (style.IsRow ? 0 : 1);
        var free = content.Size[axis] - item.Outer(axis);
        var lead = FlexLine.Distribute(isMain ? style.JustifyContent : item.AlignmentIn(style), free, 1).Lead;
        var isReversed = isMain && style.FlexDirection is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
        return content.Position[axis] + (isReversed ? free - lead : lead) + item.MarginBefore(axis).Or(0);
    }

    private void Place(Element element, Rect box, bool isHeightDefinite)
    {
        SetBox(element, box);
        if (element.LayoutCache.Placed == (box.Size, isHeightDefinite))
        {
            return;
        }

        element.LayoutCache.Placed = (box.Size, isHeightDefinite);
        var content = element.ContentRect;
        using (var container = new FlexContainer(element, content.Size, isHeightDefinite))
        {
            container.Arrange();
        }

        foreach (var child in element.PartSpan)
        {
            var (item, style) = (child.FlexItem, child.ComputedStyle);
            if (style.Display == Display.None)
            {
                Collapse(child);
                continue;
            }

            if (style.Position == Position.Absolute)
            {
                ArrangeAbsolute(item, element);
            }
            else
            {
                var offsets = Offsets(style, content.Size);
                item.Position += content.Position
                    + new Vector2(offsets.Left.Or(-offsets.Right).Or(0), offsets.Top.Or(-offsets.Bottom).Or(0));
            }

            Place(child, new Rect(item.Position, item.Size), item.IsHeightDefinite);
        }
    }

    private void Collapse(Element element)
    {
        var wasPlaced = element.LayoutCache.Placed is not null || element.Layout != default;
        element.LayoutCache.Placed = null;
        SetBox(element, default);
        foreach (var child in wasPlaced ? element.PartSpan : [])
        {
            Collapse(child);
        }
    }

    private void SetBox(Element element, Rect box)
    {
        if (element.Layout == box)
        {
            return;
        }

        if (element.Handles<GeometryChangedEvent>())
        {
            _moved.Add((element, element.Layout));
        }

        element.Layout = box;
        element.Invalidate(Staleness.SubtreePaint);
    }
}
