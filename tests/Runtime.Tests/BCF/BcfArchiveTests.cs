/*
 * Writes BCF archives through EditableBcfZip, then reads them back with BcfZip or as plain zip
 * entries to see what was added, kept or refused. AddIssue supplies the common issue and waits
 * until it is saved. Write and Entries move whole archives between the disk and dictionaries, and
 * Make alters the published ones. Facts flattens XML into comparable strings, so that a test can
 * tell lost content from mere reformatting, while ValidateWritten checks entries against the
 * schemas.
 */
using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Harness;
using Runtime.BCF;
using File = System.IO.File;

namespace Runtime.Tests.BCF;

public sealed class BcfArchiveTests : IDisposable
{
    // A topic GUID as another tool might write it, which the schema refuses.
    private const string PlantedGuid = "../../x";

    private readonly TestEngine _engine = new();

    private static string ArchivePath => Path.Combine(Application.DataPath, "issues.bcf");

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnIssueIsInTheFileOnceItIsSaved()
    {
        using var store = new EditableBcfZip(ArchivePath);
        AddIssue(store);

        // The archive is read while the store is still open, so saving must not depend on closing
        // it.
        using var reopened = new BcfZip(ArchivePath);
        var markup = Assert.Single(reopened.GetMarkups());
        var viewPoint = Assert.Single(markup.Topic.Viewpoints);
        var camera = reopened.GetVisualizationInfo(markup, viewPoint)!.PerspectiveCamera!;
        // The engine's y axis points up and BCF's z axis does: (x, y, z) becomes (-x, -z, y), so
        // (1, 2, 3) is written as (-1, -3, 2). Position turns it back.
        Assert.Equal((-1, -3, 2), (camera.CameraViewPoint.X, camera.CameraViewPoint.Y, camera.CameraViewPoint.Z));
        Assert.Equal(new Vector3(1, 2, 3), camera.Position);
        Near.Equal(new Color(1, 0, 0), reopened.GetSnapshot(markup, viewPoint)!.GetPixel(0, 0));

        // This markup was read by another archive object, so the store has to find the topic by
        // its content and not by reference.
        store.DeleteMarkup(markup);
        Assert.True(store.WaitUntilSaved());
        Assert.Empty(new BcfZip(ArchivePath).GetMarkups());
    }

    [Fact]
    public void EverythingWrittenForABareTopicIsValidBcf()
    {
        using var store = new EditableBcfZip(ArchivePath);
        AddIssue(store);

        var documents = Entries(ArchivePath).Where(entry => !entry.Key.EndsWith(".png")).ToList();
        // The count guards the validation below, which would pass on an empty list.
        Assert.Equal(4, documents.Count);
        documents.ForEach(entry => BcfSchemas.Validate(entry.Key, entry.Value));
    }

