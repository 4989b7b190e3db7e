using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Yardling.Web.Tests.Browser;

/// <summary>Debian's Firefox ESR on the virtual desktop, driven over WebDriver BiDi (its own remote agent, no driver program).</summary>
internal sealed partial class FirefoxPage : DrivenPage
{
    private const string Preferences =
        """
        user_pref("browser.shell.checkDefaultBrowser", false);
        user_pref("browser.startup.homepage_override.mstone", "ignore");
        user_pref("browser.aboutwelcome.enabled", false);
        user_pref("datareporting.policy.dataSubmissionEnabled", false);
        user_pref("toolkit.telemetry.reportingpolicy.firstRun", false);
        user_pref("app.update.disabledForTesting", true);
        """;

    private readonly Process firefox;
    private readonly ClientWebSocket socket = new();
    private readonly ConcurrentDictionary<int, TaskCompletionSource<JsonNode>> waiting = new();
    private readonly string profile;
    private Task? listening;
    private int lastId;
    private string context = string.Empty;

    /// <summary>The tab brought to front over the page, while there is one.</summary>
    private string? inFront;

    private FirefoxPage(Process firefox, string profile)
    {
        this.firefox = firefox;
        this.profile = profile;
    }

    public override string BrowserName => "Firefox";

    public static async Task<FirefoxPage> OpenAsync(VirtualDesktop desktop, int width, int height)
    {
        var program = DesktopPrograms.Firefox ?? throw new InvalidOperationException(DesktopPrograms.FirefoxSkipReason ?? "No Firefox found");
        var profile = Directory.CreateTempSubdirectory("yardling-firefox-").FullName;
        await File.WriteAllTextAsync(Path.Combine(profile, "user.js"), Preferences);

        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "--remote-debugging-port=0", "--no-remote", "--new-instance", "--profile", profile, "about:blank" })
        {
            info.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in desktop.Environment)
        {
            info.Environment[name] = value;
        }

        info.Environment["MOZ_CRASHREPORTER_DISABLE"] = "1";
        var process = TestPrograms.Start(info);
        var page = new FirefoxPage(process, profile);

        // The remote agent tells where it listens on its first lines.
        var address = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text && ListeningAt().Match(text) is { Success: true } found)
            {
                address.TrySetResult(found.Groups[1].Value);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Exited += (_, _) => address.TrySetException(new InvalidOperationException($"Firefox stopped with {process.ExitCode} before it listened"));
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
        await SendAsync("browsingContext.navigate", new JsonObject { ["context"] = context, ["url"] = address, ["wait"] = "complete" });
    }

    public override async Task<JsonElement> EvaluateAsync(string expression)
    {
        var result = await SendAsync("script.evaluate", new JsonObject
        {
            ["expression"] = $"(async () => JSON.stringify(await ({expression})))()",
            ["target"] = new JsonObject { ["context"] = context },
            ["awaitPromise"] = true,
        });
        if (result["type"]?.GetValue<string>() == "exception")
        {
            throw new InvalidOperationException($"Firefox: {result["exceptionDetails"]?["text"]} in {expression}");
        }

        return JsonDocument.Parse(result["result"]!["value"]?.GetValue<string>() ?? "null").RootElement;
    }

    protected override Task PerformAsync(object[] actions) =>
        SendAsync("input.performActions", new JsonObject { ["context"] = context, ["actions"] = JsonSerializer.SerializeToNode(actions) });

    public override async Task<byte[]> ScreenshotAsync()
    {
        var result = await SendAsync("browsingContext.captureScreenshot", new JsonObject { ["context"] = context });
        return Convert.FromBase64String(result["data"]!.GetValue<string>());
    }

    /// <summary>Takes the page out of the player's sight as the browser does: another tab brought to front over it.</summary>
    public async Task HideAsync()
    {
        var created = await SendAsync("browsingContext.create", new JsonObject { ["type"] = "tab" });
        inFront = created["context"]!.GetValue<string>();
    }

    /// <summary>Brings the page back in front of the tab that hid it, and closes that tab.</summary>
    public async Task ShowAsync()
    {
        await SendAsync("browsingContext.activate", new JsonObject { ["context"] = context });
        if (inFront is not null)
        {
            await SendAsync("browsingContext.close", new JsonObject { ["context"] = inFront });
            inFront = null;
        }
    }

    public override async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                await SendAsync("browser.close", new JsonObject()).WaitAsync(TimeSpan.FromSeconds(10));
            }
            catch (Exception closing) when (closing is TimeoutException or InvalidOperationException or WebSocketException)
            {
                // Stopped below.
            }
        }

        await TestPrograms.StopAsync(firefox);
        socket.Dispose();
        if (listening is not null)
        {
            await listening.ContinueWith(_ => { });
        }

        firefox.Dispose();
        Directory.Delete(profile, recursive: true);
    }

    private async Task ConnectAsync(string address, int width, int height)
    {
        await socket.ConnectAsync(new Uri($"{address}/session"), CancellationToken.None);
        listening = ListenAsync();
        await SendAsync("session.new", new JsonObject { ["capabilities"] = new JsonObject() });
        var tree = await SendAsync("browsingContext.getTree", new JsonObject());
        context = tree["contexts"]![0]!["context"]!.GetValue<string>();
        await SendAsync("script.addPreloadScript", new JsonObject { ["functionDeclaration"] = ErrorCollector });
        await SendAsync("browsingContext.setViewport", new JsonObject
        {
            ["context"] = context,
            ["viewport"] = new JsonObject { ["width"] = width, ["height"] = height },
        });
    }

    private async Task<JsonNode> SendAsync(string method, JsonObject parameters)
    {
        var id = Interlocked.Increment(ref lastId);
        var answer = new TaskCompletionSource<JsonNode>(TaskCreationOptions.RunContinuationsAsynchronously);
        waiting[id] = answer;
        var message = new JsonObject { ["id"] = id, ["method"] = method, ["params"] = parameters };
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
                    if (node["type"]?.GetValue<string>() == "error")
                    {
                        answer.SetException(new InvalidOperationException($"Firefox refused: {node["error"]} {node["message"]}"));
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
            // Firefox closed; whatever still waits fails below.
        }

        foreach (var answer in waiting.Values)
        {
            answer.TrySetException(new InvalidOperationException("Firefox closed its connection"));
        }
    }

    [GeneratedRegex(@"WebDriver BiDi listening on (ws://\S+)")]
    private static partial Regex ListeningAt();
}
