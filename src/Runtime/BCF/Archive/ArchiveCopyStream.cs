/*
 * Passes an explicit offset with each read to a handle that other streams may share, so only this
 * stream's Position moves. Whoever constructs it has already taken the hold that Dispose gives
 * back.
 */
using Microsoft.Win32.SafeHandles;

namespace Runtime.BCF;

/// <summary>
/// Reads a copy of an archive from its file at a position of its own, and gives up its hold on the copy when disposed.
/// </summary>
internal sealed class ArchiveCopyStream(SafeFileHandle file, ArchiveCopy copy) : Stream
{
    private readonly long _length = RandomAccess.GetLength(file);
    private bool _isDisposed;

    public override bool CanRead => !_isDisposed;

    public override bool CanSeek => !_isDisposed;

    public override bool CanWrite => false;

    public override long Length => _length;

    public override long Position { get; set; }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(_isDisposed, this);
        if (Position >= _length)
        {
            return 0;
        }

        // Fewer bytes than asked for may arrive, so Position moves by the count read.
        var count = RandomAccess.Read(file, buffer, Position);
        Position += count;
        return count;
    }

    /// <summary>
    /// In 100 bytes, -22 from the end gives 78; a negative result throws before Position is
    /// assigned, leaving it unchanged.
    /// </summary>
    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => Position + offset,
        _ => _length + offset,
    } is var position and >= 0
        ? position
        : throw new IOException("A position before the start of the archive was asked for.");

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        // A second Dispose must not release again: that would use up another reader's hold and
        // could close the file under it.
        if (!_isDisposed)
        {
            _isDisposed = true;
            copy.Release();
        }

        base.Dispose(disposing);
    }
}
