using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// Breaks a collider into the convex pieces near a region: itself, or some of its triangles. Each answer lasts until
/// the next is asked for.
/// </summary>
internal static class Pieces
{
    private static readonly List<int> Indices = [];
    private static readonly List<Convex> Found = [];

    public static ReadOnlySpan<Convex> Of(Collider collider, scoped in Matrix4x4 matrix, Bounds region) =>
        Collect(collider, matrix, region, Vector3.Zero);

    /// <summary>The pieces near the path of a moving box.</summary>
    public static ReadOnlySpan<Convex> Along(Collider collider, Bounds start, Vector3 travel) =>
        Collect(collider, collider.Matrix, start, travel);

    private static ReadOnlySpan<Convex> Collect(
        Collider collider, scoped in Matrix4x4 matrix, Bounds start, Vector3 travel)
    {
        Found.Clear();
        if (collider.Triangles is not { } triangles)
        {
            Found.Add(collider.ConvexAt(matrix));
        }
        else if (Matrix4x4.Invert(matrix, out var toLocal))
        {
            Indices.Clear();
            var local = start.Expanded(ConvexPairs.Tolerance).Transformed(toLocal);
            triangles.Collect(new SlabRay(local, Vector3.TransformNormal(travel, toLocal)), Indices);
            foreach (var index in Indices)
            {
                // Scaling can flatten a sliver until it has no normal left.
                if (triangles[index].Transformed(matrix) is var triangle && triangle.AreaNormal.LengthSquared() > 0)
                {
                    Found.Add(new Convex(triangle));
                }
            }
        }

        return CollectionsMarshal.AsSpan(Found);
    }
}
