/*
 * Uploads a small group from a device through the proxy and checks the requests sent, the progress
 * reported and the errors logged. The constructor builds the chain of portal, proxy and signed-in
 * device and stores the group; tests then change that group or spoil a path and call Upload. The
 * test class is itself the progress receiver and gathers the reports in a list.
 */
using Harness;
using MongoDB.Bson;
using Runtime.Data.Documents;
using Runtime.Interfaces;
using Runtime.Portal;

namespace Runtime.Tests.AssetManagement;

public sealed class GroupUploadTests : IProgress<AssetGroupTransferProgress>, IDisposable
{
    private readonly TestPortal _portal = new();
    private readonly FaultyProxy _proxy;
    private readonly PortalDevice _device;
    private readonly AssetGroup _group;
    private readonly List<AssetGroupTransferProgress> _reports = [];

    public GroupUploadTests()
    {
        _proxy = new FaultyProxy(_portal.Address);
        _device = new PortalDevice(_proxy.Address, _portal.IssueToken());
        // Assets 0 and 2 refer to the first blob, assets 1 and 3 to the second.
        _group = UploadedGroup.Store(_device, assetCount: 4, [1], [2]);
    }

    public void Dispose()
    {
        // Taken down from the client end, so the device is gone before the servers that it talks
        // to.
        _device.Dispose();
        _proxy.Dispose();
        _portal.Dispose();
    }

    void IProgress<AssetGroupTransferProgress>.Report(AssetGroupTransferProgress value) => _reports.Add(value);

    [Fact]
    public void EachAssetAndEachSharedBlobIsSentOnce()
    {
        // The list now has five entries for four assets; the repeated one must add neither a
        // request nor a step of progress.
        _group.AssetGuids.Add(_group.AssetGuids[0]);

        Assert.True(Upload());

        Assert.Equal(
            $$"""{"assetGroupGuid":"{{_group.Id}}","name":"Flat","projectId":"{{_group.ProjectId}}"}""",
            Assert.Single(_proxy.Requests("/Asset/create-group")));
        Assert.Equal((4, 2), (_proxy.Requests("/Asset/create").Length, _proxy.Requests("/Asset/create-blob").Length));
        // Five reports, from 0 of 4 up to 4 of 4, with no failures.
        Assert.Equal(Enumerable.Range(0, 5).Select(done => new AssetGroupTransferProgress(done, 0, 4)), _reports);
    }

    [Fact]
    public void ARefusedBlobAndAMissingDocumentFailOnlyTheirAssets()
    {
        _group.AssetGuids.Add(Guid.NewGuid());
        _proxy.Spoil("/Asset/create-blob", (http, answer) => http.Request.Query["hash"] == _group.BlobHashes[0]
            ? FaultyProxy.Answer(507)(http, answer)
            : FaultyProxy.Pass(http, answer));

        Assert.False(Upload());

        // The refused blob fails assets 0 and 2, and the GUID without a document makes the third
        // failure; assets 1 and 3 get through.
        Assert.Equal(new AssetGroupTransferProgress(Transferred: 2, Failed: 3, Total: 5), _reports[^1]);
        Assert.Equal(2, _proxy.Requests("/Asset/create").Length);
        _device.Log.Expect($"hash={_group.BlobHashes[0]} failed (507)");
        _device.Log.Expect($"was not uploaded, because blob {_group.BlobHashes[0]} was not.");
        _device.Log.Expect(
            $"Asset {_group.AssetGuids[4]} of group {_group.Id} could not be read and was not uploaded.");
    }

    [Fact]
    public void ARefusedGroupStopsTheUploadUnlessThePortalListsIt()
    {
        // The proxy forwards the request before it answers 409, so the portal has the group and
        // lists it, and the upload goes on.
        _proxy.Spoil("/Asset/create-group", FaultyProxy.Answer(409));
        Assert.True(Upload());

        _proxy.Spoil("/Asset/groups", FaultyProxy.Answer(200, "[]"));
        Assert.False(Upload());
        _device.Log.Expect($"Portal request Asset/create-group for {_group.Id} failed (409)");

        _group.ProjectId = ObjectId.Empty;
        Assert.False(Upload());
        _device.Log.Expect("belongs to no project");
        // All four come from the first upload; the two that were refused sent no asset.
        Assert.Equal(4, _proxy.Requests("/Asset/create").Length);
    }

    [Fact]
    public void AnAssetCountsAsMissingFromThePortalWhenOneOfItsBlobsIs()
    {
        Upload();
        var listed = _device.Engine.Run(() => _device.Assets.SyncPortalAssetGroupsAsync(Projects.CurrentProjectId))![0];
        Assert.Empty(Missing(listed));
        Assert.Equal(_group.AssetGuids, Missing(null));

        // The portal's copy now lacks the second blob, which assets 1 and 3 need, and asset 2
        // itself. The hash left in it is in upper case and must still match.
        listed.BlobHashes = [_group.BlobHashes[0].ToUpperInvariant()];
        listed.AssetGuids.Remove(_group.AssetGuids[2]);
        // Assets that the portal does not list come first, then those that miss a blob.
        Assert.Equal([_group.AssetGuids[2], _group.AssetGuids[1], _group.AssetGuids[3]], Missing(listed));

        Guid[] Missing(AssetGroup? portalGroup) =>
            _device.Engine.Run(() => _device.Assets.GetAssetsMissingFromPortalAsync(_group, portalGroup));
    }

    private bool Upload() => _device.Engine.Run(async () =>
    {
        // The upload is given just the Id, so changes that a test made to the group have to be
        // saved first.
        await _device.Assets.AssetGroups.SaveGroupAsync(_group);
        return await _device.Assets.UploadAssetGroupAsync(_group.Id, this);
    });
}
