using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using System.Xml;
using Engine;
using Engine.Graphics;

namespace Runtime.BCF;

/// <summary>Reads a BCF 3.0 archive. Whatever is missing reads as null.</summary>
/// <remarks>The archive read from a path is held in memory; an editable one reads a copy on disk.</remarks>
public class BcfZip : IDisposable
{
    private protected const string VersionEntry = "bcf.version";
    private protected const string ExtensionsEntry = "extensions.xml";
    private protected const string MarkupFile = "markup.bcf";

    /// <summary>The most that one entry may inflate to: far more than the records of a topic or a snapshot need.</summary>
    public const long MostEntryBytes = 32 << 20;

    /// <summary>
    /// The most entries that an archive may have: far more than thousands of topics, each with a viewpoint and a
    /// photo, need. A reader makes an object of each entry before the first is read.
    /// </summary>
    public const int MostEntries = 50_000;

    /// <summary>The largest snapshot that is decoded.</summary>
    public const long MostSnapshotPixels = 8192 * 8192;

    private static readonly char[] Separators = ['/', '\\'];

    // Other tools name a topic's folder as they please, and two topics may even claim one GUID; so a topic stays in
    // the entry that its markup was read from or first written to, whatever its GUID says.
    private readonly ConditionalWeakTable<Markup, string> _markupEntries = [];

    private ZipArchive? _archive;

    /// <exception cref="InvalidDataException">The file is not a zip archive.</exception>
    public BcfZip(string filePath)
        : this(OpenArchive(new MemoryStream(System.IO.File.ReadAllBytes(filePath), writable: false)))
    {
    }

    private protected BcfZip(ZipArchive archive) => _archive = archive;

    public Version? Version => Read<Version>(VersionEntry);

    public Extensions? Extensions => Read<Extensions>(ExtensionsEntry);

    public DocumentInfo? DocumentInfo => Read<DocumentInfo>("documents.xml");

    public ProjectInfo? ProjectInfo => Read<ProjectInfo>("project.bcfp");

    private protected ZipArchive Archive => _archive ?? throw new ObjectDisposedException(nameof(BcfZip));

    private protected bool IsOpen => _archive is not null;

