using System.Buffers.Binary;
using System.Text;

namespace Engine.Geometry;

/// <summary>The two forms of a glTF file: plain JSON, and the binary container GLB.</summary>
public static class GltfFile
{
    /// <summary>The most that a model and all the files it refers to may have together: a large building's worth.</summary>
    public const long MostBytes = 512L << 20;

    private const int HeaderLength = 12;
    private const int ChunkHeaderLength = 8;
    private const uint SupportedVersion = 2;
    private const uint JsonChunk = 0x4E4F534A;
    private const uint BinaryChunk = 0x004E4942;

    internal static bool IsGlb(ReadOnlySpan<byte> file) => file.StartsWith("glTF"u8);

    /// <summary>The JSON text of a file of either form.</summary>
    /// <exception cref="InvalidDataException">The container is damaged or of another version.</exception>
    public static string ReadJson(byte[] file) =>
        Encoding.UTF8.GetString(IsGlb(file) ? ReadJsonChunk(file) : file).TrimStart('\uFEFF').TrimEnd('\0', ' ');

    /// <summary>The bytes of a file's JSON text, without the mark that may start it.</summary>
    /// <exception cref="InvalidDataException">The container is damaged or of another version.</exception>
    internal static ReadOnlySpan<byte> ReadJsonBytes(byte[] file)
    {
        ReadOnlySpan<byte> json = IsGlb(file) ? ReadJsonChunk(file) : file;
        return json.StartsWith(Encoding.UTF8.Preamble) ? json[Encoding.UTF8.Preamble.Length..] : json;
    }

    /// <summary>The buffer that a GLB carries after its JSON; empty when there is none.</summary>
    /// <remarks>
    /// A buffer without a file asks for it even in a plain JSON model, where a compressed model's stand-in for its
    /// unpacked data has none; that gets an empty array, where a default segment would hold no array at all.
    /// </remarks>
    internal static ArraySegment<byte> ReadBinaryChunk(byte[] file)
    {
        var offset = IsGlb(file) ? HeaderLength + ChunkHeaderLength + ReadJsonChunk(file).Count : file.Length;
        return offset < file.Length && WordAt(file, offset + sizeof(uint)) == BinaryChunk
            ? ChunkAt(file, offset)
            : ArraySegment<byte>.Empty;
    }

    private static ArraySegment<byte> ReadJsonChunk(byte[] file)
    {
        if (WordAt(file, sizeof(uint)) is not SupportedVersion and var version)
        {
            throw new InvalidDataException($"Unsupported GLB version: {version}");
        }

        return WordAt(file, HeaderLength + sizeof(uint)) == JsonChunk
            ? ChunkAt(file, HeaderLength)
            : throw new InvalidDataException("GLB does not start with a JSON chunk.");
    }

    private static ArraySegment<byte> ChunkAt(byte[] file, int offset)
    {
        var (length, start) = (WordAt(file, offset), offset + ChunkHeaderLength);
        return length <= file.Length - start ? new(file, start, (int)length) : throw Damaged();
    }

    private static uint WordAt(byte[] file, int offset) =>
        offset <= file.Length - sizeof(uint)
            ? BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(offset))
            : throw Damaged();

    private static InvalidDataException Damaged() =>
        new("The file is cut short, or its GLB container is damaged: a length in it runs past the end.");
}
