using Microsoft.Playwright;

namespace Yardling.Bench.Page;

/// <summary>
/// The machine's own Chromium, headless, drawing WebGL in software as the browser tests do, with a
/// watch on the page put in before its scripts run: how long each drawn frame kept the main thread
/// (the page's frame callback, from the frame state to three.js's draw calls), the long tasks, and
/// when the page first drew the frames of a new connection.
/// </summary>
internal sealed class BenchChromium : IAsyncDisposable
{
    private const string Watch =
        """
        (() => {
          const frames = [];
          const longTasks = [];
          const cost = { frames, longTasks, firstDrawnAt: [], reset() { frames.length = 0; longTasks.length = 0; cost.longFrames.length = 0; } };
          let snapshots = 0;
          const request = window.requestAnimationFrame.bind(window);
          window.requestAnimationFrame = (callback) => request((time) => {
            const world = window.yardling?.world;
            const renders = world?.renders ?? 0;
            const start = performance.now();
            callback(time);
            const spent = performance.now() - start;
            if ((world?.renders ?? 0) !== renders) {
              frames.push(spent);
              if (window.yardling.snapshots !== snapshots) {
                snapshots = window.yardling.snapshots;
                cost.firstDrawnAt.push(Date.now());
              }
            }
          });
          new PerformanceObserver(list => list.getEntries().forEach(e => longTasks.push(e.duration))).observe({ type: 'longtask' });
          // What kept a long frame: the scripts it ran, by where they were called from.
          cost.longFrames = [];
          new PerformanceObserver(list => list.getEntries().forEach(e => {
            if (e.duration > 50) {
              cost.longFrames.push({ duration: Math.round(e.duration), blocking: Math.round(e.blockingDuration), scripts: e.scripts.map(s => `${s.invoker} ${Math.round(s.duration)} ms`).join(', ') });
            }
          })).observe({ type: 'long-animation-frame' });
          window.pageCost = cost;
        })();
        """;

    private readonly IPlaywright playwright;
    private readonly IBrowser browser;

    private BenchChromium(IPlaywright playwright, IBrowser browser)
    {
        this.playwright = playwright;
        this.browser = browser;
    }

    public static async Task<BenchChromium> LaunchAsync()
    {
        var program = new[] { "chromium", "chromium-browser", "google-chrome" }
            .SelectMany(name => (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Select(folder => Path.Combine(folder, name)))
            .FirstOrDefault(File.Exists) ?? throw new InvalidOperationException("no Chromium on the PATH");
        var playwright = await Playwright.CreateAsync();
        var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = program,
            Headless = true,
            Args = ["--enable-unsafe-swiftshader", "--use-angle=swiftshader", "--ignore-gpu-blocklist"],
        });
        return new BenchChromium(playwright, browser);
    }

    /// <summary>A tab of the given window size on the address, once it has drawn its first frame.</summary>
    public async Task<IPage> OpenAsync(string address, int width, int height)
    {
        var context = await browser.NewContextAsync(new BrowserNewContextOptions { ViewportSize = new ViewportSize { Width = width, Height = height } });
        var page = await context.NewPageAsync();
        await page.AddInitScriptAsync(Watch);
        await page.GotoAsync(address);
        await page.WaitForFunctionAsync("() => window.yardling && window.yardling.drawnFrame >= 0", null, new() { Timeout = 60_000 });
        return page;
    }

    public async ValueTask DisposeAsync()
    {
        await browser.DisposeAsync();
        playwright.Dispose();
    }
}
