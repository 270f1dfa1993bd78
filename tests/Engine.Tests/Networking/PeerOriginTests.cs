/*
 * Checks how a peer's address is reduced to an origin, and that PeerWarnings counts its limit by
 * that origin and not by client.
 */
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class PeerOriginTests
{
    /// <summary>
    /// A public IPv6 address keeps its first four groups, so endings as different as ::1 and
    /// aaaa:bbbb:cccc:dddd give the same /64. Link-local, unique local and loopback addresses stay
    /// whole, as do null and text that is no address.
    /// </summary>
    [Theory]
    [InlineData("192.0.2.7", "192.0.2.7")]
    [InlineData("::ffff:192.0.2.7", "192.0.2.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    [InlineData("fe80::1%3", "fe80::1%3")]
    [InlineData("fd12:3456:789a:1::5", "fd12:3456:789a:1::5")]
    [InlineData("::1", "::1")]
    [InlineData("not an address", "not an address")]
    [InlineData(null, null)]
    public void AnIpv6AddressCountsByItsNetworkUnlessItIsLocalAndAMappedOneByItsIpv4Address(string? address, string? origin) =>
        Assert.Equal(origin, PeerOrigin.Of(address));

    // A machine that takes a fresh address of its /64 for every connection still shares one window's lines.
    [Fact]
    public void AddressesOfOneNetworkShareTheirWarnings()
    {
        var warnings = new PeerWarnings(PeerWarnings.MaxPerWindow, "warnings");
        warnings.Bind(1, "2001:db8:0:1::a");
        warnings.Bind(2, "2001:db8:0:1:ffff::b");
        warnings.Bind(3, "2001:db8:0:2::a");

        // Client 1 uses up the whole allowance first; client 2 is then refused without having
        // warned at all, while client 3, one network further, is still admitted.
        var first = Enumerable.Range(0, PeerWarnings.MaxPerWindow).Count(_ => warnings.Admit(1));

        Assert.Equal(PeerWarnings.MaxPerWindow, first);
        Assert.False(warnings.Admit(2));
        Assert.True(warnings.Admit(3));
    }
}
