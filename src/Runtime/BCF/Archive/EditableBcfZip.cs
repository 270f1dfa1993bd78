using Engine;
using Engine.Graphics;

namespace Runtime.BCF;

/// <summary>
/// A BCF archive that can be changed. Each change is seen at once by this object's readers and replaces the file
/// soon after, in the background, whole or not at all; entries that it does not concern are carried over untouched.
/// Disposing waits until every change is in the file.
/// </summary>
/// <remarks>
/// Its readers read a private copy on disk of the file as it was last written or opened, not a copy in memory: each
/// would be as large as the archive, and one for each save is a pause of the collector that stops every thread.
/// </remarks>
public sealed class EditableBcfZip : BcfZip
{
    private const string StandardVersion = "3.0";

    private readonly string _filePath;
    private readonly ArchiveWriter _writer;

    // The changes made here that the content held in memory does not have yet, numbered in the order they were made.
    private readonly List<(long Number, ArchiveChange Change)> _unwritten = [];
    private long _changesMade;

    /// <summary>Opens the archive, or creates it when there is none, and deletes what interrupted saves left.</summary>
    /// <exception cref="InvalidDataException">The file is not a zip archive; it is left alone.</exception>
    public EditableBcfZip(string filePath)
        : this(filePath, ArchiveCopy.Opened(SweptOfLeftovers(filePath)))
    {
    }

    // The file is opened once: the pages read it, and the writer copies it, as it was then.
    private EditableBcfZip(string filePath, ArchiveCopy opened)
        : base(ArchiveOf(opened))
    {
        _filePath = filePath;

        // Until the writer's private copy is made, the file itself is read, a few entries at most.
        _writer = new ArchiveWriter(filePath, opened, copied: () => MainThread.Post(() =>
        {
            if (IsOpen)
            {
                TakeWritten();
            }
        }));
        _writer.Failed += exception =>
        {
            Log.Error($"The issue archive {filePath} could not be saved; its changes are written with the next: "
                + exception.Message);
            MainThread.Post(() => SaveFailed?.Invoke());
        };
        if (!HasContent(filePath))
        {
            Commit(StandardEntries(RequiredMembers.DefaultType, RequiredMembers.DefaultStatus));
        }
    }

    /// <summary>Raised on the main thread when changes could not be written to the file.</summary>
    public event Action? SaveFailed;

    /// <summary>Completes once every change made so far is in the file; false if some could not be written.</summary>
    public Task<bool> SavedAsync() => _writer.WhenWritten(_changesMade);

    /// <summary>Waits until every change made so far is in the file.</summary>
    /// <returns>False if some could not be written, which has been logged.</returns>
    public bool WaitUntilSaved() => _writer.Flush();

    public void UpdateMarkup(Markup markup) => CommitWithMarkup(markup);

    /// <summary>The topic's viewpoints and snapshots stay in the archive.</summary>
    public void DeleteMarkup(Markup markup)
    {
        ArgumentNullException.ThrowIfNull(markup?.Topic, nameof(markup));
        Commit([new ArchiveChange(MarkupEntryOf(markup), null)]);
    }

    /// <summary>Stores the viewpoint and lists it in the topic.</summary>
    public void UpdateVisualizationInfo(Markup markup, VisualizationInfo visualizationInfo) =>
        CommitViewpoint(markup, visualizationInfo, storesCamera: true, picture: null);

    /// <summary>Stores the picture of a viewpoint that has been stored.</summary>
    public void UpdateSnapshot(Markup markup, VisualizationInfo visualizationInfo, Texture2D snapshot)
    {
        var viewPoint = FindViewPoint(markup, visualizationInfo);
        var picture = CopyOf(snapshot);
        if (viewPoint is null)
        {
            throw new InvalidOperationException(
                $"ViewPoint for {visualizationInfo.Guid} not found! Update the visualization info first.");
        }

        CommitViewpoint(markup, visualizationInfo, storesCamera: false, picture);
    }

    /// <summary>Stores topic, viewpoint and picture in one change, so that no failure leaves only a part.</summary>
    public void AddViewpoint(Markup markup, VisualizationInfo visualizationInfo, Texture2D snapshot) =>
        CommitViewpoint(markup, visualizationInfo, storesCamera: true, CopyOf(snapshot));

    /// <summary>Copies every topic of another archive, with its viewpoints and snapshots.</summary>
    public void ImportFromBcfZip(BcfZip bcfZip)
    {
        foreach (var markup in bcfZip.GetMarkups())
        {
            UpdateMarkup(markup);
            foreach (var viewPoint in markup.Topic.Viewpoints.ToArray())
            {
                var info = bcfZip.GetVisualizationInfo(markup, viewPoint)!;
                UpdateVisualizationInfo(markup, info);
                if (viewPoint.Snapshot is not null)
                {
                    var snapshot = bcfZip.GetSnapshot(markup, viewPoint)!;
                    UpdateSnapshot(markup, info, snapshot);
                    snapshot.Destroy();
                }
            }
        }
    }

    // A copy is written only while an archive is open, and disposing one waits for its copies; so a copy being
    // written when the file is opened can only be a dead process's, or a window's still open on the same file.
    private static string SweptOfLeftovers(string filePath)
    {
        AtomicFile.DeleteLeftovers(filePath);
        return filePath;
    }

    private static bool HasContent(string filePath) => new FileInfo(filePath) is { Exists: true, Length: > 0 };

    // The copy is given up when it cannot be read, as nothing else will hold it then.
    private static System.IO.Compression.ZipArchive ArchiveOf(ArchiveCopy content)
    {
        try
        {
            return OpenArchive(content.OpenRead());
        }
        catch
        {
            content.Release();
            throw;
        }
    }

