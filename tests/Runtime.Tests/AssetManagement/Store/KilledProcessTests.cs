/*
 * Kills a process while it writes to a store, several times on the same folder, and checks after
 * each kill that everything reported as finished is still there. The main test starts
 * WriteUntilKilled in a second process through KillAWriter, which reads that process's standard
 * output and collects the GUIDs it announces. The writer prints a line only after the write has
 * been awaited, so each line read is a promise the store must keep. The lists grow over the
 * rounds, so later rounds also check what earlier ones wrote.
 */
using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;

namespace Runtime.Tests.AssetManagement;

public sealed class KilledProcessTests
{
    /// <summary>
    /// Both processes share these prefixes: the writer puts one before a GUID, and the reader cuts
    /// it off by its length.
    /// </summary>
    private const string Completed = "completed ";
    private const string Imported = "imported ";
    /// <summary>
    /// The import's GUID follows this prefix in the name of each part, so parts can be counted per
    /// import even when their group is missing.
    /// </summary>
    private const string ImportPart = "Part of import ";
    private const int Kills = 4;
    private const int Writers = 4;
    private const int DocumentsPerImport = 25;

    [Fact]
    public void AKilledWriterLosesNothingThatHadCompletedAndLeavesNoBrokenBlobOrHalfAnImport()
    {
        BsonSerialization.Initialize();
        using var folder = new TemporaryFolder();
        using var engine = new TestEngine();
        var store = folder["AssetStore"];
        var (completed, imported) = (new List<Guid>(), new List<Guid>());
        for (var kill = 0; kill < Kills; kill++)
        {
            // The upper bound is exclusive, so the kill comes after 5 to 59 completed writes and
            // meets the writer at a different point each time.
            KillAWriter(folder.Path, afterWrites: Random.Shared.Next(5, 60), completed, imported);
            // Must be listed before the store is reopened, because opening it sweeps this folder.
            var leftovers = Directory.GetFiles(Path.Combine(store, "Blobs", "Temporary"));

            using var reopened = new SqliteAssetCollection(store);
            TestContext.Current.TestOutputHelper?.WriteLine(
                $"Kill {kill}: {leftovers.Length} blob writes and {reopened.UnfinishedImportDocumentsDeleted} "
                + $"documents of an import were cut off; {imported.Count} imports had finished.");
            // A kill is no damage: the database must recover in place and not be set aside.
            Assert.Null(reopened.SetAsideDatabase);
            Assert.False(Directory.Exists(Path.Combine(store, "Damaged")));
            Assert.All(leftovers, leftover => Assert.False(File.Exists(leftover)));
            engine.Run(async () =>
            {
                foreach (var hash in await reopened.GetAllBlobHashesAsync())
                {
                    // Blobs are named by the hash of their content, so a half-written one would
                    // betray itself here.
                    Assert.Equal(hash, BlobHash.Compute(await reopened.ReadBlobAsync(hash)));
                }

                // Reading is what moves a damaged blob aside, so this is checked only after the
                // loop has read them all.
                Assert.False(Directory.Exists(Path.Combine(store, "Blobs", "Damaged")));
                foreach (var guid in completed)
                {
                    var bytes = await reopened.GetSerializedAssetBytesByGuidAsync(guid);
                    // Each completed document refers to exactly one external blob. The writer
                    // stores the blob first, so a surviving document must find it.
                    var hashes = BsonReferenceScanner.ExternalBlobHashesIn(
                        SerializedAssetBson.DocumentFromBytes(bytes!));
                    Assert.NotNull(await reopened.ReadBlobAsync(hashes.Single()));
                }

                await AssertImportsAreWholeOrGoneAsync(reopened, imported);
            });
        }
    }

