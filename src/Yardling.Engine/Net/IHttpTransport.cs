namespace Yardling.Engine.Net;

/// <summary>Sends requests for the engine; the host gives the real one, tests a fake.</summary>
public interface IHttpTransport
{
    Task<HttpResponseData> SendAsync(HttpRequestData request, CancellationToken cancellation);
}
