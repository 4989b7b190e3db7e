/*
 * Serves web requests from memory, so a test decides how each one ends. EngineHarness makes it the
 * runtime's transport, and tests set up addresses before the game asks for them. SendAsync looks
 * for a hold first, then an answer, so a held address stays silent even if it has one.
 */
using System.Text;
using Yardling.Engine.Net;

namespace Yardling.Testing;

/// <summary>
/// A web without a network: answers are set up per address; an address with no answer fails
/// as unreachable; a held address never answers, so the engine's time-out ends it.
/// </summary>
public sealed class FakeHttpTransport : IHttpTransport
{
    private readonly Dictionary<string, Func<HttpRequestData, HttpResponseData>> answers = new(StringComparer.Ordinal);
    private readonly HashSet<string> held = new(StringComparer.Ordinal);
    private readonly List<HttpRequestData> requests = [];

    public IReadOnlyList<HttpRequestData> Requests => requests;

    public void Answer(string url, int status, string body) => Answer(url, status, Encoding.UTF8.GetBytes(body));

    public void Answer(string url, int status, byte[] body) => answers[url] = _ => new HttpResponseData(status, body);

    public void Answer(string url, Func<HttpRequestData, HttpResponseData> answer) => answers[url] = answer;

    /// <summary>Requests to this address never complete.</summary>
    public void Hold(string url) => held.Add(url);

    public Task<HttpResponseData> SendAsync(HttpRequestData request, CancellationToken cancellation)
    {
        // Recorded before the outcome is chosen, so held and unreachable requests are listed too.
        requests.Add(request);
        // An entry for the exact address wins; otherwise the query is dropped, so one for "/a"
        // also serves "/a?v=1".
        var key = answers.ContainsKey(request.Url) || held.Contains(request.Url) ? request.Url : StripQuery(request.Url);
        if (held.Contains(key))
        {
            var pending = new TaskCompletionSource<HttpResponseData>();
            // Cancellation is the one thing that ends this task.
            cancellation.Register(() => pending.TrySetCanceled(cancellation));
            return pending.Task;
        }

        if (answers.TryGetValue(key, out var answer))
        {
            var response = answer(request);
            // A body of exactly MaxBytes passes; one byte more is replaced by an empty body and a
            // message, keeping the status code.
            return Task.FromResult(response.Body.LongLength > request.MaxBytes
                ? new HttpResponseData(response.StatusCode, [], $"the response is larger than {request.MaxBytes} bytes")
                : response);
        }

        return Task.FromResult(new HttpResponseData(0, [], $"cannot reach {request.Url}"));
    }

    private static string StripQuery(string url)
    {
        var question = url.IndexOf('?', StringComparison.Ordinal);
        return question < 0 ? url : url[..question];
    }
}