    /// <summary>
    /// Reads the archive's directory, so that a damaged one shows now, before anything is written over it.
    /// </summary>
    /// <remarks>The archive owns the stream, which is disposed also when it cannot be read.</remarks>
    /// <exception cref="InvalidDataException">The stream holds no zip archive, or one of too many entries.</exception>
    internal static ZipArchive OpenArchive(Stream source)
    {
        try
        {
            var declared = ZipDirectory.DeclaredEntries(source);
            if (declared > MostEntries)
            {
                throw new InvalidDataException($"The issue archive says that it has {declared} entries, more than the "
                    + $"{MostEntries} that one may have.");
            }

            source.Position = 0;
            var archive = new ZipArchive(source, ZipArchiveMode.Read);
            _ = archive.Entries;
            return archive;
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    /// <summary>Reads from now on the archive given, and closes the one read before.</summary>
    private protected void Adopt(ZipArchive archive)
    {
        var before = Archive;
        _archive = archive;
        before.Dispose();
    }

    /// <summary>The topics in the order of the archive. One that cannot be read is logged and passed over.</summary>
    public IEnumerable<Markup> GetMarkups()
    {
        foreach (var name in EntryNames())
        {
            if (name.EndsWith(MarkupFile, StringComparison.OrdinalIgnoreCase)
                && ReadOrReport<Markup>(name) is { } markup)
            {
                _markupEntries.AddOrUpdate(markup, name);
                yield return markup;
            }
        }
    }

    /// <summary>A camera whose numbers no view can be made from is left out, with a warning.</summary>
    public VisualizationInfo? GetVisualizationInfo(Markup markup, ViewPoint viewPoint)
    {
        var name = ReferencedEntry(markup, viewPoint, point => point.Viewpoint, "Viewpoint file reference is missing.");
        var info = Read<VisualizationInfo>(name);
        if (info?.ForgetUnusableCameras() == true)
        {
            Log.Warning($"The viewpoint {name} of the issue archive holds a camera with numbers that are not finite "
                + "in single precision; it is taken as no viewpoint.");
        }

        return info;
    }

    /// <summary>A new texture, which the caller owns; null also for an entry that is not an image.</summary>
    public Texture2D? GetSnapshot(Markup markup, ViewPoint viewPoint)
    {
        var name = ReferencedEntry(markup, viewPoint, point => point.Snapshot, "Snapshot file reference is missing.");
        if (UnwrittenPicture(name) is { } unwritten)
        {
            return unwritten;
        }

        try
        {
            using var stream = OpenEntry(name);
            using var bytes = new MemoryStream();
            stream?.CopyTo(bytes);
            return stream is null ? null : ImageCodec.Decode(bytes.ToArray(), MostSnapshotPixels);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        if (_archive is not null)
        {
            Close();
        }

        _archive?.Dispose();
        _archive = null;
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A name made of the GUID as it is stored, or, when that is not a GUID, of one derived from it: text from an
    /// archive must not choose where in the archive an entry goes.
    /// </summary>
    private protected static string NameOf(string? guid) =>
        System.Guid.TryParseExact(guid, "D", out _)
            ? guid!
            : new Guid(SHA256.HashData(Encoding.UTF8.GetBytes(guid ?? "")).AsSpan(0, 16)).ToString();

    /// <summary>A file in the topic's folder.</summary>
    private protected string EntryOf(Markup markup, string fileName)
    {
        var markupEntry = MarkupEntryOf(markup);
        return markupEntry[..(markupEntry.LastIndexOfAny(Separators) + 1)] + fileName;
    }

    /// <summary>
    /// Where the topic's markup is. A topic that this object has not met is looked for by its GUID, preferring the
    /// folder named by it; a new one goes into that folder, or into another if a different topic holds it.
    /// </summary>
    private protected string MarkupEntryOf(Markup markup)
    {
        if (_markupEntries.TryGetValue(markup, out var known))
        {
            return known;
        }

        var guid = markup.Topic.Guid;
        var usual = $"{NameOf(guid)}/{MarkupFile}";
        var holders = EntryNames()
            .Where(name => name.EndsWith(MarkupFile, StringComparison.OrdinalIgnoreCase))
            .Select(name => (FullName: name, Guid: TopicGuidOf(name)))
            .ToList();
        var found = holders.Where(holder => holder.Guid == guid).Select(holder => holder.FullName).ToList();
        var entryName = found.Contains(usual) ? usual : found.FirstOrDefault();
        if (entryName is null)
        {
            var taken = holders.Select(holder => holder.FullName).ToHashSet();
            entryName = usual;
            while (taken.Contains(entryName))
            {
                entryName = $"{System.Guid.NewGuid()}/{MarkupFile}";
            }
        }

        _markupEntries.AddOrUpdate(markup, entryName);
        return entryName;
    }

    /// <summary>The names of the entries, in the order of the archive; read before the first is used.</summary>
    private protected virtual IReadOnlyList<string> EntryNames() =>
        [.. Archive.Entries.Select(entry => entry.FullName)];

    /// <summary>The entry's content, or null when there is none.</summary>
    private protected virtual Stream? OpenEntry(string name) => Open(Archive.GetEntry(name));

    /// <summary>The pixels of a picture that is to be stored under that name but has not been encoded yet.</summary>
    private protected virtual Texture2D? UnwrittenPicture(string name) => null;

    /// <summary>Called once, when the archive is disposed, before it is closed.</summary>
    private protected virtual void Close()
    {
    }

    private protected T? ReadOrReport<T>(string name)
        where T : class
    {
        try
        {
            using var stream = OpenEntry(name)!;
            var record = BcfXml.Read<T>(stream);

            // Such a topic could be neither saved in its place nor deleted.
            return record is Markup { Topic.Guid: null or "" }
                ? throw new InvalidDataException("Its topic has no GUID.")
                : record;
        }
        catch (Exception exception)
            when (exception is InvalidOperationException or InvalidDataException or XmlException)
        {
            Log.Error($"The entry {name} of the issue archive cannot be read and is left as it is: "
                + exception.GetBaseException().Message);
            return null;
        }
    }

    // Only the attribute is wanted, and an unreadable markup is reported where the topics are listed.
    private string? TopicGuidOf(string name)
    {
        try
        {
            using var stream = OpenEntry(name)!;
            using var reader = XmlReader.Create(stream, BcfXml.Reading);
            return reader.ReadToFollowing("Topic") ? reader.GetAttribute("Guid") : null;
        }
        catch (Exception exception) when (exception is XmlException or InvalidDataException)
        {
            return null;
        }
    }

    private T? Read<T>(string name)
        where T : class
    {
        using var stream = OpenEntry(name);
        return stream is null ? null : BcfXml.Read<T>(stream);
    }

    private protected static Stream? Open(ZipArchiveEntry? entry) =>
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
