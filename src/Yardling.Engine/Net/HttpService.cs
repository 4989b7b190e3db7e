/*
 * Starts web requests and completes them on the game loop. Send stores the transport's task in the
 * request and adds it to the in-flight list; DeliverFinished, meant to run once per frame, polls
 * those tasks and finishes the requests that are done, failed or out of time. Completion callbacks
 * therefore run inside DeliverFinished, not on the transport's threads. CancelAll drops whatever
 * is left without running callbacks.
 */
using Yardling.Engine.Core;

namespace Yardling.Engine.Net;

/// <summary>
/// The engine's web client: GET of text or bytes and POST of forms over a transport, with a
/// time-out on the engine's real clock and a size cap, finishing on the game loop.
/// </summary>
public sealed class HttpService
{
    public const float DefaultTimeoutSeconds = 15f;
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    private readonly Runtime runtime;
    private readonly List<HttpRequest> inFlight = [];

    internal HttpService(Runtime runtime) => this.runtime = runtime;

    /// <summary>Where requests go; none means every request fails at once with "no network".</summary>
    public IHttpTransport? Transport { get; set; }

    public IReadOnlyList<HttpRequest> InFlight => inFlight;

    public HttpRequest Get(string url, float timeoutSeconds = DefaultTimeoutSeconds, long maxBytes = DefaultMaxBytes) =>
        Send(new HttpRequestData("GET", url, null, maxBytes), timeoutSeconds);

    public HttpRequest PostForm(string url, IReadOnlyDictionary<string, string> fields, float timeoutSeconds = DefaultTimeoutSeconds, long maxBytes = DefaultMaxBytes) =>
        Send(new HttpRequestData("POST", url, fields, maxBytes), timeoutSeconds);

    internal void DeliverFinished()
    {
        if (inFlight.Count == 0)
        {
            return;
        }

        var now = runtime.Clock.RealTimeExact;
        // Loops over a copy because a completion callback may start a new request, which adds to
        // the list.
        foreach (var request in inFlight.ToArray())
        {
            // A request can already be done here through Abort, called earlier or by a callback in
            // this same loop.
            if (request.IsDone)
            {
                continue;
            }

            var task = request.Pending!;
            // The task is checked before the clock, so an answer that has arrived counts even if
            // the time-out passed since the last frame.
            if (task.IsCompletedSuccessfully)
            {
                Finish(request, task.Result);
            }
            else if (task.IsFaulted || task.IsCanceled)
            {
                Finish(request, new HttpResponseData(0, [], task.Exception?.GetBaseException().Message ?? "the request was cancelled"));
            }
            else if (now - request.StartRealTime >= request.TimeoutSeconds - 1e-6)
            {
                Guard(request, static r => r.TimeOut());
            }
        }

        // Removal waits until after the loop and also clears out aborted requests, which stay
        // listed until then.
        inFlight.RemoveAll(r => r.IsDone);
    }

    internal void CancelAll()
    {
        foreach (var request in inFlight.ToArray())
        {
            // Abort clears Completed before finishing, so no callback runs and none can add a
            // request during this loop.
            request.Abort();
        }

        inFlight.Clear();
    }

    private HttpRequest Send(HttpRequestData data, float timeoutSeconds)
    {
        var request = new HttpRequest(data, runtime.Clock.RealTimeExact, timeoutSeconds);
        // A bad address gets an already completed task instead of an exception. The error then
        // arrives through DeliverFinished like any other, which leaves the caller time to
        // subscribe to Completed.
        if (!Uri.TryCreate(data.Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            request.Pending = Task.FromResult(new HttpResponseData(0, [], $"not a web address: {data.Url}"));
        }
        else if (Transport is null)
        {
            request.Pending = Task.FromResult(new HttpResponseData(0, [], "no network"));
        }
        else
        {
            request.Pending = Transport.SendAsync(data, request.Cancellation);
        }

        inFlight.Add(request);
        return request;
    }

    private void Finish(HttpRequest request, HttpResponseData response) => Guard(request, r => r.Finish(response));

    /// <summary>
    /// Keeps an exception from one callback from stopping delivery to the other requests. The
    /// request sets IsDone before it calls back, so it is still removed from the list.
    /// </summary>
    private void Guard(HttpRequest request, Action<HttpRequest> finish)
    {
        try
        {
            finish(request);
        }
        catch (Exception exception)
        {
            runtime.ReportException($"the completion of {request.Method} {request.Url}", exception);
        }
    }
}
