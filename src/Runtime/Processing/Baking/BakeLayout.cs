using Engine;
using Engine.Graphics;

namespace Runtime.Processing;

/// <summary>
/// Judges whether a material's texture coordinates can carry baked occlusion. Tiled fabrics and colour palettes put
/// unrelated places on one texel, and the shadow of one would show as a blotch on the others.
/// </summary>
internal static class BakeLayout
{
    private const int GridSize = 256;
    private const int ProbeCount = GridSize * GridSize;
    private const float LargestMisplacedShare = 0.1f;

    // How far twins may differ: in place, as a share of the object's diagonal, and in the height of their normals.
    private const float TwinDistance = 0.05f;
    private const float TwinTilt = 0.8f;

    // Steps by which a sequence of points fills a square more evenly than chance would.
    private static readonly Vector2 EvenStep = new(0.7548777f, 0.5698403f);

    /// <summary>
    /// Whether a mesh bakes into its second coordinates. The ground shadow's quad has only the first, whatever the
    /// settings say for the object's own meshes.
    /// </summary>
    public static bool UsesUv2(OcclusionBakeConfig config, bool isShadowPlane) => config.UseUV2 && !isShadowPlane;

    /// <summary>The coordinates that the bake draws in; empty when the mesh lacks them.</summary>
    public static Vector2[] UvsOf(Mesh mesh, OcclusionBakeConfig config, bool isShadowPlane = false) =>
        UsesUv2(config, isShadowPlane) ? mesh.Uv1 : mesh.Uv0;

    /// <summary>
    /// Whether nearly all of the surface has texels of its own. Twins, such as two arm rests or four legs, may share
    /// theirs, since they lie in the same shade.
    /// </summary>
    public static bool CanHoldOcclusion(
        IEnumerable<OcclusionBaker.RendererContainer> slots, OcclusionBakeConfig config, Bounds bounds)
    {
        var owners = new Vector3?[GridSize * GridSize];
        var reach = TwinDistance * bounds.Size.Length();
        var tolerance = new Vector3(reach, reach, TwinTilt);
        var misplaced = 0;
        foreach (var (position, normal, uv) in Probes([.. slots.SelectMany(slot => TrianglesOf(slot, config))]))
        {
            if (!(uv.X is >= 0 and < 1 && uv.Y is >= 0 and < 1))
            {
                misplaced++;
                continue;
            }

            // What neither a mirror nor a turn about the object's upright axis changes.
            var place = new Vector3(position.Y, ((position - bounds.Center) with { Y = 0 }).Length(), normal.Y);
            var owner = owners[(int)(uv.Y * GridSize) * GridSize + (int)(uv.X * GridSize)] ??= place;
            misplaced += Vector3.LessThanOrEqualAll(Vector3.Abs(place - owner), tolerance) ? 0 : 1;
        }

        return misplaced <= LargestMisplacedShare * ProbeCount;
    }

    private static IEnumerable<Triangle> TrianglesOf(OcclusionBaker.RendererContainer slot, OcclusionBakeConfig config)
    {
        var (mesh, transform) = (slot.Renderer.Mesh!, slot.Renderer.Transform);
        var (indices, uvs) = (mesh.GetIndices(slot.SubmeshIndex), UvsOf(mesh, config));
        var isMirrored = transform.LocalToWorld.GetDeterminant() < 0;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var (a, b, c) = (indices[i], indices[isMirrored ? i + 2 : i + 1], indices[isMirrored ? i + 1 : i + 2]);
            var (corner, uv) = (mesh.Positions[a], uvs[a]);
            yield return new Triangle(
                transform.TransformPoint(corner),
                transform.TransformVector(mesh.Positions[b] - corner),
                transform.TransformVector(mesh.Positions[c] - corner),
                new Matrix3x2 { X = uvs[b] - uv, Y = uvs[c] - uv, Translation = uv });
        }
    }

    // Points spread evenly over the surface, so that the cost does not depend on how the coordinates are laid out.
    private static IEnumerable<(Vector3 Position, Vector3 Normal, Vector2 Uv)> Probes(Triangle[] triangles)
    {
        var areaEach = triangles.Sum(triangle => (double)triangle.Span.Length()) / ProbeCount;
        var (owed, point) = (0.0, Vector2.Zero);
        foreach (var triangle in triangles)
        {
            var normal = triangle.Span.Normalized;
            for (owed += triangle.Span.Length() / areaEach; owed >= 1; owed--)
            {
                point += EvenStep;
                point -= Vector2.Truncate(point);
                var weights = point.X + point.Y > 1 ? Vector2.One - point : point;
                yield return (
                    triangle.Corner + triangle.EdgeB * weights.X + triangle.EdgeC * weights.Y,
                    normal,
                    Vector2.Transform(weights, triangle.ToUv));
            }
        }
    }

    private readonly record struct Triangle(Vector3 Corner, Vector3 EdgeB, Vector3 EdgeC, Matrix3x2 ToUv)
    {
        /// <summary>Along the normal, and twice as long as the area.</summary>
        public Vector3 Span => Vector3.Cross(EdgeB, EdgeC);
    }
}
