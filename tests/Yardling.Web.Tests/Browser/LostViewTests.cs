/*
 * Forces the page's WebGL context to be lost and checks the message shown, the picture after a
 * restore and what the browser's console says. A single script makes each loss and leaves its
 * extension object on window, where the restoring step picks it up, so a restore must follow a
 * loss on the same page. Two tests give the view back, on the fixture scene and on the real yard;
 * the third leaves it lost and reads the advice to reload. Before a screenshot is read, the page
 * has to draw past a frame number asked from the game.
 */
using Microsoft.Playwright;
using Yardling.Engine.Core;
using Yardling.Engine.Rendering;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Accounts;
using Yardling.Game.World;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;
using static Yardling.Web.Tests.Browser.GameQuestions;

namespace Yardling.Web.Tests.Browser;

/// <summary>The browser takes the page's 3D view away (a graphics reset) and may give it back.</summary>
[Collection(TestCollections.EngineState)]
public sealed class LostViewTests(BrowserFixture browser)
{
    /// <summary>
    /// The object is stored before the loss because getExtension returns null on a lost context,
    /// which would leave nothing to restore with.
    /// </summary>
    private const string LoseView = "() => { window.lostView = window.yardling.world.renderer.getContext().getExtension('WEBGL_lose_context'); window.lostView.loseContext(); }";

    [BrowserFact]
    public async Task A_lost_view_is_told_and_the_world_is_drawn_again_cleanly_when_it_comes_back()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        var warnings = new List<string>();
        page.Page.Console += (_, message) =>
        {
            // The pattern covers both types, so the text must mention WebGL whether the message is
            // a warning or an error.
            if (message.Text.Contains("WebGL", StringComparison.Ordinal) && message.Type is "warning" or "error")
            {
                warnings.Add(message.Text);
            }
        };
        // A first drawn frame means the world exists and has put objects on the graphics card,
        // which the loss then invalidates.
        await page.Page.WaitForFunctionAsync("() => window.yardling.drawnFrame >= 0");

        await page.Page.EvaluateAsync(LoseView);
        var message = page.Page.Locator("#view-lost");
        await message.WaitForAsync();
        Assert.Contains("picture of the game was lost", await message.InnerTextAsync(), StringComparison.Ordinal);

        await page.Page.EvaluateAsync("() => window.lostView.restoreContext()");
        await message.WaitForAsync(new() { State = WaitForSelectorState.Hidden });
        // What the world drew before is let go as the game changes: the sun and the marker go.
        var changed = await game.AskAsync(r =>
        {
            // Both objects were drawn with the old context, so letting them go exercises the
            // release of resources that did not survive it. The frame count returned belongs to
            // the same step.
            GameObject.Destroy(r.Tracked<Light>().Single().GameObject);
            GameObject.Destroy(r.Tracked<MeshRenderer>().Single(m => m.Name == "marker").GameObject);
            return r.Clock.FrameCount;
        });
        await page.UntilDrawnAfterAsync(changed);

