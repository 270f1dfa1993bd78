using System.Net;
using System.Net.Sockets;

namespace Engine.Networking;

/// <summary>What limits per address count by: the machine or network that a peer sends from, not its one address.</summary>
// The portal compiles this file too, for its own limits, and keeps it to itself.
#if PORTAL
internal static class PeerOrigin
#else
public static class PeerOrigin
#endif
{
    /// <summary>
    /// The bits of an IPv6 address that its network hands out. A single machine is commonly given a whole /64, and
    /// could take a fresh address from it for every connection.
    /// </summary>
    public const int Ipv6PrefixBits = 64;

    /// <summary>
    /// An IPv4 address as it is, an IPv4 address mapped into IPv6 as the IPv4 address, and any other IPv6 address as
    /// its /64 prefix, except one of the local network, whose machines share a prefix but are guests of their own;
    /// null for null, and text that is no address as it is.
    /// </summary>
    public static string? Of(string? address)
    {
        if (address is null || !IPAddress.TryParse(address, out var parsed))
        {
            return address;
        }

        if (parsed.IsIPv4MappedToIPv6)
        {
            return parsed.MapToIPv4().ToString();
        }

        if (parsed.AddressFamily != AddressFamily.InterNetworkV6 || IsLocal(parsed))
        {
            return parsed.ToString();
        }

        var bytes = parsed.GetAddressBytes();
        Array.Clear(bytes, Ipv6PrefixBits / 8, bytes.Length - (Ipv6PrefixBits / 8));
        return $"{new IPAddress(bytes)}/{Ipv6PrefixBits}";
    }

    private static bool IsLocal(IPAddress address) =>
        IPAddress.IsLoopback(address) || address.IsIPv6LinkLocal || address.IsIPv6SiteLocal
        || address.IsIPv6UniqueLocal;
}
