/*
 * Exercises SqliteAssetCollection directly, without an asset manager around it: documents, groups,
 * blobs and the order in which statements run. Each test gets a fresh store in a temporary folder,
 * and its asynchronous body is run through the test engine. BSON has to be initialised before the
 * store is opened and used, which the constructor sees to. One test closes and reopens the store
 * in the shared field, so Dispose closes whichever is current.
 */
using Harness;
using MongoDB.Bson;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;

namespace Runtime.Tests.AssetManagement;

public sealed class LocalStoreTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();
    private readonly TestEngine _engine = new();
    private SqliteAssetCollection _store;

    public LocalStoreTests()
    {
        BsonSerialization.Initialize();
        _store = new SqliteAssetCollection(_folder.Path);
    }

    public void Dispose()
    {
        // The store goes first, because its open files could keep the folder from being deleted.
        _store.Dispose();
        _folder.Dispose();
        _engine.Dispose();
    }

    /// <summary>
    /// Replaces a group document by one of another class under the same GUID. The bytes and the
    /// class must follow the new document, while the spawn time must stay.
    /// </summary>
    [Fact]
    public void ReplacingADocumentKeepsItsSpawnTimeAndFollowsItsClass() => _engine.Run(async () =>
    {
        var guid = Guid.NewGuid();
        await _store.UpdateAssetAsync(Documents.Named("First", guid));
        Assert.Equal(DateTime.MinValue, await _store.GetSerializedAssetLastSpawnTimeUtcByGuidAsync(guid));
        await _store.UpdateSerializedAssetLastSpawnTimeUtcByGuidAsync(guid);

        var bytes = SerializedAssetBson.ToBytes(new SerializedPlaceableObjectAsset { Guid = guid });
        await _store.UpdateAssetAsync(bytes);
        // Reopening makes the checks below read what reached the disk, not what the old instance
        // may have held in memory.
        _store.Dispose();
        _store = new SqliteAssetCollection(_folder.Path);

        Assert.Equal(bytes, await _store.GetSerializedAssetBytesByGuidAsync(guid));
        // The document was written as SerializedPlaceableObjectAsset and must be found when asking
        // for SerializedMeshObjectAsset, but no longer under the class of its first version.
        Assert.Equal([guid], await _store.GetSerializedAssetGuidsByTypeAsync<SerializedMeshObjectAsset>());
        Assert.Empty(await _store.GetSerializedAssetGuidsByTypeAsync<SerializedObjectGroupAsset>());
        var modified = await _store.GetSerializedAssetLastModificationTimeUtcByGuidAsync(guid);
        Assert.Equal(DateTime.UtcNow, modified, TestEngine.Patience);
        // Had the replacement reset the spawn time, it would be DateTime.MinValue again and far
        // outside the tolerance.
        Assert.Equal(modified, await _store.GetSerializedAssetLastSpawnTimeUtcByGuidAsync(guid), TestEngine.Patience);
    });

    [Fact]
    public void StatementsRunInTheOrderGivenAndOutliveAFailedOne() => _engine.Run(async () =>
    {
        var guid = Guid.NewGuid();
        var changes = 0;
        _store.OnAssetsChanged += () => changes++;

        // Three bytes are no document, so this write fails. It is not awaited yet, so that the
        // writes after it are already given while it is pending.
        var broken = _store.UpdateAssetAsync([1, 2, 3]);
        var writes = Enumerable.Range(1, 200)
            .Select(i => _store.UpdateAssetAsync(Documents.Named($"{i}", guid)))
            .ToList();
        // Asked after 200 writes to one GUID but before any is awaited, so reading "200" proves
        // that statements run in the order given.
        var read = await _store.GetSerializedAssetByGuidAsync(guid);
        await Task.WhenAll(writes);

        Assert.Equal("200", Assert.IsType<SerializedObjectGroupAsset>(read).Name);
        await Assert.ThrowsAnyAsync<Exception>(() => broken);
        Assert.False(await _store.DeleteAssetByGuidAsync(Guid.NewGuid()));
        // Neither the failed write nor the deletion of an unknown GUID counts as a change.
        Assert.Equal(200, changes);
    });

    [Fact]
    public void StoredGuidsAreFoundInEveryChunkOfALongQuestion() => _engine.Run(async () =>
    {
        // With chunks of 500, the stored GUIDs are the first and last of the first chunk, the
        // first of the second, and the only one in the third. A slip at a border would lose one of
        // them.
        var asked = Enumerable.Range(0, 1001).Select(_ => Guid.NewGuid()).ToArray();
        HashSet<Guid> stored = [asked[0], asked[499], asked[500], asked[1000]];
        await Task.WhenAll(stored.Select(guid => _store.UpdateAssetAsync(Documents.Named("", guid))));

        Assert.Equal(stored, await _store.GetStoredAssetGuidsAsync(asked));
        Assert.Empty(await _store.GetStoredAssetGuidsAsync([]));
    });

    [Fact]
    public void GroupsAreReplacedWholeAndOutliveTheAssets() => _engine.Run(async () =>
    {
        var groupChanges = 0;
        _store.OnAssetsChanged += () => groupChanges++;
        var group = new AssetGroup { Id = Guid.NewGuid(), Name = "Old", BlobHashes = ["ab"] };
        await _store.SaveGroupAsync(group);
        // The second version leaves out Name and BlobHashes. Comparing the JSON below would show
        // any old value that had been merged in.
        group = new AssetGroup { Id = group.Id, ProjectId = ObjectId.GenerateNewId(), AssetGuids = [Guid.NewGuid()] };
        await _store.SaveGroupAsync(group);
        Assert.Equal(2, groupChanges);
        await _store.UpdateAssetAsync(Documents.Named("Asset"));
        await _store.CreateBlobAsync([1], [1]);

        await _store.DeleteAllAssetsAsync();

        Assert.Empty(await _store.GetAllSerializedAssetGuidsAsync());
        Assert.Empty(await _store.GetAllBlobHashesAsync());
        Assert.Equal(group.ToJson(), Assert.Single(await _store.GetAllGroupsAsync()).ToJson());
        // A group that was given no Id is refused, since it could not be found again.
        await Assert.ThrowsAsync<ArgumentException>(() => _store.SaveGroupAsync(new AssetGroup()));
        groupChanges = 0;
        Assert.True(await _store.DeleteGroupByGuidAsync(group.Id));
        Assert.False(await _store.DeleteGroupByGuidAsync(group.Id));
        Assert.Null(await _store.GetGroupByGuidAsync(group.Id));
        Assert.Equal(1, groupChanges);
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABlobIsWrittenOnceHoweverManyTry(bool onDisk) => _engine.Run(async () =>
    {
        // A null path gives a store in memory, which has to keep the same rules as the one on the
        // disk.
        using var store = new SqliteAssetCollection(onDisk ? _folder["Other"] : null);
        var data = Documents.Noise(1 << 20);
        var hash = BlobHash.Compute(data);
        Assert.Null(await store.ReadBlobAsync(hash));
        Assert.Equal(DateTime.MinValue, await store.GetBlobCreationTimeUtcAsync(hash));

        // Both simultaneous calls report success. The third brings other bytes under the same
        // hash, and they must not replace what is stored.
        var results = await Task.WhenAll(store.CreateBlobAsync(hash, data), store.CreateBlobAsync(hash, data));
        await store.CreateBlobAsync(hash, [0]);

        Assert.Equal([true, true], results);
        Assert.Equal(data, await store.ReadBlobAsync(hash));
        Assert.Equal([hash], await store.GetAllBlobHashesAsync());
        Assert.True(await store.DeleteBlobAsync(hash));
        Assert.False(await store.DeleteBlobAsync(hash));
    });

    [Fact]
    public void ACancelledWriteLeavesNoFileAndStrangersAreNotBlobs() => _engine.Run(async () =>
    {
        // The token is cancelled before the call. The search covers subfolders, so an unfinished
        // temporary file would be found as well.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(
            () => _store.CreateBlobAsync([7], [1, 2, 3], new CancellationToken(canceled: true)));
        Assert.Empty(Directory.GetFiles(_folder["Blobs"], "*", SearchOption.AllDirectories));

        // A file whose name is no blob hash must be skipped, not listed or stumbled over.
        File.WriteAllText(_folder["Blobs/notes.txt"], "");
        Assert.Empty(await _store.GetAllBlobHashesAsync());
    });
}
