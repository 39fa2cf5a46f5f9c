// Connection set-up for networks that may be IPv6-only: the points Lua calls before connecting (plain pass-through
// until a patch gives them other bodies), a dotted-quad test and a host-name look-up.
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Engine;

[Lua.HotPatchable]
public static class Ipv6Converter
{
    // ECMAScript semantics, so \d and \b see ASCII digits and letters only, as on the device.
    private static readonly Regex s_dottedQuad = new(@"\b\d{1,3}\.\d{1,3}\.\d{1,3}\.\d{1,3}\b", RegexOptions.ECMAScript);

    /// <summary>The host or host name to connect to; returned unchanged.</summary>
    public static string? GetIpV6(string? hostOrHostName) => hostOrHostName;

    /// <summary>The URL to request; returned unchanged.</summary>
    public static string? FinalUrl(string? url) => url;

    /// <summary>
    /// True when the text contains a dotted quad anywhere (not anchored, and the numbers are not limited to 255).
    /// </summary>
    public static bool IsIPAdress(string? str) => str is not null && s_dottedQuad.IsMatch(str);

    /// <summary>
    /// The last IPv4 or IPv6 address the system resolver gives for the name, as text; "" when it gives none or the
    /// look-up fails (logged), null without IPv6 support or without a name. This blocks the caller for the whole
    /// look-up, which can take seconds when the name server does not answer.
    /// </summary>
    public static string? GetIPV6Adress(string? hostName)
    {
        if (!Socket.OSSupportsIPv6 || string.IsNullOrEmpty(hostName)) return null;
        string result = string.Empty;
        try
        {
            foreach (IPAddress address in Dns.GetHostAddresses(hostName))
            {
                if (address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6)
                    result = address.ToString();
            }
        }
        catch (Exception ex) when (ex is SocketException or ArgumentException)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "GetIPAddress error: {0}", ex.Message));
        }
        EngineLog.Log("---connectIP--- " + result);
        return result;
    }
}
