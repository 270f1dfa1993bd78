/*
 * Downloads the fixture's uploaded group to fresh devices through a proxy that can spoil the
 * portal's answers, and checks what ends up in the local store. SignIn creates the device and
 * settles whether documents come in batches or one by one; the test then spoils a path, runs a
 * download or a lookup, and reads the log and the store. AssertHoldsEverything closes several
 * tests by signing out and comparing the stored bytes with those that were uploaded. The portal is
 * shared by the class, while the proxy with its faults and request record belongs to one test.
 */
using MongoDB.Bson;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Bson;
using Runtime.Data.Documents;
using Runtime.Portal;

namespace Runtime.Tests.AssetManagement;

public sealed class GroupDownloadTests(UploadedGroup uploaded) : IClassFixture<UploadedGroup>, IDisposable
{
    private readonly FaultyProxy _proxy = new(uploaded.Portal.Address);

    public void Dispose() => _proxy.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AGroupArrivesByteForByteOnAnotherDevice(bool isBatched)
    {
        using var device = SignIn(isBatched);
        // Taken after the sign-in, so that the count below is a difference and holds the requests
        // of this download alone.
        var singleRequests = _proxy.Requests("/Asset/get").Length;
        var group = Assert.Single(
            device.Engine.Run(() => device.Assets.SyncPortalAssetGroupsAsync(Projects.CurrentProjectId))!);
        var (assets, blobs) = device.Engine.Run(() => device.Assets.GetGroupContentNotStoredAsync(group));
        Assert.Equivalent(uploaded.Group.AssetGuids, assets, strict: true);
        Assert.Equivalent(uploaded.Group.BlobHashes, blobs, strict: true);

        Assert.True(device.Engine.Run(() => device.Assets.DownloadAssetGroupAsync(group)));

        // Batches must replace the single requests completely, giving 0; without them there is one
        // request per asset, 45 in all.
        Assert.Equal(isBatched ? 0 : UploadedGroup.AssetCount, _proxy.Requests("/Asset/get").Length - singleRequests);
        AssertHoldsEverything(device);
    }

    [Theory]
    [InlineData("stall", "failed (no connection): Request aborted")]
    [InlineData("drop", "failed (no connection)")]
    [InlineData("short batch", "The portal answered an asset batch with unreadable content.")]
    [InlineData("wrong blob", "with content of a different hash.")]
    [InlineData("wrong document", "could not be downloaded.")]
    [InlineData("unreadable document", "Its document cannot be read:")]
    public void AFaultyPortalFailsTheDownloadAndLeavesTheStoreUnharmed(string fault, string logged)
    {
        // The two faults whose names end in "document" spoil /Asset/get, a path that the client
        // uses for documents when batches are refused, so batching is off for them.
        using var device = SignIn(isBatched: !fault.EndsWith("document"));
        // One asset is enough, and its document refers to the first blob, since asset 0 takes blob
        // 0 % 2 = 0.
        var first = new AssetGroup { AssetGuids = [uploaded.Group.AssetGuids[0]] };
        // The short batch loses its last byte. The wrong blob keeps its length and has the bits of
        // its last byte inverted, for example 0x01 to 0xFE, so that the hash is what gives it
        // away. The wrong document is a sound one that belongs to the group's second asset.
        var (path, spoil) = fault switch
        {
            "stall" => ("/Asset/get-blob", FaultyProxy.Stall),
            "drop" => ("/Asset/get-blob", FaultyProxy.Drop),
            "short batch" => ("/Asset/get-many", FaultyProxy.Edit(answer => answer[..^1])),
            "wrong blob" => ("/Asset/get-blob", FaultyProxy.Edit(answer => [.. answer[..^1], (byte)~answer[^1]])),
            "unreadable document" => ("/Asset/get", FaultyProxy.Edit(Unreadable)),
            _ => ("/Asset/get", FaultyProxy.Edit(_ => uploaded.Documents[uploaded.Group.AssetGuids[1]])),
        };
        _proxy.Spoil(path, spoil);

        // Started but not yet run to its end, because a stalled download finishes only after the
        // loop below has moved the clock.
        var download = device.Assets.DownloadAssetGroupAsync(first);
        // A stalled request ends by timeout. The loop waits until the request has reached the
        // proxy and then moves the manual clock 15.1 seconds on, once for the first request and
        // once for the repeat. Advancing before the request is recorded could miss its timeout.
        // Other faults skip the loop.
        for (var attempt = 1; fault == "stall" && attempt <= 2; attempt++)
        {
            device.Engine.StepUntil(() => _proxy.Requests(path).Length == attempt);
            device.Time.Advance(TimeSpan.FromSeconds(15.1));
        }

        Assert.False(device.Engine.Run(() => download));
        device.Log.Expect(logged);
        device.Log.Expect($"Asset {first.AssetGuids[0]} ");
        // In the blob cases the document's own path was not spoiled, so an empty list also shows
        // that a document is not kept when its blob fails.
        Assert.Empty(device.Engine.Run(device.Assets.GetAllSerializedAssetGuidsAsync));
        Assert.Empty(device.Engine.Run(() => device.Assets.GetAllBlobHashesAsync()));

        // The same device goes on to load the whole group, which shows that the failure left
        // nothing behind that blocks a later download.
        _proxy.Spoil(path, FaultyProxy.Pass);
        Assert.True(device.Engine.Run(() => device.Assets.DownloadAssetGroupAsync(uploaded.Group)));
        AssertHoldsEverything(device);
    }

