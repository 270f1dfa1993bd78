/*
 * Measures how fast 256 MB pass from one engine to another in the same process, and how long small
 * messages wait meanwhile. The bare library goes first and is stopped before the engines start,
 * and its rate is the yardstick for theirs. In MeasureEngine the receiver registers its handlers
 * before the sender sends, then both peers run frames in parallel until the large message
 * completes a shared task. The handlers' results are read only after both loops have ended.
 */
using System.Diagnostics;
using System.Net;
using Engine;
using Engine.Networking;
using Harness;
using LiteNetLib;

namespace Benchmarks;

/// <summary>
/// One large named message between two engines that run at sixty frames a second, with small messages beside it,
/// against the transport library alone at its best.
/// </summary>
internal sealed class TransferBenchmark : IBenchmark
{
    private const int Megabyte = 1 << 20;
    /// <summary>
    /// The size in bytes is computed as an int: 256 times 1,048,576 is 268,435,456, which fits,
    /// while 2,048 megabytes would not.
    /// </summary>
    private const int Megabytes = 256;
    private const string Large = "Large";
    private const string Small = "Small";

    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(1.0 / 60);

    public string Name => "transfer";

    public void Run(Report report)
    {
        var bare = Megabytes / MeasureBareLibrary().TotalSeconds;
        var (duration, longestWait) = MeasureEngine();
        var ours = Megabytes / duration.TotalSeconds;

        report.Note("bare, tuned library", bare, "MB/s");
        report.Note("named message of 256 MB", ours, "MB/s");
        report.AtLeast("share of the bare rate", ours / bare, 0.5, "");
        report.AtMost("longest wait of a small message beside it", longestWait.TotalMilliseconds, 50, "ms");
    }

    private static (TimeSpan Duration, TimeSpan LongestWait) MeasureEngine()
    {
        using var session = new TestSession();
        var (sender, receiver) = (session.AddPeer("sender"), session.AddPeer("receiver"));
        // Both peers get the same objects, and these must exist before one serves and the other
        // joins.
        session.RunOnAll(() =>
        {
            var root = new SceneObject("Network");
            root.Add<UdpTransport>();
            root.Add<NetworkManager>();
        });
        session.Serve(sender);
        session.Join(receiver);

        List<TimeSpan> waits = [];
        var arrival = new TaskCompletionSource<long>();
        receiver.Run(() =>
        {
            // The message carries the sender's timestamp. Both peers live in one process and read
            // the same clock, so the difference is the time under way, including any wait for a
            // frame.
            Peer.Network.Messages.Register(
                Small, (_, reader) => waits.Add(Stopwatch.GetElapsedTime((long)reader.ReadUInt64())));
            // A message of the wrong length yields 0 for its arrival. The duration then comes out
            // negative, and so does the rate, which misses its target.
            Peer.Network.Messages.Register(Large, (_, reader) =>
                arrival.SetResult(reader.Remaining == Megabytes * Megabyte ? Stopwatch.GetTimestamp() : 0));
        });

        var start = sender.Get(() =>
        {
            var (payload, piece) = (new MessageWriter(Megabytes * Megabyte), new byte[Megabyte]);
            for (var i = 0; i < Megabytes; i++)
            {
                payload.WriteBytes(piece);
            }

            // Taken after the payload is filled and before Send, so that copying the pieces is not
            // counted but all the work of sending is.
            var now = Stopwatch.GetTimestamp();
            Peer.Network.Messages.Send(Large, recipient: 1, payload);
            return now;
        });

        // Each peer runs by itself from here on, as two programs would.
        Parallel.Invoke(
            () => sender.Run(() => RunFramesUntil(arrival.Task, eachFrame: SendTimestamp)),
            () => receiver.Run(() => RunFramesUntil(arrival.Task, eachFrame: null)));
        return (Stopwatch.GetElapsedTime(start, arrival.Task.Result), waits.Max());
    }

    private static void SendTimestamp()
    {
        var message = new MessageWriter();
        message.WriteUInt64((ulong)Stopwatch.GetTimestamp());
        Peer.Network.Messages.Send(Small, recipient: 1, message);
    }

    private static void RunFramesUntil(Task done, Action? eachFrame)
    {
        // The loop also ends when no client is connected any more, as no message could arrive
        // then.
        while (!done.IsCompleted && Peer.Network.ConnectedClientIds.Count > 0)
        {
            var start = Stopwatch.GetTimestamp();
            eachFrame?.Invoke();
            FrameLoop.Step(Frame.TotalSeconds);
            // Spends what is left of the frame: after 5 ms of work, about 11.7 ms. The step itself
            // is told a sixtieth of a second, however long the frame really took.
            MainThread.RunFor(Frame - Stopwatch.GetElapsedTime(start), TimeSpan.Zero);
        }
    }

    // Tuned: the shortest timer, the largest packets, no frames to wait for, and both ends woken without pause.
    private static TimeSpan MeasureBareLibrary()
    {
        const int PacketsAhead = 4000;
        var received = 0L;
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += request => request.Accept();
        // With unsynced events the library calls this on a thread of its own, hence the
        // interlocked add here and the interlocked read in the loop.
        events.NetworkReceiveEvent += (_, packet, _, _) => Interlocked.Add(ref received, packet.AvailableBytes);
        var (sender, receiver) = (StartBare(new EventBasedNetListener()), StartBare(events));
        var peer = sender.Connect(new IPEndPoint(IPAddress.Loopback, receiver.LocalPort), "");
        SpinWait.SpinUntil(() => peer.ConnectionState == ConnectionState.Connected);

        // The largest packet depends on the connection, so it is asked for only once the peer is
        // connected.
        var packet = new byte[peer.GetMaxSinglePacketSize(DeliveryMethod.ReliableOrdered)];
        var (start, sent) = (Stopwatch.GetTimestamp(), 0L);
        while (Interlocked.Read(ref received) < Megabytes * Megabyte)
        {
            // Keeps up to 4,000 packets queued so that the library does not run dry. Only whole
            // packets are sent, so the total may pass the goal by less than one packet but cannot
            // fall short of it.
            while (sent < Megabytes * Megabyte && peer.GetPacketsCountInReliableQueue(ordered: true) < PacketsAhead)
            {
                peer.Send(packet, DeliveryMethod.ReliableOrdered);
                sent += packet.Length;
            }

            sender.TriggerUpdate();
            receiver.TriggerUpdate();
            Thread.Yield();
        }

        var duration = Stopwatch.GetElapsedTime(start);
        sender.Stop();
        receiver.Stop();
        return duration;
    }

    private static NetManager StartBare(INetEventListener events)
    {
        var manager = new NetManager(events)
        {
            UpdateTime = 1,
            MtuOverride = NetConstants.MaxPacketSize,
            PacketPoolSize = 8192,
            UnsyncedEvents = true,
            UseNativeSockets = true,
            AutoRecycle = true,
            IPv6Enabled = false,
        };
        // Port 0 lets the system pick a free port, which the caller reads back from LocalPort.
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        return manager;
    }
}
