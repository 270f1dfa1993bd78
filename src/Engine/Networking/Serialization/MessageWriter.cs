using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Networking;

/// <summary>Builds a message, little-endian and without padding. It grows as needed and can be reused.</summary>
public sealed class MessageWriter(int capacity = 256)
{
    private byte[] _buffer = GC.AllocateUninitializedArray<byte>(capacity);
    private bool _isShared;

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    internal ReadOnlyMemory<byte> Memory => _buffer.AsMemory(0, Length);

    internal int Capacity => _buffer.Length;

    public void Clear()
    {
        if (_isShared)
        {
            (_buffer, _isShared) = ([], false);
        }

        Length = 0;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteByte(byte value) => Append(1)[0] = value;

    public void WriteUInt16(ushort value) => WriteRaw(value);

    public void WriteInt32(int value) => WriteRaw(value);

    public void WriteUInt32(uint value) => WriteRaw(value);

    public void WriteUInt64(ulong value) => WriteRaw(value);

    public void WriteSingle(float value) => WriteRaw(value);

    public void WriteVector3(Vector3 value) => WriteRaw(value);

    public void WriteVector4(Vector4 value) => WriteRaw(value);

    public void WriteQuaternion(Quaternion value) => WriteRaw(value);

    public void WriteColor(Color value) => WriteVector4(value);

    public void WritePose(Pose value)
    {
        WriteVector3(value.Position);
        WriteQuaternion(value.Rotation);
    }

    /// <summary>Sixteen bytes, the first three groups little-endian.</summary>
    public void WriteGuid(Guid value) => WriteRaw(value);

    /// <summary>Seven bits to a byte, so that small numbers are short.</summary>
    public void WritePacked(ulong value)
    {
        for (; value >= 0x80; value >>= 7)
        {
            WriteByte((byte)(value | 0x80));
        }

        WriteByte((byte)value);
    }

    /// <summary>Packed with the sign in the lowest bit, so that small negative numbers are short too.</summary>
    public void WritePackedSigned(long value) => WritePacked((ulong)((value << 1) ^ (value >> 63)));

    /// <summary>At the full width of its underlying type.</summary>
    public void WriteEnum<T>(T value)
        where T : unmanaged, Enum => WriteRaw(value);

    /// <summary>A 32-bit count and that many 16-bit characters.</summary>
    public void WriteString(string value)
    {
        WriteUInt32((uint)value.Length);
        WriteBytes(MemoryMarshal.AsBytes(value.AsSpan()));
    }

    /// <summary>Exactly <paramref name="size"/> bytes: a 16-bit length, as much UTF-8 as fits, and zeros.</summary>
    public void WriteFixedText(string value, int size)
    {
        var text = FixedText.Truncate(value, size - FixedText.Overhead);
        WriteUInt16((ushort)Encoding.UTF8.GetByteCount(text));
        var field = Append(size - sizeof(ushort));
        field[Encoding.UTF8.GetBytes(text, field)..].Clear();
    }

    /// <summary>The bytes alone, with no count.</summary>
    public void WriteBytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Append(bytes.Length));

    /// <summary>A 32-bit count and the bytes.</summary>
    public void WriteByteArray(ReadOnlySpan<byte> bytes)
    {
        WriteInt32(bytes.Length);
        WriteBytes(bytes);
    }

    /// <summary>A 32-bit count and the elements.</summary>
    public void WriteArray<T>(IReadOnlyList<T> elements, Action<MessageWriter, T> write)
    {
        WriteInt32(elements.Count);
        for (var i = 0; i < elements.Count; i++)
        {
            write(this, elements[i]);
        }
    }

    /// <summary>A flag, and the value if there is one.</summary>
    public void WriteOptional<T>(T? value, Action<MessageWriter, T> write)
        where T : class
    {
        WriteBool(value is not null);
        if (value is not null)
        {
            write(this, value);
        }
    }

    public void Write<T>(T value)
        where T : INetworkSerializable<T> => value.Write(this);

    /// <summary>Hands out what was written without copying it; the writer never overwrites those bytes.</summary>
    internal ReadOnlyMemory<byte> Share()
    {
        _isShared = true;
        return Memory;
    }

    internal void RemoveFront(int count)
    {
        Written[count..].CopyTo(_buffer);
        Length -= count;
    }

    // Memory is little-endian on every platform that the engine runs on.
    private void WriteRaw<T>(T value)
        where T : unmanaged => MemoryMarshal.Write(Append(Unsafe.SizeOf<T>()), in value);

    private Span<byte> Append(int count)
    {
        var end = checked(Length + count);
        if (end > _buffer.Length)
        {
            Array.Resize(ref _buffer, (int)Math.Max(end, Math.Min(2L * _buffer.Length, Array.MaxLength)));
            _isShared = false;
        }

        var added = _buffer.AsSpan(Length, count);
        Length = end;
        return added;
    }
}
