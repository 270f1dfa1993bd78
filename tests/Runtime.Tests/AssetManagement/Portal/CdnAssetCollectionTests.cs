/*
 * Tests the portal's asset client against a real test portal, with a proxy between them that
 * records requests and can drop, delay or replace answers. The uploaded group is shared by all
 * tests of the class, while proxy, device and client are made anew for each. A test spoils a path
 * on the proxy, steps the engine until the client has reacted, and then checks the result, the log
 * and the recorded requests.
 */
using System.Text.Json;
using Engine;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.Data;

namespace Runtime.Tests.AssetManagement;

public sealed class CdnAssetCollectionTests : IClassFixture<UploadedGroup>, IDisposable
{
    private const string Batch = "/Asset/get-many";

    private readonly UploadedGroup _uploaded;
    private readonly FaultyProxy _proxy;
    private readonly PortalDevice _device;
    private readonly CdnAssetCollection _client;

    public CdnAssetCollectionTests(UploadedGroup uploaded)
    {
        _uploaded = uploaded;
        _proxy = new FaultyProxy(uploaded.Portal.Address);
        _device = new PortalDevice(_proxy.Address);
        GameSettings.AuthenticationToken = uploaded.Token;
        _client = new CdnAssetCollection(allowedConcurrentConnections: 5);
        // Support for batches is found out by asking the portal, so tests must not start before
        // the answer is in, or their requests might not be batched.
        _device.Engine.StepUntil(() => _client.IsBatchingSupported);
    }

    private List<Guid> Guids => _uploaded.Group.AssetGuids;

    public void Dispose()
    {
        _device.Dispose();
        _proxy.Dispose();
    }

    [Fact]
    public void BatchesFormOnlyWhileEverySenderIsBusy()
    {
        // Adds a guid that is asked for twice and one that the portal does not have, which must
        // come back as null.
        Guid[] asked = [.. Guids, Guids[^1], Guid.NewGuid()];

        var documents = _device.Engine.Run(
            () => Task.WhenAll(asked.Select(_client.GetSerializedAssetBytesByGuidAsync)));

        Assert.Equal(asked.Select(_uploaded.Documents.GetValueOrDefault), documents);
        var sizes = _proxy.Requests(Batch).Select(body => JsonSerializer.Deserialize<Guid[]>(body)!.Length).Order();
        // With five connections the first five guids leave alone at once. The other 41 gather
        // while these are busy and go as batches of 32 and 9. The empty request carries none of
        // the guids asked for here.
        Assert.Equal([0, 1, 1, 1, 1, 1, 9, 32], sizes);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("GUID9401", null)]
    [InlineData("GUIDF401", "failed for asset 00112233-4455-6677-8899-aabbccddeeff (500).")]
    [InlineData("GUIDC8", "unreadable content")]
    [InlineData("GUIDC8000500", "unreadable content")]
    [InlineData("GUIDC80003000000", "unreadable content")]
    [InlineData("GUIDC800FFFFFF7F00", "unreadable content")]
    [InlineData("GUIDC8000500000000GUID", "unreadable content")]
    public void ABatchWithoutAWholeDocumentDeliversNothing(string answer, string? logged)
    {
        var guid = new Guid("00112233-4455-6677-8899-aabbccddeeff");
        // The portal writes a guid in the order of Guid.ToByteArray, with its first three parts
        // reversed. The status follows with its low byte first: F401 is 0x01F4, or 500, as the log
        // says, and 9401 is 404, a plain absence that is not logged.
        var bytes = Convert.FromHexString(answer.Replace("GUID", "33221100554477668899aabbccddeeff"));
        _proxy.Spoil(Batch, FaultyProxy.Edit(_ => bytes));

        Assert.Null(_device.Engine.Run(() => _client.GetSerializedAssetBytesByGuidAsync(guid)));

        if (logged is not null)
        {
            _device.Log.Expect(logged);
        }
    }

