/*
 * Collects the children of an element that take part in flexbox, then measures or arranges them.
 * The constructor resolves each child's style; after that, MeasureWidth answers for an unknown
 * width, while Arrange calls SizeItems, which leaves in the items the line ends and thicknesses
 * that placing needs. Results are written to each child's FlexItem, so a later container over the
 * same element overwrites them. The item lists are pooled, so a container has to be disposed
 * exactly once.
 */
using System.Runtime.InteropServices;

namespace Engine.UI;

/// <summary>
/// One run of flexbox over the children of an element, within a content box of which a side may be unknown.
/// </summary>
internal readonly ref struct FlexContainer : IDisposable
{
    // Sizes that were summed in another order must not wrap over a rounding error.
    private const float WrapTolerance = 0.01f;

    /// <summary>
    /// Sizing an item can open a container for its own children while this one still uses its list,
    /// so one shared list would not do.
    /// </summary>
    private static readonly Stack<List<FlexItem>> SpareLists = [];

    private readonly List<FlexItem> _items = SpareLists.TryPop(out var spare) ? spare : [];
    private readonly ComputedStyle _style;
    private readonly Vector2 _room;
    private readonly Vector2 _percentBase;
    private readonly int _main;
    private readonly bool _wraps;

    public FlexContainer(Element element, Vector2 room, bool isHeightDefinite)
    {
        (_style, _room) = (element.ComputedStyle, room);
        // _room.Y may hold a number even when the height is indefinite; percentages then still get
        // no base.
        _percentBase = isHeightDefinite ? room : room with { Y = float.NaN };
        _main = _style.IsRow ? 0 : 1;
        _wraps = _style.FlexWrap == FlexWrap.Wrap;
        foreach (var child in element.PartSpan)
        {
            if (child.ComputedStyle is { Display: Display.Flex, Position: Position.Relative })
            {
                child.FlexItem.Resolve(_percentBase);
                _items.Add(child.FlexItem);
            }
        }
    }

    public ReadOnlySpan<FlexItem> Items => CollectionsMarshal.AsSpan(_items);

    private float LineGap => _style.IsRow ? _style.RowGap : _style.ColumnGap;

    /// <summary>The width that the children take when nothing presses on them.</summary>
    public float MeasureWidth()
    {
        if (_wraps && !_style.IsRow)
        {
            // The width of wrapping columns depends on where they break, so only full sizing gives
            // it.
            return SizeItems().X;
        }

        var widest = 0f;
        foreach (var item in Items)
        {
            item.Size.X = item.FitWidth(float.NaN, KnownHeight(item));
            widest = MathF.Max(widest, item.Outer(0));
        }

        // Without items, Length would be minus one gap.
        return _style.IsRow && _items.Count > 0 ? new FlexLine(Items, _style).Length : widest;
    }

    /// <summary>
    /// Breaks the items into lines and sizes them, and returns the room that the lines take together.
    /// </summary>
    public Vector2 SizeItems()
    {
        // EndOfLine reads the main sizes of the items ahead, so every basis has to be found first.
        foreach (var item in Items)
        {
            FindBasis(item);
        }

        var extent = Vector2.Zero;
        var cross = 1 - _main;
        for (var start = 0; start < _items.Count; start = _items[start].LineEnd)
        {
            var items = Items[start..(_items[start].LineEnd = EndOfLine(start))];
            var line = new FlexLine(items, _style);
            // Taken before flexing, so the extent reports what the items ask for, not the room
            // they are fitted to.
            extent[_main] = MathF.Max(extent[_main], line.Length);
            if (_room[_main].IsKnown())
            {
                line.Flex(_room[_main]);
            }

            var thickness = 0f;
            foreach (var item in items)
            {
                if (_style.IsRow)
                {
                    // Flexing has settled the width, at which the wanted height is measured.
                    item.Size.Y = item.Clamp(1, item.WantedHeight());
                }

                thickness = MathF.Max(thickness, item.Outer(cross));
            }

            items[0].LineThickness = thickness;
            extent[cross] += thickness + (start > 0 ? LineGap : 0);
        }

        return extent;
    }

    /// <summary>Gives every item its size and its position in the content box.</summary>
    public void Arrange()
    {
        var cross = 1 - _main;
        var free = _room[cross] - SizeItems()[cross];
        var lineCount = 0;
        for (var start = 0; start < _items.Count; start = _items[start].LineEnd)
        {
            lineCount++;
        }

        // A line that cannot wrap takes all free space, even negative, so its thickness equals the
        // room: 60 in a room of 50 becomes 50. Without items the count is 0, but no loop uses the
        // quotient.
        var growth = !_wraps || (_style.AlignContent == Align.Stretch && free > 0) ? free / lineCount : 0;
        var (position, between) = _wraps ? FlexLine.Distribute(_style.AlignContent, free, lineCount) : (0, 0);
        for (var start = 0; start < _items.Count; start = _items[start].LineEnd)
        {
            var line = new FlexLine(Items[start.._items[start].LineEnd], _style);
            var thickness = _items[start].LineThickness + growth;
            line.Justify(_room[_main]);
            line.AlignAcross(position, thickness);
            position += thickness + LineGap + between;
        }
    }

    public void Dispose()
    {
        _items.Clear();
        SpareLists.Push(_items);
    }

    private void FindBasis(FlexItem item)
    {
        var basis = item.Style.FlexBasis.Resolve(_percentBase[_main]);
        if (_style.IsRow)
        {
            basis = basis.Or(item.Specified.X);
            basis = basis.IsKnown() ? basis : FlexLayout.NaturalWidth(item.Element, KnownHeight(item));
        }
        else
        {
            item.Size.X = !_wraps && item.Stretches(0, _style)
                ? item.Clamp(0, _room.X - item.Margins.X)
                : item.FitWidth(_room.X, KnownHeight(item));
            basis = basis.IsKnown() ? basis : item.WantedHeight();
            item.IsHeightDefinite |= _percentBase.Y.IsKnown();
        }

        // Basis ignores the minimum and maximum while Size obeys them; FlexLine.Flex compares the
        // two to see which limit applied.
        item.Basis = MathF.Max(basis, item.Style.Insets.Total[_main]);
        item.Size[_main] = item.Clamp(_main, basis);
    }

    // A width can hang on the height: through an aspect ratio, or columns that wrap.
    private float KnownHeight(FlexItem item)
    {
        // A stretched item in a single-line row will get the container's height, so it is known
        // ahead; NaN passes through Clamp unchanged.
        var fillsRow = _style.IsRow && !_wraps && item.Stretches(1, _style);
        return item.Clamp(1, fillsRow ? _percentBase.Y - item.Margins.Y : item.Specified.Y);
    }

    private int EndOfLine(int start)
    {
        var room = _room[_main];
        if (!_style.IsRow)
        {
            // A column of unknown height still wraps at its maximum height, less the insets
            // because room means the content box.
            room = room.Or(_style.MaxHeight.Resolve(float.NaN) - _style.Insets.Total.Y);
        }

        if (!_wraps || !room.IsKnown())
        {
            return _items.Count;
        }

        var gap = _style.IsRow ? _style.ColumnGap : _style.RowGap;
        // A line takes at least one item, however large, so the loops over lines advance. With
        // room 100, gap 10 and outer sizes 40, 40 and 30, used runs 40, 90, 130 and the line ends
        // after two.
        var (end, used) = (start + 1, _items[start].Outer(_main));
        while (end < _items.Count && (used += gap + _items[end].Outer(_main)) <= room + WrapTolerance)
        {
            end++;
        }

        return end;
    }
}
