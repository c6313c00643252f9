using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Core.Net;

/// <summary>Address helpers of the socket client: literal detection and name resolution with IPv6 preferred.</summary>
public static partial class NetUtil
{
    public enum ADDRESSFAM
    {
        IPv4 = 0,
        IPv6 = 1,
    }

    [GeneratedRegex(@"\b\d{1,3}\.\d{1,3}\.\d{1,3}\.\d{1,3}\b")]
    private static partial Regex DottedQuad();

    /// <summary>Looks up the addresses of a host name; replaceable so that tests can stand in for the system resolver.</summary>
    internal static Func<string, IPAddress[]> Resolve = Dns.GetHostAddresses;

    /// <summary>Whether the system can open IPv6 sockets; replaceable for tests.</summary>
    internal static Func<bool> SupportsIPv6 = () => Socket.OSSupportsIPv6;

    public static bool IsIPAddress(string data) => DottedQuad().IsMatch(data);

    public static string GetIPv6(string host) => host + "&&ipv4";

    public static void GetIPType(string serverIp, out string newServerIp, out AddressFamily IPType)
    {
        newServerIp = serverIp;
        IPType = AddressFamily.InterNetwork;
        try
        {
            var parts = GetIPv6(serverIp).Split("&&");
            if (parts.Length >= 2 && parts[1] == "ipv6")
            {
                newServerIp = parts[0];
                IPType = AddressFamily.InterNetworkV6;
            }
        }
        catch (Exception e)
        {
            XDebug.LogError($"GetIPv6 error: {e.Message}");
        }
    }

    /// <summary>The last address of family <paramref name="AF"/> the resolver lists for the name; empty text if none.</summary>
    public static string? GetIPAddress(string hostName, ADDRESSFAM AF)
    {
        if (AF == ADDRESSFAM.IPv6 && !SupportsIPv6()) return null;
        if (string.IsNullOrEmpty(hostName)) return null;
        var wanted = AF == ADDRESSFAM.IPv6 ? AddressFamily.InterNetworkV6 : AddressFamily.InterNetwork;
        try
        {
            string result = "";
            foreach (var address in Resolve(hostName))
                if (address.AddressFamily == wanted) result = address.ToString();
            return result;
        }
        catch (Exception e)
        {
            XDebug.LogError($"GetIPAddress error: {e.Message}");
            return "";
        }
    }

    /// <summary>The address text and family to connect to: a dotted address as is over IPv4, a host name resolved with IPv6 first.</summary>
    public static void getIpAndFamily(string ip, out string outIp, out AddressFamily outFamily)
    {
        outIp = ip;
        outFamily = AddressFamily.InterNetwork;
        if (IsIPAddress(ip))
        {
            GetIPType(ip, out var typed, out var family);
            if (!string.IsNullOrEmpty(typed))
            {
                outIp = typed;
                outFamily = family;
            }
            return;
        }

        var v6 = GetIPAddress(ip, ADDRESSFAM.IPv6);
        var found = v6;
        if (string.IsNullOrEmpty(v6)) found = GetIPAddress(ip, ADDRESSFAM.IPv4);
        else outFamily = AddressFamily.InterNetworkV6;

        if (string.IsNullOrEmpty(found))
        {
            XDebug.LogError("Can't get IP address");
            return;
        }
        outIp = found;
    }
}
