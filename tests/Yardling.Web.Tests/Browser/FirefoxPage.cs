/*
 * Starts a Firefox process with a fresh profile and drives one tab of it by sending WebDriver BiDi
 * commands through a BrowserSocket. OpenAsync is the only way in: it writes the preferences,
 * launches the program and has ConnectAsync open the session and find the tab before a page is
 * handed out. After that, navigation, scripts, input and screenshots are each one command naming
 * that tab's context. HideAsync and ShowAsync work as a pair through the id of a second tab.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Yardling.Web.Tests.Browser;

/// <summary>Debian's Firefox ESR on the virtual desktop, driven over WebDriver BiDi (its own remote agent, no driver program).</summary>
internal sealed partial class FirefoxPage : DrivenPage
{
    /// <summary>
    /// Firefox reads these from user.js in the profile as it starts, so the file has to be written
    /// before the process is launched.
    /// </summary>
    private const string Preferences =
        """
        user_pref("browser.shell.checkDefaultBrowser", false);
        user_pref("browser.startup.homepage_override.mstone", "ignore");
        user_pref("browser.aboutwelcome.enabled", false);
        user_pref("datareporting.policy.dataSubmissionEnabled", false);
        user_pref("toolkit.telemetry.reportingpolicy.firstRun", false);
        user_pref("app.update.disabledForTesting", true);
        """;

    private readonly BrowserSocket browser;
    /// <summary>
    /// Empty until ConnectAsync stores the tab's id, so no page command can be sent before that.
    /// </summary>
    private string context = string.Empty;

    /// <summary>The tab brought to front over the page, while there is one.</summary>
    private string? inFront;

    private FirefoxPage(BrowserSocket browser) => this.browser = browser;

    public override string BrowserName => "Firefox";

    public static async Task<FirefoxPage> OpenAsync(VirtualDesktop desktop, int width, int height)
    {
        var program = DesktopPrograms.Firefox ?? throw new InvalidOperationException(DesktopPrograms.FirefoxSkipReason ?? "No Firefox found");
        var profile = Directory.CreateTempSubdirectory("yardling-firefox-").FullName;
        await File.WriteAllTextAsync(Path.Combine(profile, "user.js"), Preferences);

        // Both the redirected streams and the changed environment variables require
        // UseShellExecute to be false.
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // Port 0 lets Firefox choose a free port; the address it chose is then known only from the
        // line it prints, which ListeningAt matches.
        foreach (var argument in new[] { "--remote-debugging-port=0", "--no-remote", "--new-instance", "--profile", profile, "about:blank" })
        {
            info.ArgumentList.Add(argument);
        }

        foreach (var (name, value) in desktop.Environment)
        {
            info.Environment[name] = value;
        }

        info.Environment["MOZ_CRASHREPORTER_DISABLE"] = "1";
        var page = new FirefoxPage(BrowserSocket.Start("Firefox", info, profile, ListeningAt(), "browser.close", Refusal));
        try
        {
            await page.ConnectAsync(width, height);
        }
        catch
        {
            // The process is already running when connecting fails, and the caller gets no page to
            // dispose of, so it is closed here before the error goes on.
            await page.DisposeAsync();
            throw;
        }

        return page;
    }

    public override async Task GoAsync(string address)
    {
        // With "complete" the answer comes only after the document has loaded, so scripts may
        // follow at once.
        await browser.SendAsync("browsingContext.navigate", new JsonObject { ["context"] = context, ["url"] = address, ["wait"] = "complete" });
    }

    public override async Task<JsonElement> EvaluateAsync(string expression)
    {
        // The value travels as JSON text, so every type comes back the same way: 1 + 1 returns the
        // string "2", parsed into the number 2. The async wrapper also awaits an expression that
        // is a promise. Undefined has no JSON text, so the missing value is read as null.
        var result = await browser.SendAsync("script.evaluate", new JsonObject
        {
            ["expression"] = $"(async () => JSON.stringify(await ({expression})))()",
            ["target"] = new JsonObject { ["context"] = context },
            ["awaitPromise"] = true,
        });
        // An error thrown by the script arrives as an ordinary answer with this type, which
        // Refusal doesn't match, so it has to be checked here.
        if (result["type"]?.GetValue<string>() == "exception")
        {
            throw new InvalidOperationException($"Firefox: {result["exceptionDetails"]?["text"]} in {expression}");
        }

        return JsonDocument.Parse(result["result"]!["value"]?.GetValue<string>() ?? "null").RootElement;
    }

    protected override Task PerformAsync(object[] actions) =>
        browser.SendAsync("input.performActions", new JsonObject { ["context"] = context, ["actions"] = JsonSerializer.SerializeToNode(actions) });

    public override async Task<byte[]> ScreenshotAsync()
    {
        var result = await browser.SendAsync("browsingContext.captureScreenshot", new JsonObject { ["context"] = context });
        return Convert.FromBase64String(result["data"]!.GetValue<string>());
    }

    /// <summary>Takes the page out of the player's sight as the browser does: another tab brought to front over it.</summary>
    public async Task HideAsync()
    {
        // Only inFront changes; context still names the page, so commands keep going to it while
        // it is hidden.
        var created = await browser.SendAsync("browsingContext.create", new JsonObject { ["type"] = "tab" });
        inFront = created["context"]!.GetValue<string>();
    }

    /// <summary>Brings the page back in front of the tab that hid it, and closes that tab.</summary>
    public async Task ShowAsync()
    {
        // The page is activated before the covering tab is closed. Without an earlier HideAsync
        // there is no tab to close, and this only activates the page.
        await browser.SendAsync("browsingContext.activate", new JsonObject { ["context"] = context });
        if (inFront is not null)
        {
            await browser.SendAsync("browsingContext.close", new JsonObject { ["context"] = inFront });
            inFront = null;
        }
    }

    public override ValueTask DisposeAsync() => browser.DisposeAsync();

    private async Task ConnectAsync(int width, int height)
    {
        // The order matters: the session must exist before other commands, and the tab's id must
        // be known before the viewport is set. The error collector is registered before any
        // GoAsync because a preload script runs only in documents created after it, ahead of their
        // own scripts.
        await browser.ConnectAsync("/session");
        await browser.SendAsync("session.new", new JsonObject { ["capabilities"] = new JsonObject() });
        var tree = await browser.SendAsync("browsingContext.getTree", new JsonObject());
        context = tree["contexts"]![0]!["context"]!.GetValue<string>();
        await browser.SendAsync("script.addPreloadScript", new JsonObject { ["functionDeclaration"] = ErrorCollector });
        await browser.SendAsync("browsingContext.setViewport", new JsonObject
        {
            ["context"] = context,
            ["viewport"] = new JsonObject { ["width"] = width, ["height"] = height },
        });
    }

    /// <summary>Firefox answers a command it refuses with an answer of the type "error".</summary>
    private static string? Refusal(JsonNode answer) =>
        answer["type"]?.GetValue<string>() == "error" ? $"{answer["error"]} {answer["message"]}" : null;

    /// <summary>
    /// The first group captures the socket address alone, up to the next white space.
    /// </summary>
    [GeneratedRegex(@"WebDriver BiDi listening on (ws://\S+)")]
    private static partial Regex ListeningAt();
}
