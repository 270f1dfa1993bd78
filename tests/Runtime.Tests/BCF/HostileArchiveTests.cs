using System.IO.Compression;
using System.Text;
using CsCheck;
using Engine;
using Engine.Graphics;
using Harness;
using Runtime.BCF;
using File = System.IO.File;

namespace Runtime.Tests.BCF;

/// <summary>Set MIRENDO_FUZZ_SECONDS to mutate archives for longer than a routine run has time for.</summary>
public sealed class HostileArchiveTests : IDisposable
{
    private const int RoutineSeconds = 2;

    // What reading one archive may allocate: its entries are bounded, and a few copies of each are made on the way.
    private const long MostAllocatedBytes = 16 * BcfZip.MostEntryBytes;

    // What saving a new topic beside a bomb may allocate: a look into each markup for its topic's GUID, which stops at
    // the bound like any other read. Unbounded, the look inflates the whole bomb, and its reader holds all of it.
    private const long MostSavingBytes = 4 * BcfZip.MostEntryBytes;

    // Where a zip's headers hold an entry's method and inflated size: in its local header, and in the directory.
    private const int LocalMethodAt = 8;
    private const int LocalSizeAt = 22;
    private const int LocalNameAt = 30;
    private const int CentralMethodAt = 10;
    private const int CentralSizeAt = 24;

    private readonly TestEngine _engine = new();

    private static string ArchivePath => Path.Combine(Application.DataPath, "issues.bcf");

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void AnEntryThatInflatesPastItsBoundIsPassedOverWhenReadAndWhenANewTopicIsSaved()
    {
        var original = File.ReadAllBytes(TestData.PathOf("bcf/cases/Markup/Labels/Labels.bcf"));
        var bomb = Encoding.UTF8.GetBytes($"<Markup><Topic Title=\"{new string('a', 64 << 20)}\" /></Markup>");
        var entries = EntriesOf(original);
        entries.Add(("00000000-0000-0000-0000-000000000001/markup.bcf", bomb));
        var archive = Zip(entries);
        Assert.InRange(archive.Length, 0, 1 << 20);

        var allocated = GC.GetTotalAllocatedBytes();
        var topics = Read(archive);

        _engine.Log.Expect("inflates to more than 32 MB, the most that an entry of an issue archive may have");
        Assert.Equal("Labels", Assert.Single(topics));
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, MostAllocatedBytes);

