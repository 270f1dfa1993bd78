namespace Engine.Graphics;

/// <summary>
/// The parts that one level of a joined mesh holds, from the largest down: the diagonal of each part's bounds, and
/// where its triangles end among the level's indices.
/// </summary>
public sealed record PartsBySize(float[] Diagonals, int[] Ends)
{
    /// <summary>How many of the level's indices belong to parts whose diagonal is at least that long.</summary>
    public int IndicesOfPartsFrom(float smallestDiagonal)
    {
        // The diagonals run downwards, so the parts kept are those before the first that is too small.
        var (low, high) = (0, Diagonals.Length);
        while (low < high)
        {
            var middle = (low + high) / 2;
            (low, high) = Diagonals[middle] >= smallestDiagonal ? (middle + 1, high) : (low, middle);
        }

        return low == 0 ? 0 : Ends[low - 1];
    }
}
