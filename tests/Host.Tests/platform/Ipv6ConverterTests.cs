// Ipv6Converter: the pass-through points, the dotted-quad test and the host-name look-up (loopback names only).
using System.Net;
using System.Net.Sockets;
using Engine;
using Host.Tests.Support;
using Lua;

namespace Host.Tests.Platform;

/// <summary>
/// The look-up tests depend on the machine: without IPv6 support GetIPV6Adress answers null even
/// for a good name, so they check only that or return early.
/// </summary>
public sealed class Ipv6ConverterTests : HostWorld
{
    [Theory]
    [InlineData("example.org")]
    [InlineData("http://10.0.0.1:8080/a?b=c")]
    [InlineData("")]
    [InlineData(null)]
    public void GetIpV6_and_FinalUrl_pass_their_argument_through(string? text)
    {
        // Same compares references, so an equal copy of the text would fail; null has to come back
        // as null.
        Assert.Same(text, Ipv6Converter.GetIpV6(text));
        Assert.Same(text, Ipv6Converter.FinalUrl(text));
    }

    [Theory]
    [InlineData("192.168.1.20", true)]
    [InlineData("connect to 10.0.0.1:8080 now", true)]
    [InlineData("999.999.999.999", true)]
    [InlineData("game.example.org", false)]
    [InlineData("fe80::1ff:fe23:4567:890a", false)]
    [InlineData("1.2.3", false)]
    [InlineData("١٢٣.١.١.١", false)]   // other scripts' digits are no address digits
    [InlineData(null, false)]
    public void IsIPAdress_finds_a_dotted_quad_anywhere_in_the_text(string? text, bool expected) =>
        Assert.Equal(expected, Ipv6Converter.IsIPAdress(text));

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void GetIPV6Adress_without_a_name_gives_none_and_logs_nothing(string? name)
    {
        Assert.Null(Ipv6Converter.GetIPV6Adress(name));
        Assert.Empty(Log.Entries);
    }

    [Fact]
    public void GetIPV6Adress_gives_the_last_address_the_resolver_lists()
    {
        string? result = Ipv6Converter.GetIPV6Adress("localhost");

        if (!Socket.OSSupportsIPv6)
        {
            Assert.Null(result);
            return;
        }
        IPAddress[] listed = Dns.GetHostAddresses("localhost");
        IPAddress last = listed.Last(a => a.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6);
        Assert.Equal(last.ToString(), result);
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(result!)));
        Assert.Equal(1, Log.Count(LogKind.Log, "---connectIP--- " + result));
    }

    [Fact]
    public void GetIPV6Adress_logs_a_failed_look_up_and_gives_the_empty_text()
    {
        if (!Socket.OSSupportsIPv6) return;
        // A name longer than a host name may be fails before any name server is asked.
        string? result = Ipv6Converter.GetIPV6Adress(new string('a', 300) + ".test");

        // A failed look-up gives the empty text, unlike the null for a missing name, and the
        // connectIP line is still written with nothing after it.
        Assert.Equal(string.Empty, result);
        Assert.True(Log.Has(LogKind.Error, "GetIPAddress error: "));
        Assert.Equal(1, Log.Count(LogKind.Log, "---connectIP--- "));
    }

    [Fact]
    public void Lua_reaches_the_pass_through_points_and_can_give_them_another_body()
    {
        using var lua = new LuaState([typeof(Ipv6Converter).Assembly]);
        Assert.Equal("game.example.org", lua.DoString("return host.Ipv6Converter.GetIpV6('game.example.org')")[0]);
        // The replaced body acts on the static method for C# callers too, so it must be taken out
        // even when an assertion fails, or later tests would meet it.
        try
        {
            lua.DoString("""
                host.hotfix(host.Ipv6Converter, "FinalUrl", function(_, url) return url .. "?v6=1" end)
                """);
            Assert.Equal("http://a/b?v6=1", Ipv6Converter.FinalUrl("http://a/b"));
            Assert.Equal("x", Ipv6Converter.GetIpV6("x"));
        }
        finally
        {
            lua.DoString("host.hotfix(host.Ipv6Converter, 'FinalUrl', nil)");
        }
        // Setting the body to nil brings the pass-through back.
        Assert.Equal("http://a/b", Ipv6Converter.FinalUrl("http://a/b"));
    }
}
