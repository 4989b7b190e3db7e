using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The machine's Chromium, headless, driven over its own DevTools protocol with no Playwright
/// between: Playwright keeps every page it drives in sight (it emulates the focus for each), so
/// only a Chromium driven without it hides a tab that another tab is brought in front of, as a
/// player's does. Plays the mouse, not the keys.
/// </summary>
internal sealed partial class DevToolsChromiumPage : DrivenPage
{
    private readonly Process chromium;
    private readonly ClientWebSocket socket = new();
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonNode>> waiting = new();
    private readonly string profile;
    private Task? listening;
    private int lastId;
    private string target = string.Empty;
    private string session = string.Empty;
    private (int X, int Y) mouse;

    /// <summary>The tab brought to front over the page, while there is one.</summary>
    private string? inFront;

    private DevToolsChromiumPage(Process chromium, string profile)
    {
        this.chromium = chromium;
        this.profile = profile;
    }

    public override string BrowserName => "Chromium";

    public static async Task<DevToolsChromiumPage> OpenAsync(int width, int height)
    {
        var program = Chromium.Program ?? throw new InvalidOperationException(Chromium.HowToInstall);
        var profile = Directory.CreateTempSubdirectory("yardling-chromium-").FullName;
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[]
        {
            "--headless", "--remote-debugging-port=0", $"--user-data-dir={profile}", "--no-first-run", "--no-sandbox",
            "--enable-unsafe-swiftshader", "--use-angle=swiftshader", "--ignore-gpu-blocklist", $"--window-size={width},{height}", "about:blank",
        })
        {
            info.ArgumentList.Add(argument);
        }

        var process = TestPrograms.Start(info);
        var page = new DevToolsChromiumPage(process, profile);

