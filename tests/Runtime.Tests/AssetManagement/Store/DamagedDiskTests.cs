/*
 * Wrecks the files of an asset store on purpose and checks what is kept, what is set aside and
 * what is logged. Several tests write through one AssetRig, dispose it so that its files are
 * closed, change bytes on the disk and open another rig on the same folder; the first test damages
 * a blob under a running rig instead. Each test has a temporary folder of its own, from which the
 * paths to the blobs, the database and the Damaged folders are built. Assertions look at both the
 * data and the log, because a loss has to be reported as well as survived.
 */
using System.Runtime.InteropServices;
using System.Text;
using Engine;
using Engine.Graphics;
using Harness;
using Microsoft.Data.Sqlite;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;

namespace Runtime.Tests.AssetManagement;

/// <summary>A store folder that a disk or a crash has damaged still opens, and loses only what was damaged.</summary>
public sealed class DamagedDiskTests : IDisposable
{
    /// <summary>
    /// Flipped turns a page number into the bytes from page * 8192 up to (page + 1) * 8192, so page
    /// 1 is bytes 8192 to 16383. Page 0 begins with SQLite's file header.
    /// </summary>
    private const int PageSize = 8192;

    private readonly TemporaryFolder _folder = new();

    private string Blobs => _folder["AssetStore/Blobs"];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Truncating 200,000 bytes leaves 100,000, and emptying leaves none. Garbage of the same size
    /// cannot be told by its length, so only comparing the content with its hash reveals it.
    /// </summary>
    [Theory]
    [InlineData("truncated", 200_000)]
    [InlineData("same-size garbage", 200_000)]
    [InlineData("same-size garbage", 1_000)]
    [InlineData("emptied", 1_000)]
    public void ADamagedBlobIsSetAsideAndNeitherReadNorServed(string damage, int length)
    {
        var data = Documents.Noise(length);
        var hash = BlobHash.Compute(data);
        var path = Path.Combine(Blobs, BlobHash.ToHex(hash) + ".blob");
        // A second, undamaged blob in the same folder shows that setting one aside leaves its
        // neighbour readable.
        var sound = Documents.Noise(length, seed: 2);
        using var rig = new AssetRig(_folder.Path);
        rig.Run(() => Task.WhenAll(
            rig.Manager.CreateBlobAsync(hash, data), rig.Manager.CreateBlobAsync(BlobHash.Compute(sound), sound)));
        // Seed 1 has to give other bytes than data holds, or the file would not be damaged at all.
        byte[] damaged = damage switch
        {
            "truncated" => data[..(length / 2)],
            "same-size garbage" => Documents.Noise(length, seed: 1),
            _ => [],
        };
        File.WriteAllBytes(path, damaged);

        // Two reads of the same damaged file run together. Only one of them can move it away, and
        // the other must still end in null instead of failing on the missing file.
        var readers = rig.Engine.Run(() => Task.WhenAll(
            rig.Manager.ReadStoredBlobAsync(hash), rig.Manager.ReadStoredBlobAsync(hash)));
        Assert.Equal([null, null], readers);
        Assert.Null(rig.Engine.Run(() => rig.Manager.ReadBlobAsync(hash)));
        Assert.False(rig.Engine.Run(() => rig.Manager.HasBlobAsync(hash)));
        Assert.Equal(sound, rig.Engine.Run(() => rig.Manager.ReadBlobAsync(BlobHash.Compute(sound))));
        // The file keeps its name and its damaged bytes, so nothing is lost that someone might
        // still want to examine.
        var setAside = Path.Combine(Blobs, "Damaged", Path.GetFileName(path));
        Assert.Equal(damaged, File.ReadAllBytes(setAside));
        rig.Log.Expect($"Blob {BlobHash.ToHex(hash)} was damaged on the disk and has been moved to {setAside}.");

        // Whoever has the blob can give it back.
        rig.Run(() => rig.Manager.CreateBlobAsync(hash, data));
        // The full content comes back under the same hash, so a blob once set aside does not block
        // its successor.
        Assert.Equal(data, rig.Engine.Run(() => rig.Manager.ReadStoredBlobAsync(hash)));
    }

