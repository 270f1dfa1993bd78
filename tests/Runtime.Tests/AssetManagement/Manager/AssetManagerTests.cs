/*
 * Exercises AssetManager from saving an object to building it again: when a document is written,
 * how long a built asset is shared, when changes are announced and which built-in assets are
 * served. The tests drive the manager through an AssetRig, whose Run carries asynchronous work to
 * its end. Messages that a test provokes on purpose are claimed with Log.Expect.
 */
using Engine;
using Engine.Graphics;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;

namespace Runtime.Tests.AssetManagement;

public sealed class AssetManagerTests : IDisposable
{
    /// <summary>
    /// A new rig for each test, as xUnit creates the class anew, so no test sees the assets or
    /// builds of another.
    /// </summary>
    private readonly AssetRig _rig = new();

    private AssetManager Manager => _rig.Manager;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AnObjectIsStoredOnceAndAnEarlyLookupWaitsForIt() => _rig.Run(async () =>
    {
        var large = new Mesh { Positions = new Vector3[400_000] };
        // Deliberately not awaited: the second save of the same mesh must find this one under way
        // and return its guid without waiting for the document.
        var first = SaveAsync(large);
        var guid = await SaveAsync(large);

        Assert.False(first.IsCompleted);
        // The guid is known before its document is stored, so this lookup has to wait for the save
        // instead of answering null.
        var document = Assert.IsType<SerializedMeshAsset>(await Manager.GetSerializedAssetByGuidAsync(guid));
        Assert.Equal(guid, await first);
        Assert.False(document.Vertices.IsInline);
        Assert.Equal(large.Positions, await document.Vertices.GetAsync(Manager));
    });

    [Fact]
    public void AnObjectIsStoredAgainAfterItsSaveFailedOrItsDocumentWasDeleted()
    {
        var obj = new SceneObject("Wall");
        // A filter without a mesh makes the save throw. The same object is saved again below, so
        // the failure must not be remembered as its result.
        var filter = obj.AddMesh(null!).SceneObject.Get<MeshFilter>();
        Assert.Throws<InvalidOperationException>(() => _rig.Save(obj));

        filter.Mesh = new Mesh();
        var guid = _rig.Read<SerializedMeshObjectAsset>(_rig.Save(obj)).Guid;
        _rig.Run(() => Manager.DeleteAssetByGuidAsync(guid));

        // The object was saved before, but its document is gone, so handing out the remembered
        // guid would leave nothing to read.
        Assert.Equal("Wall", _rig.Read<SerializedMeshObjectAsset>(_rig.Save(obj)).Name);
    }

    [Fact]
    public void ABuildIsSharedUntilItIsDestroyedOrItsDocumentIsUpdatedHere() => _rig.Run(async () =>
    {
        var guid = await SaveAsync(new Mesh());
        var document = (await Manager.GetSerializedAssetByGuidAsync(guid))!;
        // Ten requests at once must share one build, so a single distinct instance comes back.
        var built = Assert.Single((await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => Resolve()))).Distinct());

        // A document that arrives from elsewhere leaves the existing build in use, whereas
        // UpdateAssetAsync below makes the next request build anew.
        await Manager.StoreArrivedAssetAsync(SerializedAssetBson.ToDocument(document));
        Assert.Same(built, await Resolve());

        await Manager.UpdateAssetAsync(document);
        var rebuilt = await Resolve();
        Assert.NotSame(built, rebuilt);

        // Destroying the shared mesh must not leave later requests with a dead instance.
        rebuilt!.Destroy();
        Assert.False((await Resolve())!.IsDestroyed);

        await Manager.DeleteAssetByGuidAsync(guid);
        Assert.Null(await Resolve());
        _rig.Log.Expect($"No Mesh asset with guid {guid} could be loaded.");

        Task<Mesh?> Resolve() => Manager.GetResolvedAssetAsync<Mesh>(guid);
    });

    [Fact]
    public void AFailedBuildIsTriedAgain() => _rig.Run(async () =>
    {
        // Large enough for its positions to go to a blob of their own, which can then be taken
        // away to make the build fail.
        var guid = await SaveAsync(new Mesh { Positions = new Vector3[400_000] });
        var hash = Assert.Single(await Manager.GetAllBlobHashesAsync());
        var data = await Manager.ReadBlobAsync(hash);
        await Manager.DeleteBlobAsync(hash);
        await Assert.ThrowsAsync<MissingBlobException>(() => Manager.GetResolvedAssetAsync<Mesh>(guid));

        await Manager.CreateBlobAsync(hash, data!);
        // Succeeds only if the failed build was dropped and not kept as the answer for this guid.
        Assert.NotNull(await Manager.GetResolvedAssetAsync<Mesh>(guid));
    });

    [Fact]
    public void ABurstOfChangesIsAnnouncedAtOnceAndThenOnceMore()
    {
        var announcements = 0;
        Manager.OnAssetsChanged += () => announcements++;

        var burst = Task.WhenAll(
            Enumerable.Range(0, 10).Select(i => Manager.UpdateAssetAsync(Documents.Named($"{i}"))));
        // Waits for all ten updates before counting. The condition runs main-thread work itself,
        // so that the updates can go on while it is being polled.
        _rig.Engine.StepUntil(() =>
        {
            MainThread.RunFor(TimeSpan.FromMilliseconds(50), TimeSpan.Zero);
            return burst.IsCompleted;
        });
        Assert.Equal(1, announcements);

        _rig.Engine.Advance(10);
        // However many changes followed the first announcement, they are gathered into one more
        // once time has moved on.
        Assert.Equal(2, announcements);
    }

    [Fact]
    public void OnlySelfContainedBuiltInAssetsAreServed() => _rig.Run(async () =>
    {
        var (good, group) = (Guid.NewGuid(), Guid.NewGuid());
        var external = new SerializedTextureAsset { Data = new BlobRef<byte> { Count = 1, Stride = 1, Hash = [1] } };
        var holder = new SceneObject("Other assets");
        var source = holder.Add(new BuiltInAssetSource
        {
            GroupGuid = $"{group}",
            Assets =
            [
                new($"{good}", new SerializedSketchObjectAsset(), new Texture2D(3, 2)),
                new("nonsense", new SerializedSketchObjectAsset()),
                new($"{Guid.NewGuid()}", new SerializedMeshObjectAsset { MeshGuid = good }),
                new($"{Guid.NewGuid()}", external),
            ],
        });
        var manager = holder.Add(new AssetManager { BuiltInAssets = source, UseFolderAssetCollection = false });

        var listing = Assert.IsType<SerializedObjectGroupAsset>(await manager.GetSerializedAssetByGuidAsync(group));
        Assert.Equal([good], listing.Members);
        Assert.Equal(3, (await manager.GetResolvedPreviewAsync(good))!.Width);
        // The group is made up from the listing and has no picture, so its preview is null and not
        // an error.
        Assert.Null(await manager.GetResolvedPreviewAsync(group));
        _rig.Log.Expect("SerializedSketchObjectAsset has an unparseable guid \"nonsense\"!");
        _rig.Log.Expect("references other assets");
        _rig.Log.Expect("holds an external blob");
    });

    private Task<Guid> SaveAsync(Mesh mesh) =>
        Manager.GetOrCreateSerializedAssetGuidAsync<Mesh, SerializedMeshAsset>(mesh);
}