        var camera = await game.AskAsync(MainCamera);
        var shot = Screenshot.Read(await page.Page.ScreenshotAsync());
        // The ball's world position is projected through the game's camera to a page point, so the
        // check follows the camera instead of a fixed pixel.
        var ball = page.PagePoint(camera, FixtureScene.BallPosition);
        Assert.True(Screenshot.Near(shot.At(page.Width / 2f, 60f), FixtureScene.Sky, 10), $"sky after the view came back: {shot.At(page.Width / 2f, 60f)}");
        // Here the colour must differ from the sky by more than 30, since a picture with sky alone
        // would pass the check above.
        Assert.False(Screenshot.Near(shot.At(ball.X, ball.Y), FixtureScene.Sky, 30), $"no ball after the view came back: {shot.At(ball.X, ball.Y)}");
        // The forced loss makes the browser report CONTEXT_LOST itself, so such messages are
        // allowed; a different WebGL complaint, for example about an object of the old context,
        // fails the test.
        Assert.DoesNotContain(warnings, w => !w.Contains("CONTEXT_LOST", StringComparison.Ordinal));
        Assert.Empty(page.Errors);
    }

    /// <summary>
    /// A phone short of memory may take the view away more than once in a play; the second time
    /// here while night falls, so the yard the view comes back to is another than the one it left.
    /// </summary>
    [BrowserFact]
    public async Task A_view_lost_again_while_night_falls_comes_back_on_the_night_yard_with_nothing_said_in_the_console()
    {
        var (game, page) = await YardInTheBrowser.OpenAsync(browser);
        // Disposal runs in reverse order of declaration, so the page closes before the game it is
        // connected to.
        await using var running = game;
        await using var shown = page;
        var said = new List<string>();
        page.Page.Console += (_, message) =>
        {
            if (message.Type is "warning" or "error")
            {
                // Console events can arrive while the test is running on another thread, so the
                // list is guarded here and again where it is read.
                lock (said)
                {
                    said.Add(message.Text);
                }
            }
        };
        // The first round changes nothing while the view is away, so the next one is a second loss
        // on a page that has already recovered once.
        await LoseAndRestoreAsync(game, page, () => Task.CompletedTask);

        await LoseAndRestoreAsync(game, page, async () =>
        {
            game.Loop.Post(_ => Account.SetDayHour(23f));
            await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear, "the night yard is up");
            var night = await game.AskAsync(r => r.Clock.FrameCount);
            // The page must have received a night frame before the view returns, or it could be
            // restored on the day yard and miss the case under test.
            await page.Page.WaitForFunctionAsync($"() => window.yardling.state.frame > {night}");
        });

        Assert.True(Screenshot.Read(await page.Page.ScreenshotAsync()).ColoursOnGrid(16) > 4, "the night yard is not drawn again");
        lock (said)
        {
            // What the browser says of the test's own loseContext() is its own.
            Assert.DoesNotContain(said, text => !text.Contains("CONTEXT_LOST", StringComparison.Ordinal));
        }

        Assert.Empty(page.Errors);
    }

    /// <summary>
    /// The language is set in the game and not in the browser; the test waits until the page has
    /// received it before losing the view. No restore follows, so the message has to reach its
    /// reload button by itself.
    /// </summary>
    [BrowserTheory]
    [InlineData("en", "Reload the page")]
    [InlineData("ru", "Обновите страницу")]
    public async Task A_view_that_does_not_come_back_tells_the_player_in_the_games_language_to_reload(string language, string advice)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        game.Loop.Post(r => r.App.TextLanguage = language);
        await using var page = await GamePage.OpenAsync(browser, game);
        await page.Page.WaitForFunctionAsync($"() => window.yardling.state.language === '{language}'");

        await page.Page.EvaluateAsync(LoseView);

        var message = page.Page.Locator("#view-lost");
        // The text is read once the button is visible, because the message appears earlier without
        // the advice to reload.
        await message.Locator("button").WaitForAsync();
        Assert.Contains(advice, await message.InnerTextAsync(), StringComparison.Ordinal);
    }

    /// <summary>Takes the view away, lets the game play on while it is away, gives it back and waits until the page draws again.</summary>
    private static async Task LoseAndRestoreAsync(RunningGame game, GamePage page, Func<Task> whileAway)
    {
        await page.Page.EvaluateAsync(LoseView);
        await page.Page.Locator("#view-lost").WaitForAsync();
        await whileAway();
        await page.Page.EvaluateAsync("() => window.lostView.restoreContext()");
        await page.Page.Locator("#view-lost").WaitForAsync(new() { State = WaitForSelectorState.Hidden });
        // The frame number is asked after the message has gone, so what was drawn before the loss
        // does not count as recovery.
        await page.DrawnOnAsync(await game.AskAsync(r => r.Clock.FrameCount), 3);
    }
}