        // Chromium tells where it listens on its first lines.
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text && ListeningAt().Match(text) is { Success: true } found)
            {
                address.TrySetResult(found.Groups[1].Value);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException($"Chromium stopped with {process.ExitCode} before it listened"));
        process.EnableRaisingEvents = true;
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();

        try
        {
            await page.ConnectAsync(await address.Task.WaitAsync(TimeSpan.FromMinutes(1)), width, height);
        }
        catch
        {
            await page.DisposeAsync();
            throw;
        }

        return page;
    }

    public override async Task GoAsync(string address)
    {
        await SendAsync("Page.navigate", new JsonObject { ["url"] = address }, session);
        await EvaluateAsync("new Promise((loaded) => document.readyState === 'complete' ? loaded(true) : addEventListener('load', () => loaded(true)))");
    }

    public override async Task<JsonElement> EvaluateAsync(string expression)
    {
        var result = await SendAsync("Runtime.evaluate", new JsonObject
        {
            ["expression"] = $"(async () => JSON.stringify(await ({expression})))()",
            ["awaitPromise"] = true,
            ["returnByValue"] = true,
        }, session);
        if (result["exceptionDetails"] is { } exception)
        {
            throw new InvalidOperationException($"Chromium: {exception["exception"]?["description"] ?? exception["text"]} in {expression}");
        }

        return JsonDocument.Parse(result["result"]?["value"]?.GetValue<string>() ?? "null").RootElement;
    }

    protected override async Task PerformAsync(object[] actions)
    {
        foreach (var source in JsonSerializer.SerializeToElement(actions).EnumerateArray())
        {
            if (source.GetProperty("type").GetString() != "pointer")
            {
                throw new NotSupportedException("this Chromium page plays the mouse only");
            }

            foreach (var action in source.GetProperty("actions").EnumerateArray())
            {
                var type = action.GetProperty("type").GetString();
                if (type == "pointerMove")
                {
                    mouse = (action.GetProperty("x").GetInt32(), action.GetProperty("y").GetInt32());
                }

                var mouseEvent = type switch
                {
                    "pointerMove" => "mouseMoved",
                    "pointerDown" => "mousePressed",
                    "pointerUp" => "mouseReleased",
                    _ => null,
                };
                if (mouseEvent is not null)
                {
                    await SendAsync("Input.dispatchMouseEvent", new JsonObject
                    {
                        ["type"] = mouseEvent,
                        ["x"] = mouse.X,
                        ["y"] = mouse.Y,
                        ["button"] = mouseEvent == "mouseMoved" ? "none" : "left",
                        ["clickCount"] = mouseEvent == "mouseMoved" ? 0 : 1,
                    }, session);
                }
            }
        }
    }

    public override async Task<byte[]> ScreenshotAsync()
    {
        var result = await SendAsync("Page.captureScreenshot", new JsonObject(), session);
        return Convert.FromBase64String(result["data"]!.GetValue<string>());
    }

    /// <summary>Takes the page out of the player's sight as the browser does: another tab brought to front over it.</summary>
    public async Task HideAsync()
    {
        var created = await SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" });
        inFront = created["targetId"]!.GetValue<string>();
    }

    /// <summary>Brings the page back in front of the tab that hid it, and closes that tab.</summary>
    public async Task ShowAsync()
    {
        await SendAsync("Target.activateTarget", new JsonObject { ["targetId"] = target });
        if (inFront is not null)
        {
            await SendAsync("Target.closeTarget", new JsonObject { ["targetId"] = inFront });
            inFront = null;
        }
    }

    /// <summary>Freezes the page as a phone does one it has put away: hidden first, then its scripts stopped.</summary>
    public async Task FreezeAsync() => await SendAsync("Page.setWebLifecycleState", new JsonObject { ["state"] = "frozen" }, session);

    /// <summary>Lets a frozen page run again and brings it in front, as the player's return to it does.</summary>
    public async Task WakeAsync()
    {
        await SendAsync("Page.setWebLifecycleState", new JsonObject { ["state"] = "active" }, session);
        await HideAsync();
        await ShowAsync();
    }

    public override async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                await SendAsync("Browser.close", new JsonObject()).WaitAsync(TimeSpan.FromSeconds(10));
            }
            catch (Exception closing) when (closing is TimeoutException or InvalidOperationException or WebSocketException)
            {
                // Stopped below.
            }
        }

        await TestPrograms.StopAsync(chromium);
        socket.Dispose();
        if (listening is not null)
        {
            await listening.ContinueWith(_ => { });
        }

        chromium.Dispose();
        Directory.Delete(profile, recursive: true);
    }

    private async Task ConnectAsync(string address, int width, int height)
    {
        await socket.ConnectAsync(new Uri(address), CancellationToken.None);
        listening = ListenAsync();
        var targets = await SendAsync("Target.getTargets", new JsonObject());
        target = targets["targetInfos"]!.AsArray().First(info => info!["type"]!.GetValue<string>() == "page")!["targetId"]!.GetValue<string>();
        var attached = await SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = target, ["flatten"] = true });
        session = attached["sessionId"]!.GetValue<string>();
        await SendAsync("Page.enable", new JsonObject(), session);
        await SendAsync("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = $"({ErrorCollector})()" }, session);
        await SendAsync("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = false }, session);
    }

    private async Task<JsonNode> SendAsync(string method, JsonObject parameters, string? toSession = null)
    {
        var id = Interlocked.Increment(ref lastId);
        var answer = new TaskCompletionSource<JsonNode>(TaskCreationOptions.RunContinuationsAsynchronously);
        waiting[id] = answer;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters };
        if (toSession is not null)
        {
            message["sessionId"] = toSession;
        }

        await socket.SendAsync(Encoding.UTF8.GetBytes(message.ToJsonString()), WebSocketMessageType.Text, true, CancellationToken.None);
        return await answer.Task;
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
                    if (node["error"] is { } error)
                    {
                        answer.SetException(new InvalidOperationException($"Chromium refused: {error["message"]}"));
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
            // Chromium closed; whatever still waits fails below.
        }

        foreach (var answer in waiting.Values)
        {
            answer.TrySetException(new InvalidOperationException("Chromium closed its connection"));
        }
    }

    [GeneratedRegex(@"DevTools listening on (ws://\S+)")]
    private static partial Regex ListeningAt();
}
