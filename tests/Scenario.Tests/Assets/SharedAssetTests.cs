/*
 * Checks how peers in one session share documents that at first a single peer holds. Most tests
 * store something on a peer that has not joined yet, let it join, and wait until the host can find
 * the document through it. They then spawn it by guid and compare what the peers list, show and
 * log. Peers quit at chosen moments to show what the others can do without them. The host is
 * started in the constructor, and Dispose ends the session with its peers.
 */
using Engine.Graphics;
using Engine.Physics;
using Harness;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using static Scenario.Tests.Assets.SampleAssets;

namespace Scenario.Tests.Assets;

public sealed class SharedAssetTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly Peer _host;

    /// <summary>
    /// The test framework creates a new instance for each test case, so each one begins with a
    /// fresh session and a host that has no guests.
    /// </summary>
    public SharedAssetTests() => _host = _session.Host(_session.StartApplication("Host"));

    /// <summary>
    /// IsLastApplied comes first because the rest needs a finished object. The height of 1 is the
    /// Vector3.Up given to the picture, the 4 vertices are those of its quad, and the pixels are
    /// worked out anew from the fixed seed.
    /// </summary>
    private static bool ShowsThePoster =>
        IsLastApplied
        && LastSpawned.FindChild("Picture") is { Transform.LocalPosition.Y: 1 } picture
        && picture.Get<MeshRenderer>() is { Mesh.VertexCount: 4, Material.Texture: Texture2D texture }
        && texture.Data.SequenceEqual(PosterPixels());

    public void Dispose() => _session.Dispose();

    [Fact]
    public void WhatOnlyOneClientHoldsAppearsCompleteForEveryoneEvenLater()
    {
        var (ada, poster) = JoinWithPoster("Ada");
        _session.Join(_session.StartApplication("Ben"));

        ada.Run(() => Spawn(poster));
        _session.WaitUntilAll(() => HasSettled);
        ada.Quit();
        // Cy starts after Ada has gone, so the poster has to come from a peer that received it
        // from her.
        _session.Join(_session.StartApplication("Cy"));
        _session.WaitUntilAll(() => HasSettled);

        Assert.All(_session.Peers, peer => Assert.True(peer.Get(() => ShowsThePoster)));
        // The picture is the one thing too large for its document, so each peer ends up with a
        // single blob.
        Assert.All(_session.Peers, peer => Assert.Single(peer.Get(() => Manager.GetAllBlobHashesAsync())));
        Assert.Equal(1, _host.CountInLog($"Loaded asset {poster}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WhenTheHolderLeavesMidwayTheOthersSaySoAndCarryOn(bool isOnlyTheBlobLeft)
    {
        var (ada, poster) = JoinWithPoster("Ada");
        var ben = _session.Join(_session.StartApplication("Ben"));
        // Stored on the host beforehand, so that it can still be loaded once Ada is gone.
        var spare = _host.Get(() => StoreAsync(new SerializedPlaceableObjectAsset()));
        _session.RunOnAll(() => Peer.Engine.Log.Allow("could not be"));
        _session.RunOnAll(() => Peer.Engine.Log.Allow("was not found in any source"));
        var stored = new List<Guid>();
        _host.Run(() => Manager.AssetStored += stored.Add);

        // The poster, its picture, mesh, material and texture are five documents.
        ada.Run(() => Spawn(poster));
        // With 5 stored, all the documents have reached the host and the picture's data is what
        // remains. With 1, documents are missing too.
        _session.StepUntil(() => stored.Count >= (isOnlyTheBlobLeft ? 5 : 1));
        ada.Quit();
        // This wait passes when the loading flag drops, so a peer that went on waiting for Ada
        // would fail here.
        _session.WaitUntilAll(() => HasSettled);

        Assert.All(_session.Peers, peer => Assert.False(peer.Get(() => IsLastApplied)));
        Assert.All(_session.Peers, peer => Assert.NotEqual(0, peer.CountInLog("could not be")));
        Assert.Equal(0, _host.CountInLog("Loaded asset"));

        // A later spawn has to succeed on the remaining peers, which shows that the failed load
        // does not block those after it.
        ben.Run(() => Spawn(spare));
        _session.WaitUntilAll(() => HasSettled && IsLastApplied);
    }

    [Fact]
    public void ADocumentThatContainsItselfFailsOnEveryPeer()
    {
        _session.Join(_session.StartApplication("Ben"));
        _session.RunOnAll(() => Peer.Engine.Log.Allow("could not be applied"));
        // Chosen in advance to close the circle: the inner object names this guid as its part, and
        // the scene stored under this guid names the inner object.
        var guid = Guid.NewGuid();
        _host.Run(async () =>
        {
            var inner = await StoreAsync(
                new SerializedObjectAsset { SubObjects = [guid], SubObjectTransforms = [new()] });
            await StoreAsync(
                new SerializedSceneAsset { Guid = guid, SubObjects = [inner], SubObjectTransforms = [new()] });
            Spawn(guid);
        });

        _host.WaitForLog("contains itself");
        // HasSettled needs an entry, so the document that failed is expected to stay in the list,
        // without its data applied.
        _session.WaitUntilAll(() => HasSettled && !IsLastApplied);
    }

    [Fact]
    public void TheListHoldsWhatTheSessionHoldsAndNothingElse()
    {
        var ben = _session.StartApplication("Ben");
        // Ben has not joined yet, so both documents are stored with him alone. The cupboard names
        // the drawer as its part, and the session has to obtain both.
        var (drawer, cupboard) = ben.Get(async () =>
        {
            var part = await StoreAsync(new SerializedSlidingDoorAsset());
            return (part, await StoreAsync(
                new SerializedPlaceableObjectAsset { SubObjects = [part], SubObjectTransforms = [new()] }));
        });
        ben.Run(() => Spawn(drawer));
        ben.WaitUntil(() => HasSettled);
        JoinAndAnnounce(ben, cupboard);
        // The drawer that Ben spawned by himself must be gone from his list, which now follows the
        // session's.
        Assert.Equal(0, ben.Get(() => Manager.SpawnedAssets.Count));

        for (var i = 0; i < 3; i++)
        {
            // The same guid three times must give three entries, each with an object of its own.
            ben.Run(() => Spawn(cupboard));
        }

        _session.WaitUntilAll(() => HasSettled && Manager.SpawnedAssets.Count == 3);
        _session.Step();
        // The host and the guest are expected to hold different numbers of bodies for the same
        // cupboard, so each is checked against its own number.
        Assert.Equal(2, _host.Get(() => LastSpawned.FindAllInChildren<Rigidbody>().Count));
        Assert.Equal(1, ben.Get(() => LastSpawned.FindAllInChildren<Rigidbody>().Count));

        // Two ways to remove an entry: a guest's request by id, and the host destroying the object
        // itself. One takes the first entry and the other the last, so of three a single one is
        // left.
        ben.Run(() => Manager.RequestDestroyingSpawnedAsset(Manager.SpawnedAssets[0].ObjectId));
        _host.Run(() => LastSpawned.Destroy());
        _session.WaitUntilAll(() => Manager.SpawnedAssets.Count == 1);

        _host.Quit();
        // HasSettled would not do here, as it is false for an empty list.
        ben.WaitUntil(() => Manager.SpawnedAssets.Count == 0 && !Manager.IsLoadingSpawnedAssets);
    }

    [Fact]
    public void AnEntryWhoseObjectWentUnnoticedCanStillBeDestroyed()
    {
        var ben = _session.Join(_session.StartApplication("Ben"));
        _host.Run(async () => Spawn(await StoreAsync(new SerializedObjectAsset())));
        _session.WaitUntilAll(() => HasSettled);

        // It is the loader that reports the despawn.
        _host.Run(() => LastSpawned.Get<ObjectAssetLoader>().DestroyImmediately());
        // The loader has to go first. Were the object destroyed with it, the despawn would be
        // reported and the entry removed before Ben could ask.
        _host.Run(() => LastSpawned.DestroyImmediately());
        ben.Run(() => Manager.RequestDestroyingSpawnedAsset(Manager.SpawnedAssets[0].ObjectId));

        _host.WaitForLog("Server couldn't find NetworkObject of spawned asset to destroy!");
        _session.WaitUntilAll(() => Manager.SpawnedAssets.Count == 0);
    }

    [Fact]
    public void AGuestThatNamesUnknownAssetsAsFastAsItCanSetsOffOnlyAFewSearchesAtOnce()
    {
        const int Most = NetworkAssetSpawner.MostSearchesPerGuest;
        var ada = _session.Join(_session.StartApplication("Ada"));
        _session.RunOnAll(() => Peer.Engine.Log.Allow("could be loaded"));
        _session.RunOnAll(() => Peer.Engine.Log.Allow("was not found in any source"));
        _session.RunOnAll(() => Peer.Engine.Log.Allow("is not spawned"));

        // Twice as many as may be looked for, which is still few enough for the host to write every warning.
        ada.Run(() =>
        {
            for (var i = 0; i < 2 * Most; i++)
            {
                Spawn(Guid.NewGuid());
            }
        });
        // Each search ends with this message, so the count reaches the limit once the permitted
        // searches have failed.
        _session.StepUntil(() => _host.CountInLog("could be loaded") == Most);

        // Of 2 * Most requests, half were searched for and the other half refused with a warning.
        Assert.Equal((Most, Most), (_host.CountInLog("Spawning asset"), _host.CountInLog("is not spawned")));

        // Once those searches have ended, the guest may start others.
        ada.Run(() => Spawn(Guid.NewGuid()));
        _session.StepUntil(() => _host.CountInLog("could be loaded") == Most + 1);
        // Exactly one more than before, so the refused requests were dropped and not kept for
        // later.
        Assert.Equal(Most + 1, _host.CountInLog("Spawning asset"));
    }

    private (Peer Peer, Guid Poster) JoinWithPoster(string name)
    {
        var peer = _session.StartApplication(name);
        // Stored before joining, so at that moment this peer alone holds the poster.
        var poster = peer.Get(StorePosterAsync);
        JoinAndAnnounce(peer, poster);
        return (peer, poster);
    }

    /// <summary>
    /// Joining is not enough: a spawn is useful only once the host can find the document, so this
    /// steps the session until it can.
    /// </summary>
    private void JoinAndAnnounce(Peer peer, Guid held)
    {
        _session.Join(peer);
        _session.StepUntil(() => _host.Get(() => Manager.HasSerializedAssetWithGuidAsync(held)));
    }
}
