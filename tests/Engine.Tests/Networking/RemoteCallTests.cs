/*
 * Checks where remote calls run, what their arguments look like on arrival, and which messages the
 * server drops. Every test starts from a host and two clients that share one spawned box, and
 * reads the results from the box's Probe on each peer. The tests often end their sends with the
 * call to everyone: once it has arrived, the calls sent before it are expected to be done.
 */
using Engine.Networking;
using Harness;
using static Engine.Tests.Networking.Stage;

namespace Engine.Tests.Networking;

public sealed class RemoteCallTests : IDisposable
{
    private readonly TestSession _session = new();
    /// <summary>
    /// The index is also the client's number, which follows from the order of joining: 0 the host,
    /// 1 the box's owner, 2 the other client.
    /// </summary>
    private readonly Peer[] _peers;

    // The box belongs to client 1.
    public RemoteCallTests()
    {
        _peers =
        [
            _session.Host(_session.NewPeer("host")),
            _session.Join(_session.NewPeer("owner")),
            _session.Join(_session.NewPeer("other")),
        ];
        _peers[0].Run(() => Spawn(Box, owner: 1));
        _session.WaitUntilAll(() => Has("Box"));
    }

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Each string lists what one peer runs, in the order of sending. Others leaves out the sender:
    /// when the owner sends, the host notes Server and Others, while the owner itself notes only
    /// NotServer and Owner.
    /// </summary>
    [Theory]
    [InlineData(0, "Server", "NotServer Owner Others", "NotServer Others")]
    [InlineData(1, "Server Others", "NotServer Owner", "NotServer Others")]
    [InlineData(2, "Server Others", "NotServer Owner Others", "NotServer")]
    public void EachCallRunsOnceOnItsRecipientsAndNamesItsTrueSender(
        int sender, string host, string owner, string other)
    {
        _peers[sender].Run(() =>
        {
            var box = The("Box");
            box.SendServerRpc();
            box.SendNotServerRpc();
            box.SendOwnerRpc();
            box.SendOthersRpc();
            box.SendNotOwnerRpc();
            box.SendNamedRpc(recipient: 2);
            box.SendEveryoneRpc();
        });
        _session.WaitUntilAll(() => The("Box").Events[^1].StartsWith("Everyone"));

        // The host and the other client never own the box, so NotOwner reaches both whoever sends;
        // Named goes to client 2 alone.
        string[] expected = [$"{host} NotOwner", owner, $"{other} NotOwner Named"];
        // The first event is skipped, as it is the spawn.
        Assert.Equal(
            expected.Select(calls => $"{calls} Everyone".Split(' ').Select(call => $"{call} from {sender}")),
            _peers.Select(peer => peer.Get(() => The("Box").Events.Skip(1).ToList())));
    }

    [Fact]
    public void ArgumentsOfEveryKindSurviveTheRelay()
    {
        Guid[] ids = [Guid.NewGuid(), Guid.Empty];
        var bytes = new byte[100_000];
        Random.Shared.NextBytes(bytes);

        // Goes from one client to another, so the host has to pass it on, including an array far
        // larger than a packet.
        _peers[1].Run(
            () => The("Box").SendMixedRpc(long.MinValue, -3, "größer 😀", null, ids, bytes, LogLevel.Exception));

        _peers[2].WaitUntil(() => The("Box").Arguments.Length > 0);
        _peers[2].Run(() => Assert.Equal(
            [long.MinValue, -3, "größer 😀", null, ids, bytes, LogLevel.Exception], The("Box").Arguments));
    }

    [Fact]
    public void TheServerDropsWhatAClientMayNotSend()
    {
        _peers[2].Run(() =>
        {
            // An honest client refuses by itself, so this one has to forge its messages.
            var box = The("Box");
            // Only the owner may send this one, so client 2's own side stops it and nothing
            // reaches the server.
            box.SendCommandRpc();
            Peer.Engine.Log.Expect("CommandRpc was not sent");

            var (id, tenure) = ((byte)box.NetworkObjectId, box.NetworkObject.Tenure);
            var server = Network.Session!.Links[0];
            // The first two forge calls 8 and 9, which are reserved for the server and the owner;
            // the others try to change values, the owner and the box's existence.
            server.Send([(byte)MessageKind.Call, id, 0, 8, 0, 0, 0, 0]);
            server.Send([(byte)MessageKind.Call, id, 0, 9, 0, 0, 0, 1]);
            server.Send([(byte)MessageKind.Change, id, 0, 0, tenure, 2]);
            server.Send([(byte)MessageKind.Change, id, 0, 2, tenure, 1, 1, (byte)'x', 0]);
            server.Send([(byte)MessageKind.Ownership, id, 2]);
            server.Send([(byte)MessageKind.Despawn, id]);
            // This call is allowed, so its arrival shows that the server has gone through the
            // forged messages sent before it.
            box.SendEveryoneRpc();
        });

        _session.WaitUntilAll(() => The("Box").Events.Count > 1);
        _session.RunOnAll(() =>
        {
            Assert.Equal(["spawn 0", "Everyone from 2"], The("Box").Events);
            Assert.Equal("", The("Box").Label.Value);
        });
        // One dropped message for each of the six forged ones, all on the host: none was passed on
        // to a client.
        Assert.Equal([6, 0, 0], _peers.Select(peer => peer.CountInLog("Dropped a message from client 2")));
    }

    [Fact]
    public void ACallOutsideASessionLogsAnErrorAndRunsNowhere() => _peers[0].Run(() =>
    {
        // Instantiated but never spawned, so it has no session to send through and not even a
        // spawn event.
        var loose = Room.Instantiate().Get<Probe>();
        loose.SendEveryoneRpc();

        Assert.Empty(loose.Events);
        Peer.Engine.Log.Expect("EveryoneRpc was not sent");
    });
}
