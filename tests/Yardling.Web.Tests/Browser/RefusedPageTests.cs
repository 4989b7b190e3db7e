/*
 * Drives real browser pages into three endings: an unknown host name, a full game and a page
 * dropped for reading nothing. Each test runs once per language and compares the text of the
 * page's #status element. The first two take their language from the browser's locale, while the
 * third sets the game's language against it. Each browser context is closed in a finally block,
 * before the game declared ahead of it is disposed.
 */
using Microsoft.Playwright;
using Yardling.Testing;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>A page the host will not play with, or lets go, tells the player why in the player's language.</summary>
[Collection(TestCollections.EngineState)]
public sealed class RefusedPageTests(BrowserFixture browser)
{
    private const string UnknownHostInRussian = "По этому адресу игра не идёт. Откройте адрес, который игра написала при запуске.";
    /// <summary>
    /// The 16 is fixed in this text, while the test fills PageHub.MaxPages places, so the two must
    /// be kept in step.
    /// </summary>
    private const string PagesFullInRussian = "Игра уже открыта на 16 страницах. Закройте одну из них, чтобы играть здесь.";
    private const string ReadNothingInRussian = "Эта страница минуту ничего не получала от игры, и игра её отключила.";

    /// <summary>The page's receipts of what it read never reach the host, as a frozen phone's.</summary>
    private const string ReadingUntold =
        """
        (() => {
          const send = WebSocket.prototype.send;
          WebSocket.prototype.send = function (data) {
            if (!(typeof data === 'string' && data.startsWith('{"type":"read"'))) {
              return send.call(this, data);
            }
          };
        })();
        """;

    [BrowserTheory]
    [InlineData("en-GB", PageOrigin.UnknownHostReason)]
    [InlineData("ru-RU", UnknownHostInRussian)]
    public async Task A_page_opened_at_an_address_that_may_not_play_tells_the_player_why(string locale, string words)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        var context = await (await browser.GetAsync()).NewContextAsync(new BrowserNewContextOptions { Locale = locale });
        try
        {
            var page = await context.NewPageAsync();

            // The browser takes any name under localhost for this computer, but the host was told no such name.
            await page.GotoAsync($"http://yard.localhost:{game.Port}/");

            await Assertions.Expect(page.Locator("#status")).ToHaveTextAsync(words, new() { Timeout = BrowserFixture.PatienceMilliseconds });
            // The page did load and show its message, yet the hub must not count it among its
            // pages.
            Assert.Equal(0, game.Hub.Count);
        }
        finally
        {
            await context.CloseAsync();
        }
    }

    [BrowserTheory]
    [InlineData("en-GB", PageHub.RefusedReason)]
    [InlineData("ru-RU", PagesFullInRussian)]
    public async Task A_page_more_than_the_game_plays_with_tells_the_player_why(string locale, string words)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        // The sockets are kept here so that their places stay taken until the finally block
        // disposes them.
        var others = new List<System.Net.WebSockets.ClientWebSocket>();
        var context = await (await browser.GetAsync()).NewContextAsync(new BrowserNewContextOptions { Locale = locale });
        try
        {
            for (var page = 0; page < PageHub.MaxPages; page++)
            {
                others.Add(await game.ConnectPageAsync());
            }

            // A socket can be open on this side before the hub has counted it, so the browser page
            // waits for the full count.
            await game.UntilAsync(_ => game.Hub.Count == PageHub.MaxPages, "every place the game has is taken");

            var refused = await context.NewPageAsync();
            await refused.GotoAsync(game.Address);

            await Assertions.Expect(refused.Locator("#status")).ToHaveTextAsync(words, new() { Timeout = BrowserFixture.PatienceMilliseconds });
        }
        finally
        {
            await context.CloseAsync();
            others.ForEach(socket => socket.Dispose());
        }
    }

    /// <summary>
    /// Language and locale are crossed on purpose: an English game in a ru-RU browser must give the
    /// English reason, so a page following its own locale would fail.
    /// </summary>
    [BrowserTheory]
    [InlineData("en", "ru-RU", PageHub.StaleReason)]
    [InlineData("ru", "en-GB", ReadNothingInRussian)]
    public async Task A_page_the_game_lets_go_for_reading_nothing_tells_the_player_why_in_the_games_language(string language, string locale, string words)
    {
        await using var game = await RunningGame.StartAsync(runtime =>
        {
            FixtureScene.Start(runtime);
            // Set within the start callback, so the language is in place before the page is
            // opened.
            runtime.App.TextLanguage = language;
        });
        var context = await (await browser.GetAsync()).NewContextAsync(new BrowserNewContextOptions { Locale = locale });
        try
        {
            // An init script runs before the page's own scripts, so send is already wrapped when
            // the page first uses its socket. Only strings starting with the read type are
            // dropped; all other messages still go out.
            await context.AddInitScriptAsync(ReadingUntold);
            var page = await context.NewPageAsync();
            page.SetDefaultTimeout(BrowserFixture.PatienceMilliseconds);
            // Once let go, the page finds no host when it asks again, so what it says stays.
            await page.RouteAsync(_ => true, route => route.Request.Method == "HEAD" ? route.AbortAsync() : route.ContinueAsync());
            await page.GotoAsync(game.Address);
            // The page must have taken a snapshot and the game's language before the frames are
            // held, as its last words depend on that language.
            await page.WaitForFunctionAsync($"() => window.yardling.snapshots >= 1 && window.yardling.state.language === '{language}'");

            await game.HoldFramesAsync();
            // One second beyond the limit, so the page is overdue without the test waiting out
            // that time.
            await game.StepAfterAsync(PageHub.StaleSeconds + 1);

            await page.WaitForFunctionAsync("() => !window.yardling.connected");
            await Assertions.Expect(page.Locator("#status")).ToHaveTextAsync(words, new() { Timeout = BrowserFixture.PatienceMilliseconds });
        }
        finally
        {
            await context.CloseAsync();
        }
    }
}
