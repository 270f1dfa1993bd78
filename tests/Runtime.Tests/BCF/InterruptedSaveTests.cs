/*
 * Checks that saving an issue archive survives interruption, rapid edits, failed writes and a
 * vanished file, and that a save stays cheap for a large archive. The tests share one pattern:
 * they open an EditableBcfZip on the archive path, change topics through it, wait for the
 * background save with WaitUntilSaved, SavedAsync or Dispose, and then open the file afresh to see
 * what really reached the disk. Without that wait, the file may still hold an earlier state.
 * Photos are generated from a seed, so the expected pixels can be made again at any time instead
 * of being kept.
 */
using System.IO.Compression;
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.BCF;
using File = System.IO.File;

namespace Runtime.Tests.BCF;

public sealed class InterruptedSaveTests : IDisposable
{
    private readonly TestEngine _engine = new();

    /// <summary>
    /// Worked out anew on each use, so it follows the data folder that the engine reports at that
    /// moment.
    /// </summary>
    private static string ArchivePath => Path.Combine(Application.DataPath, "issues.bcf");

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Runs the same set of files through two sweeps of different reach: opening an archive removes
    /// only that archive's own leftovers, while claiming the data folder removes those of any file
    /// in it.
    /// </summary>
    [Theory]
    [InlineData("the archive opens")]
    [InlineData("the data folder is claimed")]
    public void CopiesThatInterruptedSavesLeftAreSweptAndNothingElse(string when)
    {
        // Opening and disposing leaves an archive without topics on disk, whose bytes are the
        // reference for the check that a sweep leaves the archive itself alone.
        new EditableBcfZip(ArchivePath).Dispose();
        var archive = File.ReadAllBytes(ArchivePath);
        var preferences = Path.Combine(Application.DataPath, "preferences.json");
        // A leftover is the full file name, a GUID as 32 hex digits without dashes, and .tmp.
        string[] leftovers = [$"{ArchivePath}.{Guid.NewGuid():N}.tmp", $"{ArchivePath}.{Guid.NewGuid():N}.tmp"];
        // Near misses that both sweeps must spare: no GUID, another extension, 32 characters that
        // are not hex digits, and a short number where the GUID would be.
        string[] others =
        [
            $"{ArchivePath}.tmp", $"{ArchivePath}.copy", $"{ArchivePath}.{new string('x', 32)}.tmp",
            Path.Combine(Application.DataPath, "notes.1.tmp"),
        ];
        // A leftover of another file, which counts as one to keep or one to sweep depending on the
        // case.
        string[] othersLeftovers = [$"{preferences}.{Guid.NewGuid():N}.tmp"];
        foreach (var path in leftovers.Concat(others).Concat(othersLeftovers))
        {
            // Half an archive is what a copy cut short looks like, so nothing here could be opened
            // as a zip.
            File.WriteAllBytes(path, archive[..(archive.Length / 2)]);
        }

        if (when == "the archive opens")
        {
            new EditableBcfZip(ArchivePath).Dispose();
            others = [.. others, .. othersLeftovers];
        }
        else
        {
            // What the program does once it has the data folder to itself.
            AtomicFile.DeleteLeftoversIn(Application.DataPath);
            leftovers = [.. leftovers, .. othersLeftovers];
        }

        Assert.All(leftovers, path => Assert.False(File.Exists(path), path));
        Assert.All(others, path => Assert.True(File.Exists(path), path));
        Assert.Equal(archive, File.ReadAllBytes(ArchivePath));
        using var reopened = new BcfZip(ArchivePath);
        Assert.Empty(reopened.GetMarkups());
    }