    // Each published archive is also tried as other tools write it: with folders not named by their topics' GUIDs,
    // with a topic copied into a second folder under the same GUID, and with a GUID that reads like a path.
    [Theory]
    [InlineData(Variant.AsPublished)]
    [InlineData(Variant.FoldersNotNamedByGuid)]
    [InlineData(Variant.OneGuidTwice)]
    [InlineData(Variant.GuidLikeAPath)]
    public void CommentingOnThePublishedArchivesLosesNothing(Variant variant)
    {
        var cases = Directory.GetFiles(TestData.PathOf("bcf/cases"), "*.bcf", SearchOption.AllDirectories);
        // Assert.All accepts an empty collection, so missing test data would otherwise go
        // unnoticed.
        Assert.NotEmpty(cases);
        Assert.All(cases, original =>
        {
            // The variant is made before the store sees the file, so all comparisons are against
            // the altered archive and not the published one.
            var before = Make(variant, Entries(original));
            Write(ArchivePath, before);
            var resolvedBefore = ResolvedViewpoints(ArchivePath);
            // Nothing waits for the save here: the comments have to be in the file by the time the
            // store is disposed.
            using (var store = new EditableBcfZip(ArchivePath))
            {
                // The list is a copy, so updating a markup cannot disturb the loop over the
                // store's topics.
                foreach (var markup in store.GetMarkups().ToList())
                {
                    markup.Topic.Comments.Add(new Comment { Date = DateTime.UtcNow, CommentProperty = "Seen." });
                    store.UpdateMarkup(markup);
                }
            }

            var after = Entries(ArchivePath);
            // A comment changes existing entries only; it neither adds nor drops one.
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            // Entries with unchanged bytes need no check. Those rewritten must be valid and still
            // hold each fact they had, whatever their formatting.
            foreach (var (name, bytes) in after.Where(entry => !entry.Value.SequenceEqual(before[entry.Key])))
            {
                ValidateWritten(name, bytes);
                // A fact is an element's path with one attribute or its text. IsExternal at its
                // default, true on File and false elsewhere, is left out on both sides, so stating
                // it or omitting it makes no difference.
                Assert.Empty(Facts(before[name]).Except(Facts(bytes)));
            }

            // Paths run from the element outwards, hence Comment before Markup. Each markup must
            // have gained the remark once, which with one GUID in two folders shows that both
            // topics were updated and neither was mistaken for the other.
            Assert.All(MarkupEntries(before), name => Assert.Equal(
                1, Facts(after[name]).Except(Facts(before[name])).Count(fact => fact == "Comment/Comment/Comments/Topic/Markup: Seen.")));
            // Viewpoints that had both camera and picture before the comment must still find both.
            Assert.Equal(resolvedBefore, ResolvedViewpoints(ArchivePath));

            // The second round starts from the commented file and gives each topic a viewpoint
            // with a camera and a picture.
            using (var store = new EditableBcfZip(ArchivePath))
            {
                foreach (var markup in store.GetMarkups().ToList())
                {
                    var camera = new PerspectiveCamera { FieldOfView = 60, Aspect = 1.5f, Up = Vector3.Up };
                    var info = new VisualizationInfo { Guid = Guid.NewGuid().ToString(), PerspectiveCamera = camera };
                    store.AddViewpoint(markup, info, new Texture2D(1, 1));
                }
            }

            var withViewpoints = Entries(ArchivePath);
            var added = withViewpoints.Keys.Except(after.Keys).ToList();
            // Each viewpoint brings two entries, one for the camera and one for the picture, so
            // three topics gain six.
            Assert.Equal(2 * MarkupEntries(before).Count, added.Count);
            Assert.All(added, name =>
            {
                // New entries belong beside the topic's markup, even where the folder does not
                // bear its GUID. A name built from the planted "../../x" would contain ".." and
                // fail the next check.
                Assert.Contains(MarkupEntries(before), markup => FolderOf(markup) == FolderOf(name));
                Assert.DoesNotContain("..", name);
                ValidateWritten(name, withViewpoints[name]);
            });
            // Each added viewpoint must resolve too, so the total rises by one per topic.
            Assert.Equal(
                resolvedBefore + MarkupEntries(before).Count, ResolvedViewpoints(ArchivePath));
        });
    }

    // The second number is a double, but too large for the engine's floats; the third is too large for a double.
    [Theory]
    [InlineData("CameraViewPoint", "NaN")]
    [InlineData("CameraDirection", "INF")]
    [InlineData("CameraUpVector", "-INF")]
    [InlineData("CameraViewPoint", "1e39")]
    [InlineData("CameraDirection", "-1e400")]
    [InlineData("FieldOfView", "NaN")]
    [InlineData("AspectRatio", "1e39")]
    public void AViewpointWhoseNumbersAreNotFiniteIsNoViewpoint(string element, string number)
    {
        // The number under test goes into X only, while Y and Z stay at 0 and 1.
        string Vector(string name, string x) => $"<{name}><X>{x}</X><Y>0</Y><Z>1</Z></{name}>";
        // Just the element named by the test case gets the bad number and the others get 1, so a
        // refusal can only come from that one.
        string Value(string name) => element == name ? number : "1";
        var camera = "<PerspectiveCamera>"
            + Vector("CameraViewPoint", Value("CameraViewPoint"))
            + Vector("CameraDirection", Value("CameraDirection"))
            + Vector("CameraUpVector", Value("CameraUpVector"))
            + $"<FieldOfView>{Value("FieldOfView")}</FieldOfView><AspectRatio>{Value("AspectRatio")}</AspectRatio>"
            + "</PerspectiveCamera>";
        var (topic, viewpoint) = (Guid.NewGuid(), Guid.NewGuid());
        Write(ArchivePath, new()
        {
            [$"{topic}/markup.bcf"] = Encoding.UTF8.GetBytes(
                $"<Markup><Topic Guid='{topic}'><Viewpoints><ViewPoint Guid='{viewpoint}'>"
                + "<Viewpoint>camera.bcfv</Viewpoint></ViewPoint></Viewpoints></Topic></Markup>"),
            [$"{topic}/camera.bcfv"] = Encoding.UTF8.GetBytes(
                $"<VisualizationInfo Guid='{viewpoint}'>{camera}</VisualizationInfo>"),
        });

        using var archive = new BcfZip(ArchivePath);
        var markup = Assert.Single(archive.GetMarkups());
        var info = archive.GetVisualizationInfo(markup, markup.Topic.Viewpoints[0]);
        // The file itself is still read and keeps its GUID; only the camera is dropped.
        Assert.NotNull(info);
        Assert.Equal((viewpoint.ToString(), null), (info.Guid, info.BcfCamera));
        // The log must name the entry, and do so once.
        Assert.Equal(1, _engine.Log.Count($"{topic}/camera.bcfv"));
    }