    [Fact]
    public void ASecondDownloadFetchesOnlyTheBlobThatWentMissing()
    {
        using var device = SignIn();
        var first = new AssetGroup { AssetGuids = [uploaded.Group.AssetGuids[0]] };
        device.Engine.Run(() => device.Assets.DownloadAssetGroupAsync(first));
        // Removes the blob and leaves the document that refers to it in the store.
        device.Engine.Run(() => device.Assets.DeleteBlobAsync(BlobHash.Compute(uploaded.Blobs[0])));
        // With batch requests answered by 500, the second download has to succeed on the document
        // that is already stored.
        _proxy.Spoil("/Asset/get-many", FaultyProxy.Answer(500));

        Assert.True(device.Engine.Run(() => device.Assets.DownloadAssetGroupAsync(first)));
        // One request from the first download and one for the deleted blob.
        Assert.Equal(2, _proxy.Requests("/Asset/get-blob").Length);
    }

    [Fact]
    public void TheManagerFindsThePortalsAssetsOnlyWhileSignedIn()
    {
        using var device = SignIn();
        var (fetched, other) = (uploaded.Group.AssetGuids[0], uploaded.Group.AssetGuids[1]);
        // This lookup also stores the asset, which is why it can still be found after the sign-out
        // below, while the other one, not looked up before, cannot.
        Assert.NotNull(device.Engine.Run(() => device.Assets.GetSerializedAssetByGuidAsync(fetched)));

        device.Session.SignOut();

        Assert.NotNull(device.Engine.Run(() => device.Assets.GetSerializedAssetByGuidAsync(fetched)));
        Assert.Null(device.Engine.Run(() => device.Assets.GetSerializedAssetByGuidAsync(other)));
        Assert.False(device.Engine.Run(() => device.Assets.DownloadAssetGroupAsync(uploaded.Group)));
        device.Log.Expect("nobody is signed in");
    }

    [Fact]
    public void ALookupThatIsAnsweredWithAnotherAssetStoresNothing()
    {
        // Without batches the lookup goes to /Asset/get, the path that is spoiled next.
        using var device = SignIn(isBatched: false);
        var (wanted, other) = (uploaded.Group.AssetGuids[0], uploaded.Group.AssetGuids[1]);
        _proxy.Spoil("/Asset/get", FaultyProxy.Edit(_ => uploaded.Documents[other]));

        Assert.Null(device.Engine.Run(() => device.Assets.GetSerializedAssetByGuidAsync(wanted)));

        device.Log.Expect($"Asset {wanted} could not be downloaded.");
        Assert.Empty(device.Engine.Run(device.Assets.GetAllSerializedAssetGuidsAsync));
    }

    [Fact]
    public void ALookupAnsweredWithAnUnreadableDocumentStoresNothingAndAsksAgainNextTime()
    {
        using var device = SignIn(isBatched: false);
        var wanted = uploaded.Group.AssetGuids[0];
        _proxy.Spoil("/Asset/get", FaultyProxy.Edit(Unreadable));

        Assert.Null(device.Engine.Run(() => device.Assets.GetSerializedAssetByGuidAsync(wanted)));
        device.Log.Expect($"Asset {wanted} could not be downloaded. Its document cannot be read:");
        Assert.Empty(device.Engine.Run(device.Assets.GetAllSerializedAssetGuidsAsync));

        // The failed lookup must not be remembered as a missing asset: once the path passes again,
        // the same device has to ask anew and store the answer.
        _proxy.Spoil("/Asset/get", FaultyProxy.Pass);
        Assert.Equal(wanted, device.Engine.Run(() => device.Assets.GetSerializedAssetByGuidAsync(wanted))?.Guid);
        var stored = device.Engine.Run(() => device.Assets.GetSerializedAssetBytesByGuidAsync(wanted));
        Assert.Equal(uploaded.Documents[wanted], stored);
    }

