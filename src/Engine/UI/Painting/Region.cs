namespace Engine.UI;

/// <summary>A few rectangles that do not overlap and together cover at least everything that was added.</summary>
internal sealed class Region
{
    // Each rectangle costs a walk through the tree, so past this many a little overdraw is cheaper.
    private const int MostRects = 8;

    public List<Rect> Rects { get; } = [];

    public void Add(Rect rect)
    {
        if (rect.IsEmpty())
        {
            return;
        }

        while (IndexToMerge(rect) is >= 0 and var index)
        {
            rect = rect.Union(Rects[index]);
            Rects.RemoveAt(index);
        }

        Rects.Add(rect);
    }

    private static float Area(Rect rect) => rect.Width * rect.Height;

    private int IndexToMerge(Rect rect)
    {
        var (cheapest, leastWaste) = (-1, float.PositiveInfinity);
        for (var i = 0; i < Rects.Count; i++)
        {
            if (Rects[i].Overlaps(rect))
            {
                return i;
            }

            var waste = Area(Rects[i].Union(rect)) - Area(Rects[i]);
            (cheapest, leastWaste) = waste < leastWaste ? (i, waste) : (cheapest, leastWaste);
        }

        return Rects.Count < MostRects ? -1 : cheapest;
    }
}
