namespace Engine.Geometry;

/// <summary>Unpacks buffer views that meshoptimizer's codecs packed, with the library's own decoder.</summary>
internal sealed class MeshoptDecoder : IDisposable
{
    private const int DecodedOk = 0;

    private readonly WasmInstance _module = new("meshopt_decoder", allocator: "sbrk");

    /// <param name="mode">The codec: ATTRIBUTES, TRIANGLES or INDICES.</param>
    /// <param name="filter">What was done to the values before they were packed: NONE, OCTAHEDRAL, QUATERNION,
    /// EXPONENTIAL or COLOR.</param>
    /// <exception cref="InvalidDataException">The data is damaged, or the mode or filter is not known.</exception>
    public byte[] Decode(ReadOnlySpan<byte> packed, int count, int stride, string mode, string filter)
    {
        var decoder = mode switch
        {
            "ATTRIBUTES" => "meshopt_decodeVertexBuffer",
            "TRIANGLES" => "meshopt_decodeIndexBuffer",
            "INDICES" => "meshopt_decodeIndexSequence",
            _ => throw new InvalidDataException($"Compressed data of the unknown kind '{mode}'."),
        };
        var unfilter = filter switch
        {
            "NONE" => null,
            "OCTAHEDRAL" => "meshopt_decodeFilterOct",
            "QUATERNION" => "meshopt_decodeFilterQuat",
            "EXPONENTIAL" => "meshopt_decodeFilterExp",
            "COLOR" => "meshopt_decodeFilterColor",
            _ => throw new InvalidDataException($"Compressed data with the unknown filter '{filter}'."),
        };

        // The filters work on whole groups of four.
        var roundedCount = (count + 3) & ~3;
        var target = _module.Allocate(Math.Max(roundedCount * stride, 1));
        var source = _module.Put(packed);
        if (_module.Call<int>(decoder, target, count, stride, source, packed.Length) != DecodedOk)
        {
            throw new InvalidDataException("Compressed data of the model is damaged.");
        }

        if (unfilter is not null)
        {
            _module.Invoke(unfilter, target, roundedCount, stride);
        }

        var decoded = _module.View<byte>(target, count * stride).ToArray();

        // The module's memory is a stack: winding it back frees this call's two blocks.
        _module.Invoke("sbrk", target - _module.Call<int>("sbrk", 0));
        return decoded;
    }

    public void Dispose() => _module.Dispose();
}