    /// <summary>
    /// Saves a room of three parts, damages the floor's vertices and the rug's picture, and loads
    /// the scene twice. The wall is the control: it is as large as the floor and must come through
    /// whole.
    /// </summary>
    [Fact]
    public void APartWhoseMeshOrPictureIsLostIsShownWithoutItAndTheRestOfTheSceneLoads()
    {
        Guid scene;
        byte[][] lost;
        using (var earlier = new AssetRig(_folder.Path))
        {
            var room = new SceneObject("Room");
            // 400,000 vectors of three floats are 4.8 MB, and the test depends on data of this
            // size being stored as a blob of its own. The floor runs along x and the wall along y,
            // because equal bytes would share one hash and be lost together.
            var floor = new Mesh { Positions = [.. Enumerable.Range(0, 400_000).Select(i => new Vector3(i, 0, 0))] };
            var wall = new Mesh { Positions = [.. Enumerable.Range(0, 400_000).Select(i => new Vector3(0, i, 0))] };
            var rug = Material.Lit(Color.White);
            var pattern = new Texture2D(1024, 1024).Fill((x, y) => new Color(x / 1024f, y / 1024f, 0.5f));
            rug.Texture = pattern;
            new SceneObject("Floor", room.Transform).AddMesh(floor, Material.Lit(Color.White));
            new SceneObject("Wall", room.Transform).AddMesh(wall, Material.Lit(Color.White));
            new SceneObject("Rug", room.Transform).AddMesh(new Mesh { Positions = new Vector3[3] }, rug);
            scene = earlier.Save(room);
            // The hashes come from the raw vertex and pixel bytes while the objects still exist.
            // They give the file names to damage later, so they must match what the store hashed.
            lost =
                [BlobHash.Compute(MemoryMarshal.AsBytes(floor.Positions.AsSpan())), BlobHash.Compute(pattern.Data)];
            room.Destroy();
        }

        foreach (var hash in lost)
        {
            var path = Path.Combine(Blobs, BlobHash.ToHex(hash) + ".blob");
            Assert.True(File.Exists(path), "The floor's vertices or the rug's pixels are not a blob of their own.");
            var garbage = File.ReadAllBytes(path);
            // One changed bit in the middle leaves the length as it was, so the damage shows only
            // in the hash.
            garbage[garbage.Length / 2] ^= 1;
            File.WriteAllBytes(path, garbage);
        }

        // The first start finds the damage and sets the blobs aside; the next finds them already gone.
        foreach (var start in new[] { "first", "next" })
        {
            using var rig = new AssetRig(_folder.Path);
            var spawned = rig.Spawn(scene);

            Assert.True(spawned.Get<ObjectAssetLoader>().IsAssetDataApplied, $"The {start} start did not load.");
            var parts = spawned.Transform.Children.Select(child => child.SceneObject).ToDictionary(part => part.Name);
            Assert.Null(parts["Floor"].Find<MeshFilter>());
            Assert.Equal(400_000, parts["Wall"].Get<MeshFilter>().Mesh!.Positions.Length);
            // The rug loses its picture alone: it still has a material, and the colour stored in
            // the document is untouched.
            var shownRug = parts["Rug"].Get<MeshRenderer>().Material!;
            Assert.Null(shownRug.Texture);
            Assert.Equal(Color.White, shownRug.Color);
            rig.Log.Expect("'Floor' is shown without its mesh:");
            rig.Log.Expect("is drawn without its _BaseMap:");
            // A lost blob is to be reported in plain words, so no message may bring a stack trace
            // along.
            Assert.DoesNotContain(rig.Log.Messages, message => message.StackTrace.Length > 0);
        }
    }

