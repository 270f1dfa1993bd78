using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LibraryReason = LiteNetLib.DisconnectReason;

namespace Engine.Networking;

/// <summary>
/// One session's socket and its links. Everything here runs on the main thread, except the last goodbye.
/// </summary>
internal sealed class UdpSocket
{
    public const string ProtocolKey = "engine/3";

    private const int KnockMilliseconds = 250;
    private const int IdleUpdateMilliseconds = 10;
    private const int BusyUpdateMilliseconds = 1;
    private const int PooledPackets = 8192;

    private readonly UdpTransport _settings;
    private readonly NetManager _manager;
    private readonly List<Link> _links = [];
    private readonly Lock _stopping = new();
    private (Task<IPAddress[]> Addresses, ushort Port)? _lookup;
    private (IPEndPoint Server, long Until)? _knocking;

    static UdpSocket() => NetDebug.Logger = new LibraryLog();

    public UdpSocket(UdpTransport settings)
    {
        var events = new EventBasedNetListener();
        events.ConnectionRequestEvent += OnConnectionRequest;
        events.PeerConnectedEvent += OnConnected;
        events.PeerDisconnectedEvent += OnDisconnected;
        events.NetworkReceiveEvent += (peer, packet, channel, method) =>
            (peer.Tag as Link)?.Receive(packet.GetRemainingBytesMemory(), channel, method);

        _settings = settings;
        Traffic.Manager = _manager = new NetManager(events, Traffic)
        {
            AutoRecycle = true,
            ChannelsCount = Link.ChannelCount,
            MtuDiscovery = true,
            UpdateTime = IdleUpdateMilliseconds,
            PacketPoolSize = PooledPackets,
            ReconnectDelay = KnockMilliseconds,
            MaxConnectAttempts = (int)(KnockingMilliseconds / KnockMilliseconds),

            // Links cut their streams into packets themselves. The library would reserve room for as many
            // fragments as a sender claims.
            MaxFragmentsCount = 1,
        };
    }

    public ILinkListener Listener { get; set; } = null!;

    public TrafficWatcher Traffic { get; } = new();

    public bool IsServer { get; private set; }

    private long KnockingMilliseconds => (long)_settings.ConnectTimeout.TotalMilliseconds;

    public int LocalPort => _manager.IsRunning ? _manager.LocalPort : 0;

    public bool Listen(ushort port, bool isLocal)
    {
        IsServer = true;
        return Bind(port, isLocal, withIPv6: !isLocal);
    }

    public void Connect(string host, ushort port) => _lookup = (ResolveAsync(host), port);

    public void Poll()
    {
        if (_lookup is ({ IsCompleted: true } addresses, var port))
        {
            _lookup = null;
            Knock(addresses.Result, port);
        }

        ApplyTimeout();
        _manager.PollEvents();
        for (var i = _links.Count - 1; i >= 0; i--)
        {
            _links[i].DeliverBulkMessages();
        }
    }

    public void Flush()
    {
        var (hasSent, hasBacklog) = (false, false);
        foreach (var link in _links)
        {
            hasSent |= link.Flush(_settings.MaxSendQueueBytes);
            hasBacklog |= link.HasBacklog;
        }

        Traffic.HasBacklog = hasBacklog;
        _manager.UpdateTime = hasBacklog ? BusyUpdateMilliseconds : IdleUpdateMilliseconds;
        if (hasSent)
        {
            _manager.TriggerUpdate();
        }
    }

    /// <summary>Sends what is queued and then closes, in the background.</summary>
    public void Close(string explanation)
    {
        foreach (var link in _links)
        {
            link.Close(explanation);
        }

        Flush();
        _ = Task.Run(async () =>
        {
            var deadline = Environment.TickCount64 + Link.LingerMilliseconds;
            while (_manager.ConnectedPeersCount > 0 && Environment.TickCount64 < deadline)
            {
                await Task.Delay(IdleUpdateMilliseconds);
            }

            Abort();
        });
    }

    /// <summary>Frees the port at once. The peers are told, if at all, by one datagram that may be lost.</summary>
    public void Abort(bool tellPeers = true)
    {
        lock (_stopping)
        {
            _manager.Stop(tellPeers);
        }
    }

    private static async Task<IPAddress[]> ResolveAsync(string host)
    {
        try
        {
            return IPAddress.TryParse(host, out var address)
                ? [address]
                : await Dns.GetHostAddressesAsync(host).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is SocketException or ArgumentException)
        {
            return [];
        }
    }