    // Photos make each copy of the file take a while, so that edits come faster than they are written.
    [Fact]
    public void EditsMadeFasterThanTheFileIsWrittenAllReachItAndTheFileIsAlwaysWhole()
    {
        const int Edits = 24;
        // The file is looked into only at edits 0, 4, 8 and so on up to 20, so the edits between
        // them follow each other without a pause for reading.
        const int EditsInABurst = 4;
        var store = new EditableBcfZip(ArchivePath);
        var markups = Enumerable.Range(0, 3).Select(issue => AddIssueWithPhoto(store, issue)).ToList();
        var edited = markups[1];
        var commentsOnDisk = new List<int>();
        // AddIssueWithPhoto blackens its texture after handing it over, so a match with a freshly
        // made Photo(2) shows that the store kept the pixels as they were at the call.
        Assert.Equal(Photo(2).Data.ToArray(), SnapshotOf(store, markups[2]).Data.ToArray());
        for (var edit = 0; edit < Edits; edit++)
        {
            edited.Topic.Comments.Add(new Comment { Date = DateTime.UtcNow, CommentProperty = $"Comment {edit}" });
            edited.Topic.Title = $"Title {edit}";
            store.UpdateMarkup(edited);

            // This object's readers see the edit at once; the file holds some earlier state, whole.
            Assert.Equal(edit + 1, CommentsOn(store.GetMarkups(), edited).Count);
            if (edit % EditsInABurst != 0)
            {
                continue;
            }

            // Opened while saves may be under way: a file replaced piece by piece would fail here
            // or in GetMarkups.
            using var onDisk = new BcfZip(ArchivePath);
            // Summing gives 0 when the topic has not reached the file yet, where Single would
            // throw.
            commentsOnDisk.Add(onDisk.GetMarkups().Where(each => each.Topic.Guid == edited.Topic.Guid)
                .Sum(each => each.Topic.Comments.Count));
        }

        // Disposing must write whatever is still pending, since all checks below expect the last
        // edit in the file.
        store.Dispose();

        // Equal to its own sorted form means the counts never fall: 0, 1, 5 or 1, 1, 5 passes, but
        // 5, 1 would mean that an older state replaced a newer one.
        Assert.Equal(commentsOnDisk.Order(), commentsOnDisk);
        using var reopened = new BcfZip(ArchivePath);
        var stored = reopened.GetMarkups().ToList();
        Assert.Equal(markups.Select(each => each.Topic.Guid).Order(), stored.Select(each => each.Topic.Guid).Order());
        Assert.Equal(Enumerable.Range(0, Edits).Select(edit => $"Comment {edit}"), CommentsOn(stored, edited));
        Assert.Equal($"Title {Edits - 1}", stored.Single(each => each.Topic.Guid == edited.Topic.Guid).Topic.Title);
        for (var issue = 0; issue < markups.Count; issue++)
        {
            var markup = stored.Single(each => each.Topic.Guid == markups[issue].Topic.Guid);
            Assert.Equal(Photo(issue).Data.ToArray(), SnapshotOf(reopened, markup).Data.ToArray());
        }

        // Photos deflate no further, so they are stored, and later saves copy them plainly; the records deflate.
        using (var zip = ZipFile.OpenRead(ArchivePath))
        {
            // Compares two booleans, so it demands both directions: a .png entry has equal sizes,
            // and any other entry must differ in size.
            Assert.All(zip.Entries, entry => Assert.Equal(
                entry.FullName.EndsWith(".png", StringComparison.Ordinal), entry.CompressedLength == entry.Length));
        }

        Assert.Empty(Directory.EnumerateFiles(Application.DataPath, "issues.bcf.*.tmp"));
    }

