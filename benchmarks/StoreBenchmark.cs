/*
 * Times the same 10,000 writes and reads by GUID in two ways, with bare commands on one SQLite
 * connection and through SqliteAssetCollection while the frame loop runs, and sets a limit on
 * their ratio. Run makes the documents once and passes the same array to both measurements in
 * every round. Each measurement opens a database in a temporary folder of its own, so no round
 * finds rows from another. The store's measurement runs as a task inside the frame loop and has to
 * quit the application itself, which lets the loop return.
 */
using System.Diagnostics;
using Engine;
using Harness;
using Microsoft.Data.Sqlite;
using MongoDB.Bson;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;

namespace Benchmarks;

/// <summary>What the local store's queue and the frame loop add to the bare work of SQLite and BSON.</summary>
internal sealed class StoreBenchmark : IBenchmark
{
    private const int DocumentCount = 10_000;
    private const int SequentialReads = 1_000;
    private const int Rounds = 5;

    public string Name => "store";

    public void Run(Report report)
    {
        BsonSerialization.Initialize();
        var assets = Enumerable.Range(0, DocumentCount).Select(MakeAsset).ToArray();
        // Each figure keeps its own least value over the rounds, since disturbance only adds time;
        // the two sides of the ratio may thus come from different rounds.
        var (direct, throughStore, sequential) = (double.MaxValue, double.MaxValue, double.MaxValue);
        for (var round = 0; round < Rounds; round++)
        {
            direct = Math.Min(direct, MeasureDirect(assets));
            var measured = MeasureStore(assets);
            throughStore = Math.Min(throughStore, measured.All);
            sequential = Math.Min(sequential, measured.Sequential);
        }

        report.Note("writing and reading 10,000 documents directly", direct, "ms");
        report.Note("the same through the store, all started at once", throughStore, "ms");
        // If the direct way takes 200 ms, the store may take 300 ms.
        report.AtMost("store over direct", throughStore / direct, 1.5, "times");
        report.AtMost("1,000 reads awaited in turn in the frame loop", sequential, 1000, "ms");
    }

    private static SerializedAsset MakeAsset(int index) => new SerializedMeshObjectAsset
    {
        Guid = Guid.NewGuid(),
        Name = $"Wall {index}",
        MeshGuid = Guid.NewGuid(),
        MaterialGuids = [Guid.NewGuid(), Guid.NewGuid()],
        SubObjects = [Guid.NewGuid()],
        SubObjectTransforms = [new SerializedTransform()],
        SphericalHarmonics = new(),
    };

    private static (double All, double Sequential) MeasureStore(SerializedAsset[] assets)
    {
        using var folder = new TemporaryFolder();
        Application.Start(folder.Path);
        using var store = new SqliteAssetCollection(folder.Path);
        // Runs only as far as its first await here; the rest goes on in the frame loop, and
        // GetResult then rethrows a failure as it was.
        var measuring = MeasureAsync();
        FrameLoop.Run();
        return measuring.GetAwaiter().GetResult();

        async Task<(double, double)> MeasureAsync()
        {
            try
            {
                // Starts the watch within the running loop, so that the loop's start is not
                // counted.
                await Wait.NextFrame();
                var watch = Stopwatch.StartNew();
                // The reads start only once every write has finished, so each finds its document.
                // Conversion to BSON falls within the time, as it does in the direct way.
                await Task.WhenAll(
                    assets.Select(asset => store.UpdateAssetAsync(SerializedAssetBson.ToDocument(asset))));
                await Task.WhenAll(assets.Select(asset => store.GetSerializedAssetByGuidAsync(asset.Guid)));
                var all = watch.Elapsed.TotalMilliseconds;

                watch.Restart();
                // Only one read is under way at a time, so any delay in resuming adds up 1,000
                // times instead of being shared.
                foreach (var asset in assets.Take(SequentialReads))
                {
                    await store.GetSerializedAssetByGuidAsync(asset.Guid);
                }

                return (all, watch.Elapsed.TotalMilliseconds);
            }
            finally
            {
                // Quits after a failure too, or the loop would keep running and the exception
                // would never be seen.
                Application.Quit();
            }
        }
    }

    private static double MeasureDirect(SerializedAsset[] assets)
    {
        using var folder = new TemporaryFolder();
        // Opening the store once creates the file and the table that the statements below use.
        new SqliteAssetCollection(folder.Path).Dispose();
        using var connection = new SqliteConnection($"Data Source={folder["assets.db"]};Pooling=False");
        connection.Open();
        // SQLite keeps this setting for each connection, not in the file.
        Execute("PRAGMA synchronous = NORMAL");

        var watch = Stopwatch.StartNew();
        foreach (var asset in assets)
        {
            var document = SerializedAssetBson.ToDocument(asset);
            Execute(
                """
                INSERT INTO assets (guid, type, document, modified_utc) VALUES ($guid, $type, $document, $now)
                ON CONFLICT (guid) DO UPDATE SET
                    type = excluded.type, document = excluded.document, modified_utc = excluded.modified_utc
                """,
                new("$guid", asset.Guid.ToString()),
                new("$type", SerializedAssetBson.TypeNameOf(document)),
                new("$document", document.ToBson()),
                new("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        }

        foreach (var asset in assets)
        {
            var key = new SqliteParameter("$guid", asset.Guid.ToString());
            // Decoding is part of the measured work, though its result is dropped.
            SerializedAssetBson.FromBytes((byte[])Execute("SELECT document FROM assets WHERE guid = $guid", key)!);
        }

        return watch.Elapsed.TotalMilliseconds;

        object? Execute(string sql, params SqliteParameter[] parameters)
        {
            using var command = new SqliteCommand(sql, connection);
            command.Parameters.AddRange(parameters);
            return command.ExecuteScalar();
        }
    }
}
