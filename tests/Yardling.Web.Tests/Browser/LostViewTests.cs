using Microsoft.Playwright;
using Yardling.Engine.Core;
using Yardling.Engine.Rendering;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;
using static Yardling.Web.Tests.Browser.GameQuestions;

namespace Yardling.Web.Tests.Browser;

/// <summary>The browser takes the page's 3D view away (a graphics reset) and may give it back.</summary>
[Collection(TestCollections.EngineState)]
public sealed class LostViewTests(BrowserFixture browser)
{
    private const string LoseView = "() => { window.lostView = window.yardling.world.renderer.getContext().getExtension('WEBGL_lose_context'); window.lostView.loseContext(); }";

    [BrowserFact]
    public async Task A_lost_view_is_told_and_the_world_is_drawn_again_cleanly_when_it_comes_back()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await using var page = await GamePage.OpenAsync(browser, game);
        var warnings = new List<string>();
        page.Page.Console += (_, message) =>
        {
            if (message.Text.Contains("WebGL", StringComparison.Ordinal) && message.Type is "warning" or "error")
            {
                warnings.Add(message.Text);
            }
        };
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
            GameObject.Destroy(r.Tracked<Light>().Single().GameObject);
            GameObject.Destroy(r.Tracked<MeshRenderer>().Single(m => m.Name == "marker").GameObject);
            return r.Clock.FrameCount;
        });
        await page.UntilDrawnAfterAsync(changed);

        var camera = await game.AskAsync(MainCamera);
        var shot = Screenshot.Read(await page.Page.ScreenshotAsync());
        var ball = page.PagePoint(camera, FixtureScene.BallPosition);
        Assert.True(Screenshot.Near(shot.At(page.Width / 2f, 60f), FixtureScene.Sky, 10), $"sky after the view came back: {shot.At(page.Width / 2f, 60f)}");
        Assert.False(Screenshot.Near(shot.At(ball.X, ball.Y), FixtureScene.Sky, 30), $"no ball after the view came back: {shot.At(ball.X, ball.Y)}");
        Assert.DoesNotContain(warnings, w => !w.Contains("CONTEXT_LOST", StringComparison.Ordinal));
        Assert.Empty(page.Errors);
    }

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
        await message.Locator("button").WaitForAsync(new() { Timeout = 15_000 });
        Assert.Contains(advice, await message.InnerTextAsync(), StringComparison.Ordinal);
    }
}