    /// <summary>
    /// The title is changed while saving is impossible and the comment after it is possible again;
    /// finding both in the file shows that a failed edit stays pending and is not dropped.
    /// </summary>
    [Fact]
    public void AnEditThatCouldNotBeSavedIsWrittenWithTheNext()
    {
        using var store = new EditableBcfZip(ArchivePath);
        var markup = AddIssueWithPhoto(store, 0);
        Assert.True(store.WaitUntilSaved());
        var failures = 0;
        store.SaveFailed += () => failures++;

        // A folder in the file's place makes the replacement fail.
        File.Delete(ArchivePath);
        Directory.CreateDirectory(ArchivePath);
        markup.Topic.Title = "Door too narrow";
        store.UpdateMarkup(markup);
        // Both ways of waiting must report the failure, the asynchronous one and the blocking one.
        Assert.False(_engine.Run(store.SavedAsync));
        Assert.False(store.WaitUntilSaved());
        _engine.Log.Expect("could not be saved");
        // The event need not have been raised when the waits return, so the engine is stepped
        // until the handler has counted it.
        _engine.StepUntil(() => failures > 0);

        Directory.Delete(ArchivePath);
        markup.Topic.Comments.Add(new Comment { Date = DateTime.UtcNow, CommentProperty = "Measured 76 cm." });
        store.UpdateMarkup(markup);
        Assert.True(_engine.Run(store.SavedAsync));

        using var reopened = new BcfZip(ArchivePath);
        var topic = Assert.Single(reopened.GetMarkups()).Topic;
        Assert.Equal("Door too narrow", topic.Title);
        Assert.Equal("Measured 76 cm.", Assert.Single(topic.Comments).CommentProperty);
        // The photo was in the file deleted above, so it can only come back from what the store
        // holds itself.
        Assert.Equal(Photo(0).Data.ToArray(), SnapshotOf(reopened, reopened.GetMarkups().Single()).Data.ToArray());
    }

    // The private copy is made on a worker, after the file may already have gone; it is made from the file as opened.
    [Fact]
    public void AFileDeletedJustAfterOpeningComesBackWholeWithTheNextEdit()
    {
        using (var first = new EditableBcfZip(ArchivePath))
        {
            first.UpdateMarkup(new Markup { Topic = { Guid = Guid.NewGuid().ToString(), Title = "Old" } });
        }

        using var store = new EditableBcfZip(ArchivePath);
        File.Delete(ArchivePath);
        store.UpdateMarkup(new Markup { Topic = { Guid = Guid.NewGuid().ToString(), Title = "New" } });
        Assert.True(store.WaitUntilSaved());

        Assert.Equal(["New", "Old"], store.GetMarkups().Select(each => each.Topic.Title).Order());
        using var reopened = new BcfZip(ArchivePath);
        Assert.Equal(["New", "Old"], reopened.GetMarkups().Select(each => each.Topic.Title).Order());
    }

    // Photos do not deflate, so an archive of them is as large as their bytes. Every whole copy of it in memory is an
    // array that only a full collection frees, and each pause of such a collection stops every thread.
    [Fact]
    public void SavingAnEditOfALargeArchiveAllocatesForTheEditNotForTheArchive()
    {
        const int Photos = 30;
        const int PhotoBytes = 1 << 20;
        // The second save may allocate at most an eighth of the archive: about 3.9 MB for 30
        // photos of 1 MiB, so even one whole copy in memory fails the test.
        const int MostShareOfTheArchive = 8;
        var random = new Random(7);
        var photos = Enumerable.Range(0, Photos).Select(_ => new byte[PhotoBytes]).ToList();
        using (var zip = ZipFile.Open(ArchivePath, ZipArchiveMode.Create))
        {
            for (var index = 0; index < Photos; index++)
            {
                random.NextBytes(photos[index]);
                // Even photos are stored and odd ones go through deflate, which makes random bytes
                // slightly longer; the sizes therefore tell the two apart after the save.
                var level = index % 2 == 0 ? CompressionLevel.NoCompression : CompressionLevel.Fastest;
                // Each entry gets its own time, comment and attributes, so that values lost or
                // swapped between entries show up in the comparison.
                var entry = zip.CreateEntry($"photos/{index}.png", level);
                (entry.LastWriteTime, entry.Comment, entry.ExternalAttributes) =
                    (new DateTime(2020, 1, 1).AddHours(index), $"photo {index}", index << 16);
                using var stream = entry.Open();
                stream.Write(photos[index]);
            }

            zip.Comment = "Taken on the second floor.";
        }

        var archiveBytes = new FileInfo(ArchivePath).Length;
        var carried = CarriedOf(ArchivePath);
        using var store = new EditableBcfZip(ArchivePath);
        var markup = new Markup { Topic = { Guid = Guid.NewGuid().ToString(), Title = "Door too narrow" } };
        store.UpdateMarkup(markup);
        // Waiting here keeps the work of opening and of the first save out of the measurement that
        // follows.
        Assert.True(store.WaitUntilSaved());

        // The count covers all threads, so what a background save allocates is included, as is
        // reading the topics back before the second count.
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        markup.Topic.Comments.Add(new Comment { Date = DateTime.UtcNow, CommentProperty = "Measured 76 cm." });
        store.UpdateMarkup(markup);
        Assert.True(store.WaitUntilSaved());
        var comments = Assert.Single(store.GetMarkups()).Topic.Comments;
        var used = GC.GetTotalAllocatedBytes(precise: true) - allocated;

        Assert.Equal("Measured 76 cm.", Assert.Single(comments).CommentProperty);
        Assert.InRange(used, 0, archiveBytes / MostShareOfTheArchive);
        // The photos must remain the first 30 entries in their old order; entries of the new topic
        // may only follow them.
        Assert.Equal(carried, CarriedOf(ArchivePath)[..Photos]);
        using var reopened = ZipFile.OpenRead(ArchivePath);
        Assert.Equal("Taken on the second floor.", reopened.Comment);
        for (var index = 0; index < Photos; index++)
        {
            var entry = reopened.GetEntry($"photos/{index}.png")!;
            using var content = new MemoryStream();
            using (var stream = entry.Open())
            {
                stream.CopyTo(content);
            }

            Assert.Equal(photos[index], content.ToArray());
            // An entry must keep the way it was packed: a stored one stays stored, and a deflated
            // one is not turned into a stored one.
            Assert.Equal(index % 2 == 0, entry.CompressedLength == entry.Length);
        }

        using var read = new BcfZip(ArchivePath);
        Assert.Equal("Measured 76 cm.", Assert.Single(Assert.Single(read.GetMarkups()).Topic.Comments).CommentProperty);
    }

