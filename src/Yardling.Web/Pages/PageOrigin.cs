using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Yardling.Web.Pages;

/// <summary>
/// Only the game's own page may play: a browser names the site a connection comes from, and a
/// connection from another site (a page in another tab trying to drive the game) is refused.
/// Clients that name no site (tools, tests) are let in.
/// </summary>
internal static class PageOrigin
{
    public static bool IsAllowed(HttpRequest request)
    {
        var origin = request.Headers[HeaderNames.Origin].ToString();
        if (origin.Length == 0)
        {
            return true;
        }

        return Uri.TryCreate(origin, UriKind.Absolute, out var uri) &&
            string.Equals(uri.Authority, request.Host.Value, StringComparison.OrdinalIgnoreCase);
    }
}
