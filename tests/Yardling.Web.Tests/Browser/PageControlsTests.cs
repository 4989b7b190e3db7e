using Microsoft.Playwright;
using Yardling.Engine.Core;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The controls the page draws over the game (the captions button, the closed game's "Play
/// again", the lost view's Reload) in each big browser engine, pressed as a player presses them:
/// a click of the mouse, a finger's tap, or the keyboard (Tab until the control has the focus,
/// then Enter or Space).
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PageControlsTests(VirtualDesktop desktop, BrowserFixture chromium) : IClassFixture<VirtualDesktop>
{
    private const int Width = 1280;
    private const int Height = 800;

    /// <summary>At most this many presses of Tab take the focus to any one of the page's controls.</summary>
    private const int MostTabs = 8;

    private const string CaptionsOn = "document.getElementById('captions-toggle').getAttribute('aria-pressed') === 'true'";

    public enum Press
    {
        Mouse,
        Finger,
        Keyboard,
    }

    [BrowserTheory]
    [InlineData(Press.Mouse)]
    [InlineData(Press.Finger)]
    [InlineData(Press.Keyboard)]
    public async Task In_Chromium_every_control_of_the_page_takes_a(Press press)
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, Width, Height, touch: press == Press.Finger);
        await PressEveryControlAsync(page, press);
    }

    [FirefoxTheory]
    [InlineData(Press.Mouse)]
    [InlineData(Press.Finger)]
    public async Task In_Firefox_every_control_of_the_page_takes_a(Press press)
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await PressEveryControlAsync(page, press);
    }

    /// <summary>
    /// On the virtual screen, which has no window manager, Firefox's window never has the focus,
    /// and Firefox then presses no button for Enter or Space, even on a page with nothing else:
    /// what the keyboard does there is take the focus to the page's controls.
    /// </summary>
    [FirefoxFact]
    public async Task In_Firefox_Tab_takes_the_focus_to_the_captions_button()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await using var game = await OpenAsync(page);
        await TabToAsync(page, "#captions-toggle");
    }

    [WebKitTheory]
    [InlineData(Press.Mouse)]
    [InlineData(Press.Finger)]
    [InlineData(Press.Keyboard)]
    public async Task In_WebKit_every_control_of_the_page_takes_a(Press press)
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await PressEveryControlAsync(page, press);
    }

    /// <summary>A desktop player's window, a phone's held upright and one held on its side: the click finds "Play again" in each.</summary>
    [BrowserTheory]
    [InlineData(1280, 800)]
    [InlineData(390, 844)]
    [InlineData(844, 390)]
    public async Task In_Chromium_a_mouse_click_on_Play_again_plays_again_in_a_window_of(int width, int height)
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, width, height);
        await using var game = await OpenAsync(page);
        await using var again = await PlayAgainAsync(game, page, Press.Mouse);
        Assert.Empty(await page.ErrorsAsync());
    }

    private static async Task PressEveryControlAsync(DrivenPage page, Press press)
    {
        await using var game = await OpenAsync(page);

        var captionsWereOn = await page.EvaluateAsync<bool>(CaptionsOn);
        await PressAsync(page, "#captions-toggle", press, "Space");
        await page.UntilAsync($"{CaptionsOn} === {(!captionsWereOn).ToString().ToLowerInvariant()}");

        await using var again = await PlayAgainAsync(game, page, press);
        Assert.Empty(await page.ErrorsAsync());

        // Last, as the page it leaves is gone: the view taken away and not given back, the player reloads.
        await page.EvaluateAsync("(yardling.world.renderer.getContext().getExtension('WEBGL_lose_context').loseContext(), window.beforeReload = true)");
        await PressAsync(page, "#view-lost button", press, "Enter");
        await UntilReloadedAsync(page);
    }

    /// <summary>The fixture's game in Russian, its page open and drawn.</summary>
    private static async Task<RunningGame> OpenAsync(DrivenPage page)
    {
        var game = await RunningGame.StartAsync(StartInRussian);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.language === 'ru'");
        return game;
    }

    private static void StartInRussian(Runtime runtime)
    {
        FixtureScene.Start(runtime);
        runtime.App.TextLanguage = "ru";
    }

    /// <summary>
    /// The game quits, its host goes and another starts in its place; the player presses "Play
    /// again" and the page plays the new host's game. Gives that host.
    /// </summary>
    private static async Task<RunningGame> PlayAgainAsync(RunningGame first, DrivenPage page, Press press)
    {
        await first.AskAsync(runtime =>
        {
            runtime.App.Quit();
            return true;
        });
        await page.UntilAsync("yardling.quit && !yardling.connected");
        await first.StopAsync();

        var second = await RunningGame.StartAsync(StartInRussian, first.Port);
        var snapshots = await page.EvaluateAsync<int>("yardling.snapshots");
        Assert.Equal("Играть снова", await page.EvaluateAsync<string>("document.querySelector('#status button').textContent"));
        await PressAsync(page, "#status button", press, "Enter");
        // The fixture stands still, so its first frame is the last the page is sent.
        await page.UntilAsync($"yardling.connected && yardling.snapshots > {snapshots} && yardling.drawnFrame === yardling.state.frame && document.getElementById('status').hidden");
        return second;
    }

    /// <summary>Presses the page's control once it shows: a click or a tap on its middle, or Tab until it has the focus and then the key.</summary>
    private static async Task PressAsync(DrivenPage page, string selector, Press press, string key)
    {
        var control = $"document.querySelector(\"{selector}\")";
        await page.UntilAsync($"{control} && {control}.getClientRects().length > 0");
        if (press == Press.Keyboard)
        {
            await TabToAsync(page, selector);
            await page.PressAsync(key);
            return;
        }

        var middle = await page.EvaluateAsync($"(() => {{ const box = {control}.getBoundingClientRect(); return [box.left + box.width / 2, box.top + box.height / 2]; }})()");
        var (x, y) = (middle[0].GetDouble(), middle[1].GetDouble());
        await (press == Press.Mouse ? page.ClickAsync(x, y) : page.TapAsync(x, y));
    }

    private static async Task TabToAsync(DrivenPage page, string selector)
    {
        for (var tabs = 0; !await page.EvaluateAsync<bool>($"document.activeElement === document.querySelector(\"{selector}\")"); tabs++)
        {
            if (tabs == MostTabs)
            {
                throw new InvalidOperationException($"In {page.BrowserName}, {MostTabs} presses of Tab never took the focus to {selector}");
            }

            await page.PressAsync("Tab");
        }
    }

    /// <summary>Waits until the page has loaded again and draws the game; a look made while it unloads is made again.</summary>
    private static async Task UntilReloadedAsync(DrivenPage page)
    {
        for (var look = 0; ; look++)
        {
            try
            {
                await page.UntilAsync("window.yardling && !window.beforeReload && yardling.drawnFrame >= 0");
                return;
            }
            catch (Exception unloading) when (look < 10 && unloading is InvalidOperationException or PlaywrightException)
            {
                // The page went while it was looked at.
            }
        }
    }
}
