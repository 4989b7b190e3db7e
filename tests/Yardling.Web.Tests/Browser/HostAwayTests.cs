using Microsoft.Playwright;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The page while its host is away or the game has closed: what it says, in which language, and
/// how often it asks for the host. The page's timers run on a clock the test moves itself, so the
/// asks are counted over a stretch of the page's own time, whatever the machine's speed.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class HostAwayTests(BrowserFixture browser)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>A Chromium tab speaking <paramref name="locale"/>, its timers on a held clock, counting the page's asks for its host.</summary>
    private sealed class HeldPage : IAsyncDisposable
    {
        private readonly IBrowserContext context;
        private int asks;

        private HeldPage(IBrowserContext context, IPage page)
        {
            this.context = context;
            Page = page;
            page.Request += (_, request) =>
            {
                if (request.Method == "HEAD")
                {
                    Interlocked.Increment(ref asks);
                }
            };
            page.PageError += (_, error) => Errors.Add(error);
        }

        public IPage Page { get; }

        public List<string> Errors { get; } = [];

        public int Asks => Volatile.Read(ref asks);

        public static async Task<HeldPage> OpenAsync(BrowserFixture browser, string locale, Func<IPage, Task>? beforeLoad = null)
        {
            var context = await (await browser.GetAsync()).NewContextAsync(new BrowserNewContextOptions
            {
                ViewportSize = new ViewportSize { Width = 390, Height = 844 },
                HasTouch = true,
                Locale = locale,
            });
            var page = new HeldPage(context, await context.NewPageAsync());
            await page.Page.Clock.InstallAsync();
            await page.Page.Clock.PauseAtAsync(DateTime.Now.AddSeconds(1));
            if (beforeLoad is not null)
            {
                await beforeLoad(page.Page);
            }

            return page;
        }

        /// <summary>Waits (on the machine's clock, only as patience) until the page's state holds.</summary>
        public async Task UntilAsync(string condition, string what)
        {
            using var patience = new CancellationTokenSource(Patience);
            while (!await Page.EvaluateAsync<bool>(condition))
            {
                if (patience.IsCancellationRequested)
                {
                    throw new TimeoutException($"the page never got to: {what}");
                }

                await Task.Yield();
            }
        }

        /// <summary>
        /// Moves the page's clock on by <paramref name="seconds"/>, a twentieth of a second at a time,
        /// and at each step lets an ask that went out come back before the clock moves on.
        /// </summary>
        public async Task RunAsync(double seconds)
        {
            for (var step = 0; step < seconds * 20; step++)
            {
                await Page.Clock.RunForAsync(50);
                await UntilAsync("() => !window.yardling.connection.asking", "its ask for the host came back");
            }
        }

        /// <summary>Waits until the browser has told of every ask the page made since it last played.</summary>
        public async Task UntilEveryAskIsCountedAsync()
        {
            var tries = await Page.EvaluateAsync<int>("() => window.yardling.connection.tries");
            using var patience = new CancellationTokenSource(Patience);
            while (Asks < tries && !patience.IsCancellationRequested)
            {
                await Task.Yield();
            }

            Assert.Equal(tries, Asks);
        }

        public Task<string> StatusAsync() => Page.Locator("#status").InnerTextAsync();

        public ValueTask DisposeAsync() => context.DisposeAsync();
    }

    [BrowserFact]
    public async Task A_page_whose_host_is_away_asks_ever_less_often_and_plays_on_when_the_host_is_back()
    {
        await using var first = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await HeldPage.OpenAsync(browser, "en-GB");
        await page.Page.GotoAsync(first.Address);
        await page.UntilAsync("() => window.yardling.snapshots >= 1", "the game's first frame");

        await first.StopAsync();
        await page.UntilAsync("() => !window.yardling.connected", "the host's going");
        await page.RunAsync(60);
        await page.UntilEveryAskIsCountedAsync();

        // After a quarter, a half, one and two seconds, then every five: 16 asks in the minute, where one every 250 ms made 240.
        Assert.InRange(page.Asks, 10, 20);
        Assert.Equal("Connection lost. Reconnecting…", await page.StatusAsync());

        await using var second = await RunningGame.StartAsync(FixtureScene.Start, first.Port, first.DataFolder);
        await page.RunAsync(5);
        await page.UntilAsync("() => window.yardling.snapshots >= 2", "the game again");
        Assert.False(await page.Page.Locator("#status").IsVisibleAsync());
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task After_the_game_has_closed_the_page_says_so_in_the_games_language_and_asks_again_only_when_the_player_does()
    {
        await using var first = await RunningGame.StartAsync(runtime =>
        {
            FixtureScene.Start(runtime);
            runtime.App.TextLanguage = "ru";
        });
        await using var page = await HeldPage.OpenAsync(browser, "en-GB");
        await page.Page.GotoAsync(first.Address);
        await page.UntilAsync("() => window.yardling.snapshots >= 1", "the game's first frame");

        await first.AskAsync(runtime =>
        {
            runtime.App.Quit();
            return true;
        });
        await page.UntilAsync("() => window.yardling.quit && !window.yardling.connected", "the game's end");
        await page.RunAsync(60);

        Assert.Equal(0, page.Asks);
        var playAgain = page.Page.Locator("#status button");
        Assert.Equal("Игра закрыта.", await page.Page.Locator("#status p").InnerTextAsync());
        Assert.Equal("Играть снова", await playAgain.InnerTextAsync());
        var box = (await playAgain.BoundingBoxAsync())!;
        Assert.True(box.Width >= 44 && box.Height >= 44, $"the button is {box.Width} x {box.Height} px");
        DocsPictures.SaveWhenAsked(await page.Page.ScreenshotAsync(), "game-closed-ru.png");

        await first.StopAsync();
        await using var second = await RunningGame.StartAsync(runtime =>
        {
            FixtureScene.Start(runtime);
            runtime.App.TextLanguage = "ru";
        }, first.Port, first.DataFolder);
        await playAgain.TapAsync();
        await page.RunAsync(1);
        await page.UntilAsync("() => window.yardling.snapshots >= 2", "the game again");

        Assert.Equal(1, page.Asks);
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task Before_the_game_has_told_its_language_the_page_speaks_the_browsers_then_the_games()
    {
        var manifestAsked = new TaskCompletionSource();
        var manifestMayGo = new TaskCompletionSource();
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await HeldPage.OpenAsync(browser, "ru-RU", page => page.RouteAsync("**/manifest.json", async route =>
        {
            manifestAsked.TrySetResult();
            await manifestMayGo.Task;
            await route.ContinueAsync();
        }));
        await page.Page.GotoAsync(game.Address);
        await manifestAsked.Task.WaitAsync(Patience);

        await page.UntilAsync("() => !document.getElementById('status').hidden", "its first words");
        Assert.Equal("Подключаемся к игре…", await page.StatusAsync());
        DocsPictures.SaveWhenAsked(await page.Page.ScreenshotAsync(), "connecting-ru.png");

        manifestMayGo.SetResult();
        await page.UntilAsync("() => window.yardling.snapshots >= 1", "the game's first frame");
        await game.StopAsync();
        await page.UntilAsync("() => !window.yardling.connected", "the host's going");

        Assert.Equal("Connection lost. Reconnecting…", await page.StatusAsync());
        Assert.Empty(page.Errors);
    }
}
