/*
 * Plays one scenario at three window sizes and judges it from both the game's side and the page's.
 * The page gives clicks and its error list, while game state is read and changed in callbacks
 * passed to game.AskAsync. The event listeners and the log mark must be in place before the day
 * clock is enabled, or the change to night could pass unrecorded. The camera is then checked
 * twice, as the night yard reports ready and in the saved avatar state.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.MiniGames;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The real game in Chromium: the player opens the yard's telephone with the mouse and the night
/// falls on the open dial as the clock runs. The night yard opens with the camera where the player
/// had it before the call.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PhoneCutShortInThePageTests(BrowserFixture browser)
{
    [BrowserTheory]
    [InlineData(390, 844)]
    [InlineData(844, 390)]
    [InlineData(1280, 800)]
    public async Task Night_falling_on_the_open_dial_opens_the_night_yard_with_the_camera_from_before_the_call(int width, int height)
    {
        var game = await RunningGame.StartAsync(GameEntry.Start);
        // The page is declared after this, so it is disposed first, while the game is still
        // running.
        await using var running = game;
        await using var page = await GamePage.OpenAsync(browser, game, width, height);
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && AvatarController.Instance is not null && Camera.Main is not null, "the yard is up");
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await page.ClickTopmostButtonAsync("Ok");
        await YardPhoneBoxInThePage.UntilTheWorldTakesInputAsync(game);

        // Late in the evening the player takes up the yard's telephone.
        await YardPhoneBoxInThePage.WithTheMouse(game, page).TakeUpTheTelephoneAtAsync(20f);

        Vector3? arrival = null;
        var heard = new List<bool>();
        var (before, from) = await game.AskAsync(runtime =>
        {
            var phone = YardPhoneBoxInThePage.Phone()!;
            // Successes and failures are both collected, so an empty list later means the call
            // never completed in either way.
            YardPhoneBoxInThePage.SceneAction("action-phone-call").onActionCompleted += (_, success) => heard.Add(success);
            // The ??= keeps the first position reported, so a later ready event cannot replace it.
            Location.onReady += () => arrival ??= Camera.Main!.Transform.Position;

            // Night is moments away; the clock brings it.
            DayTimeManager.Instance!.Enabled = true;
            // The clock is set 0.02 of an hour, 72 seconds of game time, short of the day's end.
            Account.SetDayHour(Account.dayHourTo - 0.02f);
            return (phone.camBasePos, runtime.Logger.Entries.Count);
        });
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear, "the clock has brought the night yard");
        await page.UntilFadeClearAsync();

        var (saved, log, phones) = await game.AskAsync(runtime => (
            Account.GetAvatarState()!.cam_position,
            runtime.Logger.Entries.Skip(from).Select(entry => entry.ToString()).ToList(),
            GameObject.FindObjectsOfType<MiniGamePhone>().Count(left => left.gameInterface.Live()?.ActiveInHierarchy == true)));
        Assert.NotNull(arrival);
        // Only x and z are compared, so a difference in camera height does not fail the test.
        Assert.True(Vector2.Distance(new Vector2(before.x, before.z), new Vector2(arrival.Value.x, arrival.Value.z)) < 0.01f, $"the night yard opened with the camera at {arrival}, not over {before}");
        Assert.True(Vector2.Distance(new Vector2(before.x, before.z), new Vector2(saved.x, saved.z)) < 0.01f, $"the save holds the camera at {saved}, not over {before}");
        Assert.Empty(await game.AskAsync(_ => heard.ToList()));
        Assert.DoesNotContain(log, line => line.Contains(" Finish: result=", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.Contains("error: ", StringComparison.Ordinal));
        Assert.Equal(0, phones);
        Assert.Empty(page.Errors);
    }
}
