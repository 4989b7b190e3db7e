using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Story;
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
        await using var running = game;
        await using var page = await GamePage.OpenAsync(browser, game, width, height);
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && AvatarController.Instance is not null && Camera.Main is not null, "the yard is up");
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await page.ClickTopmostButtonAsync("Ok");
        await UntilTheWorldTakesClicksAsync(game);

        // Late in the evening the player has crossed the yard to a few steps from the phone box; the clock waits meanwhile.
        game.Loop.Post(_ =>
        {
            DayTimeManager.Instance!.Enabled = false;
            Account.SetDayHour(20f);
            var door = SceneAction("action-phone-open").TargetPoint;
            var body = AvatarController.Instance!.avatar!.Transform;
            var away = body.Position - door;
            away.y = 0f;
            AvatarController.Instance.RelocateAvatar(door + (away.Normalized * 3f), body.Rotation);
        });
        await ClickObjectAsync(game, page, "action-phone-open");
        await game.UntilAsync(_ => ActionsManager.Instance!.GetActionState("action-phone-open")?.state == RecordAction.State.Done, "the phone box's door is open");
        await UntilTheWorldTakesClicksAsync(game);
        await ClickObjectAsync(game, page, "action-phone-call");
        await game.UntilAsync(_ => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, "the phone box's question is on show");
        var answer = await game.AskAsync(_ => MenuDialog.Instance!.itemsAnswers[0].GetComponent<Yardling.Engine.UI.RectTransform>()!.ScreenRect.Center);
        await page.Page.Mouse.ClickAsync(answer.x, height - answer.y);
        await game.UntilAsync(_ => Phone() is { isPlaying: true, isGameStarted: true } phone && !phone.phoneDisk!.isLocked, "the dial takes turns");

        Vector3? arrival = null;
        var heard = new List<bool>();
        var (before, from) = await game.AskAsync(runtime =>
        {
            var phone = Phone()!;
            SceneAction("action-phone-call").onActionCompleted += (_, success) => heard.Add(success);
            Location.onReady += () => arrival ??= Camera.Main!.Transform.Position;

            // Night is moments away; the clock brings it.
            DayTimeManager.Instance!.Enabled = true;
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
        Assert.True(Vector2.Distance(new Vector2(before.x, before.z), new Vector2(arrival.Value.x, arrival.Value.z)) < 0.01f, $"the night yard opened with the camera at {arrival}, not over {before}");
        Assert.True(Vector2.Distance(new Vector2(before.x, before.z), new Vector2(saved.x, saved.z)) < 0.01f, $"the save holds the camera at {saved}, not over {before}");
        Assert.Empty(await game.AskAsync(_ => heard.ToList()));
        Assert.DoesNotContain(log, line => line.Contains(" Finish: result=", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.Contains("error: ", StringComparison.Ordinal));
        Assert.Equal(0, phones);
        Assert.Empty(page.Errors);
    }

    private static MiniGamePhone? Phone() => SceneAction("action-phone-call").miniGame as MiniGamePhone;

    private static Yardling.Game.Story.Action SceneAction(string id) => Yardling.Game.Story.Action.ActionsOnScene!.Single(action => action.action_id == id);

    private static Task UntilTheWorldTakesClicksAsync(RunningGame game) =>
        game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false } && AvatarController.Instance is { isLocked: false }, "the world takes clicks");

    /// <summary>
    /// Clicks the middle of the action's collider where the page draws it; while it is out of sight
    /// the player swings the view round with the mouse.
    /// </summary>
    private static async Task ClickObjectAsync(RunningGame game, GamePage page, string actionId)
    {
        for (var swings = 0; ; swings++)
        {
            await UntilTheCameraRestsAsync(game);
            var (screen, seen) = await game.AskAsync(runtime =>
            {
                var target = SceneAction(actionId).GameObject;
                var screen = Camera.Main!.WorldToScreenPoint(Middle(target));
                var inSight = screen.z > 0f && screen.x > 20f && screen.x < page.Width - 20f && screen.y > 20f && screen.y < page.Height - 20f
                    && TouchObjectsController.Instance!.HitObject(new Vector2(screen.x, screen.y), 0f) == target;
                return (screen, inSight);
            });
            if (seen)
            {
                // The game's screen is the page's, counted from the bottom.
                await page.Page.Mouse.ClickAsync(screen.x, page.Height - screen.y);
                return;
            }

            Assert.True(swings < 16, actionId + " stays out of sight");
            await page.Page.Mouse.MoveAsync(page.Width * 0.7f, page.Height * 0.5f);
            await page.Page.Mouse.DownAsync();
            await page.Page.Mouse.MoveAsync(page.Width * 0.45f, page.Height * 0.5f, new() { Steps = 12 });
            await page.Page.Mouse.UpAsync();
            await page.NextDrawnFrameAsync();
        }
    }

    /// <summary>Waits until the camera, which glides after the avatar and after swings, stands still from one frame to the next.</summary>
    private static async Task UntilTheCameraRestsAsync(RunningGame game)
    {
        var last = await game.AskAsync(_ => Camera.Main!.Transform.Position);
        await game.UntilAsync(
            _ =>
            {
                var now = Camera.Main!.Transform.Position;
                var moved = Vector3.Distance(now, last);
                last = now;
                return moved < 0.001f;
            },
            "the camera is at rest");
    }

    private static Vector3 Middle(GameObject target) =>
        target.GetComponent<BoxCollider>() is { } box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
}
