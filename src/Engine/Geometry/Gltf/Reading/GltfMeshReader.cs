/*
 * Turns glTF meshes into engine meshes mirrored along X. Read answers from a cache or calls
 * Convert, which takes each primitive through ReadCorners for its triangle corners, then
 * ReadPrimitive for its vertex data, and lastly has Join merge the results into one mesh. Corners
 * hold vertex numbers of the source until ReadPrimitive renumbers them. Accessors pass through
 * Verified before their data is opened. The cache, the triangle count and the budget last as long
 * as the reader, so one reader has to serve a whole model for its limits to cover that model.
 */
using Engine.Graphics;
using Schema = SharpGLTF.Schema2;

namespace Engine.Geometry;

/// <summary>Converts a model's meshes, each once, with a sub-mesh for every primitive that has triangles.</summary>
internal sealed class GltfMeshReader
{
    // Primitives may share their data, so a small file can describe more than any memory holds.
    private const int MostTriangles = 20_000_000;
    /// <summary>
    /// Such an accessor has no bytes to measure its count against, so Verified holds the count
    /// itself to this bound.
    /// </summary>
    private const int LongestAccessorWithoutData = 1 << 20;

    private readonly GltfBudget _budget;
    private readonly GltfMaterialReader _materials = new();
    /// <summary>
    /// Null results are kept too, so a mesh without triangles is converted once and its primitives
    /// are counted as skipped only once.
    /// </summary>
    private readonly Dictionary<Schema.Mesh, (Mesh, GltfMaterial?[])?> _read = [];
    /// <summary>
    /// Runs on across primitives and meshes, so MostTriangles bounds their sum.
    /// </summary>
    private int _triangleCount;

    public GltfMeshReader(GltfBudget budget) => _budget = budget;

    public int SkippedPrimitives { get; private set; }

    /// <summary>
    /// Negating one axis also reverses the winding of triangles, which ReadCorners makes up for.
    /// Positions, normals and node translations must share this mirroring to stay aligned.
    /// </summary>
    public static Vector3 Mirrored(Vector3 vector) => vector with { X = -vector.X };

    /// <summary>Null for a mesh without a triangle.</summary>
    public (Mesh Mesh, GltfMaterial?[] Materials)? Read(Schema.Mesh source) =>
        _read.TryGetValue(source, out var known) ? known : _read[source] = Convert(source);

    private static Mesh Join(string name, List<Mesh> parts)
    {
        var mesh = new Mesh
        {
            Name = name,
            Positions = Channel(part => part.Positions),
            Normals = Channel(part => part.Normals),
            Colors = Channel(part => part.Colors, Color.White),
            Uv0 = Channel(part => part.Uv0),
            Uv1 = Channel(part => part.Uv1),
            SubMeshCount = parts.Count,
        };
        var firstVertex = 0;
        foreach (var (subMesh, part) in parts.Index())
        {
            // Each part numbers its vertices from 0. After a part of 4 vertices, index 2 of the
            // next part becomes 6.
            mesh.SetIndices(subMesh, Array.ConvertAll(part.Indices, index => firstVertex + index));
            firstVertex += part.VertexCount;
        }

        return mesh;

        // A channel is either empty or as long as all vertices together. If a part of 4 vertices
        // lacks Uv0 and one of 3 has it, the result holds 4 fillers and then 3 values, which keeps
        // later vertices aligned.
        T[] Channel<T>(Func<Mesh, T[]> of, T filler = default)
            where T : struct => parts.All(part => of(part).Length == 0)
            ? []
            : [.. parts.SelectMany(part =>
                of(part).Length > 0 ? of(part) : Enumerable.Repeat(filler, part.VertexCount))];
    }

    // Without normals every face is flat, which takes three vertices of its own.
    private Mesh ReadPrimitive(Schema.MeshPrimitive primitive, int[] corners, GltfUvTransform uvTransform)
    {
        // Both branches keep indices[i] pointing at the vertex of corners[i]. Without normals a
        // source vertex is repeated for each corner that uses it, so RecalculateNormals below
        // finds no vertex shared between faces.
        var (vertices, indices) = AttributeOf(primitive, "NORMAL") is null
            ? (corners, [.. Enumerable.Range(0, corners.Length)])
            : Compact(corners);
        _budget.Reserve(vertices.LongLength * GltfBudget.ImportBytesPerVertex, "its vertices");
        var part = new Mesh
        {
            Positions = Gather("POSITION", accessor => accessor.AsVector3Array(), ToPosition),
            Normals = Gather("NORMAL", accessor => accessor.AsVector3Array(), ToNormal),
            Colors = Gather("COLOR_0", accessor => accessor.AsColorArray(), ToColor),
            Uv0 = Gather($"TEXCOORD_{uvTransform.Set}", accessor => accessor.AsVector2Array(),
                uv => ToUv(uvTransform.Apply(uv))),
            Uv1 = Gather("TEXCOORD_1", accessor => accessor.AsVector2Array(), ToUv),
            Indices = indices,
        };
        if (part.Normals.Length == 0)
        {
            part.RecalculateNormals();
        }

        return part;

        TOut[] Gather<TIn, TOut>(string name, Func<Schema.Accessor, IList<TIn>> open, Func<TIn, TOut> convert)
        {
            if (AttributeOf(primitive, name) is not { } accessor)
            {
                return [];
            }

            var (values, count) = (open(accessor), accessor.Count);
            // The cast turns a negative vertex into a huge number, so one comparison rejects both
            // ends of the range.
            return Array.ConvertAll(vertices, vertex => (uint)vertex < count
                ? convert(values[vertex])
                : throw new InvalidDataException($"A triangle uses vertex {vertex}, but {name} has only {count}."));
        }
    }

