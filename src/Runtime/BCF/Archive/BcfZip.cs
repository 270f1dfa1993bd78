using System.IO.Compression;
using System.Xml;
using Engine;
using Engine.Graphics;

namespace Runtime.BCF;

/// <summary>Reads a BCF 3.0 archive, which it holds in memory. Whatever is missing reads as null.</summary>
public class BcfZip : IDisposable
{
    private protected const string VersionEntry = "bcf.version";
    private protected const string ExtensionsEntry = "extensions.xml";
    private protected const string MarkupFile = "markup.bcf";

    /// <summary>The most that one entry may inflate to: far more than the records of a topic or a snapshot need.</summary>
    public const long MostEntryBytes = 32 << 20;

    /// <summary>The largest snapshot that is decoded.</summary>
    public const long MostSnapshotPixels = 8192 * 8192;

    private ZipArchive? _archive;

    /// <exception cref="InvalidDataException">The file is not a zip archive.</exception>
    public BcfZip(string filePath)
        : this(System.IO.File.ReadAllBytes(filePath))
    {
    }

    private protected BcfZip(byte[] content) => Content = content;

    public Version? Version => Read<Version>(VersionEntry);

    public Extensions? Extensions => Read<Extensions>(ExtensionsEntry);

    public DocumentInfo? DocumentInfo => Read<DocumentInfo>("documents.xml");

    public ProjectInfo? ProjectInfo => Read<ProjectInfo>("project.bcfp");

    private protected ZipArchive Archive => _archive ?? throw new ObjectDisposedException(nameof(BcfZip));

    /// <summary>The bytes of the file.</summary>
    private protected byte[] Content
    {
        get;
        set
        {
            var archive = new ZipArchive(new MemoryStream(value, writable: false));

            // The directory is read on first use; a damaged one should show now, before anything is written over it.
            _ = archive.Entries;
            (field, _archive) = (value, archive);
        }
    }

    /// <summary>The topics in the order of the archive. One that cannot be read is logged and passed over.</summary>
    public IEnumerable<Markup> GetMarkups()
    {
        foreach (var entry in Archive.Entries)
        {
            if (entry.FullName.EndsWith(MarkupFile, StringComparison.OrdinalIgnoreCase)
                && ReadOrReport<Markup>(entry) is { } markup)
            {
                yield return markup;
            }
        }
    }

    public VisualizationInfo? GetVisualizationInfo(Markup markup, ViewPoint viewPoint) =>
        Read<VisualizationInfo>(
            ReferencedEntry(markup, viewPoint, point => point.Viewpoint, "Viewpoint file reference is missing."));

    /// <summary>A new texture, which the caller owns; null also for an entry that is not an image.</summary>
    public Texture2D? GetSnapshot(Markup markup, ViewPoint viewPoint)
    {
        var name = ReferencedEntry(markup, viewPoint, point => point.Snapshot, "Snapshot file reference is missing.");
        try
        {
            using var stream = Open(Archive.GetEntry(name));
            using var bytes = new MemoryStream();
            stream?.CopyTo(bytes);
            return stream is null ? null : ImageCodec.Decode(bytes.ToArray(), mostPixels: MostSnapshotPixels);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _archive?.Dispose();
        _archive = null;
        GC.SuppressFinalize(this);
    }

    private protected static string EntryOf(Markup markup, string fileName) => $"{markup.Topic.Guid}/{fileName}";

    private protected static T? ReadOrReport<T>(ZipArchiveEntry entry)
        where T : class
    {
        try
        {
            using var stream = Open(entry)!;
            var record = BcfXml.Read<T>(stream);

            // Such a topic could be neither saved in its place nor deleted.
            return record is Markup { Topic.Guid: null or "" }
                ? throw new InvalidDataException("Its topic has no GUID.")
                : record;
        }
        catch (Exception exception)
            when (exception is InvalidOperationException or InvalidDataException or XmlException)
        {
            Log.Error($"The entry {entry.FullName} of the issue archive cannot be read and is left as it is: "
                + exception.GetBaseException().Message);
            return null;
        }
    }

    private T? Read<T>(string name)
        where T : class
    {
        using var stream = Open(Archive.GetEntry(name));
        return stream is null ? null : BcfXml.Read<T>(stream);
    }

    private static Stream? Open(ZipArchiveEntry? entry) =>
        entry is null ? null : new BoundedEntryStream(entry.Open(), entry.FullName, MostEntryBytes);

    private string ReferencedEntry(
        Markup markup, ViewPoint viewPoint, Func<ViewPoint, string?> file, string whenMissing)
    {
        _ = Archive;
        ArgumentNullException.ThrowIfNull(markup);
        ArgumentNullException.ThrowIfNull(viewPoint);
        return file(viewPoint) is var name && string.IsNullOrWhiteSpace(name)
            ? throw new InvalidOperationException(whenMissing)
            : EntryOf(markup, name);
    }
}
