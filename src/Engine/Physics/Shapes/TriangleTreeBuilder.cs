/*
 * Builds the node array and triangle order that TriangleTree walks. Build drops unusable triangles
 * and boxes the rest, then Split works down from node 0, turning each range into a leaf or having
 * Partition reorder it around the cut that CheapestSplit picks from binned boxes. Ranges index the
 * shared box and triangle arrays, which must be permuted in step, because a leaf stores only where
 * its run starts and how long it is.
 */
using System.Runtime.CompilerServices;

namespace Engine.Physics;

/// <summary>Splits triangles top down, where the surface area of the two halves promises the cheapest rays.</summary>
internal sealed class TriangleTreeBuilder
{
    /// <summary>Bounds the stack of a traversal; whatever is left at this depth becomes one leaf.</summary>
    public const int MaxDepth = 48;

    private const int LeafSize = 4;
    private const int BinCount = 12;

    private readonly Box[] _boxes;
    private readonly int[] _triangles;
    private readonly List<TreeNode> _nodes;

    private TriangleTreeBuilder(Box[] boxes, int[] triangles)
    {
        (_boxes, _triangles) = (boxes, triangles);
        // Node 0 is reserved for the root, so it exists, and its bounds can be read, even when no
        // triangle was kept.
        _nodes = new List<TreeNode>(triangles.Length * 3 / 4) { default };
    }

    public static (TreeNode[] Nodes, int[] Triangles) Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        var boxes = new Box[indices.Length / 3];
        var triangles = new int[boxes.Length];
        var count = 0;
        for (var i = 0; i < boxes.Length; i++)
        {
            // A broken triangle becomes three equal corners, whose zero normal then fails the
            // check below.
            var isBroken = indices.Slice(3 * i, 3).ContainsAnyExceptInRange(0, vertices.Length - 1) || vertices.IsEmpty;
            var triangle = isBroken ? default : Triangle.Of(vertices, indices, i);
            if (triangle.AreaNormal is { AllFinite: true } normal && normal != Vector3.Zero)
            {
                boxes[count] = new Box(triangle.Bounds.Min.AsVector4(), triangle.Bounds.Max.AsVector4());
                triangles[count++] = i;
            }
        }

        // Must come before the builder is made: resizing may replace the array, and the one that
        // Split reorders has to be the one returned.
        Array.Resize(ref triangles, count);
        var builder = new TriangleTreeBuilder(boxes, triangles);
        if (count > 0)
        {
            builder.Split(node: 0, first: 0, count, depth: 0);
        }

        return ([.. builder._nodes], triangles);
    }

    // A mesh is built once, so this would otherwise run to its end as unoptimised first-tier code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Split(int node, int first, int count, int depth)
    {
        var (extent, centers) = (Box.Empty, Box.Empty);
        foreach (ref var box in _boxes.AsSpan(first, count))
        {
            extent = extent.Including(box);
            centers = centers.Including(new Box(box.Center, box.Center));
        }

        var bounds = new Bounds(extent.Min.AsVector3(), extent.Max.AsVector3());
        // A depth-first walk swaps one pending node for two at each branch, so 48 levels of
        // branches leave at most 49 waiting, which is the size of the stack in Raycast.
        if (count <= LeafSize || depth == MaxDepth)
        {
            _nodes[node] = new TreeNode(bounds, first, count);
            return;
        }

        var leftCount = Partition(_boxes.AsSpan(first, count), _triangles.AsSpan(first, count), centers);
        // Both children are added before either is split, since the recursion appends nodes of its
        // own and the right child is found only as left + 1.
        var left = _nodes.Count;
        _nodes[node] = new TreeNode(bounds, left, Count: 0);
        _nodes.Add(default);
        _nodes.Add(default);
        Split(left, first, leftCount, depth + 1);
        Split(left + 1, first + leftCount, count - leftCount, depth + 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Partition(Span<Box> boxes, Span<int> triangles, Box centers)
    {
        var spread = (centers.Max - centers.Min).AsVector3();
        var axis = spread.X == spread.MaxComponent ? 0 : spread.Y == spread.MaxComponent ? 1 : 2;
        var toBins = Vector4.Zero.WithElement(axis, BinCount / spread[axis]);

        Span<(Box Box, int Count)> bins = stackalloc (Box, int)[BinCount];
        bins.Fill((Box.Empty, 0));
        foreach (ref var box in boxes)
        {
            ref var bin = ref bins[BinOf(box, centers, toBins)];
            bin = (bin.Box.Including(box), bin.Count + 1);
        }

        var firstRightBin = CheapestSplit(bins);
        var leftCount = 0;
        // Everything before leftCount belongs to the left; bins are computed exactly as in the
        // count above, so both passes agree.
        for (var i = 0; i < boxes.Length; i++)
        {
            if (BinOf(boxes[i], centers, toBins) < firstRightBin)
            {
                (boxes[i], boxes[leftCount]) = (boxes[leftCount], boxes[i]);
                (triangles[i], triangles[leftCount]) = (triangles[leftCount], triangles[i]);
                leftCount++;
            }
        }

        // Triangles that share one centre cannot be told apart; any cut keeps the tree shallow.
        return leftCount > 0 && leftCount < boxes.Length ? leftCount : boxes.Length / 2;
    }

    /// <summary>
    /// With centres from 2 to 8 on the axis the scale is 12 / 6 = 2, so a centre at 5 falls in bin
    /// 6, and the one at 8 gives 12 and is clamped to 11.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int BinOf(in Box box, in Box centers, Vector4 toBins) =>
        Math.Clamp((int)Vector4.Dot(box.Center - centers.Min, toBins), 0, BinCount - 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int CheapestSplit(ReadOnlySpan<(Box Box, int Count)> bins)
    {
        // Entry i holds the cost of bins i to the last; entry 0 is neither written nor read, as
        // that cut would leave the left side empty.
        Span<float> rightCosts = stackalloc float[BinCount];
        var (side, count) = (Box.Empty, 0);
        for (var i = BinCount - 1; i > 0; i--)
        {
            (side, count) = (side.Including(bins[i].Box), count + bins[i].Count);
            rightCosts[i] = side.HalfArea * count;
        }

        var (best, bestCost) = (0, float.PositiveInfinity);
        (side, count) = (Box.Empty, 0);
        for (var i = 1; i < BinCount; i++)
        {
            (side, count) = (side.Including(bins[i - 1].Box), count + bins[i - 1].Count);
            var cost = side.HalfArea * count + rightCosts[i];
            // An empty side has infinite area times a count of zero, which is NaN and fails this
            // comparison, so such a cut is not chosen. If none qualifies, 0 is returned and
            // Partition halves the range.
            if (cost < bestCost)
            {
                (best, bestCost) = (i, cost);
            }
        }

        return best;
    }

    /// <summary>
    /// Four lanes wide and blind to NaN, unlike <see cref="Bounds"/>: one instruction for each corner.
    /// </summary>
    private readonly record struct Box(Vector4 Min, Vector4 Max)
    {
        /// <summary>
        /// Inside out, so that including a first box yields just that box.
        /// </summary>
        public static Box Empty => new(Vector4.PositiveInfinity, Vector4.NegativeInfinity);

        public Vector4 Center => (Min + Max) * 0.5f;

        public float HalfArea => Max - Min is var size ? size.X * size.Y + size.Y * size.Z + size.Z * size.X : 0;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Box Including(in Box other) => new(Vector4.MinNative(Min, other.Min), Vector4.MaxNative(Max, other.Max));
    }
}
