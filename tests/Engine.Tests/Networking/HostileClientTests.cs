using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Engine.Networking;
using Harness;
using LiteNetLib;
using static Engine.Tests.Networking.Stage;

namespace Engine.Tests.Networking;

public sealed class HostileClientTests : IDisposable
{
    // The reliable call that says where an owner's motion comes to rest.
    private const uint RestCallId = 2;

    private readonly TestSession _session = new();
    private readonly Peer _host;
    private readonly Peer _honest;

    public HostileClientTests()
    {
        _host = _session.Host(_session.NewPeer("host"));
        _honest = _session.Join(_session.NewPeer("honest"));
        _host.Run(() => Spawn(Box, owner: 1));
    }

    public void Dispose() => _session.Dispose();

    [Fact]
    public void ThousandsOfMutatedMessagesLeaveTheOthersUndisturbed()
    {
        const int Mutants = 20_000;
        var hostile = _session.Join(_session.NewPeer("hostile"));
        var real = RecordRealMessages(hostile);
        Assert.Superset(
            new HashSet<MessageKind> { MessageKind.Call, MessageKind.Change, MessageKind.Named, MessageKind.Spawn },
            real.Select(message => (MessageKind)message[0]).ToHashSet());
        var before = _host.Get(() => (The("Box").State, Allocated: GC.GetAllocatedBytesForCurrentThread()));

        hostile.Run(() =>
        {
            var random = new Random(Seed: 7);
            for (var i = 0; i < Mutants; i++)
            {
                Network.Session!.Links[0].Send(Mutate(real[random.Next(real.Count)], random));
            }

            Network.Messages.Send("Done", 0, new MessageWriter());
        });
        _host.WaitForLog("Done");

        var after = _host.Get(() => (The("Box").State, Allocated: GC.GetAllocatedBytesForCurrentThread()));
        Assert.Equal(before.State, after.State);
        Assert.InRange((after.Allocated - before.Allocated) / Mutants, 0, 8 << 10);

        // The log names only a few of the drops, and says how many it kept back once the window has ended, whether
        // or not the sender is still there.
        hostile.Quit();
        _host.WaitUntil(() => Network.ConnectedClientIds.Count == 2);
        _host.WaitUntil(() => CountWarningsAbout(2).Suppressed > 0);
        var (written, suppressed) = _host.Get(() => CountWarningsAbout(2));
        Assert.InRange(written, 1, 2 * PeerWarnings.MaxPerWindow);
        Assert.InRange(written + suppressed, Mutants / 2, Mutants);
        AssertTheHonestClientIsServed();
    }

