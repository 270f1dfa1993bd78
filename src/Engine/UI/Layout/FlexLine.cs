/*
 * Flexes, justifies and aligns the items of one line, writing the results into the items. Their
 * Basis and Size must be set before Flex runs, and Justify needs the final main sizes that Flex
 * leaves. The struct holds only a view of the container's list, so that list must not change
 * meanwhile.
 */
namespace Engine.UI;

/// <summary>The steps of flexbox that concern the items of one line.</summary>
internal readonly ref struct FlexLine(ReadOnlySpan<FlexItem> items, ComputedStyle container)
{
    private readonly ReadOnlySpan<FlexItem> _items = items;
    private readonly int _main = container.IsRow ? 0 : 1;
    private readonly float _gap = container.IsRow ? container.ColumnGap : container.RowGap;

    /// <summary>Along the main axis, with margins and gaps.</summary>
    public float Length
    {
        get
        {
            var length = _gap * (_items.Length - 1);
            foreach (var item in _items)
            {
                length += item.Outer(_main);
            }

            return length;
        }
    }

    /// <summary>The offset of the first of some boxes and the extra space between them.</summary>
    public static (float Lead, float Between) Distribute(Align align, float free, int count) => align switch
    {
        Align.Center => (free / 2, 0),
        Align.FlexEnd => (free, 0),
        Align.SpaceBetween when free > 0 && count > 1 => (0, free / (count - 1)),
        Align.SpaceAround when free > 0 => (free / count / 2, free / count),
        Align.SpaceEvenly when free > 0 => (free / (count + 1), free / (count + 1)),
        _ => (0, 0),
    };

    /// <summary>
    /// Grows or shrinks the items to the room, freezing those that reach a limit and sharing out again.
    /// </summary>
    public void Flex(float room)
    {
        // The direction is judged once, from the limited sizes, and holds for all passes.
        var grows = Length < room;
        foreach (var item in _items)
        {
            var size = item.Size[_main];
            // An item already held at a limit cannot move this way: with basis 200 and maximum
            // 150, it stays at 150 when the line grows.
            item.IsFrozen = grows
                ? item.Style.FlexGrow == 0 || item.Basis > size
                : item.Style.FlexShrink == 0 || item.Basis < size;
        }

        var initialFree = FreeSpace(room);
        // Each pass freezes at least one more item, or all of them when the violations cancel out,
        // so the loop ends.
        while (true)
        {
            var (factors, weights) = (0f, 0f);
            foreach (var item in _items)
            {
                factors += item.IsFrozen ? 0 : grows ? item.Style.FlexGrow : item.Style.FlexShrink;
                weights += item.IsFrozen ? 0 : Weight(item, grows);
            }

            if (weights <= 0)
            {
                return;
            }

            // Factors that add up to less than one take only that share of the room.
            var free = FreeSpace(room);
            free = factors < 1 && MathF.Abs(initialFree * factors) < MathF.Abs(free) ? initialFree * factors : free;
            var violation = 0f;
            foreach (var item in _items)
            {
                if (!item.IsFrozen)
                {
                    // Each pass starts again from Basis. Two items of basis 100 and factor 1 in a
                    // room of 300 get 150 each; if one is limited to 120, it is frozen there and
                    // the next pass gives the other 180.
                    var flexed = item.Basis + free * Weight(item, grows) / weights;
                    item.Size[_main] = item.Clamp(_main, flexed);
                    violation += item.Violation = item.Size[_main] - flexed;
                }
            }

            foreach (var item in _items)
            {
                // A positive sum means that minimums outweigh maximums, so the items raised by a
                // minimum are frozen; a negative sum freezes those cut by a maximum.
                item.IsFrozen |= !(violation > 0 ? item.Violation <= 0 : violation < 0 && item.Violation >= 0);
            }
        }
    }

    public void Justify(float room)
    {
        var free = room - Length;
        var autoMargins = 0;
        foreach (var item in _items)
        {
            autoMargins += item.AutoMargins(_main);
        }

        var autoMargin = free > 0 && autoMargins > 0 ? free / autoMargins : 0;
        // Automatic margins use up the free space first, leaving nothing to distribute.
        var (position, between) = Distribute(container.JustifyContent, autoMargin > 0 ? 0 : free, _items.Length);
        var isReversed = container.FlexDirection is FlexDirection.RowReverse or FlexDirection.ColumnReverse;
        foreach (var item in _items)
        {
            var (before, after) = (item.MarginBefore(_main).Or(autoMargin), item.MarginAfter(_main).Or(autoMargin));
            // Reversed items are measured back from the far end: a first item 30 long, without
            // margins or lead, lands at 70 in a room of 100.
            item.Position[_main] = isReversed ? room - position - after - item.Size[_main] : position + before;
            position += before + item.Size[_main] + after + _gap + between;
        }
    }

    public void AlignAcross(float start, float thickness)
    {
        var cross = 1 - _main;
        foreach (var item in _items)
        {
            // Stretching comes first because the free space below depends on the new size.
            if (item.Stretches(cross, container))
            {
                item.Size[cross] = item.Clamp(cross, thickness - item.Margins[cross]);
                item.IsHeightDefinite |= cross == 1;
            }

            var free = thickness - item.Outer(cross);
            var autoMargins = item.AutoMargins(cross);
            item.Position[cross] = start + (autoMargins > 0
                ? item.MarginBefore(cross).Or(MathF.Max(free, 0) / autoMargins)
                : item.MarginBefore(cross) + Distribute(item.AlignmentIn(container), free, 1).Lead);
        }
    }

    /// <summary>
    /// Shrinking is weighted by the basis without insets: bases 300 and 100 with equal factors and
    /// no insets give up 30 and 10 of a shortage of 40.
    /// </summary>
    private float Weight(FlexItem item, bool grows) =>
        grows ? item.Style.FlexGrow : item.Style.FlexShrink * MathF.Max(item.Basis - item.Style.Insets.Total[_main], 0);

    /// <summary>
    /// Negative when the items overflow. Unlike in Length, unfrozen items count at their basis.
    /// </summary>
    private float FreeSpace(float room)
    {
        room -= _gap * (_items.Length - 1);
        foreach (var item in _items)
        {
            room -= (item.IsFrozen ? item.Size[_main] : item.Basis) + item.Margins[_main];
        }

        return room;
    }
}
