/*
 * Plays one scenario in Chromium, Firefox and WebKit: each fact opens its own page and hands it to
 * PlayAsync, which starts a game, sends the page there and checks the hint before and during the
 * phone dial. The game runs in the test's process, so its statics are read directly, while changes
 * to them are posted to its loop. Those statics are shared, hence the EngineState collection,
 * which runs without parallelism.
 */
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The zoom hint a desktop player reads (1280 x 800, a mouse and no touch screen) in each big
/// browser engine: it names the mouse wheel, and it is gone while the phone dial is played.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ZoomHintInEveryEngineTests(VirtualDesktop desktop, BrowserFixture chromium) : IClassFixture<VirtualDesktop>
{
    private const int Width = 1280;
    private const int Height = 800;
    /// <summary>
    /// Compared with an element's whole trimmed text, and set between single quotes in the script,
    /// so it can't hold one itself.
    /// </summary>
    private const string WheelWords = "Покрути колёсико мыши, чтобы приблизиться";

    [BrowserFact]
    public async Task In_Chromium()
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, Width, Height);
        await PlayAsync(page);
    }

    [FirefoxFact]
    public async Task In_Firefox()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await PlayAsync(page);
    }

    [WebKitFact]
    public async Task In_WebKit()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await PlayAsync(page);
    }

    private static async Task PlayAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.screenWidth === innerWidth");
        // The click below needs the message fully open and the darkness gone, not just the scene
        // loaded.
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await ClickElementAsync(page, "[data-button='on'][data-name='Ok']");
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false }, "the welcome has closed");
        // Both tutorials are marked done before CheckTutors runs, so that it finds them finished.
        game.Loop.Post(_ =>
        {
            DayTimeManager.Instance!.Enabled = false;
            Account.DoneTutor(TutorType.TaskButton);
            Account.DoneTutor(TutorType.Slide);
            TutorManager.Instance!.CheckTutors();
        });

        await page.UntilAsync($"{HintShown} === true");
        // Checked only once the hint is up; on a page still empty it would pass without proving
        // anything.
        Assert.False(await page.EvaluateAsync<bool>("document.body.textContent.includes('Разведи два пальца')"), "the desktop is told of fingers");

        game.Loop.Post(_ => PhoneBox.OnDialogComplete(1));
        await game.UntilAsync(_ => PhoneBox.miniGame is MiniGamePhone { isPlaying: true }, "the camera reaches the telephone");
        await page.UntilAsync($"{HintShown} === false");
        Assert.Empty(await page.ErrorsAsync());
    }

    /// <summary>
    /// Single throws unless exactly one action in the scene has this id.
    /// </summary>
    private static Action PhoneBox => Action.ActionsOnScene!.Single(action => action.action_id == "action-phone-call");

    /// <summary>Whether the page draws a visible element with the wheel's words.</summary>
    private static string HintShown =>
        $"[...document.querySelectorAll('[data-id]')].some(e => e.textContent.trim() === '{WheelWords}' && e.getClientRects().length > 0)";

    private static async Task ClickElementAsync(DrivenPage page, string selector)
    {
        // The selector lands inside double quotes, so its own quotes must be single.
        var find = $"[...document.querySelectorAll(\"{selector}\")].find(e => e.getClientRects().length > 0)";
        await page.UntilAsync(find);
        // Gives the centre: left 600 and width 80 make x 640.
        var box = await page.EvaluateAsync($"(() => {{ const b = {find}.getBoundingClientRect(); return [b.left + b.width / 2, b.top + b.height / 2]; }})()");
        await page.ClickAsync(box[0].GetDouble(), box[1].GetDouble());
    }
}