    [Fact]
    public void ABlobThatTheDiskDamagedIsFetchedAgainFromThePortal()
    {
        using var device = SignIn();
        Assert.True(device.Engine.Run(() => device.Assets.DownloadAssetGroupAsync(uploaded.Group)));
        var hash = BlobHash.Compute(uploaded.Blobs[0]);
        var path = Path.Combine(Engine.Application.DataPath, "AssetStore", "Blobs", BlobHash.ToHex(hash) + ".blob");
        // Zeros of the same length as the blob, so the file's size does not betray the damage and
        // the content has to be checked.
        File.WriteAllBytes(path, new byte[uploaded.Blobs[0].Length]);

        Assert.Equal(uploaded.Blobs[0], device.Engine.Run(() => device.Assets.ReadBlobAsync(hash)));
        // The read has to repair the file as well as return the right bytes.
        Assert.Equal(uploaded.Blobs[0], File.ReadAllBytes(path));
        device.Log.Expect($"Blob {BlobHash.ToHex(hash)} was damaged on the disk");
        AssertHoldsEverything(device);
    }

    [Fact]
    public void MirroringFollowsTheProjectListAndOnlyEverAdds()
    {
        // Starts without a token, so the local group can be saved before any mirroring takes
        // place.
        using var device = new PortalDevice(_proxy.Address);
        // The upper-case hash checks that hashes are compared without regard to case.
        var (own, hash) = (Guid.NewGuid(), uploaded.Group.BlobHashes[0].ToUpperInvariant());
        // Shares its Id with the portal's group but has another name and an asset that the portal
        // does not know, so both the merge and the renaming show.
        var group = new AssetGroup { Id = uploaded.Group.Id, Name = "Old", AssetGuids = [own], BlobHashes = [hash] };
        device.Engine.Run(() => device.Assets.AssetGroups.SaveGroupAsync(group));

        device.Engine.Run(() => device.Session.SignInAsync(uploaded.Token));
        // Mirroring goes on after the sign-in has returned, so the group is read again until its
        // name has changed from "Old" to "Flat".
        device.Engine.StepUntil(() =>
            (group = device.Engine.Run(() => device.Assets.AssetGroups.GetGroupByGuidAsync(group.Id))!).Name == "Flat");

        // The device's own asset stays in first place and the portal's 45 follow it, which makes
        // 46.
        Assert.Equal((own, UploadedGroup.AssetCount + 1), (group.AssetGuids[0], group.AssetGuids.Count));
        // The first hash keeps its local spelling and is not added a second time; the portal's
        // second one is appended.
        Assert.Equal([hash, uploaded.Group.BlobHashes[1]], group.BlobHashes);
    }

    // Sound BSON with the right GUID, but not a document that any asset class can be read from.
    private static byte[] Unreadable(byte[] answer)
    {
        var document = SerializedAssetBson.DocumentFromBytes(answer);
        document["Name"] = 7;
        return document.ToBson();
    }

    private PortalDevice SignIn(bool isBatched = true)
    {
        // Has to come before the device is made, because the constructor signs in and requests may
        // follow at once. The 404 makes the client fetch documents singly.
        _proxy.Spoil("/Asset/get-many", isBatched ? FaultyProxy.Pass : FaultyProxy.Answer(404));
        var device = new PortalDevice(_proxy.Address, uploaded.Token);

        // The first batch request is the client's probe; a second shows that it has taken the answer in.
        device.Engine.StepUntil(() => !isBatched
            || (device.Engine.Run(() => device.Assets.GetSerializedAssetBytesByGuidAsync(Guid.NewGuid())) is null
                && _proxy.Requests("/Asset/get-many").Length > 1));
        return device;
    }

    private void AssertHoldsEverything(PortalDevice device)
    {
        // Signed out, the device cannot turn to the portal, so the bytes below must come from its
        // own store.
        device.Session.SignOut();
        Assert.All(uploaded.Documents, document => Assert.Equal(
            document.Value, device.Engine.Run(() => device.Assets.GetSerializedAssetBytesByGuidAsync(document.Key))));
        Assert.All(uploaded.Blobs, blob => Assert.Equal(
            blob, device.Engine.Run(() => device.Assets.ReadStoredBlobAsync(BlobHash.Compute(blob)))));
    }
}
