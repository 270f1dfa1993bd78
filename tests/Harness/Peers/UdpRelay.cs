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
