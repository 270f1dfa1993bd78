using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.CompilerServices;

namespace Harness;

/// <summary>
/// Several <see cref="Peer"/>s that are stepped together and talk over real UDP on the loopback address. Disposing it
/// fails the test if any of them logged an error that the test did not expect.
/// </summary>
public sealed class TestSession : IDisposable
{
    private readonly List<Peer> _peers = [];
    private readonly List<UdpRelay> _relays = [];

    /// <summary>The peers that have neither quit nor been killed.</summary>
    public IEnumerable<Peer> Peers => _peers.Where(peer => peer.IsRunning);

    /// <summary>How long a wait may last before it fails the test.</summary>
    public TimeSpan Patience { get; init; } = TestEngine.Patience;

    /// <summary>The port that peers join; <see cref="Host"/> and <see cref="Serve"/> set it.</summary>
    public ushort Port { get; set; }

    /// <summary>For a peer that is told its port on the command line.</summary>
    /// <remarks>
    /// A port that the system picks is an ephemeral one, which it may give to any other socket (another test's client)
    /// before the peer binds it. Ports below the ephemeral range are only ever taken by name, so one is drawn from
    /// there, and none is handed out twice.
    /// </remarks>
    public static ushort FreePort()
    {
        lock (HandedOut)
        {
            while (true)
            {
                var port = (ushort)Random.Shared.Next(10_000, EphemeralLow);
                if (HandedOut.Add(port) && IsFree(port))
                {
                    return port;
                }
            }
        }

        static bool IsFree(ushort port)
        {
            try
            {
                using var probe = new UdpClient(new IPEndPoint(IPAddress.Any, port));
                return true;
            }
            catch (SocketException)
            {
                return false;
            }
        }
    }

    private static readonly HashSet<ushort> HandedOut = [];

    private static readonly int EphemeralLow = ReadEphemeralLow();

    private static int ReadEphemeralLow()
    {
        const string range = "/proc/sys/net/ipv4/ip_local_port_range";
        var low = File.Exists(range) && int.TryParse(File.ReadAllText(range).Split()[0], out var value) ? value : 32768;
        return Math.Max(low, 20_000);
    }

    /// <summary>Starts an empty engine; see <see cref="TestEngine"/> for the parameters.</summary>
    public Peer AddPeer(
        string name, string? dataPath = null, string[]? arguments = null, bool isDedicatedServer = false)
    {
        var peer = new Peer(this, name);
        _peers.Add(peer);
        peer.Start(dataPath, arguments, isDedicatedServer);
        return peer;
    }

    /// <summary>Has the peer's network manager host on a free port.</summary>
    public Peer Host(Peer peer) => Listen(peer, isHost: true);

    /// <summary>Like <see cref="Host"/>, but without a client of its own.</summary>
    public Peer Serve(Peer peer) => Listen(peer, isHost: false);

    /// <summary>Connects the peer and waits until it has the state of the session.</summary>
    public Peer Join(Peer peer, UdpRelay? through = null)
    {
        BeginJoin(peer, through);
        peer.WaitUntil(() => Peer.Network.IsConnectedClient || !Peer.Network.IsListening);
        return peer.Get(() => Peer.Network.IsConnectedClient)
            ? peer
            : throw new InvalidOperationException($"{peer} was not let in.\n{DescribeLogs()}");
    }

    public Peer BeginJoin(Peer peer, UdpRelay? through = null)
    {
        var port = through?.Port ?? Port;
        peer.Run(() =>
        {
            (Peer.Network.Transport.Address, Peer.Network.Transport.Port) = ("127.0.0.1", port);
            Peer.Network.StartClient();
        });
        return peer;
    }

    /// <summary>A bad line to the server, for one peer to <see cref="Join"/> through.</summary>
    /// <param name="loss">The share of datagrams that is dropped, each way.</param>
    /// <param name="delayMilliseconds">How long each datagram is held, each way.</param>
    public UdpRelay Relay(double loss = 0, int delayMilliseconds = 0)
    {
        _relays.Add(new UdpRelay(Port) { Loss = loss, DelayMilliseconds = delayMilliseconds });
        return _relays[^1];
    }

    /// <summary>Runs frames on each peer in turn, and leaves the network a moment after each round.</summary>
    public void Step(int frames = 1)
    {
        // A delay is real time, which means something to the peers only if their clocks keep to it.
        var isDelayed = _relays.Exists(relay => relay.DelayMilliseconds > 0);
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            foreach (var peer in Peers)
            {
                peer.Step();
            }

            var left = isDelayed ? TestEngine.FrameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds : 0;
            Thread.Sleep(Math.Max(1, (int)(left * 1000)));
        }
    }

    /// <summary>Steps through that much game time.</summary>
    public void Advance(double seconds) => Step((int)Math.Ceiling(seconds / TestEngine.FrameSeconds));

    /// <summary>
    /// Steps until the condition holds. It runs in the test, and asks peers with <see cref="Peer.Get{T}(Func{T})"/>.
    /// </summary>
    public void StepUntil(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "")
    {
        var start = Stopwatch.GetTimestamp();
        while (!condition())
        {
            if (Stopwatch.GetElapsedTime(start) > Patience)
            {
                throw new TimeoutException($"Waited in vain for {what}.\n{DescribeLogs()}");
            }

            Step();
        }
    }

    /// <summary>Steps until the condition, which runs inside each peer, holds in all of them.</summary>
    public void WaitUntilAll(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string what = "") =>
        StepUntil(() => Peers.All(peer => peer.Get(condition)), $"{what} on every peer");

    /// <summary>Runs the same code inside each peer.</summary>
    public void RunOnAll(Action action)
    {
        foreach (var peer in Peers)
        {
            peer.Run(action);
        }
    }

    public void Dispose()
    {
        var failures = new List<Exception>();
        foreach (var peer in Enumerable.Reverse(_peers))
        {
            try
            {
                peer.Quit();
            }
            catch (Exception exception)
            {
                failures.Add(new InvalidOperationException($"On {peer}: {exception.Message}", exception));
            }
        }

        _relays.ForEach(relay => relay.Dispose());
        if (failures.Count > 0)
        {
            throw new AggregateException(failures);
        }
    }

    private Peer Listen(Peer peer, bool isHost)
    {
        Port = peer.Get(() =>
        {
            var network = Peer.Network;
            network.Transport.Port = 0;
            return (isHost ? network.StartHost() : network.StartServer())
                ? network.Transport.LocalPort
                : throw new InvalidOperationException("The server did not start.");
        });
        return peer;
    }

    private string DescribeLogs() =>
        string.Join('\n', Peers.Select(peer => $"The log of {peer}:\n{peer.Get(() => Peer.Engine.Log.ToString())}"));
}
