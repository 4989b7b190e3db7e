using Microsoft.AspNetCore.Http;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

public sealed class AddressTests
{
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
        Assert.Equal(allowed, new PageOrigin([GameServer.DefaultAddress]).IsAllowed(Request(origin, host)));

    [Theory]
    [InlineData("http://192.168.1.20:5080", "http://192.168.1.20:5080", "192.168.1.20:5080", true)]
    [InlineData("http://192.168.1.20:5080", "http://127.0.0.1:5080", "127.0.0.1:5080", true)]
    [InlineData("http://192.168.1.20:5080", "http://evil.example:5080", "evil.example:5080", false)]
    [InlineData("http://0.0.0.0:5080", "http://192.168.1.20:5080", "192.168.1.20:5080", false)]
    [InlineData("http://0.0.0.0:5080", "http://evil.example:5080", "evil.example:5080", false)]
    [InlineData("http://[::]:5080", "http://evil.example:5080", "evil.example:5080", false)]
    [InlineData("http://yard.home.arpa:5080", "http://yard.home.arpa:5080", "YARD.home.arpa:5080", true)]
    public void A_host_named_in_the_listen_addresses_may_connect_but_listening_everywhere_names_no_host(string listen, string origin, string host, bool allowed) =>
        Assert.Equal(allowed, new PageOrigin([listen]).IsAllowed(Request(origin, host)));

    private static HttpRequest Request(string? origin, string host)
    {
        var request = new DefaultHttpContext().Request;
        if (host.Length > 0)
        {
            request.Host = new HostString(host);
        }

        if (origin is not null)
        {
            request.Headers.Origin = origin;
        }

        return request;
    }
}