    // What another tool may have set on an entry, which a save carries over, in the order of the file.
    private static List<(string, DateTimeOffset, string, int)> CarriedOf(string path)
    {
        using var zip = ZipFile.OpenRead(path);
        return [.. zip.Entries.Select(entry =>
            (entry.FullName, entry.LastWriteTime, entry.Comment, entry.ExternalAttributes))];
    }

    /// <summary>
    /// Gives the comments in the order the topic holds them; a topic that is missing or present
    /// twice throws, which fails the test.
    /// </summary>
    private static List<string?> CommentsOn(IEnumerable<Markup> markups, Markup markup) =>
        [.. markups.Single(each => each.Topic.Guid == markup.Topic.Guid).Topic.Comments
            .Select(each => each.CommentProperty)];

    /// <summary>
    /// Adding the viewpoint is enough to put the new topic into the store, so no UpdateMarkup
    /// follows; it also enters the viewpoint in the markup, where SnapshotOf looks for it.
    /// </summary>
    private static Markup AddIssueWithPhoto(EditableBcfZip store, int seed)
    {
        var markup = new Markup { Topic = { Guid = Guid.NewGuid().ToString(), CreationDate = DateTime.UtcNow } };
        var info = new VisualizationInfo
        {
            Guid = Guid.NewGuid().ToString(),
            PerspectiveCamera = new() { FieldOfView = 60, Aspect = 1, Position = new Vector3(1, 2, 3) },
        };
        var photo = Photo(seed);
        store.AddViewpoint(markup, info, photo);

        // What the caller does with its texture afterwards changes nothing that is stored.
        photo.Fill((_, _) => Color.Black);
        return markup;
    }

    /// <summary>
    /// Works for the open store as well as for a reopened file; the markup must have at least one
    /// viewpoint, and a missing snapshot fails the test when its data is read.
    /// </summary>
    private static Texture2D SnapshotOf(BcfZip archive, Markup markup) =>
        archive.GetSnapshot(markup, markup.Topic.Viewpoints[0])!;

    /// <summary>
    /// The same seed gives the same pixels on every call. The noise of 512 by 512 pixels keeps the
    /// encoded image large, which the test of rapid edits relies on to slow each save.
    /// </summary>
    private static Texture2D Photo(int seed)
    {
        const int Side = 512;
        var random = new Random(seed);
        return new Texture2D(Side, Side).Fill((_, _) => new Color(random.NextSingle(), random.NextSingle(), 0));
    }
}
