/*
 * Checks how a host fetches documents and blobs that its clients hold, when clients leave, answer
 * badly or answer unasked. Each test starts applications in a TestSession, stores assets in them
 * and joins them to _host. AskWhileSilent starts a lookup and stops once the host's question is
 * pending, because StepOnly runs just the peers it is given. A test can then act in that gap, by
 * sending a forged message or making a peer quit, before a later _host.Get collects the result.
 * Names such as "Ada's" tell whose copy arrived.
 */
using Engine;
using Engine.Networking;
using Harness;
using MongoDB.Bson;
using Runtime.AssetManagement;
using Runtime.AssetManagement.Assets;
using Runtime.AssetManagement.Bson;
using static Scenario.Tests.Assets.SampleAssets;

namespace Scenario.Tests.Assets;

/// <summary>What the server makes of clients that are slow, forgetful or dishonest.</summary>
public sealed class PeerTransferTests : IDisposable
{
    private const string AssetMessage = NetworkAssetSource.ReceiveAssetWithGuidMessageName;
    private const string BlobMessage = NetworkAssetSource.ReceiveBlobWithHashMessageName;

    private readonly TestSession _session = new();
    private readonly Peer _host;

    public PeerTransferTests() => _host = _session.Host(_session.StartApplication("Host"));

    public void Dispose() => _session.Dispose();

    [Fact]
    public void ADocumentIsTakenOnlyFromThePeerThatWasAskedForIt()
    {
        var (stored, wanted) = (Guid.NewGuid(), Guid.NewGuid());
        // The host holds this one itself, so a document that Eve sends under the same id would
        // overwrite it if it were taken.
        _host.Run(() => StoreAsync(Named(stored, "Host's")));
        JoinHolding("Ada", wanted);
        var eve = _session.Join(_session.StartApplication("Eve"));

        var lookup = AskWhileSilent(wanted);
        eve.Run(() => SendDocument(SerializedAssetBson.ToBytes(Named(stored, "Eve's"))));
        eve.Run(() => SendDocument(SerializedAssetBson.ToBytes(Named(wanted, "Eve's"))));
        eve.Run(() => Send(NetworkAssetSource.ReceiveAssetNotFoundMessageName, payload => payload.WriteGuid(wanted)));
        // Ada is left out, so the host has to judge Eve's messages while its question to Ada is
        // still open.
        StepOnly([eve, _host], until: () => _host.CountInLog("was not asked for asset") == 2);

        Assert.Equal("Ada's", _host.Get(() => lookup.Value));
        Assert.Equal("Host's", _host.Get(() => NameOfAsync(stored)));
    }

    [Fact]
    public void ARequestPassesToTheNextHolderWhenTheFirstLeaves()
    {
        var wanted = Guid.NewGuid();
        var ada = JoinHolding("Ada", wanted);
        JoinHolding("Ben", wanted);

        var lookup = AskWhileSilent(wanted);
        // Ada leaves with the question unanswered, so the answer has to come from Ben's copy.
        ada.Quit();

        Assert.Equal("Ben's", _host.Get(() => lookup.Value));
    }

    [Theory]
    [InlineData("deleted")]
    [InlineData("not BSON")]
    [InlineData("unknown class")]
    public void ARequestThatGetsNoUsableAnswerEndsWithNothing(string fault)
    {
        var wanted = Guid.NewGuid();
        var ada = JoinHolding("Ada", wanted);
        // Deleted after joining, when the host has already learned what Ada holds, so it still has
        // a reason to ask her.
        ada.Run(() => Manager.DeleteAssetByGuidAsync(wanted));
        _host.AllowInLog("SerializedCakeAsset");

        var lookup = AskWhileSilent(wanted);
        if (fault != "deleted")
        {
            // Ada has not stepped since the question was put, so this forged answer goes out
            // before any reply of her own. Replacing "_t", the BSON type discriminator, leaves a
            // well-formed document that names a class the host does not know.
            ada.Run(() => SendDocument(fault == "not BSON"
                ? [1, 2, 3]
                : SerializedAssetBson.ToDocument(Named(wanted, "")).Set("_t", "SerializedCakeAsset").ToBson()));
        }

        Assert.Null(_host.Get(() => lookup.Value));
        Assert.Null(ada.Get(() => NameOfAsync(wanted)));
        // This lists what the host has stored itself. Ada's marker document, which the host can
        // find through her, does not appear in it.
        Assert.Empty(_host.Get(() => Manager.GetAllSerializedAssetGuidsAsync()));
    }

    [Fact]
    public void AnAnswerThatDecodesButCannotBeStoredEndsWithNothing()
    {
        var wanted = Guid.NewGuid();
        JoinHolding("Ada", wanted).Run(async () =>
        {
            var forged = Named(wanted, "Forged");
            // The hash belongs to the single byte 1 and the inline data to the poster, so the
            // document decodes but contradicts itself.
            forged.Preview = new ImageBlobRef { Hash = BlobHash.Compute([1]), InlineData = PosterPixels() };

            // Her own asset manager would refuse it too.
            using var store = new SqliteAssetCollection(Path.Combine(Application.DataPath, "AssetStore"));
            await store.UpdateAssetAsync(SerializedAssetBson.ToBytes(forged));
        });

        Assert.Null(_host.Get(() => NameOfAsync(wanted)));

        _host.WaitForLog("have another hash");
        // Neither the document nor its inline blob may be left behind by the refused answer.
        Assert.Empty(_host.Get(() => Manager.GetAllSerializedAssetGuidsAsync()));
        Assert.Empty(_host.Get(() => Manager.GetAllBlobHashesAsync()));
    }

