namespace Engine.Graphics;

/// <summary>
/// Triangles in one or more sub-meshes, kept in memory and uploaded when first drawn. A front face runs clockwise, so
/// its normal is (b - a) × (c - a). The arrays are shared, not copied: after writing into one, assign it again. A
/// channel is either empty or has one entry per vertex.
/// </summary>
public sealed class Mesh : Resource
{
    // By sub-mesh, then by level of detail.
    private readonly List<List<int[]>> _indices = [[[]]];
    private Bounds? _bounds;

    public Vector3[] Positions
    {
        get;
        set
        {
            Change(ref field, value);
            _bounds = null;
        }
    } = [];

    /// <summary>A mesh that has none is lit as if <see cref="RecalculateNormals"/> had been called.</summary>
    public Vector3[] Normals { get; set => Change(ref field, value); } = [];

    /// <summary>Vertex colours, sRGB-encoded like every <see cref="Color"/>.</summary>
    public Color[] Colors { get; set => Change(ref field, value); } = [];

    /// <summary>Texture coordinates, with (0, 0) at the bottom left.</summary>
    public Vector2[] Uv0 { get; set => Change(ref field, value); } = [];

    /// <summary>The coordinates of baked light.</summary>
    public Vector2[] Uv1 { get; set => Change(ref field, value); } = [];

    /// <summary>A channel for the application's own use, which shaders do not see.</summary>
    public Vector2[] Uv2 { get; set => Change(ref field, value); } = [];

    /// <summary>
    /// For a mesh that joins several parts, the part that each vertex belongs to: its entry in the table of the parts'
    /// ambient light that the renderer gives the shader, so that each part is lit as it was on its own.
    /// </summary>
    public int[] Parts { get; set => Change(ref field, value); } = [];

    /// <summary>
    /// The indices of all sub-meshes in order, at full detail. Setting them leaves a single sub-mesh.
    /// </summary>
    public int[] Indices
    {
        get => SubMeshCount == 1 ? GetIndices(0) : [.. _indices.SelectMany(levels => levels[0])];
        set
        {
            SubMeshCount = 1;
            SetIndices(0, value);
        }
    }

    public int VertexCount => Positions.Length;

    public int SubMeshCount
    {
        get => _indices.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_indices.Count < value)
            {
                _indices.Add([[]]);
            }

            _indices.RemoveRange(value, _indices.Count - value);
            OnIndicesChanged();
        }
    }

    /// <summary>The number of levels of detail, the full one included.</summary>
    public int LodCount { get; private set; } = 1;

    public LodCurve LodCurve { get; set; } = LodCurve.FullDetail;

    /// <summary>
    /// For a mesh that joins parts of many sizes, one entry for each level of its first sub-mesh, whose parts'
    /// triangles come from the largest part down; empty for a mesh that is drawn whole. A camera then leaves out the
    /// parts at the end whose bounds are too small to draw at the mesh's nearest point (<see cref="DetailCulling"/>).
    /// Each part is judged by the diagonal of its bounds, never by a smaller size that it may stand for on its own
    /// (<see cref="Renderer.DetailSize"/>), so a part may be drawn here where it would be left out on its own, but not
    /// the other way round. Changing the indices empties it, since it would no longer say where the parts end.
    /// </summary>
    public PartsBySize[] PartsBySize { get; set; } = [];

    public Bounds Bounds => _bounds ??= Bounds.Around(Positions);

    /// <summary>Changes whenever vertices or full-detail indices do.</summary>
    public int Version { get; private set; }

    /// <summary>Like <see cref="Version"/>, but also changes with the coarser levels.</summary>
    internal int DrawVersion { get; private set; }

    internal GpuMesh? Gpu { get; set; }

    /// <summary>Three indices per triangle. A sub-mesh that lacks the level answers with its coarsest.</summary>
    public int[] GetIndices(int subMesh, int lod = 0) => _indices[subMesh][Math.Min(lod, _indices[subMesh].Count - 1)];

    /// <summary>Sets one level and drops the sub-mesh's coarser ones, so levels are set from fine to coarse.</summary>
    public void SetIndices(int subMesh, int[] indices, int lod = 0)
    {
        var levels = _indices[subMesh];
        ArgumentOutOfRangeException.ThrowIfGreaterThan(lod, levels.Count);
        levels.RemoveRange(lod, levels.Count - lod);
        levels.Add(indices);
        OnIndicesChanged(isFullDetail: lod == 0);
    }

    /// <summary>Gives each vertex the mean normal of its triangles, weighted by their areas.</summary>
    public void RecalculateNormals() => Normals = CalculateNormals();

    internal Vector3[] CalculateNormals()
    {
        var normals = new Vector3[VertexCount];
        var indices = Indices;
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            var (a, b, c) = (indices[i], indices[i + 1], indices[i + 2]);
            var normal = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            normals[a] += normal;
            normals[b] += normal;
            normals[c] += normal;
        }

        return Array.ConvertAll(normals, sum => sum.LengthSquared() > 0 ? Vector3.Normalize(sum) : Vector3.Up);
    }

    protected override void OnDestroy() => Gpu?.Dispose();

    private void OnIndicesChanged(bool isFullDetail = true)
    {
        PartsBySize = [];
        LodCount = 1;
        foreach (var levels in _indices)
        {
            LodCount = Math.Max(LodCount, levels.Count);
        }

        Version += isFullDetail ? 1 : 0;
        DrawVersion++;
    }

    private void Change<T>(ref T[] channel, T[] value)
    {
        channel = value;
        Version++;
        DrawVersion++;
    }
}
