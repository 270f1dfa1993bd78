using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Runtime.Data.Documents;
using Runtime.Interfaces;

namespace Runtime.AssetManagement;

/// <summary>A blob reference that packs and unpacks an array of plain values. It is always made inline.</summary>
public class BlobRef<T> : BlobRef
    where T : unmanaged
{
    /// <summary>Above this size, copying and hashing would stall a frame.</summary>
    public const int OffThreadThresholdBytes = 1 << 20;

    public static BlobRef<T> Empty => FromArray([]);

    private static int ElementSize => Unsafe.SizeOf<T>();

    public static BlobRef<T> FromArray(ReadOnlySpan<T> values)
    {
        var reference = new BlobRef<T>();
        reference.SetInline(MemoryMarshal.AsBytes(values).ToArray());
        return reference;
    }

    /// <summary>Packs a large array on a pool thread; it must not change meanwhile.</summary>
    public static Task<BlobRef<T>> FromArrayAsync(T[]? values) =>
        (long)(values?.Length ?? 0) * ElementSize <= OffThreadThresholdBytes
            ? Task.FromResult(FromArray(values))
            : Task.Run(() => FromArray(values));

    /// <summary>Takes the array over; the caller must not change it afterwards.</summary>
    public void SetInline(byte[] bytes)
    {
        if (bytes.Length % ElementSize != 0)
        {
            throw new ArgumentException(
                $"{bytes.Length} bytes do not divide into {ElementSize} byte {typeof(T).Name} elements.",
                nameof(bytes));
        }

        Count = bytes.Length / ElementSize;
        Stride = ElementSize;
        Hash = bytes.Length > 0 ? BlobHash.Compute(bytes) : [];
        InlineData = bytes;
    }

    public T[] Decode(byte[] bytes) =>
        bytes.Length == ByteLength
            ? MemoryMarshal.Cast<byte, T>(bytes).ToArray()
            : throw new InvalidDataException(
                $"Blob {BlobHash.ToHex(Hash)} holds {bytes.Length} bytes, but {ByteLength} were declared.");

    /// <summary>A new array of the values; the source is asked only when they are not inline.</summary>
    /// <exception cref="MissingBlobException">The source has no such blob, or none with the right bytes.</exception>
    public async ValueTask<T[]> GetAsync(IBlobSource? source, CancellationToken cancellation = default)
    {
        if (Stride != ElementSize)
        {
            throw new InvalidDataException(
                $"Blob holds {Stride} byte elements, but {typeof(T).Name} is {ElementSize} bytes.");
        }

        if (InlineData is not null)
        {
            return Decode(InlineData);
        }

        if (source is null)
        {
            throw new InvalidOperationException(
                $"Blob {BlobHash.ToHex(Hash)} is stored externally and needs a source to read it.");
        }

        return Decode(await source.ReadBlobAsync(Hash, cancellation)
            ?? throw new MissingBlobException(Hash));
    }
}
