using System.IO.Compression;
using Engine;
using Microsoft.Win32.SafeHandles;

namespace Runtime.BCF;

/// <summary>
/// A private copy of an archive's file, on disk and without a name, so that it reads the same whatever is done to the
/// file, and is never held in memory whole: an archive with photos is tens of megabytes, and each whole copy of it in
/// memory costs the collector a pause that stops every thread.
/// </summary>
/// <remarks>
/// The copy is shared by whoever reads it: each <see cref="Share"/> and each stream opened on it must be released,
/// and the copy is closed, which frees its space, when the last of them is. Reads go to the file at their own offset,
/// so that threads that read one copy do not move each other's position.
/// </remarks>
internal sealed class ArchiveCopy
{
    // What a stream reads from the file at once; the directory of a zip is read a few bytes at a time.
    private const int ReadBuffer = 16 << 10;

    private readonly FileStream? _file;
    private readonly SafeFileHandle? _handle;
    private readonly byte[] _bytes;

    // How long the file was when it was taken: a file cut short since then no longer holds what was read of it.
    private readonly long _length;
    private int _holders = 1;

    // The handle is taken once, since taking it from the stream flushes the stream, which only one thread may do.
    private ArchiveCopy(FileStream? file, byte[] bytes)
    {
        (_file, _handle, _bytes) = (file, file?.SafeFileHandle, bytes);
        _length = _handle is null ? bytes.Length : RandomAccess.GetLength(_handle);
    }

    /// <summary>A copy of what the file holds now, held by the caller.</summary>
    public static ArchiveCopy Of(string path)
    {
        using var file = System.IO.File.OpenRead(path);
        return CopyOf(file.SafeFileHandle, RandomAccess.GetLength(file.SafeFileHandle), path);
    }

    /// <summary>
    /// The file itself, held open by the caller, so that a copy of it as it is now can be made later even if the file
    /// is deleted or replaced meanwhile; or an archive without entries when the file has no content.
    /// </summary>
    public static ArchiveCopy Opened(string path)
    {
        if (!System.IO.File.Exists(path))
        {
            return Empty();
        }

        var file = System.IO.File.OpenRead(path);
        if (file.Length > 0)
        {
            return new ArchiveCopy(file, []);
        }

        file.Dispose();
        return Empty();
    }

    /// <summary>A private copy of what this one holds, held by the caller.</summary>
    /// <param name="path">The file beside which the copy is made, for a while under a name of its own.</param>
    /// <exception cref="IOException">The file was cut short since it was taken.</exception>
    public ArchiveCopy CopiedBeside(string path) => _handle is null ? Share() : CopyOf(_handle, _length, path);

    private static ArchiveCopy CopyOf(SafeFileHandle from, long length, string path)
    {
        // The name goes at once: nothing else is to open the copy, and a process that dies leaves no copy behind.
        var copyPath = AtomicFile.ScratchPathOf(path);
        var copy = new FileStream(copyPath, new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.ReadWrite,
            Share = FileShare.Delete,
        });
        try
        {
            System.IO.File.Delete(copyPath);
            var buffer = new byte[ReadBuffer];
            for (long at = 0; at < length;)
            {
                var count = RandomAccess.Read(from, buffer.AsSpan(0, (int)Math.Min(buffer.Length, length - at)), at);
                if (count == 0)
                {
                    throw new IOException($"The file {path} was cut short while a copy of it was made.");
                }

                copy.Write(buffer.AsSpan(0, count));
                at += count;
            }

            copy.Flush();
            return new ArchiveCopy(copy, []);
        }
        catch
        {
            copy.Dispose();
            throw;
        }
    }

    /// <summary>An archive without entries, for a file that does not exist yet, held by the caller.</summary>
    public static ArchiveCopy Empty()
    {
        using var bytes = new MemoryStream();
        new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true).Dispose();
        return new ArchiveCopy(null, bytes.ToArray());
    }

    /// <summary>The same copy, held once more by the caller.</summary>
    /// <exception cref="ObjectDisposedException">Nobody holds the copy any more.</exception>
    public ArchiveCopy Share()
    {
        int holders;
        do
        {
            holders = Volatile.Read(ref _holders);
            ObjectDisposedException.ThrowIf(holders == 0, this);
        }
        while (Interlocked.CompareExchange(ref _holders, holders + 1, holders) != holders);

        return this;
    }

    /// <summary>Gives up one hold on the copy.</summary>
    public void Release()
    {
        if (Interlocked.Decrement(ref _holders) == 0)
        {
            _file?.Dispose();
        }
    }

    /// <summary>A stream of the copy's bytes, which holds the copy until it is disposed.</summary>
    public Stream OpenRead() => _handle is null
        ? new MemoryStream(_bytes, writable: false)
        : new BufferedStream(new ArchiveCopyStream(_handle, Share()), ReadBuffer);
}
