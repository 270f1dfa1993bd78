using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Networking;

/// <summary>
/// Reads what a <see cref="MessageWriter"/> wrote, and trusts none of it: a length beyond the bytes that are left,
/// a number that is not finite and the like throw <see cref="MalformedMessageException"/>.
/// </summary>
public sealed class MessageReader(ReadOnlyMemory<byte> message)
{
    private const int LargestInlineCopy = 1 << 20;

    private ReadOnlyMemory<byte> _rest = message;

    public int Remaining => _rest.Length;

    internal ReadOnlyMemory<byte> Rest
    {
        get => _rest;
        set => _rest = value;
    }

    /// <summary>The message has memory of its own, which nothing reuses once the handler has returned.</summary>
    internal bool IsLasting { get; set; }

    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new MalformedMessageException("a flag is neither 0 nor 1"),
    };

    public byte ReadByte() => ReadBytes(1)[0];

    public ushort ReadUInt16() => ReadRaw<ushort>();

    public int ReadInt32() => ReadRaw<int>();

    public uint ReadUInt32() => ReadRaw<uint>();

    public ulong ReadUInt64() => ReadRaw<ulong>();

    // One NaN in a pose would spread through the physics of every peer that took it in.
    public float ReadSingle() => Finite(ReadRaw<float>());

    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());

    public Vector4 ReadVector4() => new(ReadVector3(), ReadSingle());

    public Quaternion ReadQuaternion() => new(ReadVector3(), ReadSingle());

    public Color ReadColor() => (Color)ReadVector4();

    public Pose ReadPose() => new(ReadVector3(), ReadQuaternion());

    /// <summary>
    /// A scale that can be undone. Without an inverse, an object's colliders and normals would turn into numbers that
    /// are not numbers on every peer that took it in; a mirror, by a negative factor, is a scale like any other.
    /// </summary>
    public Vector3 ReadScale() => new(ReadFactor(), ReadFactor(), ReadFactor());

    /// <summary>One factor of a scale that can be undone, as <see cref="ReadScale"/>.</summary>
    public float ReadFactor() => ReadSingle() is var factor && float.IsFinite(1 / factor)
        ? factor
        : throw new MalformedMessageException($"it gives an object the scale factor {factor}, which has no inverse");

    public Guid ReadGuid() => ReadRaw<Guid>();

    public ulong ReadPacked(ulong max = ulong.MaxValue)
    {
        var value = 0UL;
        for (var shift = 0; shift < 64; shift += 7)
        {
            var next = ReadByte();
            value |= (ulong)(next & 0x7F) << shift;
            if (next < 0x80)
            {
                return value <= max ? value : throw OutOfRange();
            }
        }

        throw OutOfRange();
    }

    public long ReadPackedSigned(long max = long.MaxValue)
    {
        var folded = ReadPacked(((ulong)max << 1) | 1);
        return (long)(folded >> 1) ^ -(long)(folded & 1);
    }

    /// <summary>Accepts only a value that has a name.</summary>
    public T ReadEnum<T>()
        where T : unmanaged, Enum =>
        ReadRaw<T>() is var value && Enum.IsDefined(value)
            ? value
            : throw new MalformedMessageException($"{value} is no {typeof(T).Name}");

    public string ReadString() =>
        new(MemoryMarshal.Cast<byte, char>(ReadBytes(int.CreateSaturating((long)ReadUInt32() * sizeof(char)))));

    public string ReadFixedText(int size)
    {
        var length = ReadUInt16();
        var field = ReadBytes(size - sizeof(ushort));
        return length <= size - FixedText.Overhead ? Encoding.UTF8.GetString(field[..length]) : throw OutOfRange();
    }

    /// <summary>
    /// The next bytes in place; like the reader itself, they are valid only until the handler returns.
    /// </summary>
    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if ((uint)count > (uint)_rest.Length)
        {
            throw new MalformedMessageException("it ends too soon");
        }

        var bytes = _rest.Span[..count];
        _rest = _rest[count..];
        return bytes;
    }

    public byte[] ReadByteArray() => ReadBytes(ReadInt32()).ToArray();

    /// <summary>Reads on at once, but copies a large array off the main thread, where it would stall a frame.</summary>
    public Task<byte[]> ReadByteArrayAsync()
    {
        var count = ReadInt32();
        var memory = _rest;
        var bytes = ReadBytes(count);
        return IsLasting && count > LargestInlineCopy
            ? Task.Run(() => memory[..count].ToArray())
            : Task.FromResult(bytes.ToArray());
    }

    public T[] ReadArray<T>(Func<MessageReader, T> read)
    {
        var count = ReadInt32();
        if ((uint)count > (uint)Remaining)
        {
            throw new MalformedMessageException("it counts more elements than it has bytes");
        }

        // An element may be far larger in memory than on the wire, so the count alone reserves little.
        var elements = new List<T>(Math.Min(count, Remaining / Unsafe.SizeOf<T>()));
        while (elements.Count < count)
        {
            elements.Add(read(this));
        }

        return [.. elements];
    }

    public T? ReadOptional<T>(Func<MessageReader, T> read)
        where T : class => ReadBool() ? read(this) : null;

    /// <summary>Reads the form of an optional value where the receiver cannot do without it.</summary>
    public T ReadRequired<T>(Func<MessageReader, T> read)
        where T : class => ReadOptional(read) ?? throw new MalformedMessageException("a required value is absent");

    public T Read<T>()
        where T : INetworkSerializable<T> => T.Read(this);

    /// <summary>Throws if bytes are left over.</summary>
    public void ExpectEnd()
    {
        if (Remaining > 0)
        {
            throw new MalformedMessageException("it goes on past its end");
        }
    }

    private static MalformedMessageException OutOfRange() => new("a number is out of range");

    private static float Finite(float value) =>
        float.IsFinite(value) ? value : throw new MalformedMessageException("a number is not finite");

    private T ReadRaw<T>()
        where T : unmanaged => MemoryMarshal.Read<T>(ReadBytes(Unsafe.SizeOf<T>()));
}
