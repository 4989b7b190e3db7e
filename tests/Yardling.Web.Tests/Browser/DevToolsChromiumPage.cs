using System.Diagnostics;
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
    private readonly BrowserSocket browser;
    private string target = string.Empty;
    private string session = string.Empty;
    private (int X, int Y) mouse;

    /// <summary>The tab brought to front over the page, while there is one.</summary>
    private string? inFront;

    private DevToolsChromiumPage(BrowserSocket browser) => this.browser = browser;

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

        var page = new DevToolsChromiumPage(BrowserSocket.Start("Chromium", info, profile, ListeningAt(), "Browser.close", Refusal));
        try
        {
            await page.ConnectAsync(width, height);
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
        await browser.SendAsync("Page.navigate", new JsonObject { ["url"] = address }, session);
        await EvaluateAsync("new Promise((loaded) => document.readyState === 'complete' ? loaded(true) : addEventListener('load', () => loaded(true)))");
    }

    public override async Task<JsonElement> EvaluateAsync(string expression)
    {
        var result = await browser.SendAsync("Runtime.evaluate", new JsonObject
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
                    await browser.SendAsync("Input.dispatchMouseEvent", new JsonObject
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
        var result = await browser.SendAsync("Page.captureScreenshot", new JsonObject(), session);
        return Convert.FromBase64String(result["data"]!.GetValue<string>());
    }

    /// <summary>Takes the page out of the player's sight as the browser does: another tab brought to front over it.</summary>
    public async Task HideAsync()
    {
        var created = await browser.SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" });
        inFront = created["targetId"]!.GetValue<string>();
    }

    /// <summary>Brings the page back in front of the tab that hid it, and closes that tab.</summary>
    public async Task ShowAsync()
    {
        await browser.SendAsync("Target.activateTarget", new JsonObject { ["targetId"] = target });
        if (inFront is not null)
        {
            await browser.SendAsync("Target.closeTarget", new JsonObject { ["targetId"] = inFront });
            inFront = null;
        }
    }

    /// <summary>Freezes the page as a phone does one it has put away: hidden first, then its scripts stopped.</summary>
    public async Task FreezeAsync() => await browser.SendAsync("Page.setWebLifecycleState", new JsonObject { ["state"] = "frozen" }, session);

    /// <summary>Lets a frozen page run again and brings it in front, as the player's return to it does.</summary>
    public async Task WakeAsync()
    {
        await browser.SendAsync("Page.setWebLifecycleState", new JsonObject { ["state"] = "active" }, session);
        await HideAsync();
        await ShowAsync();
    }

    public override ValueTask DisposeAsync() => browser.DisposeAsync();

    private async Task ConnectAsync(int width, int height)
    {
        await browser.ConnectAsync();
        var targets = await browser.SendAsync("Target.getTargets", new JsonObject());
        target = targets["targetInfos"]!.AsArray().First(info => info!["type"]!.GetValue<string>() == "page")!["targetId"]!.GetValue<string>();
        var attached = await browser.SendAsync("Target.attachToTarget", new JsonObject { ["targetId"] = target, ["flatten"] = true });
        session = attached["sessionId"]!.GetValue<string>();
        await browser.SendAsync("Page.enable", new JsonObject(), session);
        await browser.SendAsync("Page.addScriptToEvaluateOnNewDocument", new JsonObject { ["source"] = $"({ErrorCollector})()" }, session);
        await browser.SendAsync("Emulation.setDeviceMetricsOverride", new JsonObject { ["width"] = width, ["height"] = height, ["deviceScaleFactor"] = 1, ["mobile"] = false }, session);
    }

    /// <summary>Chromium refuses a command with an error in its answer.</summary>
    private static string? Refusal(JsonNode answer) => answer["error"] is { } error ? $"{error["message"]}" : null;

    [GeneratedRegex(@"DevTools listening on (ws://\S+)")]
    private static partial Regex ListeningAt();
}