    /// <summary>
    /// Half a file, inverted pages and 160,000 bytes of plain text are three ways to be unreadable,
    /// and each must end in the same result: the file is moved unchanged and an empty store takes
    /// over.
    /// </summary>
    [Theory]
    [InlineData("cut short")]
    [InlineData("flipped pages")]
    [InlineData("not a database")]
    public void ADamagedDatabaseIsMovedAsideAndAnEmptyStoreTakesItsPlace(string damage)
    {
        var database = _folder["AssetStore/assets.db"];
        using (var earlier = new AssetRig(_folder.Path))
        {
            // 200 documents with 10,000 bytes of noise each give about 2,000,000 bytes, well over
            // the 819,200 that the size check below asks for.
            earlier.Run(() => Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
                earlier.Manager.UpdateAssetAsync(Documents.Holding(Documents.Inline(Documents.Noise(10_000, i)))))));
        }

        var bytes = File.ReadAllBytes(database);
        Assert.True(bytes.Length > 100 * PageSize, "The store is too small to be damaged in its middle.");
        // In a file of 300 pages, "flipped pages" inverts pages 1, 2 and 150. Page 0 stays intact,
        // so the file still begins like a SQLite database and the damage lies further in.
        bytes = damage switch
        {
            "cut short" => bytes[..(bytes.Length / 2)],
            "flipped pages" => Flipped(bytes, pages: [1, 2, bytes.Length / PageSize / 2]),
            _ => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("Not a database. ", 10_000))),
        };
        File.WriteAllBytes(database, bytes);

        using (var rig = new AssetRig(_folder.Path))
        {
            var setAside = Assert.Single(Directory.GetFiles(_folder["AssetStore/Damaged"]));
            Assert.Equal(bytes, File.ReadAllBytes(setAside));
            rig.Log.Expect($"It was moved to {setAside}, and the asset store starts empty.");
            Assert.Empty(rig.Engine.Run(rig.Manager.GetAllSerializedAssetGuidsAsync));
            rig.Store(new SerializedObjectGroupAsset { Name = "After" });
            // The clean-up has to be over before the rig closes, so that the document counted
            // after reopening has outlived it.
            rig.Engine.StepUntil(() => !rig.Manager.IsCleaningUp);
        }

        // A further start finds the replacement sound: the stored document is there, nothing more
        // is moved, and the message about starting empty does not return.
        using var again = new AssetRig(_folder.Path);
        Assert.Single(again.Engine.Run(again.Manager.GetAllSerializedAssetGuidsAsync));
        Assert.Single(Directory.GetFiles(_folder["AssetStore/Damaged"]));
        Assert.Equal(0, again.Log.Count("asset store starts empty"));
    }

    [Fact]
    public void ADamagedDatabaseTakesItsLogAlongWhileAnotherProgramHoldsIt()
    {
        var database = _folder["AssetStore/assets.db"];
        var log = new Dictionary<string, byte[]>();
        StoreNoise(count: 200, first: 0);
        // The log is copied before the rig is disposed, because closing the last connection folds
        // SQLite's log into the database and deletes it. The copies go back beside the database
        // once its pages are flipped.
        StoreNoise(count: 20, first: 200, whileOpen: () =>
        {
            // What a crash leaves: the latest documents are still only in the log.
            foreach (var companion in new[] { "-wal", "-shm" })
            {
                log[companion] = File.ReadAllBytes(database + companion);
            }
        });
        // With 300 pages, pages 100 and 150 are inverted, and page 0 keeps its header.
        var pages = File.ReadAllBytes(database).Length / PageSize;
        File.WriteAllBytes(database, Flipped(File.ReadAllBytes(database), pages: [pages / 3, pages / 2]));
        foreach (var (companion, bytes) in log)
        {
            File.WriteAllBytes(database + companion, bytes);
        }

        // A second program on the same folder keeps the log open, so that closing the store's own connection neither
        // folds the log into the damaged file nor deletes it: it is still there when the file is moved.
        var holder = new SqliteConnectionStringBuilder { DataSource = database, Pooling = false };
        using var other = new SqliteConnection(holder.ToString());
        other.Open();
        using (var read = other.CreateCommand())
        {
            // SQLite touches the file only when a statement runs, so opening alone would not hold
            // the log. The schema begins in page 0, which was not flipped.
            read.CommandText = "SELECT count(*) FROM sqlite_schema";
            read.ExecuteScalar();
        }

        using var rig = new AssetRig(_folder.Path);

        var setAside = Assert.Single(Directory.GetFiles(_folder["AssetStore/Damaged"], "*.db"));
        // The log must arrive byte for byte. The -shm file is an index that open connections
        // rewrite, so only its presence is checked.
        Assert.Equal(log["-wal"], File.ReadAllBytes(setAside + "-wal"));
        Assert.True(File.Exists(setAside + "-shm"));
        Assert.Empty(rig.Engine.Run(rig.Manager.GetAllSerializedAssetGuidsAsync));
        rig.Store(new SerializedObjectGroupAsset { Name = "After" });
        Assert.Single(rig.Engine.Run(rig.Manager.GetAllSerializedAssetGuidsAsync));
    }

    [Fact]
    public void AStoreThatCannotBeOpenedAtAllIsReplacedByOneInMemoryWithAPlainError()
    {
        // A file under the folder's own name makes it impossible to create the folder, so no
        // database can be opened there.
        File.WriteAllText(_folder["AssetStore"], "A file where the store's folder belongs.");

        using var rig = new AssetRig(_folder.Path);
        var guid = rig.Store(new SerializedObjectGroupAsset { Name = "Kept for this run" });

        Assert.Equal("Kept for this run", rig.Read<SerializedObjectGroupAsset>(guid).Name);
        rig.Log.Expect($"The asset store in {_folder["AssetStore"]} cannot be opened:");
        // The whole run may report one failure, so storing and reading in memory must not complain
        // again.
        Assert.Equal(1, rig.Log.Messages.Count(message => message.IsFailure));
        Assert.DoesNotContain(rig.Log.Messages, message => message.StackTrace.Length > 0);
    }

    [Fact]
    public void WhatInterruptedBlobWritesLeftIsSweptWhenTheStoreOpens()
    {
        Directory.CreateDirectory(Path.Combine(Blobs, "Temporary"));
        var leftover = Path.Combine(Blobs, "Temporary", Guid.NewGuid().ToString());
        File.WriteAllBytes(leftover, Documents.Noise(5_000));

        // The constructor alone has to do the sweeping, since nothing else is called before the
        // checks. The Temporary folder itself must stay.
        using var store = new SqliteAssetCollection(_folder["AssetStore"]);

        Assert.False(File.Exists(leftover));
        Assert.True(Directory.Exists(Path.Combine(Blobs, "Temporary")));
    }

    /// <summary>
    /// Seeds run from first to first + count - 1, so the calls with (200, 0) and (20, 200) use 0 to
    /// 199 and 200 to 219 and repeat no content. whileOpen runs after the writes have finished and
    /// before the rig closes.
    /// </summary>
    private void StoreNoise(int count, int first, Action? whileOpen = null)
    {
        using var rig = new AssetRig(_folder.Path);
        rig.Run(() => Task.WhenAll(Enumerable.Range(first, count).Select(i =>
            rig.Manager.UpdateAssetAsync(Documents.Holding(Documents.Inline(Documents.Noise(10_000, i)))))));
        whileOpen?.Invoke();
    }

    /// <summary>
    /// Works on a copy and leaves the given bytes alone. Each page must lie wholly inside the file,
    /// otherwise the index runs past the end; XOR with 0xFF changes every byte it meets.
    /// </summary>
    private static byte[] Flipped(byte[] bytes, int[] pages)
    {
        var flipped = bytes.ToArray();
        foreach (var page in pages)
        {
            for (var i = page * PageSize; i < (page + 1) * PageSize; i++)
            {
                flipped[i] ^= 0xFF;
            }
        }

        return flipped;
    }
}
