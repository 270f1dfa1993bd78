using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Bson;

namespace Runtime.Tests.AssetManagement;

public sealed class KilledProcessTests
{
    private const string Completed = "completed ";
    private const int Kills = 4;
    private const int Writers = 4;

    [Fact]
    public void AKilledWriterLosesNothingThatHadCompletedAndLeavesNoBrokenBlob()
    {
        BsonSerialization.Initialize();
        using var folder = new TemporaryFolder();
        using var engine = new TestEngine();
        var completed = new List<Guid>();
        for (var kill = 0; kill < Kills; kill++)
        {
            completed.AddRange(KillAWriter(folder.Path, afterWrites: Random.Shared.Next(5, 60)));

            using var store = new SqliteAssetCollection(folder.Path);
            engine.Run(async () =>
            {
                foreach (var hash in await store.GetAllBlobHashesAsync())
                {
                    Assert.Equal(hash, BlobHash.Compute(await store.ReadBlobAsync(hash)));
                }

                foreach (var guid in completed)
                {
                    var bytes = await store.GetSerializedAssetBytesByGuidAsync(guid);
                    var hashes = BsonReferenceScanner.ExternalBlobHashesIn(
                        SerializedAssetBson.DocumentFromBytes(bytes!));
                    Assert.True(await store.HasBlobAsync(hashes.Single()));
                }
            });
        }
    }

    /// <summary>The victim of the test above, which runs it in a process of its own.</summary>
    [Fact(Explicit = true)]
    public void WriteUntilKilled()
    {
        BsonSerialization.Initialize();
        using var engine = new TestEngine(OwnProcess.Folder);
        using var store = new SqliteAssetCollection(Engine.Application.DataPath);
        using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
        engine.Run(() => Task.WhenAll(Enumerable.Range(0, Writers).Select(async _ =>
        {
            while (true)
            {
                var data = Documents.Noise(Random.Shared.Next(1, 1 << 20), Random.Shared.Next());
                var document = Documents.Holding(Documents.External(data));
                await store.CreateBlobAsync(BlobHash.Compute(data), data);
                await store.UpdateAssetAsync(document);
                output.WriteLine(Completed + SerializedAssetBson.GuidOf(document));
            }
        })));
    }

    private static List<Guid> KillAWriter(string folder, int afterWrites)
    {
        using var writer = OwnProcess.Start(nameof(WriteUntilKilled), folder);
        var completed = new List<Guid>();
        while (writer.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(Completed) && Guid.TryParse(line[Completed.Length..], out var guid))
            {
                completed.Add(guid);
                if (completed.Count == afterWrites)
                {
                    writer.Kill();
                }
            }
        }

        writer.WaitForExit();
        Assert.True(completed.Count >= afterWrites, "The writer ended by itself.");
        return completed;
    }
}
