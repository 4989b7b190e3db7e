namespace Yardling.Web.Pages;

/// <summary>Which addresses the game may have a page open: web pages only, never a file, a script or another program's scheme.</summary>
internal static class WebAddresses
{
    public static bool IsOpenable(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