    // The caller may change or destroy its texture as soon as the call returns, before the copy is encoded.
    private static Texture2D CopyOf(Texture2D snapshot) => snapshot switch
    {
        { IsDestroyed: true } or null => throw new ArgumentNullException(nameof(snapshot)),
        { Format: TextureFormat.Rgba32 } => snapshot.Crop(0, 0, snapshot.Width, snapshot.Height),
        _ => new Texture2D(snapshot.Width, snapshot.Height).Fill(snapshot.GetPixel),
    };

    private ViewPoint? FindViewPoint(Markup markup, VisualizationInfo visualizationInfo)
    {
        _ = Archive;
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(visualizationInfo);
        return markup.Topic.Viewpoints.Find(viewPoint => viewPoint.Guid == visualizationInfo.Guid);
    }

    private void CommitViewpoint(Markup markup, VisualizationInfo info, bool storesCamera, Texture2D? picture)
    {
        var listed = FindViewPoint(markup, info);
        var viewPoint = listed ?? new ViewPoint { Guid = info.Guid };
        var filesBefore = (viewPoint.Viewpoint, viewPoint.Snapshot);
        List<ArchiveChange> changes = [];
        if (storesCamera)
        {
            var camera = BcfXml.Write(info);
            viewPoint.Viewpoint = $"viewpoint-{NameOf(info.Guid)}.bcfv";
            changes.Add(new ArchiveChange(EntryOf(markup, viewPoint.Viewpoint), camera));
        }

        if (picture is not null)
        {
            viewPoint.Snapshot = $"snapshot-{NameOf(info.Guid)}.png";
            changes.Add(new ArchiveChange(EntryOf(markup, viewPoint.Snapshot), null, picture));
        }

        if (listed is null)
        {
            markup.Topic.Viewpoints.Add(viewPoint);
        }

        try
        {
            CommitWithMarkup(markup, changes);
        }
        catch
        {
            // The next save of this markup must not name files that were never written.
            (viewPoint.Viewpoint, viewPoint.Snapshot) = filesBefore;
            markup.Topic.Viewpoints.RemoveAll(each => listed is null && each == viewPoint);
            throw;
        }
    }

    private void CommitWithMarkup(Markup markup, params IEnumerable<ArchiveChange> others)
    {
        ArgumentNullException.ThrowIfNull(markup?.Topic, nameof(markup));
        RequiredMembers.Complete(markup.Topic);
        Commit(StandardEntries(markup.Topic.TopicType!, markup.Topic.TopicStatus!)
            .Concat(others)
            .Append(new ArchiveChange(MarkupEntryOf(markup), BcfXml.Write(markup))));
    }

    // The standard wants a version entry, and every type and status that a topic uses listed in the extensions.
    private IEnumerable<ArchiveChange> StandardEntries(string topicType, string topicStatus)
    {
        if (!EntryNames().Contains(VersionEntry))
        {
            yield return new ArchiveChange(VersionEntry, BcfXml.Write(new Version { VersionId = StandardVersion }));
        }

        var extensions = EntryNames().Contains(ExtensionsEntry) ? ReadOrReport<Extensions>(ExtensionsEntry) : new();
        if (extensions is not null
            && Include(extensions.TopicTypes, topicType) | Include(extensions.TopicStatuses, topicStatus))
        {
            yield return new ArchiveChange(ExtensionsEntry, BcfXml.Write(extensions));
        }

        static bool Include(List<string> values, string value)
        {
            var isNew = !values.Contains(value);
            if (isNew)
            {
                values.Add(value);
            }

            return isNew;
        }
    }

    private void Commit(IEnumerable<ArchiveChange> changes)
    {
        _ = Archive;
        List<ArchiveChange> made = [.. changes];
        ArchiveWriter.ThrowIfUnreadable(_filePath);
        var number = ++_changesMade;
        _unwritten.AddRange(made.Select(change => (number, change)));
        _writer.Write(number, made);
    }

    private protected override IReadOnlyList<string> EntryNames()
    {
        TakeWritten();
        var latest = ArchiveWriter.Latest(_unwritten.Select(each => each.Change));
        var untouched = base.EntryNames().Where(name => !latest.ContainsKey(name));

        // An entry that is written anew goes to the end of the archive, as the copy being written will have it.
        var rewritten = latest.Where(pair => !pair.Value.Change.Removes)
            .OrderBy(pair => pair.Value.Order)
            .Select(pair => pair.Key);
        return [.. untouched.Concat(rewritten)];
    }

    private protected override Stream? OpenEntry(string name)
    {
        TakeWritten();
        var last = _unwritten.FindLastIndex(each => each.Change.Entry == name);
        return last < 0 ? base.OpenEntry(name)
            : _unwritten[last].Change.Content is { } bytes ? new MemoryStream(bytes, writable: false)
            : null;
    }

    // A picture not yet written is shown from its pixels, not encoded and decoded again.
    private protected override Texture2D? UnwrittenPicture(string name)
    {
        TakeWritten();
        var last = _unwritten.FindLastIndex(each => each.Change.Entry == name);
        return last >= 0 && _unwritten[last].Change.Picture is { } picture
            ? picture.Crop(0, 0, picture.Width, picture.Height)
            : null;
    }

    private protected override void Close()
    {
        if (!_writer.Flush())
        {
            Log.Error($"Changes to the issue archive {_filePath} are lost: they could not be written.");
        }

        _writer.Release();
    }

    // Adopts the copy that the writer last finished: it holds every change up to its number, and whatever other
    // windows had added to the file before.
    private void TakeWritten()
    {
        _ = Archive;
        if (_writer.TryTakeWritten(out var content, out var through))
        {
            Adopt(ArchiveOf(content!));
            content!.Release();
            _unwritten.RemoveAll(each => each.Number <= through);
        }
    }
}