    private static DisconnectReason Translate(LibraryReason reason) => reason switch
    {
        LibraryReason.Timeout or LibraryReason.PeerNotFound => DisconnectReason.ProtocolTimeout,
        LibraryReason.ConnectionFailed or LibraryReason.UnknownHost => DisconnectReason.MaxConnectionAttempts,
        LibraryReason.RemoteConnectionClose or LibraryReason.ConnectionRejected => DisconnectReason.ClosedByRemote,
        LibraryReason.DisconnectPeerCalled => DisconnectReason.ClosedRemoteConnection,
        LibraryReason.InvalidProtocol => DisconnectReason.ProtocolError,
        _ => DisconnectReason.Disconnected,
    };

    private void ApplyTimeout()
    {
        const int PingsPerTimeout = 5;
        const int LongestPingInterval = 1000;
        _manager.DisconnectTimeout = (int)_settings.DisconnectTimeout.TotalMilliseconds;
        _manager.PingInterval = Math.Min(LongestPingInterval, _manager.DisconnectTimeout / PingsPerTimeout);
    }

    private bool Bind(ushort port, bool isLocal, bool withIPv6)
    {
        _manager.IPv6Enabled = withIPv6;
        return isLocal
            ? _manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, port)
            : _manager.Start(IPAddress.Any, IPAddress.IPv6Any, port);
    }

    private void Knock(IPAddress[] addresses, ushort port)
    {
        var address = addresses.MinBy(IsIPv6);
        if (address is null || !Bind(port: 0, IPAddress.IsLoopback(address), IsIPv6(address)))
        {
            Listener.OnClosed(null, DisconnectReason.MaxConnectionAttempts, "The address cannot be reached.");
            return;
        }

        _knocking = (new IPEndPoint(address, port), Environment.TickCount64 + KnockingMilliseconds);
        _manager.Connect(_knocking.Value.Server, ProtocolKey);

        static bool IsIPv6(IPAddress address) => address.AddressFamily == AddressFamily.InterNetworkV6;
    }

    private void OnConnectionRequest(LiteNetLib.ConnectionRequest request)
    {
        // The key comes first: a stranger that cannot even say it is to make no room.
        if (IsServer && (!request.Data.TryGetString(out var key) || key != ProtocolKey))
        {
            request.RejectForce("The server runs another version."u8);
        }
        else if (IsServer && Listener.MakeRoom(request.RemoteEndPoint.Address.ToString()))
        {
            // Opened at once, so that the next request in this poll counts it.
            Open(request.Accept());
        }
        else
        {
            request.RejectForce("The session is full."u8);
        }
    }

    private void OnConnected(NetPeer peer)
    {
        if (peer.Tag is null)
        {
            Open(peer);
        }
    }

    private void Open(NetPeer peer)
    {
        var link = new Link(peer, this);
        peer.Tag = link;
        _links.Add(link);
        Listener.OnOpened(link);
    }

    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer.Tag is Link link)
        {
            _links.Remove(link);
            if (!KnocksAgain(link, info.Reason))
            {
                link.OnLost(Translate(info.Reason));
            }
        }
        else if (!IsServer)
        {
            var text = info.AdditionalData is { IsNull: false } data ? data.GetRemainingBytesSpan() : [];
            Listener.OnClosed(null, Translate(info.Reason), PeerExplanation.Read(text));
        }
    }

    // The library sends a newcomer its acceptance before it keeps the newcomer's peer, and a datagram that arrives in
    // between is answered as a stranger's, which ends the connection at once. On a loopback that gap needs only a
    // preempted thread: on a busy machine it cost a new room its first guest. Asked again, the server knows us, so
    // the client knocks again while it may still knock, the server has said nothing yet and the link is still open. A
    // server that forgets a guest that it has welcomed has lost its session, and that guest is told so.
    private bool KnocksAgain(Link link, LibraryReason reason)
    {
        var left = (_knocking?.Until ?? 0) - Environment.TickCount64;
        if (reason != LibraryReason.PeerNotFound || IsServer || !link.IsOpen || link.HasHeardFromPeer || left <= 0)
        {
            return false;
        }

        Log.Info("The server took this client for a stranger just after letting it in; knocking again.");
        _manager.MaxConnectAttempts = Math.Max(1, (int)(left / KnockMilliseconds));
        _manager.Connect(_knocking!.Value.Server, ProtocolKey);
        return true;
    }

    // The library complains of every stray datagram, which anyone on the network can send. What matters to us, a
    // failed bind or a lost peer, reaches us as a result or an event.
    private sealed class LibraryLog : INetLogger
    {
        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
        }
    }
}
