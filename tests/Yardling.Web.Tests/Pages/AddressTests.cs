/*
 * Checks the rules about addresses without starting a server: which links may be opened, which
 * connections PageOrigin refuses and why, which callers count as this computer, and which address
 * to open for a listen address. The PageOrigin tests build a bare HttpContext through Request and
 * read Refusal, where null means the connection may go on. Tests about origin and host leave the
 * caller at loopback, so only those two decide. The network cases pass IsThisComputer in, so their
 * outcome does not hang on the addresses of the machine running them.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.AspNetCore.Http;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

public sealed class AddressTests
{
    private const string ThisComputersAddress = "192.168.1.20";

    /// <summary>
    /// Only absolute http and https addresses pass, whatever the case of the scheme; a relative
    /// path and an empty text fail like the other schemes.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/feedback", true)]
    [InlineData("HTTP://example.org", true)]
    [InlineData("market://details?id=yardling", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/relative/page", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool openable) => Assert.Equal(openable, WebAddresses.IsOpenable(url));

    [Theory]
    [InlineData(null, "127.0.0.1:5080", true)]
    [InlineData("http://127.0.0.1:5080", "127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080", "localhost:5080", true)]
    [InlineData("http://[::1]:5080", "[::1]:5080", true)]
    [InlineData("http://evil.example", "127.0.0.1:5080", false)]
    [InlineData("http://127.0.0.1:6000", "127.0.0.1:5080", false)]
    [InlineData("null", "127.0.0.1:5080", false)]
    [InlineData("http://evil.example:5080", "evil.example:5080", false)]
    [InlineData(null, "evil.example:5080", false)]
    [InlineData("http://192.168.1.20:5080", "192.168.1.20:5080", false)]
    [InlineData(null, "", false)]
    public void Only_the_games_own_page_on_this_computer_may_connect_by_default(string? origin, string host, bool allowed) =>
        Assert.Equal(allowed, new PageOrigin([GameServer.DefaultAddress]).Refusal(Request(origin, host)) is null);

    [Theory]
    [InlineData("http://192.168.1.20:5080", "http://192.168.1.20:5080", "192.168.1.20:5080", true)]
    [InlineData("http://192.168.1.20:5080", "http://127.0.0.1:5080", "127.0.0.1:5080", true)]
    [InlineData("http://192.168.1.20:5080", "http://evil.example:5080", "evil.example:5080", false)]
    [InlineData("http://0.0.0.0:5080", "http://192.168.1.20:5080", "192.168.1.20:5080", false)]
    [InlineData("http://0.0.0.0:5080", "http://evil.example:5080", "evil.example:5080", false)]
    [InlineData("http://[::]:5080", "http://evil.example:5080", "evil.example:5080", false)]
    [InlineData("http://yard.home.arpa:5080", "http://yard.home.arpa:5080", "YARD.home.arpa:5080", true)]
    public void A_host_named_in_the_listen_addresses_may_connect_but_listening_everywhere_names_no_host(string listen, string origin, string host, bool allowed) =>
        Assert.Equal(allowed, new PageOrigin([listen]).Refusal(Request(origin, host)) is null);

    [Theory]
    // Listening on every interface names no host: only this computer plays, whatever host a connection names.
    [InlineData("http://0.0.0.0:5080", "127.0.0.1:5080", "192.168.1.30", PageOrigin.OtherComputerReason)]
    [InlineData("http://0.0.0.0:5080", "192.168.1.20:5080", "192.168.1.30", PageOrigin.OtherComputerReason)]
    [InlineData("http://[::]:5080", "localhost:5080", "fd00::30", PageOrigin.OtherComputerReason)]
    [InlineData("http://0.0.0.0:5080", "127.0.0.1:5080", "127.0.0.1", null)]
    [InlineData("http://[::]:5080", "127.0.0.1:5080", "::ffff:127.0.0.1", null)]
    [InlineData("http://[::]:5080", "[::1]:5080", "::1", null)]
    [InlineData("http://0.0.0.0:5080", "0.0.0.0:5080", "127.0.0.1", PageOrigin.UnknownHostReason)]
    [InlineData("http://localhost:5080", "localhost:5080", "192.168.1.30", PageOrigin.OtherComputerReason)]
    [InlineData("http://127.0.0.1:5080", "127.0.0.1:5080", null, PageOrigin.OtherComputerReason)]
    // A host named on the network lets another computer in, by that name only: the loopback names are this computer's.
    [InlineData("http://127.0.0.1:5080;http://192.168.1.20:5080", "192.168.1.20:5080", "192.168.1.30", null)]
    [InlineData("http://127.0.0.1:5080;http://192.168.1.20:5080", "127.0.0.1:5080", "192.168.1.30", PageOrigin.UnknownHostReason)]
    [InlineData("http://127.0.0.1:5080;http://192.168.1.20:5080", "localhost:5080", "192.168.1.30", PageOrigin.UnknownHostReason)]
    [InlineData("http://127.0.0.1:5080;http://192.168.1.20:5080", "192.168.1.20:5080", "127.0.0.1", null)]
    // A browser here that opens this computer's network address comes from that address, and is this computer.
    [InlineData("http://127.0.0.1:5080;http://192.168.1.20:5080", "192.168.1.20:5080", ThisComputersAddress, null)]
    [InlineData("http://0.0.0.0:5080", "127.0.0.1:5080", ThisComputersAddress, null)]
    [InlineData("http://0.0.0.0:5080", "192.168.1.20:5080", ThisComputersAddress, PageOrigin.UnknownHostReason)]
    // An address printed with its network interface is the one a browser there names without it.
    [InlineData("http://127.0.0.1:5080;http://[fe80::20%2]:5080", "[fe80::20]:5080", "fe80::30", null)]
    [InlineData("http://127.0.0.1:5080;http://[fe80::20%2]:5080", "[fe80::21]:5080", "fe80::30", PageOrigin.UnknownHostReason)]
    public void Only_this_computer_plays_unless_the_host_was_told_a_name_on_the_network(string listen, string host, string? remote, string? refusal) =>
        Assert.Equal(refusal, new PageOrigin(listen.Split(';'), IsThisComputer).Refusal(Request(null, host, remote))?.Reason);

    [Fact]
    public void This_computer_is_its_loopback_and_its_own_addresses_on_its_networks()
    {
        // Loopback is left out because it is asserted by itself below. On a machine with no other
        // IPv4 address the list is empty, and Assert.All then passes without checking anything.
        var own = NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(face => face.GetIPProperties().UnicastAddresses)
            .Select(unicast => unicast.Address)
            .Where(address => !IPAddress.IsLoopback(address) && address.AddressFamily == AddressFamily.InterNetwork);

        Assert.True(ThisComputer.Has(IPAddress.Loopback));
        Assert.True(ThisComputer.Has(IPAddress.IPv6Loopback));
        Assert.True(ThisComputer.Has(IPAddress.Parse("::ffff:127.0.0.1")));
        Assert.All(own, address => Assert.True(ThisComputer.Has(address.MapToIPv6())));
        Assert.False(ThisComputer.Has(null));
        // A group address, which no computer has as its own.
        Assert.False(ThisComputer.Has(IPAddress.Parse("224.0.0.251")));
    }

    /// <summary>
    /// An origin that differs from an accepted host is another site. Where origin and host agree on
    /// a name that is not accepted, the host is the reason given, as it is for a request with no
    /// host.
    /// </summary>
    [Theory]
    [InlineData("http://evil.example", "127.0.0.1:5080", PageOrigin.OtherSiteReason)]
    [InlineData("null", "127.0.0.1:5080", PageOrigin.OtherSiteReason)]
    [InlineData("http://evil.example:5080", "evil.example:5080", PageOrigin.UnknownHostReason)]
    [InlineData(null, "", PageOrigin.UnknownHostReason)]
    public void A_refused_connection_is_told_why(string? origin, string host, string refusal) =>
        Assert.Equal(refusal, new PageOrigin([GameServer.DefaultAddress]).Refusal(Request(origin, host))?.Reason);

    [Fact]
    public void Every_reason_fits_in_a_sockets_close_frame()
    {
        foreach (var reason in new[] { PageOrigin.OtherComputerReason, PageOrigin.UnknownHostReason, PageOrigin.OtherSiteReason })
        {
            // A close frame holds at most 125 bytes and its status code takes two, which leaves
            // 123 for the reason. Bytes are counted, not characters, since one character may take
            // several in UTF-8.
            Assert.InRange(System.Text.Encoding.UTF8.GetByteCount(reason), 1, 123);
        }
    }

    [Theory]
    [InlineData("http://0.0.0.0:5080", "http://127.0.0.1:5080")]
    [InlineData("http://[::]:6000", "http://127.0.0.1:6000")]
    [InlineData("http://*:5080", "http://127.0.0.1:5080")]
    [InlineData("https://+:5443", "https://127.0.0.1:5443")]
    [InlineData("http://127.0.0.1:5080", "http://127.0.0.1:5080")]
    [InlineData("http://[::1]:5080", "http://[::1]:5080")]
    [InlineData("http://localhost:5080", "http://localhost:5080")]
    [InlineData("http://192.168.1.20:5080", "http://192.168.1.20:5080")]
    public void The_address_to_open_is_the_one_listened_on_but_loopback_for_every_interface(string listening, string open) =>
        Assert.Equal(open, ListenAddress.ToOpen(listening));

    private static bool IsThisComputer(IPAddress? address) =>
        address is not null && (IPAddress.IsLoopback(address) || address.Equals(IPAddress.Parse(ThisComputersAddress)));

    /// <summary>
    /// An empty host leaves the Host header unset and a null origin leaves Origin off, so rows can
    /// test their absence. The text "null" is a header that is present, as browsers send it for an
    /// opaque origin.
    /// </summary>
    private static HttpContext Request(string? origin, string host, string? remote = "127.0.0.1")
    {
        var context = new DefaultHttpContext();
        context.Connection.RemoteIpAddress = remote is null ? null : IPAddress.Parse(remote);
        var request = context.Request;
        if (host.Length > 0)
        {
            request.Host = new HostString(host);
        }

        if (origin is not null)
        {
            request.Headers.Origin = origin;
        }

        return context;
    }
}
