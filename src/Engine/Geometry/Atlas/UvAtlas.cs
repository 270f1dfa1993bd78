namespace Engine.Geometry;

/// <summary>Gives every triangle of some meshes its own place on the pages of an atlas, with xatlas.</summary>
public sealed class UvAtlas : IDisposable
{
    private const int DefaultOptions = 0;

    private readonly WasmInstance _module = new("xatlas", allocator: "malloc");
    private readonly int _atlas;

    public UvAtlas() => _atlas = _module.Call<int>("xatlasCreate");

    public int PageCount => _module.Call<int>("xatlasAtlas_getAtlasCount", _atlas);

    public int Width => _module.Call<int>("xatlasAtlas_getWidth", _atlas);

    public int Height => _module.Call<int>("xatlasAtlas_getHeight", _atlas);

    public float TexelsPerUnit => _module.Call<float>("xatlasAtlas_getTexelsPerUnit", _atlas);

    /// <summary>Adds a mesh; only positions and indices are needed. Returns the library's error code, or 0.</summary>
    /// <param name="faceMaterials">A number for each triangle; no chart holds two different ones.</param>
    public int AddMesh(
        ReadOnlySpan<Vector3> positions,
        ReadOnlySpan<Vector3> normals,
        ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<int> indices,
        ReadOnlySpan<int> faceMaterials)
    {
        const int Absent = 0;
        const int ThirtyTwoBitIndices = 1;
        const int Vector3Stride = 3 * sizeof(float);
        const int Vector2Stride = 2 * sizeof(float);

        ReadOnlySpan<int> members =
        [
            _module.Put(positions), _module.Put(normals), _module.Put(uvs), _module.Put(indices),
            Absent, _module.Put(faceMaterials), Absent,
            positions.Length, Vector3Stride, Vector3Stride, Vector2Stride,
            indices.Length, Absent, Absent, ThirtyTwoBitIndices,
        ];
        var declaration = _module.Allocate(_module.Call<int>("xatlasMeshDecl_size"));
        _module.Invoke("xatlasMeshDeclInit", declaration);
        members.CopyTo(_module.View<int>(declaration, members.Length));
        return _module.Call<int>("xatlasAddMesh", _atlas, declaration, Absent);
    }

    /// <summary>Cuts the meshes into charts and packs them. False when that gave no result.</summary>
    public bool Generate(AtlasPacking? packing = null)
    {
        var packOptions = packing is { } given ? _module.Put(given) : DefaultOptions;
        _module.Invoke("xatlasGenerate", _atlas, DefaultOptions, packOptions);
        return _module.Call<int>("xatlasAtlas_getMeshCount", _atlas) > 0;
    }

    /// <summary>A mesh's result, with its triangles in their old order and its coordinates from 0 to 1.</summary>
    public (AtlasVertex[] Vertices, int[] Indices) GetMesh(int index)
    {
        var mesh = _module.Call<int>("xatlasAtlas_getMesh", _atlas, index);
        var vertices = Read<AtlasVertex>(mesh, "Vertex");
        var texels = Vector2.Max(new Vector2(Width, Height), Vector2.One);
        var indices = Read<int>(mesh, "Index");
        return (Array.ConvertAll(vertices, vertex => vertex with { Uv = vertex.Uv / texels }), indices);
    }

    public void Dispose() => _module.Dispose();

    private T[] Read<T>(int mesh, string kind)
        where T : unmanaged => _module.View<T>(
            _module.Call<int>($"xatlasMesh_get{kind}Array", mesh),
            _module.Call<int>($"xatlasMesh_get{kind}Count", mesh)).ToArray();
}
