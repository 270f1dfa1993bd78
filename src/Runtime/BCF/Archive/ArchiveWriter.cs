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

    /// <summary>
    /// The most that a save inflates of an entry to carry it over, which bounds the time a save takes for each: a zip
    /// bomb's entry may declare 2^63 bytes, and closing an archive waits for its save. Eight times what the pages read
    /// of an entry, so that another tool's attachment far past that still streams, in about a second; an archive with
    /// a larger one is saved with its entries carried over as they are stored.
    /// </summary>
    public const long MostCarriedEntryBytes = 8 * BcfZip.MostEntryBytes;

    /// <summary>
    /// The most that the entries carried over by one save may inflate to together: a bomb of many entries, each under
    /// <see cref="MostCarriedEntryBytes"/>, would otherwise cost minutes a save.
    /// </summary>
    public const long MostInflatedPerSave = 4 * MostCarriedEntryBytes;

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

    // Changes in the file that the last copy lacks, since no copy could be made after they were written; a file that
    // has gone comes back from that copy with them applied again.
    private readonly List<ArchiveChange> _notInLast = [];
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
        long inflated = 0;
        foreach (var entry in source.Entries.Where(entry => !latest.ContainsKey(entry.FullName)))
        {
            CopyEntry(entry, copy, buffer, ref inflated);
        }

        foreach (var (_, change) in latest.Values.OrderBy(each => each.Order))
        {
            if (change.Content is { } bytes)
            {
                using var entry = copy.CreateEntry(change.Entry, LevelOf(change.Entry)).Open();
                entry.Write(bytes);
            }
        }
    }

    /// <summary>
    /// Writes the archive with the changes applied in order, the others' entries carried over as they are stored: the
    /// way for an archive whose entries cannot all be inflated, or not in the time a save should take, which costs
    /// memory for the whole of it.
    /// </summary>
    private static void WriteByUpdate(Stream source, Stream target, IReadOnlyList<ArchiveChange> changes)
    {
        using var copy = new MemoryStream();
        source.Position = 0;
        source.CopyTo(copy);
        using (var archive = new ZipArchive(copy, ZipArchiveMode.Update, leaveOpen: true))
        {
            foreach (var change in changes)
            {
                archive.GetEntry(change.Entry)?.Delete();
                if (change.Content is { } bytes)
                {
                    using var entry = archive.CreateEntry(change.Entry, LevelOf(change.Entry)).Open();
                    entry.Write(bytes);
                }
            }
        }

        copy.Position = 0;
        copy.CopyTo(target);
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

    // A photo is compressed already and deflates no further; stored, it is copied plainly by every later save.
    private static CompressionLevel LevelOf(string entry) =>
        Path.GetExtension(entry).ToLowerInvariant() is ".png" or ".jpg" or ".jpeg"
            ? CompressionLevel.NoCompression
            : CompressionLevel.Fastest;

    // An entry that another tool stored uncompressed stays so; one that does not deflate is as long as it is stored.
    // What entries that are not stored inflate to is added to the save's count.
    private static void CopyEntry(ZipArchiveEntry entry, ZipArchive copy, byte[] buffer, ref long inflated)
    {
        if (entry.Length > MostCarriedEntryBytes)
        {
            throw TooLarge(entry);
        }

        var isStored = entry.CompressedLength == entry.Length;
        var carried = copy.CreateEntry(
            entry.FullName, isStored ? CompressionLevel.NoCompression : CompressionLevel.Fastest);
        (carried.LastWriteTime, carried.ExternalAttributes, carried.Comment) =
            (entry.LastWriteTime, entry.ExternalAttributes, entry.Comment);
        using var from = Inflating(entry, entry.Open);
        using var to = carried.Open();
        long copied = 0;
        int count;
        while ((count = Inflating(entry, () => from.Read(buffer))) > 0)
        {
            // The size declared is the sender's word too.
            copied += count;
            inflated += isStored ? 0 : count;
            if (copied > MostCarriedEntryBytes)
            {
                throw TooLarge(entry);
            }

            if (inflated > MostInflatedPerSave)
            {
                throw new UncarriedEntryException(
                    $"The entries of the issue archive inflate to more than {BoundedFile.Describe(MostInflatedPerSave)} "
                    + "in all, the most that a save inflates.");
            }

            to.Write(buffer.AsSpan(0, count));
        }
    }

    private static UncarriedEntryException TooLarge(ZipArchiveEntry entry) => new(
        $"The entry {entry.FullName} of the issue archive inflates to more than "
        + $"{BoundedFile.Describe(MostCarriedEntryBytes)}, the most that a save inflates.");

    // Encrypted entries, unknown methods and damaged data are what the runtime's reader cannot inflate.
    private static T Inflating<T>(ZipArchiveEntry entry, Func<T> read)
    {
        try
        {
            return read();
        }
        catch (Exception exception) when (exception is InvalidDataException or NotSupportedException)
        {
            throw new UncarriedEntryException(
                $"The entry {entry.FullName} of the issue archive cannot be inflated: {exception.Message}", exception);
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
                var changes = batch.Select(each => each.Change).ToList();
                var written = WriteCopy(changes);
                lock (_gate)
                {
                    _waiting.RemoveRange(0, batch.Length);
                    if (written is null)
                    {
                        _notInLast.AddRange(changes);
                    }
                    else
                    {
                        _notInLast.Clear();
                        _last?.Release();
                        _written?.Copy.Release();
                        (_last, _written) = (written, (written.Share(), batch[^1].Number));
                    }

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

    // The copy that is returned is held by the caller; there is none when the file was written but could not be
    // copied, and its readers keep reading the changes from memory until a later copy is made.
    private ArchiveCopy? WriteCopy(IReadOnlyList<ArchiveChange> changes)
    {
        lock (_fileLock)
        {
            // The file is not held open, so a second window may have added to it since. A file that has gone comes
            // back.
            var isGone = !HasContent(_filePath);
            var from = isGone ? LastCopy().OpenRead() : System.IO.File.OpenRead(_filePath);
            if (isGone)
            {
                lock (_gate)
                {
                    changes = [.. _notInLast, .. changes];
                }
            }

            using (var source = BcfZip.OpenArchive(from))
            {
                try
                {
                    AtomicFile.Write(_filePath, stream => WriteWithChanges(source, stream, changes));
                }
                catch (UncarriedEntryException exception)
                {
                    Log.Warning($"{exception.Message} This save of the issue archive {_filePath} carries its entries "
                        + "over as they are stored, which holds the whole archive in memory.");
                    AtomicFile.Write(_filePath, stream => WriteByUpdate(from, stream, changes));
                }
            }

            // Copied while the file is still this window's to write, so that the copy holds just what was written.
            try
            {
                return ArchiveCopy.Of(_filePath);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The issue archive {_filePath} was saved, but no copy of it could be made for its pages: "
                    + exception.Message);
                return null;
            }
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

    // An entry that a save cannot inflate, or should not for the time it would take; such an archive is saved with its
    // entries carried over as they are stored.
    private sealed class UncarriedEntryException(string message, Exception? inner = null) : IOException(message, inner);
}