        // A new topic is given a folder that no other markup's topic holds, so every markup is looked into.
        File.WriteAllBytes(ArchivePath, archive);
        allocated = GC.GetTotalAllocatedBytes();
        using (var editable = new EditableBcfZip(ArchivePath))
        {
            editable.UpdateMarkup(new Markup { Topic = { Guid = Guid.NewGuid().ToString(), Title = "New" } });
        }

        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, MostSavingBytes);
        Assert.Equal(["Labels", "New"], Read(File.ReadAllBytes(ArchivePath)).Order());
    }

    // A reader makes an object of every entry that the directory lists, so the count is checked before they are read;
    // a count that says less than the directory holds is refused by the zip reader itself.
    [Theory]
    [InlineData(BcfZip.MostEntries + 1, "more than the 50000 that one may have")]
    [InlineData(1, null)]
    public void AnArchiveWhoseDirectoryClaimsTheWrongCountIsRefusedAndLeftAlone(int declared, string? error)
    {
        const int CountsFromTheEnd = 22 - 8;
        var good = Zip([("a.txt", Encoding.UTF8.GetBytes("a")), ("b.png", [1, 2, 3])]);
        var claiming = good.ToArray();
        BitConverter.TryWriteBytes(claiming.AsSpan(claiming.Length - CountsFromTheEnd), (ushort)declared);
        BitConverter.TryWriteBytes(claiming.AsSpan(claiming.Length - CountsFromTheEnd + 2), (ushort)declared);
        File.WriteAllBytes(ArchivePath, claiming);

        var refused = Assert.Throws<InvalidDataException>(() => new EditableBcfZip(ArchivePath));
        if (error is not null)
        {
            Assert.Contains(error, refused.Message);
        }

        Assert.Equal(claiming, File.ReadAllBytes(ArchivePath));

        // Replaced under an open archive, it fails the change, which is not written.
        File.WriteAllBytes(ArchivePath, good);
        using var store = new EditableBcfZip(ArchivePath);
        File.WriteAllBytes(ArchivePath, claiming);
        Assert.Throws<InvalidDataException>(
            () => store.UpdateMarkup(new Markup { Topic = { Guid = Guid.NewGuid().ToString() } }));
        Assert.True(store.WaitUntilSaved());
        Assert.Equal(claiming, File.ReadAllBytes(ArchivePath));
    }

    // A saturated directory offset sends a zip reader to the zip64 record, whose count is then the one that counts.
    [Theory]
    [InlineData(1L << 40, true)]
    [InlineData(2L, false)]
    public void TheZip64CountIsCheckedWhenAnyFieldSendsReadersToIt(long declared, bool isRefused)
    {
        const int EndLength = 22;
        const int EndDirectorySizeAt = 12;
        const int EndDirectoryAt = 16;
        var good = Zip([("a.txt", Encoding.UTF8.GetBytes("a")), ("b.png", [1, 2, 3])]);
        var endAt = good.Length - EndLength;
        var end = good.AsSpan(endAt).ToArray();
        using var zip64 = new MemoryStream();
        using (var writer = new BinaryWriter(zip64))
        {
            writer.Write(good, 0, endAt);
            writer.Write(0x06064b50u);
            writer.Write(44ul);
            writer.Write((ushort)45);
            writer.Write((ushort)45);
            writer.Write(0u);
            writer.Write(0u);
            writer.Write(declared);
            writer.Write(declared);
            writer.Write((ulong)BitConverter.ToUInt32(end, EndDirectorySizeAt));
            writer.Write((ulong)BitConverter.ToUInt32(end, EndDirectoryAt));
            writer.Write(0x07064b50u);
            writer.Write(0u);
            writer.Write((ulong)endAt);
            writer.Write(1u);
            BitConverter.TryWriteBytes(end.AsSpan(EndDirectoryAt), uint.MaxValue);
            writer.Write(end);
        }

        File.WriteAllBytes(ArchivePath, zip64.ToArray());
        if (isRefused)
        {
            var refused = Assert.Throws<InvalidDataException>(() => new EditableBcfZip(ArchivePath));
            Assert.Contains("more than the 50000 that one may have", refused.Message);
            return;
        }

        using var store = new EditableBcfZip(ArchivePath);
        store.UpdateMarkup(new Markup { Topic = { Guid = Guid.NewGuid().ToString(), Title = "New" } });
        Assert.True(store.WaitUntilSaved());
        Assert.Equal(["New"], Read(File.ReadAllBytes(ArchivePath)));
    }

    // Carrying an entry over inflates it, so one that declares gigabytes would make every save take minutes.
    // What a sender declares or packs is not inflated without end on every save: such an archive is saved with its
    // entries carried over as they are stored, as one with an entry that cannot be inflated is.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnArchiveThatWouldInflatePastWhatASaveInflatesIsCarriedOverAsStored(bool isManyEntries)
    {
        var archive = isManyEntries
            ? Zip([.. Enumerable.Range(0, 5).Select(part => ($"part{part}.ifc", new byte[220 << 20]))])
            : Patched(Zip([("model.ifc", [1, 2, 3])]), LocalSizeAt, CentralSizeAt, uint.MaxValue - 1);
        File.WriteAllBytes(ArchivePath, archive);
        using (var store = new EditableBcfZip(ArchivePath))
        {
            store.UpdateMarkup(new Markup { Topic = { Guid = Guid.NewGuid().ToString(), Title = "New" } });
            Assert.True(store.WaitUntilSaved());
        }

        _engine.Log.Expect(isManyEntries
            ? "in all, the most that a save inflates"
            : "The entry model.ifc of the issue archive inflates to more than 256 MB");
        var saved = File.ReadAllBytes(ArchivePath);
        Assert.Equal(["New"], Read(saved));
        var carried = StoredSizes(archive);
        Assert.Equal(carried, StoredSizes(saved).Where(entry => carried.Exists(old => old.Name == entry.Name)));
    }

    // The runtime cannot inflate such an entry, so it is carried over as it is stored, and the save goes through.
    [Fact]
    public void AnEntryOfAnUnknownCompressionMethodIsCarriedOverAsStored()
    {
        const ushort UnknownMethod = 77;
        var stored = Zip([("odd.bin", [1, 2, 3])], CompressionLevel.NoCompression);
        File.WriteAllBytes(ArchivePath, Patched(stored, LocalMethodAt, CentralMethodAt, UnknownMethod, width: 2));
        using (var store = new EditableBcfZip(ArchivePath))
        {
            store.UpdateMarkup(new Markup { Topic = { Guid = Guid.NewGuid().ToString(), Title = "New" } });
            Assert.True(store.WaitUntilSaved());
        }

        _engine.Log.Expect("The entry odd.bin of the issue archive cannot be inflated");
        Assert.Equal(["New"], Read(File.ReadAllBytes(ArchivePath)));
        var saved = File.ReadAllBytes(ArchivePath);
        var at = saved.AsSpan().IndexOf("odd.bin"u8) - LocalNameAt;
        Assert.Equal(UnknownMethod, BitConverter.ToUInt16(saved, at + LocalMethodAt));
        Assert.Equal([1, 2, 3], saved.AsSpan(at + LocalNameAt + "odd.bin".Length, 3).ToArray());
    }

    [Fact]
    public void MutatedArchivesNeitherThrowNorHangNorEscapeABoundNorLoseAnIntactTopic()
    {
        var cases = Directory.GetFiles(TestData.PathOf("bcf/cases"), "*.bcf", SearchOption.AllDirectories)
            .Select(File.ReadAllBytes)
            .ToArray();
        var seconds = int.TryParse(Environment.GetEnvironmentVariable("MIRENDO_FUZZ_SECONDS"), out var asked)
            ? asked
            : RoutineSeconds;
        _engine.Log.Allow("of the issue archive cannot be read");
        var tried = 0;

        Gen.Select(Gen.Int[0, cases.Length - 1], Gen.Int[0, 5], Gen.Int, Gen.Int)
            .Sample(
                (index, kind, where, what) =>
                {
                    Check(cases[index], kind, where, what);
                    tried++;
                },
                time: seconds,
                threads: 1);
        TestContext.Current.TestOutputHelper?.WriteLine($"{tried} mutated archives read.");
    }

    private static void Check(byte[] original, int kind, int where, int what)
    {
        var (mutated, intactTitles) = Mutate(original, kind, where, what);
        var allocated = GC.GetTotalAllocatedBytes();
        var reading = Task.Run(() => TryRead(mutated));
        Assert.True(reading.Wait(TimeSpan.FromSeconds(30)), "Reading a mutated archive hangs.");
        Assert.InRange(GC.GetTotalAllocatedBytes() - allocated, 0, MostAllocatedBytes);
        if (reading.Result is { } titles)
        {
            Assert.Empty(intactTitles.Except(titles));
        }
    }

    // Whether a topic is intact is known only for damage to single entries; flipped bytes may hit any of them.
    private static (byte[] Archive, List<string> IntactTitles) Mutate(byte[] original, int kind, int where, int what)
    {
        var random = new Random(what);
        if (kind == 0)
        {
            var bytes = original.ToArray();
            var at = Math.Abs(where % bytes.Length);
            random.NextBytes(bytes.AsSpan(at, Math.Min(4, bytes.Length - at)));
            return (bytes, []);
        }

        var entries = EntriesOf(original);
        var chosen = Math.Abs(where % entries.Count);
        var (name, content) = entries[chosen];
        entries[chosen] = kind switch
        {
            1 => (name, content[..random.Next(content.Length + 1)]),
            2 => (name, Flip(content, random)),
            3 => ($"../{name}", content),
            4 => (name, [.. content, .. new byte[BcfZip.MostEntryBytes]]),
            _ => (name, Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(content).Replace("Snapshot", "../../Snapshot"))),
        };

        var intact = entries.Where((entry, i) => i != chosen && entry.Name.EndsWith("markup.bcf"))
            .Select(entry => TitleOf(entry.Content))
            .OfType<string>()
            .ToList();
        return (Zip(entries), intact);
    }

    private static byte[] Flip(byte[] content, Random random)
    {
        var copy = content.ToArray();
        if (copy.Length > 0)
        {
            random.NextBytes(copy.AsSpan(random.Next(copy.Length), 1));
        }

        return copy;
    }

    private static string? TitleOf(byte[] markup)
    {
        var text = Encoding.UTF8.GetString(markup);
        var (start, end) = (text.IndexOf("<Title>", StringComparison.Ordinal), text.IndexOf("</Title>"));
        return start < 0 || end < start ? null : text[(start + "<Title>".Length)..end];
    }

    private static List<string>? TryRead(byte[] archive)
    {
        try
        {
            return Read(archive);
        }
        catch (InvalidDataException)
        {
            // The archive as a whole is no zip: that is refused, in so many words, before anything is read.
            return null;
        }
    }

    private static List<string> Read(byte[] archive)
    {
        var path = Path.Combine(Path.GetTempPath(), $"mirendo-hostile-{Environment.CurrentManagedThreadId}.bcf");
        File.WriteAllBytes(path, archive);
        try
        {
            using var zip = new BcfZip(path);
            var titles = new List<string>();
            foreach (var markup in zip.GetMarkups())
            {
                titles.Add(markup.Topic.Title ?? "");
                foreach (var viewPoint in markup.Topic.Viewpoints)
                {
                    ReadOrNone(() => zip.GetVisualizationInfo(markup, viewPoint));
                    (ReadOrNone(() => zip.GetSnapshot(markup, viewPoint)) as Texture2D)?.Destroy();
                }
            }

            return titles;
        }
        finally
        {
            File.Delete(path);
        }
    }

    // A viewpoint's own files may be missing or damaged without the topic being lost.
    private static object? ReadOrNone(Func<object?> read)
    {
        try
        {
            return read();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static List<(string Name, byte[] Content)> EntriesOf(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive));
        return [.. zip.Entries.Select(entry =>
        {
            using var stream = entry.Open();
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return (entry.FullName, copy.ToArray());
        })];
    }

    // Writes a field of the first entry's local header and of its record in the directory.
    private static List<(string Name, long Compressed, long Declared)> StoredSizes(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive), ZipArchiveMode.Read);
        return [.. zip.Entries.Select(entry => (entry.FullName, entry.CompressedLength, entry.Length))];
    }

    private static byte[] Patched(byte[] zip, int localAt, int centralAt, uint value, int width = 4)
    {
        var patched = zip.ToArray();
        var central = patched.AsSpan().IndexOf("PK\u0001\u0002"u8);
        foreach (var at in new[] { localAt, central + centralAt })
        {
            BitConverter.GetBytes(value).AsSpan(0, width).CopyTo(patched.AsSpan(at));
        }

        return patched;
    }

    private static byte[] Zip(
        List<(string Name, byte[] Content)> entries, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var bytes = new MemoryStream();
        using (var zip = new ZipArchive(bytes, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, content) in entries)
            {
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(content);
            }
        }

        return bytes.ToArray();
    }
}