    /// <summary>The victim of the test above, which runs it in a process of its own.</summary>
    [Fact(Explicit = true)]
    public void WriteUntilKilled()
    {
        using var rig = new AssetRig(OwnProcess.Folder);
        var assets = rig.Manager;
        // AutoFlush sends each line at once. Lines left in a buffer would die with the process and
        // the reader would not learn of those writes.
        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        // The sequence is lazy: the four loops start when the array for Task.WhenAll is built
        // below.
        var writers = Enumerable.Range(0, Writers).Select(async _ =>
        {
            while (true)
            {
                // Sizes run from 1 to 1,048,575 bytes, and the random seed makes the content
                // differ from write to write.
                var data = Documents.Noise(Random.Shared.Next(1, 1 << 20), Random.Shared.Next());
                var document = Documents.Holding(Documents.External(data));
                await assets.CreateBlobAsync(BlobHash.Compute(data), data);
                await assets.UpdateAssetAsync(document);
                output.WriteLine(Completed + SerializedAssetBson.GuidOf(document));
            }
        });
        // None of these loops ends, so the run lasts until the process is killed or a write
        // throws.
        rig.Run(() => Task.WhenAll([.. writers, ImportUntilKilledAsync(assets, output)]));
    }

    private static async Task ImportUntilKilledAsync(AssetManager assets, StreamWriter output)
    {
        while (true)
        {
            var scene = await assets.RunImportAsync(async () =>
            {
                var parts = new List<Guid>();
                var import = Guid.NewGuid();
                for (var i = 0; i < DocumentsPerImport; i++)
                {
                    var part = new SerializedObjectGroupAsset { Guid = Guid.NewGuid(), Name = ImportPart + import };
                    await assets.UpdateAssetAsync(part);
                    parts.Add(part.Guid);
                }

                var group = new AssetGroup { Id = import, AssetGuids = parts };
                // The group is saved only after all 25 parts. A kill before this point must leave
                // none of them once the store is reopened.
                await assets.FinishImportAsync(group, parts[0], BlobHash.ToHex(import.ToByteArray()));
                return parts[0];
            });
            output.WriteLine(Imported + scene);
        }
    }

    // Every part of an import is there, or none; and each import that had finished is there.
    private static async Task AssertImportsAreWholeOrGoneAsync(SqliteAssetCollection store, List<Guid> imported)
    {
        var groups = (await store.GetAllGroupsAsync()).ToDictionary(group => group.Id);
        var parts = new Dictionary<Guid, int>();
        foreach (var guid in await store.GetAllSerializedAssetGuidsAsync())
        {
            // Documents of the other writers are passed over, since their names do not carry the
            // prefix followed by a GUID.
            if (await store.GetSerializedAssetByGuidAsync(guid) is SerializedObjectGroupAsset { Name: var name }
                && name!.StartsWith(ImportPart) && Guid.TryParse(name[ImportPart.Length..], out var import))
            {
                parts[import] = parts.GetValueOrDefault(import) + 1;
            }
        }

        // An import that was cut off must not appear here at all, while any that does needs all 25
        // parts and its group. Counting 24, or 25 without a group, fails.
        Assert.All(parts, import => Assert.Equal(
            (DocumentsPerImport, true), (import.Value, groups.ContainsKey(import.Key))));
        // The writer announced parts[0], so a finished import is recognised by the first GUID in
        // its group.
        Assert.All(
            imported, scene => Assert.Contains(groups.Values, group => group.AssetGuids.FirstOrDefault() == scene));
    }

    private static void KillAWriter(string folder, int afterWrites, List<Guid> completed, List<Guid> imported)
    {
        using var writer = OwnProcess.Start(nameof(WriteUntilKilled), folder);
        var writes = 0;
        // ReadLine gives null once the process has ended and its output is used up, so lines still
        // in the pipe at the kill are read too.
        while (writer.StandardOutput.ReadLine() is { } line)
        {
            // A line broken off by the kill, or one the test runner prints, does not parse as a
            // GUID and is ignored.
            if (line.StartsWith(Imported) && Guid.TryParse(line[Imported.Length..], out var scene))
            {
                imported.Add(scene);
            }
            else if (line.StartsWith(Completed) && Guid.TryParse(line[Completed.Length..], out var guid))
            {
                completed.Add(guid);
                // Equality makes the kill happen once, though writes may climb higher from lines
                // already sent. Those writes had completed as well, so their GUIDs are kept.
                if (++writes == afterWrites)
                {
                    writer.Kill();
                }
            }
        }

        writer.WaitForExit();
        Assert.True(writes >= afterWrites, "The writer ended by itself.");
    }
}
