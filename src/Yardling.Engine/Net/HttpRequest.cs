using System.Text;
using Yardling.Engine.Routines;

namespace Yardling.Engine.Net;

/// <summary>
/// A web request in flight. It finishes on the game loop, at the start of a frame: with a body,
/// or with an error (a transport error, a time-out, a redirect that was not followed, or a status
/// of 400 or more).
/// Yield it in a routine to wait for it.
/// </summary>
public sealed class HttpRequest : IRoutineWait
{
    private readonly CancellationTokenSource cancellation = new();

    internal HttpRequest(HttpRequestData data, double startRealTime, float timeoutSeconds)
    {
        Data = data;
        StartRealTime = startRealTime;
        TimeoutSeconds = timeoutSeconds;
    }

    public string Url => Data.Url;

    public string Method => Data.Method;

    public bool IsDone { get; private set; }

    public bool IsError { get; private set; }

    /// <summary>Why the request failed; empty when it did not.</summary>
    public string Error { get; private set; } = string.Empty;

    public int StatusCode { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as text, read as UTF-8 unless it starts with another byte order mark.</summary>
    public string Text
    {
        get
        {
            using var reader = new StreamReader(new MemoryStream(Bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
    }

    public float TimeoutSeconds { get; }

    bool IRoutineWait.KeepWaiting => !IsDone;

    /// <summary>Runs once, on the game loop, when the request finishes.</summary>
    public event Action<HttpRequest>? Completed;

    internal HttpRequestData Data { get; }

    internal double StartRealTime { get; }

    internal Task<HttpResponseData>? Pending { get; set; }

    internal CancellationToken Cancellation => cancellation.Token;

    /// <summary>Gives up on the request; it finishes with an error and its callback does not run.</summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }

        Completed = null;
        cancellation.Cancel();
        Finish(new HttpResponseData(0, [], "aborted"));
    }

    internal void Finish(HttpResponseData response)
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        StatusCode = response.StatusCode;
        Bytes = response.Body;
        if (response.TransportError is not null)
        {
            IsError = true;
            Error = response.TransportError;
        }
        else if (response.StatusCode >= 400)
        {
            IsError = true;
            Error = $"HTTP status {response.StatusCode}";
        }
        else if (response.StatusCode >= 300)
        {
            // The transport follows redirects; one that still comes back went in a loop, too far, or somewhere the transport does not follow.
            IsError = true;
            Error = $"HTTP status {response.StatusCode}: the redirect was not followed (a loop, too many redirects, or an address that is not followed)";
        }

        cancellation.Dispose();
        Completed?.Invoke(this);
    }

    internal void TimeOut()
    {
        cancellation.Cancel();
        Finish(new HttpResponseData(0, [], $"the request timed out after {TimeoutSeconds} seconds"));
    }
}
