using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The game closed by its player, in each big browser engine: Quit in the pause menu silences the
/// page at once, the yard's ambience with the rest; and as Quit ends the game on the computer,
/// "Play again" while nothing runs it there says so until the game is started there again, then
/// plays on by itself.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ClosedGameTests(VirtualDesktop desktop, BrowserFixture chromium) : IClassFixture<VirtualDesktop>
{
    private const int Width = 1280;
    private const int Height = 800;

    private const string NotRunningInRussian = "Игра на компьютере не запущена. Запустите её там снова: страница подключится к ней сама.";
    private const string NotRunningInEnglish = "The game is not running on the computer. Start it there again: this page will join it by itself.";

    /// <summary>
    /// Keeps every audio node sounding now in a set it leaves once the node is stopped or has
    /// ended of itself. (WebKit tells no end of a node stopped and cut off from the output in one
    /// go, so the stop is watched on the node itself.)
    /// </summary>
    private const string WatchSoundingNodes =
        """
        (() => {
          const sounding = window.soundingNodes = new Set();
          for (const { node } of yardling.sounds.voices.values()) {
            if (node) {
              sounding.add(node);
              node.addEventListener('ended', () => sounding.delete(node));
              const stop = node.stop.bind(node);
              node.stop = (...when) => {
                stop(...when);
                if (when.length === 0) sounding.delete(node);
              };
            }
          }
          return sounding.size;
        })()
        """;

    private const string AmbiencePlays = "yardling.sounds.playing().some(v => v.loop && v.node && v.clip.includes('ambient/'))";

    [BrowserFact]
    public async Task In_Chromium_Quit_in_the_pause_menu_silences_the_page()
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, Width, Height);
        await QuitIsSilentAsync(page);
    }

    [FirefoxFact]
    public async Task In_Firefox_Quit_in_the_pause_menu_silences_the_page()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await QuitIsSilentAsync(page);
    }

    [WebKitFact]
    public async Task In_WebKit_Quit_in_the_pause_menu_silences_the_page()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await QuitIsSilentAsync(page);
    }

    [BrowserTheory]
    [InlineData("ru", NotRunningInRussian)]
    [InlineData("en", NotRunningInEnglish)]
    public async Task In_Chromium_Play_again_says_the_game_is_not_running_on_the_computer_and_joins_once_it_is(string language, string words)
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, Width, Height);
        await PlayAgainWhileTheGameIsNotRunningAsync(page, language, words);
    }

    [FirefoxFact]
    public async Task In_Firefox_Play_again_says_the_game_is_not_running_on_the_computer_and_joins_once_it_is()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await PlayAgainWhileTheGameIsNotRunningAsync(page, "ru", NotRunningInRussian);
    }

    [WebKitFact]
    public async Task In_WebKit_Play_again_says_the_game_is_not_running_on_the_computer_and_joins_once_it_is()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await PlayAgainWhileTheGameIsNotRunningAsync(page, "en", NotRunningInEnglish);
    }

    /// <summary>
    /// A new player in the yard, the sound running and the yard's ambience heard, quits through
    /// the pause menu by mouse: once the game has closed, the page plays nothing, and every node
    /// that sounded before has ended in the browser's audio graph.
    /// </summary>
    private static async Task QuitIsSilentAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.screenWidth === innerWidth");
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await ClickElementAsync(page, "[data-button='on'][data-name='Ok']");
        await game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, "the world takes taps");
        await page.UntilAsync($"yardling.sounds.running && {AmbiencePlays}");
        Assert.True(await page.EvaluateAsync<int>(WatchSoundingNodes) > 0, "no audio node sounds in the yard");

        await ClickElementAsync(page, "[data-button='on'][data-name='PauseButton']");
        await game.UntilAsync(_ => MenuPause.Instance is { isOn: true, isBusy: false }, "the pause menu is open");
        await ClickElementAsync(page, "[data-button='on'][data-name='Quit']");
        // Once the host has let the page go, nothing more of the game can come.
        await page.UntilAsync("yardling.quit && !yardling.connected && !document.getElementById('status').hidden");

        var stillPlaying = await page.EvaluateAsync<List<string>>("yardling.sounds.playing().map(v => `${v.clip}${v.loop ? ' (loop)' : ''}`)");
        Assert.True(stillPlaying.Count == 0, $"In {page.BrowserName} the closed game still plays {string.Join(", ", stillPlaying)}");
        await page.UntilAsync("soundingNodes.size === 0");
        Assert.Empty(await page.ErrorsAsync());
    }

    /// <summary>
    /// The game in the given language quits, which ends its host; the player presses "Play again"
    /// with nothing running the game on the computer, and the page says so in the game's language.
    /// Once the game is started there again, the page plays it without another press.
    /// </summary>
    private static async Task PlayAgainWhileTheGameIsNotRunningAsync(DrivenPage page, string language, string words)
    {
        void Start(Runtime runtime)
        {
            FixtureScene.Start(runtime);
            runtime.App.TextLanguage = language;
        }

        await using var first = await RunningGame.StartAsync(Start);
        await page.GoAsync(first.Address);
        await page.UntilAsync($"window.yardling && yardling.drawnFrame >= 0 && yardling.state.language === '{language}'");
        await first.AskAsync(runtime =>
        {
            runtime.App.Quit();
            return true;
        });
        await page.UntilAsync("yardling.quit && !yardling.connected");
        await first.StopAsync();

        var snapshots = await page.EvaluateAsync<int>("yardling.snapshots");
        await ClickElementAsync(page, "#status button");
        await page.UntilAsync($"document.querySelector('#status p')?.textContent === {JsonSerializer.Serialize(words)}");

        await using var second = await RunningGame.StartAsync(Start, first.Port, first.DataFolder);
        await page.UntilAsync($"yardling.connected && yardling.snapshots > {snapshots} && document.getElementById('status').hidden");
        Assert.Empty(await page.ErrorsAsync());
    }

    /// <summary>Clicks the middle of the first drawn element the selector finds (the game's or the page's own), once the page draws it.</summary>
    private static async Task ClickElementAsync(DrivenPage page, string selector)
    {
        var find = $"[...document.querySelectorAll(\"{selector}\")].find(e => e.getClientRects().length > 0)";
        await page.UntilAsync(find);
        var box = await page.EvaluateAsync($"(() => {{ const b = {find}.getBoundingClientRect(); return [b.left + b.width / 2, b.top + b.height / 2]; }})()");
        await page.ClickAsync(box[0].GetDouble(), box[1].GetDouble());
    }
}
