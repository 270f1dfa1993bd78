using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>A bounding-volume tree over the triangles of one mesh, in the mesh's own space.</summary>
internal sealed class TriangleTree
{
    // Boxes are widened by this share of the coordinates' size, so that rounding cannot lose a ray that grazes one.
    private const float BoxTolerance = 2e-6f;

    private readonly Vector3[] _vertices;
    private readonly int[] _indices;
    private readonly TreeNode[] _nodes;
    private readonly int[] _triangles;

    /// <summary>
    /// Keeps the arrays without copying them. Triangles that are broken or have no area are left out.
    /// </summary>
    public TriangleTree(Vector3[] vertices, int[] indices)
    {
        (_vertices, _indices) = (vertices, indices);
        (_nodes, _triangles) = TriangleTreeBuilder.Build(vertices, indices);
    }

    public bool IsEmpty => _triangles.Length == 0;

    public Bounds Bounds => _nodes[0].Bounds;

    public Triangle this[int triangle] => Triangle.Of(_vertices, _indices, triangle);

    /// <summary>
    /// Finds the nearest triangle. Distances count in lengths of the direction, which need not be one.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, bool hitBackFaces, out ShapeHit hit)
    {
        hit = new ShapeHit(maxDistance, default);
        var ray = new WatertightRay(origin, direction);
        var reach = Vector3.Abs(origin) + Vector3.Max(Vector3.Abs(Bounds.Min), Vector3.Abs(Bounds.Max));
        var slabs = new SlabRay(new Bounds(origin, origin).Expanded(BoxTolerance * reach.MaxComponent), direction);

        Span<(int Node, float Entry)> pending = stackalloc (int, float)[TriangleTreeBuilder.MaxDepth + 1];
        var count = 0;
        pending[count++] = (0, IsEmpty ? SlabRay.Miss : slabs.Entry(Bounds));
        while (count > 0)
        {
            var (index, entry) = pending[--count];
            if (entry == SlabRay.Miss || entry > hit.Distance)
            {
                continue;
            }

            ref var node = ref _nodes[index];
            if (node.Count == 0)
            {
                var left = (Node: node.First, Entry: slabs.Entry(_nodes[node.First].Bounds));
                var right = (Node: node.First + 1, Entry: slabs.Entry(_nodes[node.First + 1].Bounds));
                (pending[count], pending[count + 1]) = left.Entry < right.Entry ? (right, left) : (left, right);
                count += 2;
                continue;
            }

            foreach (var triangle in TrianglesOf(node))
            {
                var corners = this[triangle];
                if (ray.Hits(corners, hitBackFaces, out var distance, out var weights) && distance <= hit.Distance)
                {
                    hit = new ShapeHit(distance, corners.AreaNormal, triangle, weights);
                }
            }
        }

        return hit.Triangle >= 0;
    }

    /// <summary>Appends the triangles whose boxes are met within one length of the path's direction.</summary>
    public void Collect(in SlabRay path, List<int> found)
    {
        if (!IsEmpty)
        {
            Collect(_nodes[0], path, found);
        }
    }

    /// <summary>The nearest point on the triangles, once they have been carried into the world by the matrix.</summary>
    public Vector3 ClosestPoint(Vector3 point, in Matrix4x4 matrix)
    {
        var best = Vector3.PositiveInfinity;
        Approach(_nodes[0], point, matrix, ref best);
        return best;
    }

    private void Collect(in TreeNode node, in SlabRay path, List<int> found)
    {
        if (path.Entry(node.Bounds) > 1)
        {
            return;
        }

        if (node.Count == 0)
        {
            Collect(_nodes[node.First], path, found);
            Collect(_nodes[node.First + 1], path, found);
            return;
        }

        foreach (var triangle in TrianglesOf(node))
        {
            if (path.Entry(this[triangle].Bounds) <= 1)
            {
                found.Add(triangle);
            }
        }
    }

    private void Approach(in TreeNode node, Vector3 point, in Matrix4x4 matrix, ref Vector3 best)
    {
        if (DistanceSquared(node, point, matrix) >= Vector3.DistanceSquared(point, best))
        {
            return;
        }

        if (node.Count == 0)
        {
            var (left, right) = (_nodes[node.First], _nodes[node.First + 1]);
            var isLeftNearer = DistanceSquared(left, point, matrix) < DistanceSquared(right, point, matrix);
            Approach(isLeftNearer ? left : right, point, matrix, ref best);
            Approach(isLeftNearer ? right : left, point, matrix, ref best);
            return;
        }

        foreach (var triangle in TrianglesOf(node))
        {
            var (a, b, c) = this[triangle].Transformed(matrix);
            Vector3 closest = new JTriangle(a, b, c).ClosestPoint(point);
            best = Vector3.DistanceSquared(point, closest) < Vector3.DistanceSquared(point, best) ? closest : best;
        }
    }

    private static float DistanceSquared(in TreeNode node, Vector3 point, in Matrix4x4 matrix) =>
        Vector3.DistanceSquared(point, node.Bounds.Transformed(matrix).ClosestPoint(point));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ReadOnlySpan<int> TrianglesOf(in TreeNode leaf) => _triangles.AsSpan(leaf.First, leaf.Count);
}
