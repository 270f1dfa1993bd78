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

    /// <summary>Opens the archive, or creates it when there is none.</summary>
    /// <exception cref="InvalidDataException">The file is not a zip archive; it is left alone.</exception>
    public EditableBcfZip(string filePath)
        : base(HasContent(filePath) ? System.IO.File.ReadAllBytes(filePath) : WithChanges([], []))
    {
        _filePath = filePath;
        if (!HasContent(filePath))
        {
            Commit([.. StandardEntries(RequiredMembers.DefaultType, RequiredMembers.DefaultStatus)]);
        }
    }

    public void UpdateMarkup(Markup markup) => CommitWithMarkup(markup);

    /// <summary>The topic's viewpoints and snapshots stay in the archive.</summary>
    public void DeleteMarkup(Markup markup)
    {
        ArgumentNullException.ThrowIfNull(markup?.Topic, nameof(markup));
        Commit([new Change(EntryOf(markup, MarkupFile), null)]);
    }

    /// <summary>Stores the viewpoint and lists it in the topic.</summary>
    public void UpdateVisualizationInfo(Markup markup, VisualizationInfo visualizationInfo)
    {
        var viewPoint = FindViewPoint(markup, visualizationInfo);
        var content = BcfXml.Write(visualizationInfo);
        if (viewPoint is null)
        {
            markup.Topic.Viewpoints.Add(viewPoint = new ViewPoint { Guid = visualizationInfo.Guid });
        }

        viewPoint.Viewpoint = $"viewpoint-{visualizationInfo.Guid}.bcfv";
        CommitWithMarkup(markup, new Change(EntryOf(markup, viewPoint.Viewpoint), content));
    }

    /// <summary>Stores the picture of a viewpoint that has been stored.</summary>
    public void UpdateSnapshot(Markup markup, VisualizationInfo visualizationInfo, Texture2D snapshot)
    {
        var viewPoint = FindViewPoint(markup, visualizationInfo);
        ArgumentNullException.ThrowIfNull(snapshot is { IsDestroyed: false } ? snapshot : null, nameof(snapshot));
        if (viewPoint is null)
        {
            throw new InvalidOperationException(
                $"ViewPoint for {visualizationInfo.Guid} not found! Update the visualization info first.");
        }

        var content = ImageCodec.EncodePng(snapshot);
        viewPoint.Snapshot = $"snapshot-{visualizationInfo.Guid}.png";
        CommitWithMarkup(markup, new Change(EntryOf(markup, viewPoint.Snapshot), content));
    }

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

    private static bool HasContent(string filePath) => new FileInfo(filePath) is { Exists: true, Length: > 0 };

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

    private void CommitWithMarkup(Markup markup, params Change[] others)
    {
        ArgumentNullException.ThrowIfNull(markup?.Topic, nameof(markup));
        RequiredMembers.Complete(markup.Topic);
        Commit(
        [
            .. StandardEntries(markup.Topic.TopicType!, markup.Topic.TopicStatus!),
            .. others,
            new Change(EntryOf(markup, MarkupFile), BcfXml.Write(markup)),
        ]);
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

    private void Commit(List<Change> changes)
    {
        _ = Archive;
        var content = WithChanges(Content, changes);
        AtomicFile.Write(_filePath, content);
        Content = content;
    }

    /// <summary>An entry's new bytes, or null to remove it.</summary>
    private readonly record struct Change(string Entry, byte[]? Bytes);
}
