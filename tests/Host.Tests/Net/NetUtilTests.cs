/*
 * Checks how NetUtil spots an IPv4 address in text and how it turns a host into an address and its
 * family.
 */
using System.Net.Sockets;
using Core.Net;

namespace Host.Tests.Net;

public class NetUtilTests
{
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("game 10.0.0.25 host", true)]
    [InlineData("1234.1.1.1", false)]
    [InlineData("::1", false)]
    [InlineData("localhost", false)]
    public void IsIPAddressLooksForADottedQuad(string text, bool expected) =>
        Assert.Equal(expected, NetUtil.IsIPAddress(text));

    [Fact]
    public void AnIPv4LiteralIsDialledAsGiven()
    {
        NetUtil.getIpAndFamily("192.168.1.9", out var ip, out var family);

        Assert.Equal(("192.168.1.9", AddressFamily.InterNetwork), (ip, family));
    }

    [Fact]
    public void AHostNamePrefersItsIPv6Address()
    {
        NetUtil.getIpAndFamily("localhost", out var ip, out var family);

        // The expected family depends on the machine: IPv6 only if sockets support it and
        // localhost yields an IPv6 address, otherwise IPv4.
        var expected = Socket.OSSupportsIPv6 && NetUtil.GetIPAddress("localhost", NetUtil.ADDRESSFAM.IPv6) is { Length: > 0 }
            ? AddressFamily.InterNetworkV6
            : AddressFamily.InterNetwork;
        Assert.Equal(expected, family);
        Assert.True(System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(ip)));
        Assert.Null(NetUtil.GetIPAddress("", NetUtil.ADDRESSFAM.IPv4));
    }
}
