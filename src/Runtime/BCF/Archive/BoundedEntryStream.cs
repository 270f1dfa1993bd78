namespace Runtime.BCF;

/// <summary>
/// Reads an archive entry, and fails once it has inflated past a bound: the size that an entry's header claims is the
/// sender's word, and a few kilobytes may inflate to gigabytes.
/// </summary>
internal sealed class BoundedEntryStream(Stream inner, string name, long mostBytes) : Stream
{
    private long _read;

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _read;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // One byte more than the bound is asked for, so that an entry of just the bound's size still reads.
        var count = inner.Read(buffer[..(int)Math.Min(buffer.Length, mostBytes - _read + 1)]);
        _read += count;
        return _read <= mostBytes
            ? count
            : throw new InvalidDataException(
                $"The entry {name} inflates to more than {Engine.BoundedFile.Describe(mostBytes)}, the most that an "
                + "entry of an issue archive may have.");
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
