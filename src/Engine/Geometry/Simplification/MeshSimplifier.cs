namespace Engine.Geometry;

/// <summary>Reduces triangle lists over one set of vertices with meshoptimizer. Any one thread may use it.</summary>
public sealed class MeshSimplifier : IDisposable
{
    private const int PositionStride = 3 * sizeof(float);
    private const int NoVertexLock = 0;

    private readonly WasmInstance _module = new("meshoptimizer", allocator: "sbrk");
    private readonly int _vertexCount;
    private readonly int _attributeCount;
    private readonly int _positions;
    private readonly int _attributes;
    private readonly int _weights;

    /// <param name="attributes">For each vertex in turn, one value per weight, to be kept as well as the shape.</param>
    public MeshSimplifier(ReadOnlySpan<Vector3> positions, ReadOnlySpan<float> attributes, ReadOnlySpan<float> weights)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(attributes.Length, positions.Length * weights.Length);
        (_vertexCount, _attributeCount) = (positions.Length, weights.Length);
        (_positions, _attributes, _weights) = (_module.Put(positions), _module.Put(attributes), _module.Put(weights));
    }

    /// <summary>The length, in the mesh's own units, of a relative error of 1.</summary>
    public float MeasureErrorScale() =>
        _module.Call<float>("meshopt_simplifyScale", _positions, _vertexCount, PositionStride);

    /// <param name="options">The library's option bits.</param>
    public (int[] Indices, float Error) Simplify(
        ReadOnlySpan<int> indices, int targetCount, float maxError, int options)
    {
        TriangleList.Verify(indices, _vertexCount);
        var error = _module.Allocate(sizeof(float));
        var source = _module.Put(indices);
        var result = _module.Allocate(indices.Length * sizeof(int));
        var count = _module.Call<int>(
            "meshopt_simplifyWithAttributes",
            result, source, indices.Length,
            _positions, _vertexCount, PositionStride,
            _attributes, _attributeCount * sizeof(float), _weights, _attributeCount,
            NoVertexLock, targetCount, maxError, options, error);
        var simplified = (_module.View<int>(result, count).ToArray(), _module.View<float>(error, 1)[0]);

        // The module's memory is a stack: winding it back frees this call's three blocks.
        _module.Invoke("sbrk", error - _module.Call<int>("sbrk", 0));
        return simplified;
    }

    /// <summary>
    /// Welds nearby vertices without regard to the surface's topology or attributes: coarser and far faster than
    /// <see cref="Simplify"/>, for a stand-in while the proper levels are made.
    /// </summary>
    public (int[] Indices, float Error) SimplifySloppy(ReadOnlySpan<int> indices, int targetCount, float maxError)
    {
        TriangleList.Verify(indices, _vertexCount);
        var error = _module.Allocate(sizeof(float));
        var source = _module.Put(indices);
        var result = _module.Allocate(indices.Length * sizeof(int));
        var count = _module.Call<int>(
            "meshopt_simplifySloppy",
            result, source, indices.Length,
            _positions, _vertexCount, PositionStride,
            NoVertexLock, targetCount, maxError, error);
        var simplified = (_module.View<int>(result, count).ToArray(), _module.View<float>(error, 1)[0]);
        _module.Invoke("sbrk", error - _module.Call<int>("sbrk", 0));
        return simplified;
    }

    public void Dispose() => _module.Dispose();
}
