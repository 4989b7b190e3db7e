using System.Text.Json;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The game's page in a browser driven over WebDriver (Firefox over BiDi, WebKit over the classic
/// protocol): scripts evaluated in the page, the player's mouse and keys as WebDriver actions, and
/// the errors the page's scripts raise.
/// </summary>
internal abstract class DrivenPage : IAsyncDisposable
{
    /// <summary>Collects the page's uncaught errors, refused promises and console errors where a test reads them.</summary>
    protected const string ErrorCollector =
        """
        () => {
          if (window.pageErrors) return;
          window.pageErrors = [];
          addEventListener('error', (e) => pageErrors.push(String(e.message ?? e.error)));
          addEventListener('unhandledrejection', (e) => pageErrors.push(`refused: ${e.reason}`));
          const error = console.error.bind(console);
          console.error = (...parts) => { pageErrors.push(parts.map(String).join(' ')); error(...parts); };
        }
        """;

    /// <summary>How long the page may take to reach a state a test waits for, on a busy machine drawing in software.</summary>
    private const int PatienceMilliseconds = 60_000;

    public abstract string BrowserName { get; }

    public abstract Task GoAsync(string address);

    /// <summary>The value of a script expression in the page (a promise is waited for), as JSON.</summary>
    public abstract Task<JsonElement> EvaluateAsync(string expression);

    /// <summary>Performs WebDriver input actions (the same in both protocols; Playwright's mouse plays them for Chromium).</summary>
    protected abstract Task PerformAsync(object[] actions);

    public abstract Task<byte[]> ScreenshotAsync();

    public abstract ValueTask DisposeAsync();

    public async Task<T> EvaluateAsync<T>(string expression) => (await EvaluateAsync(expression)).Deserialize<T>()!;

    /// <summary>Waits in the page, frame by frame, until the expression holds; fails naming it.</summary>
    public async Task UntilAsync(string condition)
    {
        var held = await EvaluateAsync<bool>(
            $$"""
            new Promise((resolve) => {
              const until = performance.now() + {{PatienceMilliseconds}};
              const look = () => {
                let holds = false;
                try { holds = !!({{condition}}); } catch { holds = false; }
                if (holds || performance.now() > until) resolve(holds); else requestAnimationFrame(look);
              };
              look();
            })
            """);
        if (!held)
        {
            throw new TimeoutException($"In {BrowserName} the page never came to: {condition}");
        }
    }

    public Task<List<string>> ErrorsAsync() => EvaluateAsync<List<string>>("window.pageErrors ?? ['the error collector is missing']");

    public async Task ClickAsync(double x, double y)
    {
        await MouseAsync(Move(x, y), new { type = "pointerDown", button = 0 }, new { type = "pause", duration = 50 }, new { type = "pointerUp", button = 0 });
    }

    /// <summary>A finger's tap at a point of the page.</summary>
    public virtual Task TapAsync(double x, double y) => PerformAsync(
    [
        new
        {
            type = "pointer",
            id = "finger",
            parameters = new { pointerType = "touch" },
            actions = new object[] { Move(x, y), new { type = "pointerDown", button = 0 }, new { type = "pause", duration = 50 }, new { type = "pointerUp", button = 0 } },
        },
    ]);

    /// <summary>A key pressed and let go: "Tab", "Enter" or "Space".</summary>
    public virtual Task PressAsync(string key)
    {
        var value = key switch
        {
            "Tab" => "\uE004",
            "Enter" => "\uE006",
            "Space" => "\uE00D",
            _ => throw new ArgumentOutOfRangeException(nameof(key), key, "a key the tests press"),
        };
        return PerformAsync([new { type = "key", id = "keyboard", actions = new object[] { new { type = "keyDown", value }, new { type = "keyUp", value } } }]);
    }

    /// <summary>A slide with the mouse held, as a finger swinging the camera: from one point to another in steps.</summary>
    public async Task SlideAsync(double fromX, double fromY, double toX, double toY, int steps)
    {
        var moves = Enumerable.Range(1, steps).Select(step => new
        {
            type = "pointerMove",
            duration = 30,
            x = (int)(fromX + (toX - fromX) * step / steps),
            y = (int)(fromY + (toY - fromY) * step / steps),
            origin = "viewport",
        });
        await MouseAsync([Move(fromX, fromY), new { type = "pointerDown", button = 0 }, .. moves, new { type = "pointerUp", button = 0 }]);
    }

    private static object Move(double x, double y) => new { type = "pointerMove", duration = 0, x = (int)x, y = (int)y, origin = "viewport" };

    private Task MouseAsync(params object[] actions) => PerformAsync([new { type = "pointer", id = "mouse", parameters = new { pointerType = "mouse" }, actions }]);
}
