using Microsoft.AspNetCore.Http;

namespace Yardling.Web;

/// <summary>
/// Headers every answer of the host carries: the browser takes each file as the type it is served
/// as, never guessing another (so no file becomes a script by its content), and no other site may
/// show the game in a frame of its own, where it could lay its own buttons over the game's. The
/// page sends no address of its own to the files it loads.
/// </summary>
internal static class PageHeaders
{
    public const string FrameAncestors = "frame-ancestors 'self'";

    public static Task Add(HttpContext context, Func<Task> next)
    {
        var headers = context.Response.Headers;
        headers.XContentTypeOptions = "nosniff";
        headers.ContentSecurityPolicy = FrameAncestors;
        headers.XFrameOptions = "SAMEORIGIN";
        headers.Append("Referrer-Policy", "no-referrer");
        return next();
    }
}