    // Many primitives may draw on one long list of vertices, of which each keeps only its own.
    private static (int[] Vertices, int[] Indices) Compact(int[] corners)
    {
        // Only the insertion order matters; the stored 0 is never read. Corners 7, 9, 8, 8, 9, 12
        // give vertices 7, 9, 8, 12 and indices 0, 1, 2, 2, 1, 3.
        var places = new OrderedDictionary<int, int>();
        var indices = Array.ConvertAll(
            corners, corner => places.TryAdd(corner, 0, out var place) ? places.Count - 1 : place);
        return ([.. places.Keys], indices);
    }

    private static Vector3 ToPosition(Vector3 position) =>
        position.AllFinite
            ? Mirrored(position)
            : throw new InvalidDataException("A vertex lies at no finite position.");

    private static Vector3 ToNormal(Vector3 normal) =>
        Mirrored(normal).Normalized is { AllFinite: true } unit && unit != Vector3.Zero ? unit : Vector3.Up;

    private static Color ToColor(Vector4 linear) =>
        float.IsFinite(linear.Length()) ? ((Color)Vector4.Clamp(linear, Vector4.Zero, Vector4.One)).Srgb : Color.White;

    /// <summary>
    /// V is flipped, so 0.25 becomes 0.75. For Uv0 this follows the material's transform, which
    /// therefore works on the model's own coordinates.
    /// </summary>
    private static Vector2 ToUv(Vector2 uv) => float.IsFinite(uv.Length()) ? new Vector2(uv.X, 1 - uv.Y) : default;

    private static Schema.Accessor? AttributeOf(Schema.MeshPrimitive primitive, string name) =>
        Verified(primitive.GetVertexAccessor(name));

    /// <summary>The accessor, or null for none.</summary>
    /// <exception cref="InvalidDataException">The accessor reaches beyond its data.</exception>
    public static Schema.Accessor? Verified(Schema.Accessor? accessor)
    {
        if (accessor is null)
        {
            return null;
        }

        var size = accessor.Format.ByteSize;
        // The last element needs only its own size, not a full stride: offset 12, 3 elements,
        // stride 16 and size 12 end at 12 + 2 * 16 + 12 = 56. A stride below the size counts as
        // tight packing, and 1L keeps the product from overflowing an int.
        var fits = accessor.SourceBufferView is { } view
            ? accessor.ByteOffset + (accessor.Count - 1L) * Math.Max(view.ByteStride, size) + size <= view.Content.Count
            : accessor.Count <= LongestAccessorWithoutData;
        return fits && accessor.Count > 0
            ? accessor
            : throw new InvalidDataException($"Accessor {accessor.LogicalIndex} does not fit its data.");
    }

    private (Mesh, GltfMaterial?[])? Convert(Schema.Mesh source)
    {
        var parts = new List<Mesh>();
        var materials = new List<GltfMaterial?>();
        foreach (var primitive in source.Primitives)
        {
            if (ReadCorners(primitive) is { Length: > 0 } corners)
            {
                // Read before the vertices, because the material's UV transform is baked into
                // them. Parts and materials grow together, so a sub-mesh and its material share an
                // index.
                var material = primitive.Material is { } given ? _materials.Read(given) : null;
                parts.Add(ReadPrimitive(primitive, corners, material?.UvTransform ?? GltfUvTransform.None));
                materials.Add(material);
            }
            else
            {
                SkippedPrimitives++;
            }
        }

        return parts.Count == 0 ? null : (Join(source.Name ?? "", parts), [.. materials]);
    }

    private int[] ReadCorners(Schema.MeshPrimitive primitive)
    {
        var hasTriangles = primitive.DrawPrimitiveType is Schema.PrimitiveType.TRIANGLES
            or Schema.PrimitiveType.TRIANGLE_STRIP or Schema.PrimitiveType.TRIANGLE_FAN;
        if (!hasTriangles || AttributeOf(primitive, "POSITION") is not { } positions)
        {
            return [];
        }

        var order = Verified(primitive.IndexAccessor)?.AsIndicesArray();
        var count = order?.Count ?? positions.Count;
        var stride = primitive.DrawPrimitiveType == Schema.PrimitiveType.TRIANGLES ? 3 : 1;
        // Seven corners make (7 - 3) / 3 + 1 = 2 triangles as a list and 5 as a strip or fan. The
        // guard is needed because division rounds towards zero: a list of 2 would otherwise count
        // as 1.
        var triangles = count < 3 ? 0 : ((count - 3L) / stride) + 1;
        _budget.Reserve(triangles * GltfBudget.ImportBytesPerTriangle, "its triangles");
        var corners = new List<int>();
        for (var i = 0; i + 2 < count; i += stride)
        {
            if (++_triangleCount > MostTriangles)
            {
                throw new InvalidDataException($"The model has more than {MostTriangles} triangles.");
            }

            // Odd triangles of a strip swap their first two corners to keep one winding: i = 1
            // gives 2, 1, 3. In a fan, i = 1 gives 0, 2, 3.
            var (a, b, c) = primitive.DrawPrimitiveType switch
            {
                Schema.PrimitiveType.TRIANGLE_FAN => (0, i + 1, i + 2),
                Schema.PrimitiveType.TRIANGLE_STRIP when i % 2 == 1 => (i + 1, i, i + 2),
                _ => (i, i + 1, i + 2),
            };

            // Mirroring turns every face round.
            corners.AddRange(VertexAt(a), VertexAt(c), VertexAt(b));
        }

        return [.. corners];

        int VertexAt(int place) => order is null ? place : (int)order[place];
    }
}
