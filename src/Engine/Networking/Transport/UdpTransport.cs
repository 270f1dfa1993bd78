using System.Net;

namespace Engine.Networking;

/// <summary>Where and how the <see cref="NetworkManager"/> on the same object connects or listens.</summary>
public sealed class UdpTransport : Component
{
    public const ushort DefaultPort = 7777;

    private UdpSocket? _socket;

    /// <summary>The host name or address that a client connects to, or at which a server is to be found.</summary>
    public string Address { get; set; } = "127.0.0.1";

    /// <summary>With 0, a server takes any free port; see <see cref="LocalPort"/>.</summary>
    public ushort Port { get; set; } = DefaultPort;

    /// <summary>
    /// Keeps a server from other machines. Otherwise it listens on every interface, the loopback included, unless
    /// <see cref="Address"/> is itself a loopback address.
    /// </summary>
    public bool ListensOnLoopbackOnly { get; set; }

    /// <summary>The port that the running session has bound, or 0.</summary>
    public ushort LocalPort => (ushort)(_socket?.LocalPort ?? 0);

    /// <summary>How long a client keeps knocking.</summary>
    public TimeSpan ConnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a peer may be silent. A thread keeps the line alive, so a long frame is no silence.</summary>
    public TimeSpan DisconnectTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A peer for which more than this is waiting to be sent is disconnected. Large named messages do not count:
    /// they are sent from the caller's buffer as fast as the peer takes them.
    /// </summary>
    public int MaxSendQueueBytes { get; set; } = 64 << 20;

    public DisconnectReason LastDisconnectReason { get; internal set; }

    /// <summary>The size of all datagrams that the current or last session has sent.</summary>
    public long BytesSent => _socket?.Traffic.BytesSent ?? 0;

    public long BytesReceived => _socket?.Traffic.BytesReceived ?? 0;

    /// <summary>Unreliable calls dropped because a newer one of their kind to their object had come first.</summary>
    public long Overtaken => _socket?.Traffic.Overtaken ?? 0;

    /// <summary>Returns null when the port cannot be bound.</summary>
    internal UdpSocket? Listen()
    {
        var isLocal = ListensOnLoopbackOnly || (IPAddress.TryParse(Address, out var ip) && IPAddress.IsLoopback(ip));
        var socket = ReplaceSocket();
        return socket.Listen(Port, isLocal) ? socket : null;
    }

    internal UdpSocket Connect()
    {
        var socket = ReplaceSocket();
        socket.Connect(Address, Port);
        return socket;
    }

    /// <summary>To the peers this looks like a crash.</summary>
    internal void FallSilent() => _socket?.Abort(tellPeers: false);

    protected override void OnDestroy() => _socket?.Abort();

    // The last session's socket may still be saying its goodbyes, on the port that the new one wants.
    private UdpSocket ReplaceSocket()
    {
        _socket?.Abort();
        return _socket = new UdpSocket(this);
    }
}
