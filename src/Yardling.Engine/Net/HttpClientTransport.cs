/*
 * Turns one HttpRequestData into one HttpResponseData over a shared HttpClient. The body is read
 * in chunks and counted, so an answer over the cap is dropped without being read to its end.
 * Request failures come back as a response with a transport error rather than as exceptions.
 * Cancellation is not caught here: it ends the task as cancelled, and HttpService handles that.
 */
namespace Yardling.Engine.Net;

/// <summary>Sends requests with <see cref="HttpClient"/>, reading at most the request's size cap.</summary>
public sealed class HttpClientTransport : IHttpTransport, IDisposable
{
    private readonly HttpClient client;

    public HttpClientTransport(HttpMessageHandler? handler = null)
    {
        // The engine times requests out on its own clock, so the client never does.
        client = handler is null ? new HttpClient() : new HttpClient(handler);
        client.Timeout = Timeout.InfiniteTimeSpan;
    }

    public async Task<HttpResponseData> SendAsync(HttpRequestData request, CancellationToken cancellation)
    {
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(request.Method), request.Url);
            if (request.Form is not null)
            {
                message.Content = new FormUrlEncodedContent(request.Form);
            }

            // Returning once the headers are in is what makes the cap work; by default the client
            // would buffer the whole body first.
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellation).ConfigureAwait(false);
            // ContentLength is null when the server doesn't state a size; the comparison is then
            // false and the loop below does the counting.
            if (response.Content.Headers.ContentLength > request.MaxBytes)
            {
                return TooLarge((int)response.StatusCode, request.MaxBytes);
            }

            await using var stream = await response.Content.ReadAsStreamAsync(cancellation).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, cancellation).ConfigureAwait(false)) > 0)
            {
                body.Write(buffer, 0, read);
                // Checked after each chunk, so memory holds at most one buffer of 16384 bytes
                // beyond the cap. A body of exactly MaxBytes is accepted.
                if (body.Length > request.MaxBytes)
                {
                    return TooLarge((int)response.StatusCode, request.MaxBytes);
                }
            }

            return new HttpResponseData((int)response.StatusCode, body.ToArray());
        }
        catch (HttpRequestException exception)
        {
            // The client's own message names the host, which is the caller's to show or not.
            return new HttpResponseData(0, [], Describe(exception.HttpRequestError));
        }
        catch (InvalidOperationException exception)
        {
            return new HttpResponseData(0, [], exception.Message);
        }
    }

    /// <summary>
    /// Disposing the client also disposes the handler passed to the constructor, so that handler
    /// must not be shared with longer-lived users.
    /// </summary>
    public void Dispose() => client.Dispose();

    private static string Describe(HttpRequestError error) => error switch
    {
        HttpRequestError.NameResolutionError => "the server's name is not known",
        HttpRequestError.ConnectionError => "the server cannot be reached",
        HttpRequestError.SecureConnectionError => "no secure connection can be made to the server",
        HttpRequestError.ProxyTunnelError => "the proxy cannot reach the server",
        HttpRequestError.HttpProtocolError or HttpRequestError.InvalidResponse or HttpRequestError.ResponseEnded => "the server's answer is broken",
        _ => "the request failed",
    };

    /// <summary>
    /// The real status is kept, but HttpRequest.Finish looks at the transport error first, so even
    /// a status of 200 ends as an error.
    /// </summary>
    private static HttpResponseData TooLarge(int status, long maxBytes) =>
        new(status, [], $"the response is larger than {maxBytes} bytes");
}
