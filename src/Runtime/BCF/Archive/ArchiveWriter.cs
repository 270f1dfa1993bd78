using System.Collections.Concurrent;
using System.IO.Compression;
using Engine;

namespace Runtime.BCF;

/// <summary>
/// Writes an archive's changes on a worker thread, whole file by whole file: an archive with photos takes longer to
/// rewrite than a frame lasts, and a flush to disk may take far longer still.
/// </summary>
/// <remarks>
/// Changes that arrive while a copy is being written wait and go into the next one together, so the file always
/// holds the latest edits that have been written, in order, and never some of a later edit without an earlier one.
/// Each copy replaces the file atomically, so a crash at any moment leaves a whole archive.
/// <para>
/// A copy is streamed from the file to the next, an entry a buffer at a time, so that a save allocates in proportion
/// to what changed: a whole archive in memory is tens of megabytes, and the full collections that such arrays cause
/// stop every thread for longer than a frame.
/// </para>
/// </remarks>
internal sealed class ArchiveWriter
{
    // What an unchanged entry is copied through; entries are inflated and deflated again a buffer at a time.
    private const int CopyBuffer = 64 << 10;

    // Two archives open on one file in this process take turns, so that neither writes over what the other wrote.
    private static readonly ConcurrentDictionary<string, object> FileLocks = new(StringComparer.Ordinal);

    private readonly string _filePath;
    private readonly object _fileLock;
    private readonly object _gate = new();
    private readonly List<(long Number, ArchiveChange Change)> _waiting = [];
    private readonly List<(long Number, TaskCompletionSource<bool> Written)> _awaited = [];

    // The copy last written, or else the one the file held when it was opened, from which a file that has gone comes
    // back. The first is made on a worker: copying tens of megabytes on disk takes longer than a frame.
    private readonly ArchiveCopy _opened;
    private readonly Task _copyingAsOpened;
    private readonly Action _copied;
    private ArchiveCopy? _last;
    private (ArchiveCopy Copy, long Through)? _written;
    private bool _isReleased;
    private Task _worker = Task.CompletedTask;
    private bool _isWriting;

    /// <summary>Starts a private copy of the file as it was opened, which is offered once it is made.</summary>
    /// <param name="opened">The file as it was opened, whose hold passes to the writer.</param>
    /// <param name="copied">Called on a worker thread when that copy can be taken.</param>
    public ArchiveWriter(string filePath, ArchiveCopy opened, Action copied)
    {
        _filePath = Path.GetFullPath(filePath);
        _fileLock = FileLocks.GetOrAdd(_filePath, _ => new object());
        (_opened, _copied) = (opened, copied);
        _copyingAsOpened = Task.Run(CopyAsOpened);
    }

    /// <summary>Raised on the worker thread when a copy could not be written; its changes wait for the next.</summary>
    public event Action<Exception>? Failed;

    /// <summary>Queues changes, numbered in the order they were made, and starts a copy unless one is going.</summary>
    public void Write(long number, IEnumerable<ArchiveChange> changes)
    {
        lock (_gate)
        {
            _waiting.AddRange(changes.Select(change => (number, change)));
            if (!_isWriting)
            {
                _isWriting = true;
                _worker = Task.Run(WriteWhileChanged);
            }
        }
    }

    /// <summary>
    /// Completes with true once the change of that number is in the file, or with false when a copy that should have
    /// held it fails.
    /// </summary>
    public Task<bool> WhenWritten(long number)
    {
        var written = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (_gate)
        {
            if (_waiting.Count == 0 || _waiting[0].Number > number)
            {
                return Task.FromResult(true);
            }

            // Changes wait with nothing writing them only after a copy has failed; the next change retries.
            if (!_isWriting)
            {
                return Task.FromResult(false);
            }

            _awaited.Add((number, written));
        }

        return written.Task;
    }

    /// <summary>
    /// The last copy written since the last call, which the caller then holds, and the number of its last change; the
    /// copy made when the file was opened has the number 0.
    /// </summary>
    public bool TryTakeWritten(out ArchiveCopy? content, out long through)
    {
        lock (_gate)
        {
            (content, through) = (_written?.Copy, _written?.Through ?? 0);
            _written = null;
            return content is not null;
        }
    }

    /// <summary>Gives up the copies held; to be called once every change has been written or given up.</summary>
    public void Release()
    {
        lock (_gate)
        {
            _isReleased = true;
            _written?.Copy.Release();
            _last?.Release();
            (_written, _last) = (null, null);
        }
    }

    /// <summary>Waits for the copy being written, then writes on this thread what failed before, if anything.</summary>
    /// <returns>Whether every change is in the file.</returns>
    public bool Flush()
    {
        Task worker;
        lock (_gate)
        {
            worker = _worker;
        }

        worker.Wait();
        lock (_gate)
        {
            if (_waiting.Count == 0)
            {
                return true;
            }

            _isWriting = true;
        }

        WriteWhileChanged();
        lock (_gate)
        {
            return _waiting.Count == 0;
        }
    }

    /// <summary>
    /// Reads the file's directory, which takes a few small reads, so that a file that something else has damaged
    /// fails the change that would be written to it while its caller can still tell the user.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a zip archive.</exception>
    public static void ThrowIfUnreadable(string filePath)
    {
        if (HasContent(filePath))
        {
            BcfZip.OpenArchive(System.IO.File.OpenRead(filePath)).Dispose();
        }
    }

