using System.Net;
using System.Net.Sockets;

namespace Engine;

/// <summary>Tells the addresses of the open internet from those of this machine and of its local networks.</summary>
public static class PublicAddress
{
    // Each is (first bytes, how many of their bits count).
    private static readonly (byte[] Prefix, int Bits)[] ReservedV4 =
    [
        ([0], 8), ([10], 8), ([100, 64], 10), ([127], 8), ([169, 254], 16), ([172, 16], 12), ([192, 0, 0], 24),
        ([192, 0, 2], 24), ([192, 168], 16), ([198, 18], 15), ([198, 51, 100], 24), ([203, 0, 113], 24), ([224], 3),
    ];

    private static readonly (byte[] Prefix, int Bits)[] ReservedV6 =
    [
        ([0], 8), ([0x01, 0x00], 16), ([0x20, 0x01, 0x0d, 0xb8], 32), ([0xfc], 7), ([0xfe, 0x80], 10),
        ([0xfe, 0xc0], 10), ([0xff], 8),
    ];

    /// <summary>
    /// False for loopback, link-local, private, shared, documentation, multicast and unspecified addresses, also when
    /// they are written as IPv6.
    /// </summary>
    public static bool Is(IPAddress address)
    {
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        var bytes = address.GetAddressBytes();
        if (address.AddressFamily == AddressFamily.InterNetworkV6 && (address.IsIPv6Teredo || Is6To4(bytes)))
        {
            // These carry an IPv4 address inside, which could be one of ours.
            return false;
        }

        var reserved = address.AddressFamily == AddressFamily.InterNetwork ? ReservedV4 : ReservedV6;
        return !reserved.Any(range => StartsWith(bytes, range.Prefix, range.Bits));
    }

    private static bool Is6To4(byte[] bytes) => bytes[0] == 0x20 && bytes[1] == 0x02;

    private static bool StartsWith(byte[] bytes, byte[] prefix, int bits)
    {
        for (var i = 0; bits > 0; i++, bits -= 8)
        {
            var mask = (byte)(0xFF << Math.Max(0, 8 - bits));
            if ((bytes[i] & mask) != (prefix[i] & mask))
            {
                return false;
            }
        }

        return true;
    }
}
