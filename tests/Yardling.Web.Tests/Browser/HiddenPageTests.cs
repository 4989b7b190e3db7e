using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// A page its player has left at night in the yard, with the keeper close behind the boy: the game
/// stands in the background, no catch and the clock where it was, and goes on once the page is in
/// sight again. Hidden as each browser engine hides a page for real (another tab in front, the
/// window minimised, the page frozen), the host's frames held and stepped by the test.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class HiddenPageTests(VirtualDesktop desktop) : IClassFixture<VirtualDesktop>
{
    /// <summary>A phone upright for Chromium, a desktop's window for Firefox and WebKit.</summary>
    private const int PhoneWidth = 390;
    private const int PhoneHeight = 844;
    private const int Width = 1280;
    private const int Height = 800;
    private const string KeeperAction = "action-hunter-1";

    /// <summary>How long a busy machine's browser may take to tell the host its page is hidden.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>Twenty seconds of frames: the keeper a step behind the boy catches him in a few.</summary>
    private const int LongerThanACatch = 20 * 60;

    [BrowserFact]
    public async Task In_Chromium_a_page_behind_another_tab_at_night_is_not_caught_and_its_clock_stands_until_it_is_in_front_again()
    {
        await using var page = await DevToolsChromiumPage.OpenAsync(PhoneWidth, PhoneHeight);
        await HiddenAtNightAsync(page, page.HideAsync, page.ShowAsync);
    }

    [BrowserFact]
    public async Task In_Chromium_a_page_the_browser_freezes_at_night_is_not_caught_and_its_clock_stands_until_it_is_woken()
    {
        await using var page = await DevToolsChromiumPage.OpenAsync(PhoneWidth, PhoneHeight);
        await HiddenAtNightAsync(page, page.FreezeAsync, page.WakeAsync);
    }

    [FirefoxFact]
    public async Task In_Firefox_a_page_behind_another_tab_at_night_is_not_caught_and_its_clock_stands_until_it_is_in_front_again()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await HiddenAtNightAsync(page, page.HideAsync, page.ShowAsync);
    }

    [WebKitFact]
    public async Task In_WebKit_a_page_whose_window_is_minimised_at_night_is_not_caught_and_its_clock_stands_until_it_is_shown_again()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await HiddenAtNightAsync(page, page.HideAsync, page.ShowAsync);
    }

    private static async Task HiddenAtNightAsync(DrivenPage page, Func<Task> hide, Func<Task> show)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.screenWidth === innerWidth");
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await ClickOkAsync(game, page);

        game.Loop.Post(_ => Account.SetDayHour(21.3f));
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear && MenuMessage.Instance is { isOn: true, isBusy: false }, "the night yard is up with its message");
        await ClickOkAsync(game, page);

        var catches = 0;
        await game.HoldFramesAsync();
        await game.AskAsync(runtime =>
        {
            runtime.Logger.Written += entry =>
            {
                if (entry.Message.StartsWith($"Action.Activate action_id={KeeperAction} ", StringComparison.Ordinal))
                {
                    Interlocked.Increment(ref catches);
                }
            };
            Keeper().Transform.Position = AvatarController.Instance!.avatar!.Transform.Position - new Vector3(0f, 0f, 1f);
            return true;
        });

        // The host hears it between two held frames, however long the browser takes to tell.
        await hide();
        await game.UntilHeardAsync(hub => hub.Pages.All(p => !p.IsVisible), $"{page.BrowserName}: the host hears that its page is out of sight", Patience);

        // The frame under way when the host heard it is the last one played.
        await game.StepAsync();
        var hour = await game.AskAsync(_ => Account.DayHour);
        await game.StepAsync(LongerThanACatch);

        Assert.True(await game.AskAsync(runtime => runtime.App.IsPaused), $"{page.BrowserName}: the game plays on with its page out of sight");
        Assert.True(Volatile.Read(ref catches) == 0, $"{page.BrowserName}: the keeper caught the boy on a page nobody sees");
        Assert.Equal(hour, await game.AskAsync(_ => Account.DayHour));
        Assert.False(await game.AskAsync(_ => MenuDialog.Instance is { isOn: true }), $"{page.BrowserName}: the keeper speaks to a page nobody sees");

        await show();
        await game.StepUntilAsync(runtime => !runtime.App.IsPaused, $"{page.BrowserName}: the game goes on with its page in sight");
        await game.StepUntilAsync(_ => Account.DayHour > hour, $"{page.BrowserName}: the clock runs again");
        await game.StepUntilAsync(_ => Volatile.Read(ref catches) > 0, $"{page.BrowserName}: the keeper catches the boy he stands behind", LongerThanACatch);
        Assert.Empty(await page.ErrorsAsync());
    }

    private static Action Keeper() => GameObject.FindObjectsOfType<Action>(includeInactive: true).Single(action => action.action_id == KeeperAction);

    private static async Task ClickOkAsync(RunningGame game, DrivenPage page)
    {
        const string find = "[...document.querySelectorAll(\"[data-button='on'][data-name='Ok']\")].find(e => e.getClientRects().length > 0)";
        await page.UntilAsync(find);
        var box = await page.EvaluateAsync($"(() => {{ const b = {find}.getBoundingClientRect(); return [b.left + b.width / 2, b.top + b.height / 2]; }})()");
        await page.ClickAsync(box[0].GetDouble(), box[1].GetDouble());
        await game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, "the world takes taps");
    }
}