    [Fact]
    public void ALostConnectionIsTriedOnceMoreAndAnErrorStatusIsNot()
    {
        // Only the first request is dropped, so a document can arrive only through a second
        // attempt.
        _proxy.SpoilOnce(Batch, FaultyProxy.Drop);
        Assert.NotNull(_device.Engine.Run(() => _client.GetSerializedAssetByGuidAsync(Guids[0])));
        _proxy.SpoilOnce("/Asset/has", FaultyProxy.Drop);
        Assert.False(_device.Engine.Run(() => _client.HasSerializedAssetWithGuidAsync(Guid.NewGuid())));

        _proxy.SpoilOnce("/Asset/has", FaultyProxy.Answer(503, "Busy\n"));
        // The portal has this asset, so false shows that the error status was taken as the answer.
        Assert.False(_device.Engine.Run(() => _client.HasSerializedAssetWithGuidAsync(Guids[0])));

        _device.Log.Expect(
            $"Portal request Asset/has?assetGuid={Guids[0]} failed (503): HTTP/1.1 503 Service Unavailable Busy");
        // Two requests for the dropped connection and its repeat, and one for the error status.
        Assert.Equal(3, _proxy.Requests("/Asset/has").Length);
    }

    [Fact]
    public void ATransferMayPauseForFifteenSeconds()
    {
        var release = new TaskCompletionSource();
        _proxy.Spoil("/Asset/has", FaultyProxy.After(release.Task));
        var request = _client.HasSerializedAssetWithGuidAsync(Guids[0]);
        // Moves the test clock while the answer is held back. The steps that follow give a timeout
        // the chance to strike before the answer is released.
        _device.Time.Advance(TimeSpan.FromSeconds(15));
        _device.Engine.StepUntil(() => _proxy.Requests("/Asset/has").Length > 0);
        _device.Engine.Step(2);

        release.SetResult();

        Assert.True(_device.Engine.Run(() => request));
        // A single request shows that the client kept waiting and did not start over.
        Assert.Single(_proxy.Requests("/Asset/has"));
    }

    [Fact]
    public void CancellingEndsRequestsInFlightAndWaitingAndFreesTheirSlots()
    {
        var hash = BlobHash.Compute(_uploaded.Blobs[0]);
        using var cancellation = new CancellationTokenSource();
        _proxy.Spoil("/Asset/get-blob", FaultyProxy.Stall);
        MainThread.Adopt();
        // Eight reads for five connections, so five are in flight and three wait for a slot when
        // the token is cancelled.
        var reads = Enumerable.Range(0, 8).Select(_ => _client.ReadBlobAsync(hash, cancellation.Token)).ToArray();
        _device.Engine.StepUntil(() => _proxy.Requests("/Asset/get-blob").Length >= 5);

        cancellation.Cancel();

        _device.Engine.StepUntil(() => reads.All(read => read.IsCanceled));
        // The stalled reads held all five slots, so this request can get through only if
        // cancelling has released them.
        Assert.True(_device.Engine.Run(() => _client.HasBlobAsync(hash)));
        // Still five: the waiting reads ended without ever being sent.
        Assert.Equal(5, _proxy.Requests("/Asset/get-blob").Length);
    }

    [Fact]
    public void ListingsAreReadLenientlyButMustBeArrays()
    {
        var byType = _device.Engine.Run(_client.GetSerializedAssetGuidsByTypeAsync<SerializedObjectGroupAsset>);
        Assert.Equivalent(Guids, byType, strict: true);

        // An entry that is no object or has no id is skipped. In the last one, property names
        // match in any case, a null name becomes empty, the unreadable guid is left out and a
        // number in place of the hashes gives an empty list.
        _proxy.Spoil("/Asset/groups", FaultyProxy.Answer(200, $$"""
            [7, {"name": "No id"},
             {"ID": "{{Guids[0]}}", "Name": null, "AssetGuids": ["x", "{{Guids[1]}}"], "blobHashes": 1}]
            """));
        var group = Assert.Single(_device.Engine.Run(() => _client.GetPortalGroupsAsync(default))!);
        Assert.Equal(
            (Guids[0], "", Guids[1], 0), (group.Id, group.Name, group.AssetGuids.Single(), group.BlobHashes.Count));

        _proxy.Spoil("/Asset/groups", FaultyProxy.Answer(200, "{}"));
        _proxy.Spoil("/Asset/query", FaultyProxy.Answer(200, """["x"]"""));
        // Null tells a listing that could not be read from one that is empty.
        Assert.Null(_device.Engine.Run(() => _client.GetPortalGroupsAsync(default)));
        Assert.Empty(_device.Engine.Run(_client.GetAllSerializedAssetGuidsAsync));
        _device.Log.Allow("answered with an unreadable listing: ");
        Assert.Equal(2, _device.Log.Count("answered with an unreadable listing: "));
    }
}
