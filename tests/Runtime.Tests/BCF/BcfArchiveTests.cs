using System.IO.Compression;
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
    private readonly TestEngine _engine = new();

    private static string ArchivePath => Path.Combine(Application.DataPath, "issues.bcf");

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnIssueIsInTheFileAsSoonAsItIsWritten()
    {
        using var store = new EditableBcfZip(ArchivePath);
        AddIssue(store);

        using var reopened = new BcfZip(ArchivePath);
        var markup = Assert.Single(reopened.GetMarkups());
        var viewPoint = Assert.Single(markup.Topic.Viewpoints);
        var camera = reopened.GetVisualizationInfo(markup, viewPoint)!.PerspectiveCamera!;
        Assert.Equal((-1, -3, 2), (camera.CameraViewPoint.X, camera.CameraViewPoint.Y, camera.CameraViewPoint.Z));
        Assert.Equal(new Vector3(1, 2, 3), camera.Position);
        Near.Equal(new Color(1, 0, 0), reopened.GetSnapshot(markup, viewPoint)!.GetPixel(0, 0));

        store.DeleteMarkup(markup);
        Assert.Empty(new BcfZip(ArchivePath).GetMarkups());
    }

    [Fact]
    public void EverythingWrittenForABareTopicIsValidBcf()
    {
        using var store = new EditableBcfZip(ArchivePath);
        AddIssue(store);

        var documents = Entries(ArchivePath).Where(entry => !entry.Key.EndsWith(".png")).ToList();
        Assert.Equal(4, documents.Count);
        documents.ForEach(entry => BcfSchemas.Validate(entry.Key, entry.Value));
    }

    [Fact]
    public void CommentingOnThePublishedArchivesLosesNothing()
    {
        var cases = Directory.GetFiles(TestData.PathOf("bcf/cases"), "*.bcf", SearchOption.AllDirectories);
        Assert.NotEmpty(cases);
        Assert.All(cases, original =>
        {
            File.WriteAllBytes(ArchivePath, File.ReadAllBytes(original));
            using var store = new EditableBcfZip(ArchivePath);
            var markups = store.GetMarkups().ToList();
            foreach (var markup in markups)
            {
                markup.Topic.Comments.Add(new Comment { Date = DateTime.UtcNow, CommentProperty = "Seen." });
                store.UpdateMarkup(markup);
            }

            var (before, after) = (Entries(original), Entries(ArchivePath));
            Assert.Equal(before.Keys.Count(name => name.EndsWith("markup.bcf")), markups.Count);
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (name, bytes) in after.Where(entry => !entry.Value.SequenceEqual(before[entry.Key])))
            {
                BcfSchemas.Validate(name, bytes);
                Assert.Empty(Facts(before[name]).Except(Facts(bytes)));
            }
        });
    }

    [Fact]
    public void AFailedWriteKeepsTheTopicAsItWas()
    {
        using var store = new EditableBcfZip(ArchivePath);
        var markup = AddIssue(store);
        var before = File.ReadAllBytes(ArchivePath);
        markup.Topic.Title = "XML has no \0";

        Assert.ThrowsAny<Exception>(() => store.UpdateMarkup(markup));
        Assert.Equal(before, File.ReadAllBytes(ArchivePath));
        Assert.Single(store.GetMarkups());

        var another = new VisualizationInfo { Guid = Guid.NewGuid().ToString() };
        Assert.ThrowsAny<Exception>(() => store.AddViewpoint(markup, another, new Texture2D(1, 1)));
        Assert.Single(markup.Topic.Viewpoints);
    }

    [Fact]
    public void TwoWindowsKeepEachOthersIssues()
    {
        using var first = new EditableBcfZip(ArchivePath);
        using var second = new EditableBcfZip(ArchivePath);
        AddIssue(first);
        AddIssue(second);

        Assert.Equal(2, new BcfZip(ArchivePath).GetMarkups().Count());
    }

    [Theory]
    [InlineData("<Markup />")]
    [InlineData("<Markup><Topic>")]
    [InlineData("<!DOCTYPE Markup [<!ENTITY e 'x'>]><Markup><Topic><Title>&e;</Title></Topic></Markup>")]
    public void AnUnreadableMarkupIsPassedOverAndKept(string content)
    {
        using (var archive = ZipFile.Open(ArchivePath, ZipArchiveMode.Create))
        using (var writer = new StreamWriter(archive.CreateEntry("odd/markup.bcf").Open()))
        {
            writer.Write(content);
        }

        using var store = new EditableBcfZip(ArchivePath);
        AddIssue(store);

        Assert.Single(store.GetMarkups());
        _engine.Log.Expect("odd/markup.bcf");
        Assert.Contains("odd/markup.bcf", Entries(ArchivePath).Keys);
    }

    [Fact]
    public void AFileThatIsNoArchiveIsLeftAlone()
    {
        File.WriteAllText(ArchivePath, "precious");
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

        Assert.Equal(Entries(ArchivePath + ".other"), Entries(ArchivePath));
    }

    [Fact]
    public void ADueDateIsTypedInTheUsersLanguage()
    {
        Localization.SelectedLocale = Localization.Locales[2];
        var topic = new Topic { DueDateString = "soon" };
        Assert.Equal("", topic.DueDateString);

        topic.DueDateString = " 24.12.2030 ";
        Assert.Equal((new DateTime(2030, 12, 24), true), (topic.DueDate, topic.DueDateSpecified));
    }

    private static Markup AddIssue(EditableBcfZip store)
    {
        var markup = new Markup { Topic = { Guid = Guid.NewGuid().ToString(), CreationDate = DateTime.UtcNow } };
        markup.Topic.Description = " ";
        markup.Topic.Comments.Add(new Comment { Date = DateTime.UtcNow, CommentProperty = "Too narrow." });
        var info = new VisualizationInfo
        {
            Guid = Guid.NewGuid().ToString(),
            PerspectiveCamera = new() { FieldOfView = 60, Aspect = 1.5f, Position = new Vector3(1, 2, 3) },
        };
        store.UpdateVisualizationInfo(markup, info);
        store.UpdateVisualizationInfo(markup, info);
        store.UpdateSnapshot(markup, info, new Texture2D(2, 2).Fill((_, _) => new Color(1, 0, 0)));
        return markup;
    }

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