    [Theory]
    [InlineData(0, DeliveryMethod.ReliableOrdered, new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 })]
    [InlineData(0, DeliveryMethod.ReliableOrdered, new byte[] { 0x80, 0x80, 0x04 })]
    [InlineData(1, DeliveryMethod.ReliableOrdered, new byte[] { 1, 2, 3, 4, 100, 0 })]
    [InlineData(0, DeliveryMethod.ReliableUnordered, new byte[] { 1 })]
    public void AStrangerThatBreaksTheFramingIsCutOff(byte channel, DeliveryMethod method, byte[] packet)
    {
        var stranger =
            new NetManager(new EventBasedNetListener()) { ChannelsCount = Link.ChannelCount, IPv6Enabled = false };
        stranger.Start("127.0.0.1", "::1", 0);
        var server = stranger.Connect("127.0.0.1", _session.Port, UdpSocket.ProtocolKey);
        _session.StepUntil(() => server.ConnectionState == ConnectionState.Connected);

        server.Send(packet, channel, method);

        _session.StepUntil(() => server.ConnectionState == ConnectionState.Disconnected);
        stranger.Stop();
        Assert.Equal(1, _host.CountInLog("stream is broken"));
        AssertTheHonestClientIsServed();
    }

    // A client from before moves left out the parts that had not changed speaks another form, and is told so in words.
    [Fact]
    public void AClientOfAnEarlierVersionIsToldSoAndLetNoFurther()
    {
        var events = new EventBasedNetListener();
        var explanation = "";
        events.PeerDisconnectedEvent += (_, info) => explanation =
            info.AdditionalData.IsNull ? "(none)" : Encoding.UTF8.GetString(info.AdditionalData.GetRemainingBytesSpan());
        var stranger = new NetManager(events) { ChannelsCount = Link.ChannelCount, IPv6Enabled = false };
        stranger.Start("127.0.0.1", "::1", 0);

        stranger.Connect("127.0.0.1", _session.Port, "engine/1");

        _session.StepUntil(() =>
        {
            stranger.PollEvents();
            return explanation != "";
        });
        stranger.Stop();
        Assert.Equal("The server runs another version.", explanation);
        AssertTheHonestClientIsServed();
    }

    // Each connection is cut off with a line, so one that comes back again and again would fill the log.
    [Fact]
    public void AStrangerThatReconnectsAndSendsGarbageAgainAndAgainWritesABoundedNumberOfLines()
    {
        const int Attempts = 4 * PeerWarnings.MaxPerWindow;
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < Attempts; i++)
        {
            var stranger =
                new NetManager(new EventBasedNetListener()) { ChannelsCount = Link.ChannelCount, IPv6Enabled = false };
            stranger.Start("127.0.0.1", "::1", 0);
            var server = stranger.Connect("127.0.0.1", _session.Port, UdpSocket.ProtocolKey);
            _session.StepUntil(() => server.ConnectionState == ConnectionState.Connected);

            server.Send([0xFF, 0xFF, 0xFF, 0xFF, 0x07], 0, DeliveryMethod.ReliableOrdered);

            _session.StepUntil(() => server.ConnectionState == ConnectionState.Disconnected);
            stranger.Stop();
        }

        var windows = 1 + (int)(clock.ElapsedMilliseconds / PeerWarnings.WindowMilliseconds);
        Assert.InRange(_host.CountInLog("Closed the connection to client"), 1, windows * PeerWarnings.MaxPerWindow);
        AssertTheHonestClientIsServed();
    }

    [Fact]
    public void AClientThatReconnectsAfterEveryFewDropsGetsNoMoreLines()
    {
        const int Reconnects = 6;
        const int DropsEach = PeerWarnings.MaxPerWindow + 5;
        var clock = Stopwatch.StartNew();
        var before = _host.Get(() => Peer.Engine.Log.Messages.Count);
        _host.Run(() => Network.Messages.Register("Done", (_, _) => Log.Info("Done")));
        for (var i = 0; i < Reconnects; i++)
        {
            var hostile = _session.Join(_session.NewPeer($"hostile{i}"));
            hostile.Run(() =>
            {
                for (var j = 0; j < DropsEach; j++)
                {
                    Network.Session!.Links[0].Send([(byte)MessageKind.Hello]);
                }

                Network.Messages.Send("Done", 0, new MessageWriter());
            });
            var done = i + 1;
            _host.WaitUntil(() => Peer.Engine.Log.Count("Done") == done);
            hostile.Quit();
            _host.WaitUntil(() => Network.ConnectedClientIds.Count == 2);
        }

        // Every one of them came from the loopback address, so they shared one window's share, or two if a window
        // ended meanwhile.
        var windows = 1 + (int)(clock.ElapsedMilliseconds / PeerWarnings.WindowMilliseconds);
        var drops = _host.Get(() => Peer.Engine.Log.Messages.Skip(before)
            .Count(message => message.Text.StartsWith("Dropped a message from client", StringComparison.Ordinal)));
        Assert.InRange(drops, PeerWarnings.MaxPerWindow, windows * PeerWarnings.MaxPerWindow);
        AssertTheHonestClientIsServed();
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-0f, 1f, 1f)]
    [InlineData(1f, 1f, 1e-39f)]
    public void AnOwnersMotionToAScaleWithoutAnInverseIsShownNowhere(float x, float y, float z)
    {
        const string Refusal = "which has no inverse";
        var hostile = _session.Join(_session.NewPeer("hostile"));
        var owner = hostile.Get(() => Network.LocalClientId);
        _host.Run(() => Spawn(Head, owner));
        hostile.WaitUntil(() => Has("Head") && The("Head").IsOwner);

        // An honest change first, so that the scale that every peer shows is not the one that they start with.
        var grown = new Vector3(2);
        hostile.Run(() => The("Head").Transform.LocalScale = grown);
        _host.WaitUntil(() => The("Head").Transform.LocalScale == grown);
        _honest.WaitUntil(() => Has("Head") && The("Head").Transform.LocalScale == grown);

        hostile.Run(() =>
        {
            var transform = The("Head").SceneObject.Get<NetworkTransform>();
            using var message = new OutgoingMessage(MessageKind.Call);
            ObjectTable.WriteComponent(message.Writer, transform);
            message.Writer.WriteUInt32(RestCallId);
            message.Writer.WritePacked(NetworkManager.ServerClientId);
            new MotionSample(Clock.RealTime + 1, Pose.Identity, new Vector3(x, y, z)).Write(message.Writer);
            Network.Session!.Links[0].Send(message.Bytes);
        });
        _host.WaitForLog(Refusal);
        _session.Advance(1);

        Assert.Equal(grown, _host.Get(() => The("Head").Transform.LocalScale));
        Assert.Equal(grown, _honest.Get(() => The("Head").Transform.LocalScale));
        Assert.Equal(0, _honest.CountInLog(Refusal));
    }

    /// <summary>The drops that the log names, and those that it counted in its summaries.</summary>
    internal static (int Written, long Suppressed) CountWarningsAbout(ulong client)
    {
        var messages = Peer.Engine.Log.Messages.Select(message => message.Text).ToList();
        var summary = $"about client {client}.";
        return (
            messages.Count(text => text.StartsWith($"Dropped a message from client {client}:", StringComparison.Ordinal)),
            messages.Where(text => text.StartsWith("Suppressed ", StringComparison.Ordinal)
                    && text.Contains(" more warnings ", StringComparison.Ordinal)
                    && text.EndsWith(summary, StringComparison.Ordinal))
                .Sum(text => long.Parse(text.Split(' ')[1], CultureInfo.InvariantCulture)));
    }

    [Theory]
    [InlineData(8, 16)]
    [InlineData(ServerSession.MaxLinks / 2, 16)]
    [InlineData(8, int.MaxValue)]
    [InlineData(ServerSession.MaxLinks / 2, int.MaxValue)]
    public void AGuestJoinsWhileSilentConnectionsFloodTheHost(int perFrame, int addresses)
    {
        // More than the session has places for, opened a few a frame or all at once, before and while the guest
        // knocks, from a few other addresses of this machine or each from one of its own, so that no address is more
        // crowded than the guest's. The guest's approval waits until more newcomers than there are places for them
        // have arrived since it said who it is.
        const int Flood = 2 * ServerSession.MaxLinks;
        const int NewcomersDuringApproval = 2 * ServerSession.MaxApplicants;
        var strangers = new List<NetManager>();
        var sincePump = Stopwatch.StartNew();
        var strangersAtHello = new TaskCompletionSource<int>();
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _host.Run(() => Network.Approve = async _ =>
        {
            strangersAtHello.TrySetResult(strangers.Count);
            await release.Task;
            return Approval.Granted;
        });
        try
        {
            Peer? guest = null;
            _session.StepUntil(() =>
            {
                for (var i = 0; i < perFrame && (strangers.Count < Flood || !release.Task.IsCompleted); i++)
                {
                    strangers.Add(OpenSilentConnection(StrangersAddress(strangers.Count % addresses)));
                }

                if (strangersAtHello.Task.IsCompletedSuccessfully
                    && strangers.Count - strangersAtHello.Task.Result > NewcomersDuringApproval)
                {
                    release.TrySetResult();
                }

                PumpAll();
                if (strangers.Count >= ServerSession.MaxLinks && guest is null)
                {
                    guest = _session.BeginJoin(_session.NewPeer("guest"));
                }

                return guest?.Get(() => Network.IsConnectedClient || !Network.IsListening) == true
                    && strangers.Count >= Flood;
            });
            Assert.True(guest!.Get(() => Network.IsConnectedClient), guest.Get(() => Network.DisconnectExplanation));
            Assert.InRange(strangers.Count(IsConnected), 1, ServerSession.MaxApplicants);
            _host.WaitUntil(() => Network.ConnectedClientIds.Count == 3);
            AssertTheHonestClientIsServed();

            // Nothing that stays silent keeps its place for long.
            _session.StepUntil(() =>
            {
                PumpAll();
                return !strangers.Exists(IsConnected);
            });
        }
        finally
        {
            strangers.ForEach(stranger => stranger.Stop());
        }

        void PumpAll() => Pump(strangers, sincePump);
    }

    // They answer the host's pings, as a live program that has nothing to say would.
    private static void Pump(List<NetManager> strangers, Stopwatch sincePump)
    {
        var elapsed = (float)sincePump.Elapsed.TotalMilliseconds;
        sincePump.Restart();
        foreach (var stranger in strangers)
        {
            stranger.ManualUpdate(elapsed);
            stranger.PollEvents();
        }
    }

    private static bool IsConnected(NetManager stranger) => stranger.ConnectedPeersCount > 0;

    // Loopback addresses other than the guests' own.
    private static string StrangersAddress(int index) => $"127.0.{1 + (index / 250)}.{2 + (index % 250)}";

    private NetManager OpenSilentConnection(string address)
    {
        var stranger =
            new NetManager(new EventBasedNetListener()) { ChannelsCount = Link.ChannelCount, IPv6Enabled = false };
        stranger.StartInManualMode(IPAddress.Parse(address), IPAddress.IPv6Loopback, 0);
        stranger.Connect("127.0.0.1", _session.Port, UdpSocket.ProtocolKey);
        return stranger;
    }

    [Fact]
    public void AGuestWhoseApprovalIsSlowKeepsItsPlaceWhileStrangersFromManyAddressesKeepComing()
    {
        // Strangers that say who they are and are never answered, then a steady stream of silent ones, each from an
        // address of its own, so that no address is ever more crowded than the guest's. More of them arrive while
        // the guest waits for its approval than there are places.
        const int Answerless = ServerSession.MaxApplicants / 2;
        const int PerSecond = 40;
        const int GuestsApprovalMilliseconds = 4_000;
        var strangers = new List<NetManager>();
        var sincePump = Stopwatch.StartNew();
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _host.Run(() => Network.Approve = async request =>
        {
            await (request.Payload.Length > 0 ? new TaskCompletionSource().Task : release.Task);
            return Approval.Granted;
        });
        try
        {
            for (var i = 0; i < Answerless; i++)
            {
                strangers.Add(Open(i));
            }

            _session.StepUntil(() =>
            {
                PumpAll();
                return strangers.TrueForAll(IsConnected);
            });
            strangers.ForEach(stranger => stranger.FirstPeer.Send([2, 1, (byte)'x'], 0, DeliveryMethod.ReliableOrdered));
            var stragglersLate = Stopwatch.StartNew();
            _session.StepUntil(() =>
            {
                PumpAll();
                return stragglersLate.ElapsedMilliseconds > ServerSession.PromptApprovalMilliseconds + 500;
            });

            var flood = Stopwatch.StartNew();
            var guest = _session.BeginJoin(_session.NewPeer("guest"));
            _session.StepUntil(() =>
            {
                while (strangers.Count - Answerless < flood.ElapsedMilliseconds * PerSecond / 1000)
                {
                    strangers.Add(Open(strangers.Count));
                }

                if (flood.ElapsedMilliseconds > GuestsApprovalMilliseconds)
                {
                    release.TrySetResult();
                }

                PumpAll();
                return guest.Get(() => Network.IsConnectedClient || !Network.IsListening);
            });

            Assert.True(guest.Get(() => Network.IsConnectedClient), "The guest was pushed out.");
            Assert.InRange(strangers.Count - Answerless, 2 * ServerSession.MaxApplicants, int.MaxValue);
            Assert.False(strangers.Take(Answerless).Any(IsConnected), "Strangers that were never answered kept places.");
            _host.WaitUntil(() => Network.ConnectedClientIds.Count == 3);
            AssertTheHonestClientIsServed();
        }
        finally
        {
            strangers.ForEach(stranger => stranger.Stop());
        }

        NetManager Open(int index) => OpenSilentConnection(StrangersAddress(index));

        void PumpAll() => Pump(strangers, sincePump);
    }

    private static byte[] Mutate(byte[] message, Random random)
    {
        byte[] mutant = [.. message];
        var at = random.Next(mutant.Length);
        switch (random.Next(4))
        {
            case 0:
                return mutant[..(at + 1)];
            case 1:
                return [.. mutant[..at], (byte)random.Next(256), .. mutant[at..]];
            case 2:
                mutant.AsSpan(at, Math.Min(4, mutant.Length - at)).Fill(random.Next(2) == 0 ? (byte)0xFF : (byte)0x7F);
                return mutant;
            default:
                mutant[at] ^= (byte)(1 << random.Next(8));
                return mutant;
        }
    }

    private List<byte[]> RecordRealMessages(Peer client)
    {
        List<byte[]> real = [];
        _session.RunOnAll(() => _ = WireTap.Record(real));
        _host.Run(() =>
        {
            Network.Messages.Register("Ids", (_, reader) => reader.ReadArray(element => element.ReadGuid()));
            Network.Messages.Register("Done", (_, _) => Log.Info("Done"));
            Spawn(Head).NetworkObject.ChangeOwnership(2);
            The("Head").Items.Add(Guid.Empty);
        });
        client.WaitUntil(() => Has("Head") && The("Head").IsOwner);
        client.Run(() =>
        {
            var (head, ids) = (The("Head"), new MessageWriter());
            (head.Aim.Value, head.Label.Value, head.Transform.Position) = (Vector3.One, "hello", Vector3.One);
            head.SendMixedRpc(1, 2, "three", "four", [Guid.NewGuid()], [5, 6], LogLevel.Warning);
            head.SendPulseRpc(Pose.Identity);
            head.SendCommandRpc();
            ids.WriteArray([Guid.NewGuid()], (writer, id) => writer.WriteGuid(id));
            Network.Messages.Send("Ids", 0, ids);
        });
        _session.WaitForAgreement();
        _session.RunOnAll(() => Network.Session!.Socket.Listener = Network.Session);
        return real;
    }

    private void AssertTheHonestClientIsServed()
    {
        _honest.WaitUntil(() => Has("Box"));
        _honest.Run(() => The("Box").Label.Value = "still");
        _host.WaitUntil(() => The("Box").Label.Value == "still");
        _host.Run(() => The("Box").Count.Value = 42);
        _honest.WaitUntil(() => The("Box").Count.Value == 42);
        Assert.Equal(0, _honest.CountInLog("Dropped"));
    }
}
