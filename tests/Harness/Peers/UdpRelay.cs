using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Harness;

/// <summary>
/// Stands between one client and a server on the loopback address, and loses, delays and swaps their datagrams.
/// </summary>
public sealed class UdpRelay : IDisposable
{
    private const int LargestDatagram = 2048;
    private const int SocketBufferBytes = 1 << 20;

    // The first byte of a datagram names its kind in its low bits: a knock, an acceptance, or "who are you?", which
    // asks once plainly and then, when the client answers with where it was let in, a second time with a mark.
    private const byte KindBits = 0x1F;
    private const byte Knock = 6;
    private const byte Acceptance = 7;
    private const byte Unknown = 15;

    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly BlockingCollection<(byte[] Bytes, EndPoint To, long Due)> _held = [];
    private readonly IPEndPoint _server;
    private volatile bool _isDisposed;

    public UdpRelay(ushort serverPort)
    {
        _server = new IPEndPoint(IPAddress.Loopback, serverPort);
        _socket.ReceiveBufferSize = SocketBufferBytes;
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = (ushort)((IPEndPoint)_socket.LocalEndPoint!).Port;
        StartThread(Receive);
        StartThread(Forward);
    }

    public ushort Port { get; }

    /// <summary>The share of datagrams that is dropped; 1 cuts the line.</summary>
    public double Loss { get; set; }

    public int DelayMilliseconds { get; set; }

    /// <summary>Each second datagram of a direction overtakes the one before it.</summary>
    public bool Overtakes { get; set; }

    /// <summary>
    /// Once, the server seems to forget the client that it has just let in: the relay answers the client's datagrams
    /// after the acceptance as the server answers a stranger's, as it does while it has sent the acceptance but not yet
    /// kept the client, until the client knocks again.
    /// </summary>
    public bool ForgetsTheFirstGuest { get; set; }

    public void Dispose()
    {
        _isDisposed = true;
        _socket.Dispose();
        _held.CompleteAdding();
    }

    private void StartThread(Action work) => new Thread(() =>
    {
        try
        {
            work();
        }
        catch (Exception) when (_isDisposed)
        {
            // Closing the socket is what ends the wait for a datagram.
        }
    })
    { IsBackground = true, Name = nameof(UdpRelay) }.Start();

    private void Receive()
    {
        var random = new Random(Seed: 1);
        var buffer = new byte[LargestDatagram];
        EndPoint? client = null;
        var overtaken = new (byte[] Bytes, EndPoint To, long Due)?[2];
        var (isForgetting, hasForgotten) = (false, false);
        while (true)
        {
            EndPoint from = _server;
            var length = _socket.ReceiveFrom(buffer, ref from);
            var isFromServer = from.Equals(_server);
            client = isFromServer ? client : from;
            if (client is null || random.NextDouble() < Loss)
            {
                continue;
            }

            var kind = buffer[0] & KindBits;
            if (isFromServer && kind == Acceptance && ForgetsTheFirstGuest && !hasForgotten)
            {
                (isForgetting, hasForgotten) = (true, true);
            }
            else if (!isFromServer && isForgetting && kind != Knock)
            {
                _held.Add((kind == Unknown ? [Unknown, 1] : [Unknown], client, Environment.TickCount64));
                continue;
            }
            else if (!isFromServer && kind == Knock)
            {
                isForgetting = false;
            }

            var datagram = (buffer[..length], isFromServer ? client : _server, Environment.TickCount64 + DelayMilliseconds);
            var direction = isFromServer ? 1 : 0;
            if (!Overtakes)
            {
                _held.Add(datagram);
            }
            else if (overtaken[direction] is { } earlier)
            {
                _held.Add(datagram);
                _held.Add(earlier);
                overtaken[direction] = null;
            }
            else
            {
                overtaken[direction] = datagram;
            }
        }
    }

    private void Forward()
    {
        foreach (var (bytes, to, due) in _held.GetConsumingEnumerable())
        {
            if (due - Environment.TickCount64 is > 0 and var wait)
            {
                Thread.Sleep((int)wait);
            }

            _socket.SendTo(bytes, to);
        }
    }
}
