/*
 * Boots the whole game behind its host for each path, fetches that path over HTTP and checks the
 * status, the media type and the headers that govern type sniffing and framing.
 */
using System.Net;
using Yardling.Game;
using Yardling.Testing;
using Yardling.Web.Tests.Browser;

namespace Yardling.Web.Tests;

/// <summary>The headers of the host's answers: no file is taken for another type, and no other site frames the page.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageHeadersTests
{
    [Theory]
    [InlineData("/", "text/html")]
    [InlineData("/js/main.js", "text/javascript")]
    [InlineData("/vendor/three/three.module.js", "text/javascript")]
    [InlineData("/style.css", "text/css")]
    public async Task Every_file_of_the_page_is_served_as_its_own_type_and_only_the_host_may_frame_it(string path, string type)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        using var client = new HttpClient();

        using var answer = await client.GetAsync(new Uri(game.Address + path));

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // Only the media type is compared, so a charset parameter after it makes no difference.
        Assert.Equal(type, answer.Content.Headers.ContentType?.MediaType);
        // Assert.Single also fails when a header is sent twice, and GetValues throws when it is
        // missing.
        Assert.Equal("nosniff", Assert.Single(answer.Headers.GetValues("X-Content-Type-Options")));
        Assert.Equal("frame-ancestors 'self'", Assert.Single(answer.Headers.GetValues("Content-Security-Policy")));
        Assert.Equal("SAMEORIGIN", Assert.Single(answer.Headers.GetValues("X-Frame-Options")));
    }
}