    /// <summary>
    /// A save that throws must leave the file, the list of topics and the topic's viewpoints as
    /// they were.
    /// </summary>
    [Fact]
    public void AFailedWriteKeepsTheTopicAsItWas()
    {
        using var store = new EditableBcfZip(ArchivePath);
        var markup = AddIssue(store);
        var before = File.ReadAllBytes(ArchivePath);
        // XML cannot hold a null character, so writing this markup throws.
        markup.Topic.Title = "XML has no \0";

        Assert.ThrowsAny<Exception>(() => store.UpdateMarkup(markup));
        Assert.Equal(before, File.ReadAllBytes(ArchivePath));
        Assert.Single(store.GetMarkups());

        // The title is still unwritable, so adding a viewpoint fails as well. The new viewpoint
        // has to leave the list again, which keeps only the one from AddIssue.
        var another = new VisualizationInfo { Guid = Guid.NewGuid().ToString() };
        Assert.ThrowsAny<Exception>(() => store.AddViewpoint(markup, another, new Texture2D(1, 1)));
        Assert.Single(markup.Topic.Viewpoints);
    }

    [Fact]
    public void TwoWindowsKeepEachOthersIssues()
    {
        // Both stores open before either has written, so the second does not know the first one's
        // issue. Its save must add to the file as it now is, not put its own older picture over
        // it.
        using var first = new EditableBcfZip(ArchivePath);
        using var second = new EditableBcfZip(ArchivePath);
        AddIssue(first);
        AddIssue(second);

        Assert.Equal(2, new BcfZip(ArchivePath).GetMarkups().Count());
    }

