using System.Runtime.InteropServices;
using Wasmtime;

namespace Engine.Geometry;

/// <summary>Unpacks meshes that Draco compressed, with the library's own decoder.</summary>
internal sealed class DracoDecoder : IDisposable
{
    private const string Bind = "emscripten_bind_";
    private const string Damaged = "Compressed geometry of the model is damaged.";

    private readonly WasmInstance _module;
    private readonly int _decoder;

    /// <param name="mostMemoryBytes">How far the decoder's memory may grow.</param>
    public DracoDecoder(long mostMemoryBytes = WasmInstance.MostMemoryBytes)
    {
        _module = new("draco", allocator: "malloc", mostMemoryBytes);
        _decoder = _module.Call<int>($"{Bind}Decoder_Decoder_0");
    }

    /// <summary>The corners of the triangles, and each attribute asked for, in the file's own number types.</summary>
    /// <param name="attributes">
    /// Each attribute's id within the compressed data, and the component type of the accessor that receives it.
    /// </param>
    /// <exception cref="InvalidDataException">The data is damaged or lacks an attribute.</exception>
    public (uint[] Indices, int VertexCount, byte[][] Attributes) Decode(
        ReadOnlySpan<byte> packed, IReadOnlyList<(int Id, GltfComponentType Type)> attributes)
    {
        // Damaged data may make the decoder ask for more memory than it may have, and give up when refused.
        try
        {
            return DecodeOrFail(packed, attributes);
        }
        catch (Exception exception) when (exception is WasmtimeException or InsufficientMemoryException)
        {
            throw new InvalidDataException(Damaged, exception);
        }
    }

    public void Dispose() => _module.Dispose();

    private (uint[] Indices, int VertexCount, byte[][] Attributes) DecodeOrFail(
        ReadOnlySpan<byte> packed, IReadOnlyList<(int Id, GltfComponentType Type)> attributes)
    {
        var mesh = _module.Call<int>($"{Bind}Mesh_Mesh_0");
        var data = _module.Put(packed);
        var status = _module.Call<int>($"{Bind}Decoder_DecodeArrayToMesh_3", _decoder, data, packed.Length, mesh);
        var isDecoded = _module.Call<int>($"{Bind}Status_ok_0", status) != 0;
        _module.Invoke("free", data);
        if (!isDecoded)
        {
            throw new InvalidDataException(Damaged);
        }

        var indices = new uint[(long)_module.Call<int>($"{Bind}Mesh_num_faces_0", mesh) * 3];
        Read($"{Bind}Decoder_GetTrianglesUInt32Array_3", indices.Length * sizeof(uint), (size, into) =>
            [_decoder, mesh, size, into]).CopyTo(MemoryMarshal.AsBytes(indices.AsSpan()));

        var vertexCount = _module.Call<int>($"{Bind}Mesh_num_points_0", mesh);
        var values = new byte[attributes.Count][];
        foreach (var (index, (id, type)) in attributes.Index())
        {
            var attribute = _module.Call<int>($"{Bind}Decoder_GetAttributeByUniqueId_2", _decoder, mesh, id);
            if (attribute == 0)
            {
                throw new InvalidDataException($"Compressed geometry of the model lacks its attribute {id}.");
            }

            var components = _module.Call<int>($"{Bind}PointAttribute_num_components_0", attribute);
            var dataType = _module.Call<int>($"emscripten_enum_draco_DataType_DT_{DracoNameOf(type)}");
            values[index] = Read(
                $"{Bind}Decoder_GetAttributeDataArrayForAllPoints_5",
                (long)vertexCount * components * type.Size(),
                (size, into) => [_decoder, mesh, attribute, dataType, size, into]);
        }

        _module.Invoke($"{Bind}Mesh___destroy___0", mesh);
        return (indices, vertexCount, values);
    }

    private static string DracoNameOf(GltfComponentType type) => type switch
    {
        GltfComponentType.Byte => "INT8",
        GltfComponentType.UnsignedByte => "UINT8",
        GltfComponentType.Short => "INT16",
        GltfComponentType.UnsignedShort => "UINT16",
        GltfComponentType.UnsignedInt => "UINT32",
        _ => "FLOAT32",
    };

    // Fills a block of the module's memory by the call and copies it out.
    private byte[] Read(string function, long size, Func<int, int, ValueBox[]> arguments)
    {
        if (size > int.MaxValue)
        {
            throw new InvalidDataException("Compressed geometry of the model unpacks to more than an array holds.");
        }

        if (size == 0)
        {
            return [];
        }

        var into = _module.Allocate((int)size);
        if (_module.Call<int>(function, arguments((int)size, into)) == 0)
        {
            throw new InvalidDataException("Compressed geometry of the model cannot be unpacked.");
        }

        var bytes = _module.View<byte>(into, (int)size).ToArray();
        _module.Invoke("free", into);
        return bytes;
    }
}
