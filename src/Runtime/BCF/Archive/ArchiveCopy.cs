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
    private int _holders = 1;

    // The handle is taken once, since taking it from the stream flushes the stream, which only one thread may do.
    private ArchiveCopy(FileStream? file, byte[] bytes) => (_file, _handle, _bytes) = (file, file?.SafeFileHandle, bytes);

    /// <summary>A copy of what the file holds now, held by the caller.</summary>
    public static ArchiveCopy Of(string path)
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
            using (var file = System.IO.File.OpenRead(path))
            {
                file.CopyTo(copy);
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