    /// <summary>
    /// Writes the archive with the changes applied in order: the others' entries are carried over in their order and
    /// with their dates, and an entry written anew goes to the end, in the order of its last change.
    /// </summary>
    private static void WriteWithChanges(ZipArchive source, Stream target, IReadOnlyList<ArchiveChange> changes)
    {
        var latest = Latest(changes);
        using var copy = new ZipArchive(target, ZipArchiveMode.Create, leaveOpen: true);
        copy.Comment = source.Comment;
        var buffer = new byte[CopyBuffer];
        foreach (var entry in source.Entries.Where(entry => !latest.ContainsKey(entry.FullName)))
        {
            CopyEntry(entry, copy, buffer);
        }

        foreach (var (_, change) in latest.Values.OrderBy(each => each.Order))
        {
            if (change.Content is { } bytes)
            {
                using var entry = copy.CreateEntry(change.Entry, CompressionLevel.Fastest).Open();
                entry.Write(bytes);
            }
        }
    }

    /// <summary>
    /// The last change of each entry, with its place among the changes: the entry is written where that change puts
    /// it, at the end of the archive and in the order of the changes.
    /// </summary>
    public static Dictionary<string, (int Order, ArchiveChange Change)> Latest(IEnumerable<ArchiveChange> changes)
    {
        var latest = new Dictionary<string, (int, ArchiveChange)>(StringComparer.Ordinal);
        var order = 0;
        foreach (var change in changes)
        {
            latest[change.Entry] = (order++, change);
        }

        return latest;
    }

    // An entry that another tool stored uncompressed stays so; one that does not deflate is as long as it is stored.
    private static void CopyEntry(ZipArchiveEntry entry, ZipArchive copy, byte[] buffer)
    {
        var isStored = entry.CompressedLength == entry.Length;
        var carried = copy.CreateEntry(
            entry.FullName, isStored ? CompressionLevel.NoCompression : CompressionLevel.Fastest);
        (carried.LastWriteTime, carried.ExternalAttributes, carried.Comment) =
            (entry.LastWriteTime, entry.ExternalAttributes, entry.Comment);
        using var from = entry.Open();
        using var to = carried.Open();
        int count;
        while ((count = from.Read(buffer)) > 0)
        {
            to.Write(buffer.AsSpan(0, count));
        }
    }

    private void WriteWhileChanged()
    {
        while (true)
        {
            (long Number, ArchiveChange Change)[] batch;
            lock (_gate)
            {
                if (_waiting.Count == 0)
                {
                    _isWriting = false;
                    return;
                }

                batch = [.. _waiting];
            }

            try
            {
                var written = WriteCopy([.. batch.Select(each => each.Change)]);
                lock (_gate)
                {
                    _waiting.RemoveRange(0, batch.Length);
                    _last?.Release();
                    _written?.Copy.Release();
                    (_last, _written) = (written, (written.Share(), batch[^1].Number));
                    Settle(batch[^1].Number, true);
                }
            }
            catch (Exception exception)
            {
                lock (_gate)
                {
                    // Nothing writes the changes that came in meanwhile either, until the next change.
                    _isWriting = false;
                    Settle(long.MaxValue, false);
                }

                Failed?.Invoke(exception);
                return;
            }
        }
    }

    private void Settle(long through, bool isWritten)
    {
        foreach (var (_, written) in _awaited.Where(each => each.Number <= through))
        {
            written.SetResult(isWritten);
        }

        _awaited.RemoveAll(each => each.Number <= through);
    }

    // The copy that is returned is held by the caller.
    private ArchiveCopy WriteCopy(IReadOnlyList<ArchiveChange> changes)
    {
        lock (_fileLock)
        {
            // The file is not held open, so a second window may have added to it since. A file that has gone comes
            // back.
            using (var source = BcfZip.OpenArchive(
                HasContent(_filePath) ? System.IO.File.OpenRead(_filePath) : LastCopy().OpenRead()))
            {
                AtomicFile.Write(_filePath, stream => WriteWithChanges(source, stream, changes));
            }

            // Copied while the file is still this window's to write, so that the copy holds just what was written.
            return ArchiveCopy.Of(_filePath);
        }
    }

    private ArchiveCopy LastCopy()
    {
        _copyingAsOpened.Wait();
        lock (_gate)
        {
            return _last ?? throw new IOException(
                $"The issue archive {_filePath} has gone, and no copy of it could be made to bring it back from.");
        }
    }

    // A copy written meanwhile holds the file as it was opened and more, and it is the one offered. The copy is made
    // from the file held open since then, not by its name: a file deleted or replaced meanwhile comes back whole.
    private void CopyAsOpened()
    {
        ArchiveCopy copy;
        try
        {
            copy = _opened.CopiedBeside(_filePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No copy of the issue archive {_filePath} could be made; its pages read the file itself, "
                + $"which cannot come back if it goes before a change is saved: {exception.Message}");
            return;
        }
        finally
        {
            _opened.Release();
        }

        lock (_gate)
        {
            if (_isReleased || _last is not null)
            {
                copy.Release();
                return;
            }

            (_last, _written) = (copy, (copy.Share(), 0));
        }

        _copied();
    }

    private static bool HasContent(string filePath) => new FileInfo(filePath) is { Exists: true, Length: > 0 };
}
