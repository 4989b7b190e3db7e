/*
 * Plays the game in a 1280 x 800 Chromium page and checks two awkward moments: night falling while
 * a conversation is open, and a click landing while the morning is still fading in. OpenYardAsync
 * starts the game and its page and closes the welcome; the test then alternates between posting
 * changes to the game's loop, clicking in the page and waiting for a game state. ClickObjectAsync
 * and ClickAnswerAsync ask the game where a thing is drawn and click there. Each wait matters,
 * because the next click needs the dialog, scene or fade that the wait names.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Story;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The real game in Chromium on a desktop (1280 x 800, a mouse and no touch screen): a night that
/// falls on a conversation, and a click in the morning fade.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class FairMomentsInThePageTests(BrowserFixture browser)
{
    /// <summary>
    /// The page opens at this size, and the same height turns the page's y, counted from the top,
    /// into the game's y, counted from the bottom.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 800;

    [BrowserFact]
    public async Task Night_falls_on_the_arch_barriers_conversation_and_a_click_in_the_morning_fade_reaches_no_one()
    {
        var (game, page) = await OpenYardAsync();
        // Disposal runs in reverse order of declaration, so the page goes first and the game it
        // shows goes after it.
        await using var running = game;
        await using var shown = page;
        game.Loop.Post(_ =>
        {
            // The test sets the hours itself: 20.5 here still leaves the day's yard up, and 21.01
            // later brings the night scene.
            DayTimeManager.Instance!.Enabled = false;
            Account.SetDayHour(20.5f);
        });

        // The player has walked across the yard toward the arch.
        game.Loop.Post(_ => AvatarController.Instance!.RelocateAvatar(new Vector3(7.5f, 0f, -10f), Quaternion.Euler(0f, 180f, 0f)));
        await ClickObjectAsync(game, page, "barrier in the arch");
        await game.UntilAsync(_ => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, "the barrier's conversation is on show");
        // Counted before night falls, so that the log checks at the end read only the entries
        // written from here on.
        var from = await game.AskAsync(runtime => runtime.Logger.Entries.Count);

        game.Loop.Post(_ => Account.SetDayHour(21.01f));
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1-night" && MenuMessage.Instance is { isOn: true, isBusy: false }, "night has fallen and its message is open");
        // Asked twice, here under the open message and again once it has closed, because the
        // conversation could also come back when the message goes.
        Assert.False(await game.AskAsync(_ => MenuDialog.Instance!.isOn), "the day's conversation is open under the night message");
        await page.ClickTopmostButtonAsync("Ok");
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: false } && TouchObjectsController.Instance is { IsLocked: false }, "the night yard takes clicks");
        Assert.False(await game.AskAsync(_ => MenuDialog.Instance!.isOn), "the day's conversation came back after the night message");

        await ClickObjectAsync(game, page, "television box");
        await game.UntilAsync(_ => MenuDialog.Instance is { isOn: true, isBusy: false, itemsAnswers.Count: > 0 }, "the television box's question is on show");
        await ClickAnswerAsync(game, page, "Спать до утра");
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && Darkness.Instance is { state: DarknesState.FadingDown }, "the morning yard fades in");

        // Frames are held so that the fade can't finish while the camera and the keeper are
        // measured and clicked; they stay held until ReleaseFrames.
        await game.HoldFramesAsync();
        var camera = await game.AskAsync(GameQuestions.MainCamera);
        var keeper = await game.AskAsync(_ => Middle(GameObject.Find("Mikhalych, the yard keeper")!));
        var (x, y) = page.PagePoint(camera, keeper);
        // Proves that the keeper is really under the point; otherwise a click that simply missed
        // him would pass the check below. A page y of 300 is asked for as 800 - 300 = 500.
        Assert.True(await game.AskAsync(_ => TouchObjectsController.Instance!.HitObject(new Vector2(x, Height - y), 0f)?.Name == "Mikhalych, the yard keeper"), "Mikhalych is not under the click");
        var tapFrom = await game.AskAsync(runtime => runtime.Logger.Entries.Count);
        await page.PlayHeldAsync(game, p => p.Mouse.ClickAsync(x, y));
        // Three frames give the game the chance to handle the click, and the next check shows that
        // the fade was still running after them.
        await game.StepAsync(3);
        Assert.Equal(DarknesState.FadingDown, await game.AskAsync(_ => Darkness.Instance!.state));
        var afterTap = await game.AskAsync(runtime => runtime.Logger.Entries.Skip(tapFrom).Select(entry => entry.Message).ToList());
        // An object reached by the tap would show as a log line with this beginning, so its
        // absence since tapFrom means the click reached no one.
        Assert.DoesNotContain(afterTap, line => line.StartsWith("OnTap: action=", StringComparison.Ordinal));
        game.ReleaseFrames();

        await game.UntilAsync(_ => Darkness.Instance is { state: DarknesState.Clear }, "the morning yard is clear");
        var log = await game.AskAsync(runtime => runtime.Logger.Entries.Skip(from).Select(entry => entry.ToString()).ToList());
        // One error is tolerated, the one whose line ends in "hasPlace is null"; any other entry
        // containing "error: " fails the test.
        Assert.DoesNotContain(log, line => line.Contains("error: ", StringComparison.Ordinal) && !line.EndsWith("error: hasPlace is null", StringComparison.Ordinal));
        Assert.DoesNotContain(log, line => line.Contains(" is busy!", StringComparison.Ordinal));
        Assert.Empty(page.Errors);
    }

    /// <summary>Chromium at the desktop's size, the yard up, the welcome closed as a new player closes it.</summary>
    private async Task<(RunningGame Game, GamePage Page)> OpenYardAsync()
    {
        var game = await RunningGame.StartAsync(GameEntry.Start);
        var page = await GamePage.OpenAsync(browser, game, Width, Height);
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && AvatarController.Instance is not null && Camera.Main is not null, "the yard is up");
        await game.UntilAsync(_ => MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await page.ClickTopmostButtonAsync("Ok");
        // This also holds when there is no message instance at all, unlike the test's later wait,
        // which needs an instance that is off.
        await game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, "the world takes clicks");
        return (game, page);
    }

    /// <summary>
    /// Clicks the middle of the object's collider where the page draws it, and the avatar walks up
    /// to it; while the object is out of sight the player swings the view round with the mouse.
    /// </summary>
    private static async Task ClickObjectAsync(RunningGame game, GamePage page, string name)
    {
        // The loop has no end condition of its own: it leaves by the return after a click or by
        // the failed check, which allows 16 swings and fails at the 17th look.
        for (var swings = 0; ; swings++)
        {
            var (camera, middle, seen) = await game.AskAsync(runtime =>
            {
                var target = GameObject.Find(name)!;
                var screen = Camera.Main!.WorldToScreenPoint(Middle(target));
                // In sight means in front of the camera, more than 20 pixels inside every edge (x
                // between 20 and 1260, y between 20 and 780), and hit first at that point, so an
                // object covered by another counts as out of sight.
                var inSight = screen.z > 0f && screen.x is > 20f and < Width - 20f && screen.y is > 20f and < Height - 20f
                    && TouchObjectsController.Instance!.HitObject(new Vector2(screen.x, screen.y), 0f) == target;
                return (GameQuestions.MainCamera(runtime), Middle(target), inSight);
            });
            if (seen)
            {
                var (x, y) = page.PagePoint(camera, middle);
                await page.Page.Mouse.ClickAsync(x, y);
                return;
            }

            Assert.True(swings < 16, name + " stays out of sight");
            // A drag of 300 pixels to the left in 12 steps of 25; the next drawn frame is awaited
            // so that the following look measures the turned view.
            await page.Page.Mouse.MoveAsync(900, 420);
            await page.Page.Mouse.DownAsync();
            await page.Page.Mouse.MoveAsync(600, 420, new() { Steps = 12 });
            await page.Page.Mouse.UpAsync();
            await page.NextDrawnFrameAsync();
        }
    }

    /// <summary>Clicks the middle of the answer line with these words, where the game lays it out on the screen.</summary>
    private static async Task ClickAnswerAsync(RunningGame game, GamePage page, string words)
    {
        // Single throws unless exactly one answer has these words, so a missing or doubled line
        // fails here and not as a wrong click.
        var centre = await game.AskAsync(_ => MenuDialog.Instance!.itemsAnswers.Single(line => line.text!.text == words).GetComponent<Yardling.Engine.UI.RectTransform>()!.ScreenRect.Center);
        await page.Page.Mouse.ClickAsync(centre.x, Height - centre.y);
    }

    /// <summary>
    /// The collider's centre is local to the object and has to be transformed into the world; an
    /// object without a box collider gives its own position.
    /// </summary>
    private static Vector3 Middle(GameObject target) =>
        target.GetComponent<BoxCollider>() is { } box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;
}
