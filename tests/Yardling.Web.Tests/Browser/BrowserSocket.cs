using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// A browser program started for a test with its own remote agent, and the WebSocket it is driven
/// over: commands go out as JSON with an id, and each answer comes back with that id. The
/// browser tells on its error output where it listens; ending this closes the browser, stops it
/// and deletes its profile folder.
/// </summary>
internal sealed class BrowserSocket : IAsyncDisposable
{
    private readonly string browserName;
    private readonly Process program;
    private readonly string profile;
    private readonly string closeCommand;
    private readonly Func<JsonNode, string?> refusal;
    private readonly TaskCompletionSource<string> address = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ClientWebSocket socket = new();
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonNode>> waiting = new();
    private Task? listening;
    private int lastId;

    private BrowserSocket(string browserName, Process program, string profile, string closeCommand, Func<JsonNode, string?> refusal)
    {
        this.browserName = browserName;
        this.program = program;
        this.profile = profile;
        this.closeCommand = closeCommand;
        this.refusal = refusal;
    }

    /// <summary>
    /// Starts the browser, which names the socket it listens on in the first line of its error
    /// output that <paramref name="listeningAt"/> matches (its first group).
    /// </summary>
    /// <param name="closeCommand">The command that closes the browser.</param>
    /// <param name="refusal">What the browser said in an answer that refuses its command, or null in one that does not.</param>
    public static BrowserSocket Start(
        string browserName, ProcessStartInfo info, string profile, Regex listeningAt, string closeCommand, Func<JsonNode, string?> refusal)
    {
        var process = TestPrograms.Start(info);
        var browser = new BrowserSocket(browserName, process, profile, closeCommand, refusal);
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text && listeningAt.Match(text) is { Success: true } found)
            {
                browser.address.TrySetResult(found.Groups[1].Value);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Exited += (_, _) => browser.address.TrySetException(
            new InvalidOperationException($"{browserName} stopped with {process.ExitCode} before it listened"));
        process.EnableRaisingEvents = true;
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        return browser;
    }

    /// <summary>Waits for the browser to listen, then connects to that address followed by <paramref name="path"/>.</summary>
    public async Task ConnectAsync(string path = "")
    {
        var listeningAddress = await address.Task.WaitAsync(TimeSpan.FromMinutes(1));
        await socket.ConnectAsync(new Uri(listeningAddress + path), CancellationToken.None);
        listening = ListenAsync();
    }

    /// <summary>Sends a command (to a session of the browser where one is named) and waits for its answer's result.</summary>
    public async Task<JsonNode> SendAsync(string method, JsonObject parameters, string? session = null)
    {
        var id = Interlocked.Increment(ref lastId);
        var answer = new TaskCompletionSource<JsonNode>(TaskCreationOptions.RunContinuationsAsynchronously);
        waiting[id] = answer;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters };
        if (session is not null)
        {
            message["sessionId"] = session;
        }

        await socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        return await answer.Task;
    }

    public async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                await SendAsync(closeCommand, new JsonObject()).WaitAsync(TimeSpan.FromSeconds(10));
            }
            catch (Exception closing) when (closing is TimeoutException or InvalidOperationException or WebSocketException)
            {
                // Stopped below.
            }
        }

        await TestPrograms.StopAsync(program);
        socket.Dispose();
        if (listening is not null)
        {
            await listening.ContinueWith(_ => { });
        }

        program.Dispose();
        Directory.Delete(profile, recursive: true);
    }

    private async Task ListenAsync()
    {
        var buffer = new byte[1 << 16];
        var message = new MemoryStream();
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var received = await socket.ReceiveAsync(buffer, CancellationToken.None);
                if (received.MessageType == WebSocketMessageType.Close)
                {
                    break;
                }

                message.Write(buffer, 0, received.Count);
                if (!received.EndOfMessage)
                {
                    continue;
                }

                var node = JsonNode.Parse(message.ToArray())!;
                message.SetLength(0);
                if (node["id"]?.GetValue<int>() is { } id && waiting.TryRemove(id, out var answer))
                {
                    if (refusal(node) is { } refused)
                    {
                        answer.SetException(new InvalidOperationException($"{browserName} refused: {refused}"));
                    }
                    else
                    {
                        answer.SetResult(node["result"]!);
                    }
                }
            }
        }
        catch (WebSocketException)
        {
            // The browser closed; whatever still waits fails below.
        }

        foreach (var answer in waiting.Values)
        {
            answer.TrySetException(new InvalidOperationException($"{browserName} closed its connection"));
        }
    }
}