    [Fact]
    public void ABystanderCanNeitherDenyNorForgeABlob()
    {
        var ada = _session.StartApplication("Ada");
        ada.Run(StorePosterAsync);
        var texture = ada.Get(() => Manager.GetStoredAssetGuidsByTypeAsync<SerializedTextureAsset>()).Single();
        var hash = BlobHash.Compute(PosterPixels());
        _session.Join(ada);
        // Waits until the host can get the texture's document, which has to come from Ada; the
        // blob is then asked for separately.
        _session.StepUntil(
            () => _host.Get(async () => await Manager.GetSerializedAssetByGuidAsync(texture) is not null));
        var eve = _session.Join(_session.StartApplication("Eve"));

        var read = _host.Keep(() => Manager.ReadBlobAsync(hash));
        eve.Run(() => SendBlob(null));
        eve.Run(() => SendBlob([1, 2, 3]));
        // Ada does not run here, so Eve's denial and her false bytes both arrive while the blob is
        // still awaited. The final hash check needs the request to have survived them.
        StepOnly([eve, _host], until: () => _host.CountInLog("sent other bytes") == 1);

        Assert.Equal(hash, _host.Get(async () => BlobHash.Compute(await read.Value)));

        void SendBlob(byte[]? data) => Send(BlobMessage, payload =>
        {
            // The hash comes first, then the optional bytes; null says that the sender has no such
            // blob.
            payload.WriteByteArray(hash);
            payload.WriteOptional(data, (writer, bytes) => writer.WriteByteArray(bytes));
        });
    }

    [Fact]
    public void ABlobThatADiskDamagedIsNeverServedAndIsFetchedAgainFromAPeer()
    {
        var ada = _session.StartApplication("Ada");
        ada.Run(StorePosterAsync);
        var texture = ada.Get(() => Manager.GetStoredAssetGuidsByTypeAsync<SerializedTextureAsset>()).Single();
        var (pixels, hash) = (PosterPixels(), BlobHash.Compute(PosterPixels()));
        _session.Join(ada);
        _session.StepUntil(
            () => _host.Get(async () => await Manager.GetSerializedAssetByGuidAsync(texture) is not null));

        Damage(ada);
        // Ada is the one peer with a copy, so once hers is refused the host gets nothing.
        Assert.Null(_host.Get(() => Manager.ReadBlobAsync(hash)));
        Assert.Equal(1, ada.CountInLog("was damaged on the disk"));

        // Storing the blob again has to replace the damaged file, though one with this hash
        // already exists.
        ada.Run(() => Manager.CreateBlobAsync(hash, pixels));
        Assert.Equal(pixels, _host.Get(() => Manager.ReadBlobAsync(hash)));
        Damage(_host);
        Assert.Equal(pixels, _host.Get(() => Manager.ReadBlobAsync(hash)));
        // Reads the host's own disk without asking a peer, which shows that the fetched copy was
        // written back. The log count of 1 confirms that the damage was met once.
        Assert.Equal(pixels, _host.Get(() => Manager.ReadStoredBlobAsync(hash)));
        Assert.Equal(1, _host.CountInLog("was damaged on the disk"));

        void Damage(Peer peer)
        {
            var path = Path.Combine(
                peer.Get(() => Application.DataPath), "AssetStore", "Blobs", BlobHash.ToHex(hash) + ".blob");
            // Zeros of the same length leave the file's size right, so comparing sizes would not
            // reveal the damage.
            File.WriteAllBytes(path, new byte[pixels.Length]);
        }
    }

    private static SerializedObjectGroupAsset Named(Guid guid, string name) => new() { Guid = guid, Name = name };

    private static async Task<string?> NameOfAsync(Guid guid) =>
        (await Manager.GetSerializedAssetByGuidAsync(guid) as SerializedObjectGroupAsset)?.Name;

    private static void SendDocument(byte[] bytes) => Send(AssetMessage, payload => payload.WriteByteArray(bytes));

    private static void Send(string name, Action<MessageWriter> write)
    {
        var payload = new MessageWriter();
        write(payload);
        // Goes to the server from whichever peer is running, so it must be called inside that
        // client's Run.
        Peer.Network.Messages.Send(name, NetworkManager.ServerClientId, payload);
    }

    // The peers left out do not run, and so cannot answer.
    private static void StepOnly(Peer[] peers, Func<bool> until) =>
        Assert.True(SpinWait.SpinUntil(
            () =>
            {
                // Peers step in the order given, so with Eve before the host her messages can
                // leave before the host's turn. The assertion fails if the condition is not met
                // within TestEngine.Patience.
                Array.ForEach(peers, peer => peer.Run(() => Peer.Engine.Step()));
                return until();
            },
            TestEngine.Patience));

    private Peer JoinHolding(string name, Guid guid)
    {
        var peer = _session.StartApplication(name);
        // The marker is known to this peer alone. Waiting for it shows that the host has learned
        // this peer's holdings; the shared id would not, since with Ada and Ben the host knows it
        // from Ada before Ben joins.
        var marker = peer.Get(() => StoreAsync(Named(Guid.Empty, "Only here")));
        peer.Run(() => StoreAsync(Named(guid, $"{name}'s")));
        _session.Join(peer);
        _session.StepUntil(() => _host.Get(() => Manager.HasSerializedAssetWithGuidAsync(marker)));
        return peer;
    }

    /// <summary>Has the host look a document up, as far as putting the question to a client.</summary>
    private Kept<Task<string?>> AskWhileSilent(Guid guid)
    {
        // Keep starts the lookup without waiting for its result, so the host can be stepped alone
        // until one request is pending.
        var lookup = _host.Keep(() => NameOfAsync(guid));
        var source = _host.Keep(() => Scene.Main.FindAll<NetworkAssetSource>()[0]);
        StepOnly([_host], until: () => _host.Get(() => source.Value.PendingRequestCount == 1));
        return lookup;
    }
}
