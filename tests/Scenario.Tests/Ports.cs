using System.Net;
using System.Net.Sockets;

namespace Scenario.Tests;

/// <summary>For tests that have to name a port before anything listens on it.</summary>
internal static class Ports
{
    public static int Free()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }
}