    /// <summary>
    /// The three cases are a markup without a topic, XML that ends too early, and one with a
    /// document type declaration, each of which the store must refuse to read.
    /// </summary>
    [Theory]
    [InlineData("<Markup />")]
    [InlineData("<Markup><Topic>")]
    [InlineData("<!DOCTYPE Markup [<!ENTITY e 'x'>]><Markup><Topic><Title>&e;</Title></Topic></Markup>")]
    public void AnUnreadableMarkupIsPassedOverAndKept(string content)
    {
        // The writer is disposed before the archive, which then writes its directory. Only after
        // both is the file a complete zip for the store to open.
        using (var archive = ZipFile.Open(ArchivePath, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(archive.CreateEntry("odd/markup.bcf").Open()))
        {
            writer.Write(content);
        }

        using var store = new EditableBcfZip(ArchivePath);
        AddIssue(store);

        // The odd entry is not offered as a topic and the log names it, yet saving another issue
        // must carry it along.
        Assert.Single(store.GetMarkups());
        _engine.Log.Expect("odd/markup.bcf");
        Assert.Contains("odd/markup.bcf", Entries(ArchivePath).Keys);
    }

    [Fact]
    public void AFileThatIsNoArchiveIsLeftAlone()
    {
        File.WriteAllText(ArchivePath, "precious");
        // The constructor has to throw before it writes anything, so a wrongly chosen file
        // survives.
        Assert.Throws<InvalidDataException>(() => new EditableBcfZip(ArchivePath));
        Assert.Equal("precious", File.ReadAllText(ArchivePath));
    }

    [Fact]
    public void ImportingCopiesTopicsWithTheirPictures()
    {
        using var source = new EditableBcfZip(ArchivePath + ".other");
        AddIssue(source);
        using var store = new EditableBcfZip(ArchivePath);
        store.ImportFromBcfZip(source);
        Assert.True(store.WaitUntilSaved());

        // Names and bytes must both match, so the import has to copy the entries as they are.
        Assert.Equal(Entries(ArchivePath + ".other"), Entries(ArchivePath));
    }

    [Fact]
    public void ADueDateIsTypedInTheUsersLanguage()
    {
        // This locale has to read dates as day.month.year. With 24 in front, the month cannot be
        // mistaken for the day.
        Localization.SelectedLocale = Localization.Locales[2];
        var topic = new Topic { DueDateString = "soon" };
        // Text that is no date leaves the field empty instead of throwing.
        Assert.Equal("", topic.DueDateString);

        // The spaces around the date are typed by accident easily and must not matter.
        topic.DueDateString = " 24.12.2030 ";
        Assert.Equal((new DateTime(2030, 12, 24), true), (topic.DueDate, topic.DueDateSpecified));
    }

    /// <summary>
    /// Gives a topic with one comment, one viewpoint and a red picture of 2 by 2 pixels, already
    /// saved on return. Callers rely on there being exactly one viewpoint.
    /// </summary>
    private static Markup AddIssue(EditableBcfZip store)
    {
        var markup = new Markup { Topic = { Guid = Guid.NewGuid().ToString(), CreationDate = DateTime.UtcNow } };
        // A description of one space must still be written in a form the schema accepts.
        markup.Topic.Description = " ";
        markup.Topic.Comments.Add(new Comment { Date = DateTime.UtcNow, CommentProperty = "Too narrow." });
        var info = new VisualizationInfo
        {
            Guid = Guid.NewGuid().ToString(),
            PerspectiveCamera = new() { FieldOfView = 60, Aspect = 1.5f, Position = new Vector3(1, 2, 3) },
        };
        store.UpdateVisualizationInfo(markup, info);
        // Repeating the call with the same GUID must replace the viewpoint, not list it twice.
        store.UpdateVisualizationInfo(markup, info);
        store.UpdateSnapshot(markup, info, new Texture2D(2, 2).Fill((_, _) => new Color(1, 0, 0)));
        Assert.True(store.WaitUntilSaved());
        return markup;
    }

    /// <summary>How the published archives are turned into what other tools write.</summary>
    public enum Variant
    {
        AsPublished,
        FoldersNotNamedByGuid,
        OneGuidTwice,
        GuidLikeAPath,
    }

    /// <summary>
    /// Leaves the given dictionary alone. At least one markup is required, since the first folder
    /// is used by two of the variants.
    /// </summary>
    private static Dictionary<string, byte[]> Make(Variant variant, Dictionary<string, byte[]> entries)
    {
        var folders = MarkupEntries(entries).Select(FolderOf).ToList();
        var first = folders[0];
        // If the first topic's folder is "abc", its markup becomes "Topic 1/markup.bcf" in the
        // second variant and gains a twin "Copy of abc/markup.bcf" in the third. The bare folder
        // entry "abc/" is not copied, and entries outside topic folders keep their names. The last
        // variant changes only the GUID inside the first topic's markup.
        return variant switch
        {
            Variant.AsPublished => entries,
            Variant.FoldersNotNamedByGuid => entries.ToDictionary(
                entry => folders.IndexOf(FolderOf(entry.Key)) is >= 0 and var index
                    ? $"Topic {index + 1}/{entry.Key[(FolderOf(entry.Key).Length + 1)..]}"
                    : entry.Key,
                entry => entry.Value),
            Variant.OneGuidTwice => entries
                .Concat(entries.Where(entry => entry.Key.StartsWith(first + "/") && entry.Key != first + "/")
                    .Select(entry => KeyValuePair.Create("Copy of " + entry.Key, entry.Value)))
                .ToDictionary(),
            _ => entries.ToDictionary(
                entry => entry.Key,
                entry => entry.Key == first + "/markup.bcf" ? WithTopicGuid(entry.Value, PlantedGuid) : entry.Value),
        };
    }

    /// <summary>
    /// Parses and saves the document anew, so the result may differ from the input in formatting.
    /// The markup must have a Topic element.
    /// </summary>
    private static byte[] WithTopicGuid(byte[] markup, string guid)
    {
        var document = XDocument.Load(new MemoryStream(markup));
        document.Root!.Element("Topic")!.SetAttributeValue("Guid", guid);
        using var bytes = new MemoryStream();
        document.Save(bytes);
        return bytes.ToArray();
    }

    private static List<string> MarkupEntries(Dictionary<string, byte[]> entries) =>
        [.. entries.Keys.Where(name => name.EndsWith("markup.bcf", StringComparison.OrdinalIgnoreCase))];

    /// <summary>
    /// "a/b/c.bcf" gives "a/b". Without a slash LastIndexOf is -1, which Max raises to 0, so an
    /// entry at the top has the folder "".
    /// </summary>
    private static string FolderOf(string entry) => entry[..Math.Max(entry.LastIndexOf('/'), 0)];

    // Every entry that a save writes must be valid. The one value excused is the topic GUID that reads like a path,
    // which the test itself planted and which the topic keeps.
    private static void ValidateWritten(string name, byte[] content)
    {
        if (name.EndsWith(".png"))
        {
            return;
        }

        var planted = name.EndsWith("markup.bcf", StringComparison.OrdinalIgnoreCase)
            && XDocument.Load(new MemoryStream(content)).Root?.Element("Topic")?.Attribute("Guid")?.Value == PlantedGuid;
        // The planted GUID is exchanged for a well-formed one in a copy made for the schema. The
        // rest of the entry is still checked, and the archive keeps what was written.
        BcfSchemas.Validate(name, planted ? WithTopicGuid(content, Guid.Empty.ToString()) : content);
    }

    /// <summary>How many listed viewpoints of the archive's topics have both their camera and their picture.</summary>
    private static int ResolvedViewpoints(string path)
    {
        using var archive = new BcfZip(path);
        var resolved = 0;
        foreach (var markup in archive.GetMarkups())
        {
            foreach (var viewPoint in markup.Topic.Viewpoints)
            {
                var snapshot = archive.GetSnapshot(markup, viewPoint);
                resolved += archive.GetVisualizationInfo(markup, viewPoint) is not null && snapshot is not null ? 1 : 0;
                // The picture was needed only to see that it exists, so it is destroyed at once
                // and does not pile up over all the archives.
                snapshot?.Destroy();
            }
        }

        return resolved;
    }

    /// <summary>
    /// Replaces any file at the path. An archive in Create mode allows one open entry at a time, so
    /// each stream is closed before the next entry is made.
    /// </summary>
    private static void Write(string path, Dictionary<string, byte[]> entries)
    {
        using var archive = new ZipArchive(File.Create(path), ZipArchiveMode.Create);
        foreach (var (name, bytes) in entries)
        {
            using var stream = archive.CreateEntry(name).Open();
            stream.Write(bytes);
        }
    }

    /// <summary>
    /// Keys are full names including folders, and two entries of the same name would throw. Length
    /// is the unpacked size, so ReadBytes gets the whole entry.
    /// </summary>
    private static Dictionary<string, byte[]> Entries(string path)
    {
        using var archive = ZipFile.OpenRead(path);
        return archive.Entries.ToDictionary(entry => entry.FullName, entry =>
        {
            using var reader = new BinaryReader(entry.Open());
            return reader.ReadBytes((int)entry.Length);
        });
    }

    // Every value with its path. Dates compare as instants, and a stated default equals an omitted one.
    private static IEnumerable<string> Facts(byte[] xml) =>
        from element in XDocument.Load(new MemoryStream(xml)).Descendants()
        let path = string.Join('/', element.AncestorsAndSelf().Select(each => each.Name))
        from fact in element.Attributes()
            .Where(attribute => attribute is { IsNamespaceDeclaration: false, Name.NamespaceName: "" })
            .Select(attribute => $"{attribute.Name}={attribute.Value}")
            .Append(element.HasElements ? "" : element.Value.Trim())
        where fact != "" && fact != (element.Name == "File" ? "IsExternal=true" : "IsExternal=false")
        select $"{path}: {(element.Name.LocalName.EndsWith("Date") ? DateTimeOffset.Parse(fact).UtcTicks : fact)}";
}
