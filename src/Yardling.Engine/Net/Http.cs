/*
 * Forwards each call to the HttpService of Runtime.Current and keeps no state, so a current
 * runtime must exist before the first call.
 */
using Yardling.Engine.Core;

namespace Yardling.Engine.Net;

/// <summary>The current engine's web client.</summary>
public static class Http
{
    public static HttpRequest Get(string url, float timeoutSeconds = HttpService.DefaultTimeoutSeconds, long maxBytes = HttpService.DefaultMaxBytes) =>
        Runtime.Current.Http.Get(url, timeoutSeconds, maxBytes);

    /// <summary>
    /// Takes no time-out or size cap, so the service's defaults apply.
    /// </summary>
    public static HttpRequest PostForm(string url, IReadOnlyDictionary<string, string> fields) =>
        Runtime.Current.Http.PostForm(url, fields);
}
