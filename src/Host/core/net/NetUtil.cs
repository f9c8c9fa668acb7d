using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine.Diagnostics;

namespace Core.Net;

/// <summary>Chooses the address and address family a connection dials.</summary>
public static partial class NetUtil
{
    public enum ADDRESSFAM
    {
        IPv4 = 0,
        IPv6 = 1,
    }

    [GeneratedRegex(@"\b\d{1,3}\.\d{1,3}\.\d{1,3}\.\d{1,3}\b")]
    private static partial Regex IPv4Pattern();

    /// <summary>The address-family probe: the address, "&amp;&amp;" and a family word. This platform always answers IPv4.</summary>
    public static string GetIPv6(string host) => host + "&&ipv4";

    public static void GetIPType(string serverIp, out string newServerIp, out AddressFamily IPType)
    {
        var parts = GetIPv6(serverIp).Split("&&");
        if (parts.Length >= 2 && parts[1] == "ipv6")
        {
            newServerIp = parts[0];
            IPType = AddressFamily.InterNetworkV6;
        }
        else
        {
            newServerIp = serverIp;
            IPType = AddressFamily.InterNetwork;
        }
    }

    public static bool IsIPAddress(string data) => IPv4Pattern().IsMatch(data);

    /// <summary>
    /// The last DNS address of the requested family as text; "" when none matches or resolution fails,
    /// null for an empty host name or for IPv6 on a system without it.
    /// </summary>
    public static string? GetIPAddress(string hostName, ADDRESSFAM AF)
    {
        if (string.IsNullOrEmpty(hostName))
            return null;
        if (AF == ADDRESSFAM.IPv6 && !Socket.OSSupportsIPv6)
            return null;
        var family = AF == ADDRESSFAM.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        try
        {
            var match = Dns.GetHostAddresses(hostName).LastOrDefault(a => a.AddressFamily == family);
            return match?.ToString() ?? "";
        }
        catch (Exception e)
        {
            EngineLog.Error($"GetIPAddress error: {e.Message}");
            return "";
        }
    }

    public static void getIpAndFamily(string ip, out string outIp, out AddressFamily outFamily)
    {
        outIp = ip;
        outFamily = AddressFamily.InterNetwork;
        if (IsIPAddress(ip))
        {
            GetIPType(ip, out var typed, out outFamily);
            if (!string.IsNullOrEmpty(typed))
                outIp = typed;
            return;
        }
        var v6 = GetIPAddress(ip, ADDRESSFAM.IPv6);
        if (!string.IsNullOrEmpty(v6))
        {
            outIp = v6;
            outFamily = AddressFamily.InterNetworkV6;
            return;
        }
        var v4 = GetIPAddress(ip, ADDRESSFAM.IPv4);
        if (!string.IsNullOrEmpty(v4))
        {
            outIp = v4;
            return;
        }
        EngineLog.Error("Can't get IP address");
    }
}
