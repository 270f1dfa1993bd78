/*
 * Caches collision data per mesh and looks up texture coordinates at a hit. Of returns the cached
 * instance while its version matches the mesh's, and otherwise replaces it. The tree and hull are
 * each built from the captured positions when first read.
 */
using System.Runtime.CompilerServices;
using Engine.Graphics;

namespace Engine.Physics;

/// <summary>
/// What physics derives from one version of a mesh, built on first use and shared by all its colliders.
/// </summary>
internal sealed class CollisionMesh
{
    /// <summary>
    /// Weak keys let an unused mesh be collected along with its entry.
    /// </summary>
    private static readonly ConditionalWeakTable<Mesh, CollisionMesh> Cache = [];

    private readonly int _version;
    private readonly int[] _indices;
    private readonly Vector2[][] _textureCoordinates;
    private readonly Lazy<TriangleTree> _tree;
    private readonly Lazy<ConvexHull?> _hull;

    private CollisionMesh(Mesh mesh)
    {
        var positions = mesh.Positions;
        (_version, _indices, _textureCoordinates) = (mesh.Version, mesh.Indices, [mesh.Uv0, mesh.Uv1]);
        _tree = new Lazy<TriangleTree>(() => new TriangleTree(positions, _indices));
        _hull = new Lazy<ConvexHull?>(() => ConvexHull.Around(positions));
    }

    public TriangleTree Tree => _tree.Value;

    public ConvexHull? Hull => _hull.Value;

    public static CollisionMesh Of(Mesh mesh)
    {
        // A caller holding the earlier instance keeps the earlier data, so ask again after a mesh
        // changes.
        if (!Cache.TryGetValue(mesh, out var geometry) || geometry._version != mesh.Version)
        {
            Cache.AddOrUpdate(mesh, geometry = new CollisionMesh(mesh));
        }

        return geometry;
    }

    public Vector2 TextureCoordinate(int channel, int triangle, Vector3 weights)
    {
        var uv = _textureCoordinates[channel];
        // Triangle 2 reads indices 6 to 8.
        var corners = _indices.AsSpan(3 * triangle, 3);
        return uv.Length == 0
            ? default
            : uv[corners[0]] * weights.X + uv[corners[1]] * weights.Y + uv[corners[2]] * weights.Z;
    }
}
