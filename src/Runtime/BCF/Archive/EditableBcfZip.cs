using System.IO.Compression;
using Engine;
using Engine.Graphics;

namespace Runtime.BCF;

/// <summary>
/// A BCF archive that can be changed. Each change replaces the file before its call returns, whole or not at all;
/// entries that it does not concern are carried over untouched.
/// </summary>
public sealed class EditableBcfZip : BcfZip
{
    private const string StandardVersion = "3.0";

    private readonly string _filePath;

    /// <summary>Opens the archive, or creates it when there is none, and deletes what interrupted saves left.</summary>
    /// <exception cref="InvalidDataException">The file is not a zip archive; it is left alone.</exception>
    public EditableBcfZip(string filePath)
        : base(ReadOrEmpty(SweptOfLeftovers(filePath)))
    {
        _filePath = filePath;
        if (!HasContent(filePath))
        {
            Commit(StandardEntries(RequiredMembers.DefaultType, RequiredMembers.DefaultStatus));
        }
    }

    public void UpdateMarkup(Markup markup) => CommitWithMarkup(markup);

    /// <summary>The topic's viewpoints and snapshots stay in the archive.</summary>
    public void DeleteMarkup(Markup markup)
    {
        ArgumentNullException.ThrowIfNull(markup?.Topic, nameof(markup));
        Commit([new Change(MarkupEntryOf(markup), null)]);
    }

    /// <summary>Stores the viewpoint and lists it in the topic.</summary>
    public void UpdateVisualizationInfo(Markup markup, VisualizationInfo visualizationInfo) =>
        CommitViewpoint(markup, visualizationInfo, storesCamera: true, picture: null);

    /// <summary>Stores the picture of a viewpoint that has been stored.</summary>
    public void UpdateSnapshot(Markup markup, VisualizationInfo visualizationInfo, Texture2D snapshot)
    {
        var viewPoint = FindViewPoint(markup, visualizationInfo);
        var picture = Encode(snapshot);
        if (viewPoint is null)
        {
            throw new InvalidOperationException(
                $"ViewPoint for {visualizationInfo.Guid} not found! Update the visualization info first.");
        }

        CommitViewpoint(markup, visualizationInfo, storesCamera: false, picture);
    }

    /// <summary>Stores topic, viewpoint and picture in one change, so that no failure leaves only a part.</summary>
    public void AddViewpoint(Markup markup, VisualizationInfo visualizationInfo, Texture2D snapshot) =>
        CommitViewpoint(markup, visualizationInfo, storesCamera: true, Encode(snapshot));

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

    // Every change is saved before its call returns, so a copy being written now can only be a dead process's.
    private static string SweptOfLeftovers(string filePath)
    {
        AtomicFile.DeleteLeftovers(filePath);
        return filePath;
    }

    private static bool HasContent(string filePath) => new FileInfo(filePath) is { Exists: true, Length: > 0 };

    private static byte[] ReadOrEmpty(string filePath) =>
        HasContent(filePath) ? System.IO.File.ReadAllBytes(filePath) : WithChanges([], []);

    private static byte[] Encode(Texture2D snapshot) => snapshot is { IsDestroyed: false }
        ? ImageCodec.EncodePng(snapshot)
        : throw new ArgumentNullException(nameof(snapshot));

    private static byte[] WithChanges(byte[] content, List<Change> changes)
    {
        using var copy = new MemoryStream();
        copy.Write(content);
        using (var archive = new ZipArchive(copy, ZipArchiveMode.Update, leaveOpen: true))
        {
            foreach (var (name, bytes) in changes)
            {
                archive.GetEntry(name)?.Delete();
                if (bytes is not null)
                {
                    using var entry = archive.CreateEntry(name, CompressionLevel.Fastest).Open();
                    entry.Write(bytes);
                }
            }
        }

        return copy.ToArray();
    }

    private ViewPoint? FindViewPoint(Markup markup, VisualizationInfo visualizationInfo)
    {
        _ = Archive;
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(visualizationInfo);
        return markup.Topic.Viewpoints.Find(viewPoint => viewPoint.Guid == visualizationInfo.Guid);
    }

    private void CommitViewpoint(Markup markup, VisualizationInfo info, bool storesCamera, byte[]? picture)
    {
        var listed = FindViewPoint(markup, info);
        var viewPoint = listed ?? new ViewPoint { Guid = info.Guid };
        var filesBefore = (viewPoint.Viewpoint, viewPoint.Snapshot);
        List<Change> changes = [];
        if (storesCamera)
        {
            var camera = BcfXml.Write(info);
            viewPoint.Viewpoint = $"viewpoint-{NameOf(info.Guid)}.bcfv";
            changes.Add(new Change(EntryOf(markup, viewPoint.Viewpoint), camera));
        }

        if (picture is not null)
        {
            viewPoint.Snapshot = $"snapshot-{NameOf(info.Guid)}.png";
            changes.Add(new Change(EntryOf(markup, viewPoint.Snapshot), picture));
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

    private void CommitWithMarkup(Markup markup, params IEnumerable<Change> others)
    {
        ArgumentNullException.ThrowIfNull(markup?.Topic, nameof(markup));
        RequiredMembers.Complete(markup.Topic);
        Commit(StandardEntries(markup.Topic.TopicType!, markup.Topic.TopicStatus!)
            .Concat(others)
            .Append(new Change(MarkupEntryOf(markup), BcfXml.Write(markup))));
    }

    // The standard wants a version entry, and every type and status that a topic uses listed in the extensions.
    private IEnumerable<Change> StandardEntries(string topicType, string topicStatus)
    {
        if (Archive.GetEntry(VersionEntry) is null)
        {
            yield return new Change(VersionEntry, BcfXml.Write(new Version { VersionId = StandardVersion }));
        }

        var extensions = Archive.GetEntry(ExtensionsEntry) is { } entry ? ReadOrReport<Extensions>(entry) : new();
        if (extensions is not null
            && Include(extensions.TopicTypes, topicType) | Include(extensions.TopicStatuses, topicStatus))
        {
            yield return new Change(ExtensionsEntry, BcfXml.Write(extensions));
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

    private void Commit(IEnumerable<Change> changes)
    {
        _ = Archive;

        // The file is not held open, so a second window may have added to it since. A file that has gone comes back.
        Content = HasContent(_filePath) ? System.IO.File.ReadAllBytes(_filePath) : Content;
        var content = WithChanges(Content, [.. changes]);
        AtomicFile.Write(_filePath, content);
        Content = content;
    }

    /// <summary>An entry's new bytes, or null to remove it.</summary>
    private readonly record struct Change(string Entry, byte[]? Bytes);
}
