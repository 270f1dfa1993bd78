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
/// </remarks>
internal sealed class ArchiveWriter
{
    // Two archives open on one file in this process take turns, so that neither writes over what the other wrote.
    private static readonly ConcurrentDictionary<string, object> FileLocks = new(StringComparer.Ordinal);

    private readonly string _filePath;
    private readonly object _fileLock;
    private readonly object _gate = new();
    private readonly List<(long Number, ArchiveChange Change)> _waiting = [];
    private readonly List<(long Number, TaskCompletionSource<bool> Written)> _awaited = [];
    private byte[] _lastContent;
    private (byte[] Content, long Through)? _written;
    private Task _worker = Task.CompletedTask;
    private bool _isWriting;

    public ArchiveWriter(string filePath, byte[] content)
    {
        _filePath = Path.GetFullPath(filePath);
        _fileLock = FileLocks.GetOrAdd(_filePath, _ => new object());
        _lastContent = content;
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

    /// <summary>The content of the last copy written since the last call, and the number of its last change.</summary>
    public bool TryTakeWritten(out byte[] content, out long through)
    {
        lock (_gate)
        {
            (content, through) = _written ?? ([], 0);
            var isNew = _written is not null;
            _written = null;
            return isNew;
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
            using var archive = new ZipArchive(System.IO.File.OpenRead(filePath), ZipArchiveMode.Read);
            _ = archive.Entries;
        }
    }

    /// <summary>
    /// The bytes of an archive with the changes applied in order; the others' entries are carried over untouched.
    /// </summary>
    public static byte[] WithChanges(byte[] content, IReadOnlyList<ArchiveChange> changes)
    {
        using var copy = new MemoryStream();
        copy.Write(content);
        using (var archive = new ZipArchive(copy, ZipArchiveMode.Update, leaveOpen: true))
        {
            foreach (var change in changes)
            {
                archive.GetEntry(change.Entry)?.Delete();
                if (change.Content is { } bytes)
                {
                    using var entry = archive.CreateEntry(change.Entry, CompressionLevel.Fastest).Open();
                    entry.Write(bytes);
                }
            }
        }

        return copy.ToArray();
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
                var content = WriteCopy([.. batch.Select(each => each.Change)]);
                lock (_gate)
                {
                    _waiting.RemoveRange(0, batch.Length);
                    (_lastContent, _written) = (content, (content, batch[^1].Number));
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

    private byte[] WriteCopy(IReadOnlyList<ArchiveChange> changes)
    {
        lock (_fileLock)
        {
            // The file is not held open, so a second window may have added to it since. A file that has gone comes
            // back.
            var onDisk = HasContent(_filePath) ? System.IO.File.ReadAllBytes(_filePath) : _lastContent;
            var content = WithChanges(onDisk, changes);
            AtomicFile.Write(_filePath, content);
            return content;
        }
    }

    private static bool HasContent(string filePath) => new FileInfo(filePath) is { Exists: true, Length: > 0 };
}
