using System.Buffers;
using System.Buffers.Binary;

namespace Runtime.BCF;

/// <summary>
/// Reads how many entries a zip's directory says it has, from its last few kilobytes, before a zip reader makes an
/// object of each: a directory's count is the sender's word, and a small file can claim millions.
/// </summary>
internal static class ZipDirectory
{
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const int EndLength = 22;
    private const int EndDiskAt = 4;
    private const int EndCountAt = 10;
    private const int EndDirectoryAt = 16;
    private const int MostCommentLength = ushort.MaxValue;
    private const int Zip64LocatorLength = 20;
    private const int Zip64LocatorOffsetAt = 8;
    private const int Zip64EndLength = 56;
    private const int Zip64EndCountAt = 32;

    /// <summary>
    /// The count that the directory's end record declares, or 0 when there is no such record, which the zip reader
    /// then refuses in its own words.
    /// </summary>
    public static long DeclaredEntries(Stream zip)
    {
        var tailLength = (int)Math.Min(zip.Length, EndLength + MostCommentLength);
        var tail = ArrayPool<byte>.Shared.Rent(tailLength);
        try
        {
            var tailStart = zip.Length - tailLength;
            ReadAt(zip, tailStart, tail.AsSpan(0, tailLength));

            // The record is looked for from the end, as zip readers do, since a comment may hold its signature too.
            for (var at = tailLength - EndLength; at >= 0; at--)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(at)) == EndSignature)
                {
                    var end = tail.AsSpan(at);
                    var count = BinaryPrimitives.ReadUInt16LittleEndian(end[EndCountAt..]);

                    // Zip readers take the zip64 record when any of these fields is saturated, not just the count.
                    var isZip64 = count == ushort.MaxValue
                        || BinaryPrimitives.ReadUInt16LittleEndian(end[EndDiskAt..]) == ushort.MaxValue
                        || BinaryPrimitives.ReadUInt32LittleEndian(end[EndDirectoryAt..]) == uint.MaxValue;
                    return isZip64 ? Zip64Count(zip, tailStart + at) ?? count : count;
                }
            }

            return 0;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(tail);
        }
    }

    // A saturated field says that the true values are in the zip64 record, which a locator before the end record
    // points to.
    private static long? Zip64Count(Stream zip, long endAt)
    {
        Span<byte> locator = stackalloc byte[Zip64LocatorLength];
        Span<byte> record = stackalloc byte[Zip64EndLength];
        var locatorAt = endAt - Zip64LocatorLength;
        if (locatorAt < 0)
        {
            return null;
        }

        ReadAt(zip, locatorAt, locator);
        var recordAt = BinaryPrimitives.ReadInt64LittleEndian(locator[Zip64LocatorOffsetAt..]);
        if (BinaryPrimitives.ReadUInt32LittleEndian(locator) != Zip64LocatorSignature
            || recordAt < 0 || recordAt > zip.Length - Zip64EndLength)
        {
            return null;
        }

        ReadAt(zip, recordAt, record);
        var count = BinaryPrimitives.ReadUInt64LittleEndian(record[Zip64EndCountAt..]);
        return BinaryPrimitives.ReadUInt32LittleEndian(record) != Zip64EndSignature ? null
            : (long)Math.Min(count, long.MaxValue);
    }

    private static void ReadAt(Stream zip, long position, Span<byte> into)
    {
        zip.Position = position;
        zip.ReadExactly(into);
    }
}
