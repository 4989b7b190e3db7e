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
    [InlineData("http://192.168.1.20:5080", "192.168.1.20:5080", true)]
    [InlineData("http://evil.example", "127.0.0.1:5080", false)]
    [InlineData("http://127.0.0.1:6000", "127.0.0.1:5080", false)]
    [InlineData("null", "127.0.0.1:5080", false)]
    public void Only_the_games_own_page_may_connect(string? origin, string host, bool allowed)
    {
        var request = new DefaultHttpContext().Request;
        request.Host = new HostString(host);
        if (origin is not null)
        {
            request.Headers.Origin = origin;
        }

        Assert.Equal(allowed, PageOrigin.IsAllowed(request));
    }
}
