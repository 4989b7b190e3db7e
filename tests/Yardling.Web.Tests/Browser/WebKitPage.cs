/*
 * Opens a WebKit browser through a WebDriver process and turns page operations into HTTP requests
 * to that driver. OpenAsync starts the driver through TestPrograms and hands over to StartAsync,
 * which waits for it to listen, creates the session and sizes the window. From then on
 * CommandAsync puts the session id into the path of each command and AnswerAsync unwraps the reply
 * or throws. Commands therefore need a created session, and DisposeAsync ends that session while
 * the driver can still answer.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Yardling.Web.Tests.Browser;

/// <summary>WebKitGTK's MiniBrowser on the virtual desktop, driven over classic WebDriver by Debian's WebKitWebDriver.</summary>
internal sealed class WebKitPage : DrivenPage
{
    private readonly Process driver;
    private readonly HttpClient http;
    /// <summary>
    /// Empty until the driver has created a session; DisposeAsync takes empty to mean there is none
    /// to delete.
    /// </summary>
    private string session = string.Empty;

    /// <summary>
    /// Kept from the start so that ShowAsync can ask for the same size after the window was
    /// minimised.
    /// </summary>
    private int width;
    private int height;

    private WebKitPage(Process driver, HttpClient http)
    {
        this.driver = driver;
        this.http = http;
    }

    public override string BrowserName => "WebKit";

    public static async Task<WebKitPage> OpenAsync(VirtualDesktop desktop, int width, int height)
    {
        var program = DesktopPrograms.WebKitWebDriver ?? throw new InvalidOperationException(DesktopPrograms.WebKitSkipReason ?? "No WebKitWebDriver found");
        var miniBrowser = DesktopPrograms.MiniBrowser ?? throw new InvalidOperationException(DesktopPrograms.WebKitSkipReason ?? "No MiniBrowser found");
        // Chosen before the start because the driver's argument and the client's base address must
        // agree on it.
        var port = FreePort();
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add($"--port={port}");
        foreach (var (name, value) in desktop.Environment)
        {
            info.Environment[name] = value;
        }

        var process = TestPrograms.Start(info);
        // Both streams are redirected, so they must be read even though the text is dropped: a
        // full pipe would block the driver.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The client waits longer than the 90 seconds StartAsync allows scripts and page loads, so
        // the driver's own timeout error arrives first.
        var page = new WebKitPage(process, new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromMinutes(2) });
        try
        {
            await page.StartAsync(miniBrowser, width, height);
        }
        catch
        {
            // The caller never receives this page, so the driver has to be stopped here; this
            // works with or without a session.
            await page.DisposeAsync();
            throw;
        }

        return page;
    }

    public override Task GoAsync(string address) => CommandAsync(HttpMethod.Post, "url", new JsonObject { ["url"] = address });

    /// <summary>
    /// The text is placed inside parentheses, so it must be a single expression, not statements.
    /// For example, "1 + 1" comes back as the text "2" and is parsed to a number, while undefined
    /// leaves out the value and becomes JSON null. A throw or a rejected promise arrives as an
    /// error and is raised here.
    /// </summary>
    public override async Task<JsonElement> EvaluateAsync(string expression)
    {
        // A promise is waited for through the script's callback; what it gives comes back as JSON text.
        var script =
            $$"""
            const done = arguments[arguments.length - 1];
            Promise.resolve().then(() => ({{expression}})).then(
              (value) => done({ value: JSON.stringify(value) }),
              (error) => done({ error: String(error && error.stack || error) }));
            """;
        var result = await CommandAsync(HttpMethod.Post, "execute/async", new JsonObject { ["script"] = script, ["args"] = new JsonArray() });
        if (result?["error"] is { } error)
        {
            throw new InvalidOperationException($"WebKit: {error} in {expression}");
        }

        return JsonDocument.Parse(result?["value"]?.GetValue<string>() ?? "null").RootElement;
    }

    protected override Task PerformAsync(object[] actions) =>
        CommandAsync(HttpMethod.Post, "actions", new JsonObject { ["actions"] = JsonSerializer.SerializeToNode(actions) });

    public override async Task<byte[]> ScreenshotAsync() =>
        Convert.FromBase64String((await CommandAsync(HttpMethod.Get, "screenshot", null))!.GetValue<string>());

    /// <summary>Takes the page out of the player's sight as the browser does: its window minimised.</summary>
    public async Task HideAsync() => await CommandAsync(HttpMethod.Post, "window/minimize", new JsonObject());

    /// <summary>Brings the page's window back at the size it had.</summary>
    public async Task ShowAsync() => await CommandAsync(HttpMethod.Post, "window/rect", new JsonObject { ["width"] = width, ["height"] = height });

    public override async ValueTask DisposeAsync()
    {
        if (session.Length > 0)
        {
            try
            {
                await http.DeleteAsync($"session/{session}");
            }
            catch (HttpRequestException)
            {
                // The driver is stopped below.
            }
        }

        // The driver and the browser it started, and the browser's own processes.
        await TestPrograms.StopAsync(driver);
        // Disposed only after StopAsync, which still reads the process's id and exit state.
        driver.Dispose();
        http.Dispose();
    }

    /// <summary>
    /// Looks again after 50 ms for up to 200 failures, about ten seconds of pauses; an unsuccessful
    /// status counts as a failure too. Once the driver has exited or the looks are used up, the
    /// filter lets the exception through to OpenAsync.
    /// </summary>
    private async Task StartAsync(string miniBrowser, int width, int height)
    {
        // The driver answers once it listens.
        for (var look = 0; ; look++)
        {
            try
            {
                (await http.GetAsync("status")).EnsureSuccessStatusCode();
                break;
            }
            catch (HttpRequestException) when (look < 200 && !driver.HasExited)
            {
                await Task.Delay(50);
            }
        }

        var capabilities = new JsonObject
        {
            ["capabilities"] = new JsonObject
            {
                ["alwaysMatch"] = new JsonObject
                {
                    ["webkitgtk:browserOptions"] = new JsonObject { ["binary"] = miniBrowser, ["args"] = new JsonArray("--automation") },
                },
            },
        };
        // Posted directly because CommandAsync builds its paths from a session id, which only this
        // answer supplies.
        var created = await AnswerAsync(await http.PostAsJsonAsync("session", capabilities));
        session = created!["sessionId"]!.GetValue<string>();
        await CommandAsync(HttpMethod.Post, "timeouts", new JsonObject { ["script"] = 90_000, ["pageLoad"] = 90_000 });
        await CommandAsync(HttpMethod.Post, "window/rect", new JsonObject { ["width"] = width, ["height"] = height });
        (this.width, this.height) = (width, height);
    }

    private async Task<JsonNode?> CommandAsync(HttpMethod method, string path, JsonObject? body)
    {
        using var request = new HttpRequestMessage(method, $"session/{session}/{path}");
        if (body is not null)
        {
            request.Content = JsonContent.Create(body);
        }

        var answer = await AnswerAsync(await http.SendAsync(request));
        // The nested call runs "execute/async", not "url", so it doesn't come back into this
        // branch.
        if (path == "url")
        {
            // What the page raises from now on is collected; its start has run by the time the address has loaded.
            await EvaluateAsync($"({ErrorCollector})()");
        }

        return answer;
    }

    /// <summary>
    /// WebDriver wraps results and errors alike in "value"; any status but 200 is raised with the
    /// error and message found there. A command without a result gives null.
    /// </summary>
    private static async Task<JsonNode?> AnswerAsync(HttpResponseMessage response)
    {
        var text = await response.Content.ReadAsStringAsync();
        var value = JsonNode.Parse(text)?["value"];
        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw new InvalidOperationException($"WebKitWebDriver refused ({(int)response.StatusCode}): {value?["error"]} {value?["message"]}");
        }

        return value;
    }

    /// <summary>
    /// Port 0 lets the system pick a port, known only after Start; disposing the listener on return
    /// frees it for the driver.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
