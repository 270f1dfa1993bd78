using System.Net;
using System.Net.Sockets;
using Engine.Networking;

namespace Runtime.SharedUI;

public sealed partial class JoinPage
{
    private const int OutsidePort = 80;

    /// <summary>
    /// The route to this address tells which of the device's addresses is on the LAN. Nothing is sent to it, and it
    /// is a number so that no name service is needed.
    /// </summary>
    public static IPAddress OutsideAddress { get; set; } = IPAddress.Parse("198.51.100.1");

    /// <summary>The device's LAN address, or the loopback address when it has none.</summary>
    public static string GetLocalAddress()
    {
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Connect(OutsideAddress, OutsidePort);
            return ((socket.LocalEndPoint as IPEndPoint)?.Address ?? IPAddress.Loopback).ToString();
        }
        catch (SocketException)
        {
            return IPAddress.Loopback.ToString();
        }
    }

    /// <summary>
    /// Points the transport at "host", "host:port" or "[IPv6]:port", and describes the result. A running session
    /// keeps its address.
    /// </summary>
    public static string UpdateConnectionData(string uri)
    {
        if (uri.Length == 0 || NetworkManager.Instance is not { } network)
        {
            return "";
        }

        var isVersion6 = uri.Count(':') > 1;
        var parts = uri.Split(isVersion6 ? "]:" : ":");
        var (address, port) = parts.Length > 1 && ushort.TryParse(parts[1], out var chosen)
            ? (parts[0].StartsWith('[') ? parts[0][1..] : parts[0], chosen)
            : (parts[0], UdpTransport.DefaultPort);
        if (!network.IsListening)
        {
            (network.Transport.Address, network.Transport.Port) = (address, port);
        }

        return $"{(isVersion6 ? "IPv6" : "IPv4")}: {address}{Environment.NewLine}UDP Port: {port}";
    }
}
