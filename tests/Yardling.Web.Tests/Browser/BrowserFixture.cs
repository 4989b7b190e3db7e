using Microsoft.Playwright;

namespace Yardling.Web.Tests.Browser;

/// <summary>One Chromium for the whole run, started when the first browser test asks for it.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    /// <summary>
    /// How long a test waits for a page to do what it waits for (load, build its programs, draw,
    /// hear the game) before it fails: each wait ends on a state of the page, and a busy machine
    /// drawing in software may take many seconds for what a fast one does in a frame.
    /// </summary>
    public const float PatienceMilliseconds = 180_000;

    private readonly SemaphoreSlim starting = new(1, 1);
    private IPlaywright? playwright;
    private IBrowser? browser;

    public async Task<IBrowser> GetAsync()
    {
        await starting.WaitAsync();
        try
        {
            if (browser is not null)
            {
                return browser;
            }

            var program = Chromium.Program ?? throw new InvalidOperationException(Chromium.HowToInstall);

            // Playwright's driver and its Chromium end when this test host does.
            TestPrograms.EndWithTheRun();
            playwright = await Playwright.CreateAsync();
            browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
            {
                ExecutablePath = program,
                Headless = true,
                // Headless Chromium draws WebGL in software only when allowed to.
                Args = ["--enable-unsafe-swiftshader", "--use-angle=swiftshader", "--ignore-gpu-blocklist"],
            });
            return browser;
        }
        finally
        {
            starting.Release();
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (browser is not null)
        {
            await browser.DisposeAsync();
        }

        playwright?.Dispose();
        starting.Dispose();
    }
}
