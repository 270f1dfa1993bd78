using System.Text;
using Engine.Networking;
using Harness;
using static Engine.Tests.Networking.Stage;

namespace Engine.Tests.Networking;

public sealed class ConnectionTests : IDisposable
{
    private readonly TestSession _session = new();
    private readonly List<string> _events = [];
    private readonly Peer _host;
    private readonly Peer _client;

    public ConnectionTests()
    {
        _host = _session.Host(_session.NewPeer("host"));
        _client = _session.NewPeer("client");
        _client.Run(() =>
        {
            Network.ConnectionChanged += (_, change) => _events.Add($"{change.Kind} {change.ClientId}");
            Network.ClientStopped += _ =>
                _events.Add($"{Network.Transport.LastDisconnectReason} {Network.DisconnectExplanation}".Trim());
        });
    }

    public void Dispose() => _session.Dispose();

    [Fact]
    public void TheApprovalSeesThePayloadAndMayTakeItsTime()
    {
        var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var token = new string('t', 3000);
        _host.Run(() => Network.Approve = async request =>
        {
            Log.Info("Asked");
            await answer.Task;
            return Encoding.ASCII.GetString(request.Payload) == token ? Approval.Granted : Approval.Refused("Who?");
        });

        _session.BeginJoin(_client);
        _host.WaitForLog("Asked");
        _session.Step(5);
        Assert.Equal(0, _client.Get(() => Network.SpawnedObjects.Count));
        answer.SetResult();
        _session.StepUntil(() => _events.Count == 2);

        _client.Run(() => Network.ConnectionPayload = Encoding.ASCII.GetBytes(token));
        _session.Join(_client);
        Assert.Equal(["Disconnected 0", "ClosedByRemote Who?", "Connected 2"], _events);
    }

    [Theory]
    [InlineData("leaves", "TransportShutdown")]
    [InlineData("is removed", "ClosedByRemote Bye")]
    [InlineData("host stops", "ClosedByRemote The host ended the session.")]
    [InlineData("host quits at once", "ClosedByRemote")]
    [InlineData("host dies", "ProtocolTimeout")]
    public void AClientLearnsWhyItsSessionEndedAndIsLeftWithNothing(string how, string expected)
    {
        _session.Join(_client);
        Action end = how switch
        {
            "leaves" => () => _client.Run(() => Network.Shutdown()),
            "is removed" => () => _host.Run(() => Network.DisconnectClient(1, "Bye")),
            "host stops" => () => _host.Run(() => Network.Shutdown()),
            "host quits at once" => () => _host.Run(() => Network.Shutdown(discardQueued: true)),
            _ => _host.Kill,
        };

        end();

        _session.StepUntil(() => _events.Count == 3);
        Assert.Equal(["Connected 1", "Disconnected 1", expected], _events);
        Assert.Equal(["Network"], _client.Get(() => Scene.Main.Roots.Select(root => root.Name).ToList()));
        _session.WaitUntilAll(() => !Network.ConnectedClientIds.Contains(1UL));
    }

    // A server sends its acceptance a moment before it knows the newcomer, and on a busy machine the newcomer's first
    // datagrams arrive in that moment and are answered as a stranger's.
    [Fact]
    public void AClientThatTheServerTakesForAStrangerJustAfterLettingItInKnocksAgain()
    {
        var line = _session.Relay();
        line.ForgetsTheFirstGuest = true;

        _session.Join(_client, line);

        Assert.Equal(["Connected 2"], _events);
        Assert.Equal(1, _client.CountInLog("knocking again"));
        _host.WaitUntil(() => Network.ConnectedClientIds.SequenceEqual([0UL, 2UL]));
    }

    [Fact]
    public void KnockingWhereNobodyAnswersGivesUp()
    {
        _client.Run(() => Network.Transport.ConnectTimeout = TimeSpan.FromSeconds(0.25));
        _session.BeginJoin(_client, _session.Relay(loss: 1));

        _session.StepUntil(() => _events.Count == 2);
        Assert.Equal(["Disconnected 0", "MaxConnectionAttempts"], _events);
    }

    [Fact]
    public void WhatWasSentJustBeforeLeavingStillArrivesAndThePortCanBeHostedOnAgain()
    {
        _session.Join(_client, _session.Relay(loss: 0.1));
        _host.Run(() => Spawn(Room));
        _client.WaitUntil(() => Has("Room"));
        _client.Run(() =>
        {
            The("Room").SendMixedRpc(0, 0, "last words", null, [], new byte[20_000], LogLevel.Error);
            Network.Shutdown();
        });
        _host.WaitUntil(() => Network.ConnectedClientIds.Count == 1);
        Assert.Equal("last words", _host.Get(() => The("Room").Arguments[2]));

        var port = _session.Port;
        Assert.False(_client.Get(() =>
        {
            Network.Transport.Port = port;
            return Network.StartHost();
        }));
        _session.Join(_client);
        _host.Run(() =>
        {
            Network.Shutdown();
            Network.Transport.Port = port;
            Assert.True(Network.StartHost());
        });
        _client.WaitUntil(() => !Network.IsListening);
        Assert.Equal(1UL, _session.Join(_client).ClientId);
    }

    [Fact]
    public void AClientThatStopsTakingMessagesIsDropped()
    {
        var line = _session.Relay();
        _session.Join(_client, line);
        line.Loss = 1;

        _host.Run(() =>
        {
            Network.Transport.MaxSendQueueBytes = 100_000;
            Spawn(Box).SendMixedRpc(0, 0, "", null, [], new byte[400_000], LogLevel.Error);
        });

        _host.WaitUntil(() => Network.ConnectedClientIds.Count == 1);
        Assert.Equal(1, _host.CountInLog("too far behind"));
    }
}
