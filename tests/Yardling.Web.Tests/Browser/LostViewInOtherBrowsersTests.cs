/*
 * Drives Firefox and WebKit pages through the loss and return of their WebGL context, forced with
 * the WEBGL_lose_context extension. Each browser runs two shared scenarios: one on the small
 * fixture scene, checked by the colour of its sky, and one on the real yard, where the scene
 * changes during the second loss. The extension object stays on the page's window between the
 * steps, so a loss has to come before its restore. The scenarios compare the game's frame count
 * with the frame the page has received or drawn, so that no screenshot is judged on an old
 * picture.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Rendering;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.World;
using Yardling.Testing;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Browser;

/// <summary>A lost 3D view in Firefox and WebKit, on a virtual desktop of their own: told while it is gone, and the world drawn again when it comes back.</summary>
[Collection(TestCollections.EngineState)]
public sealed class LostViewInOtherBrowsersTests(VirtualDesktop desktop) : IClassFixture<VirtualDesktop>
{
    private const int Width = 800;
    private const int Height = 600;

    [FirefoxFact]
    public async Task In_Firefox_a_lost_view_is_told_and_the_world_is_drawn_again_when_it_comes_back()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await LoseAndRestoreAsync(page);
    }

    [WebKitFact]
    public async Task In_WebKit_a_lost_view_is_told_and_the_world_is_drawn_again_when_it_comes_back()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await LoseAndRestoreAsync(page);
    }

    [FirefoxFact]
    public async Task In_Firefox_a_view_lost_again_while_night_falls_comes_back_on_the_night_yard_with_no_page_error()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await LoseTwiceAcrossNightfallAsync(page);
    }

    [WebKitFact]
    public async Task In_WebKit_a_view_lost_again_while_night_falls_comes_back_on_the_night_yard_with_no_page_error()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await LoseTwiceAcrossNightfallAsync(page);
    }

    /// <summary>The real yard: the view is taken away and given back, then taken away again while night falls and given back on the night yard.</summary>
    private static async Task LoseTwiceAcrossNightfallAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await page.GoAsync(game.Address);
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && Darkness.Instance?.state == DarknesState.Clear, "the yard is up");
        // The game's count is read first and the page then has to catch up with it, so the yard
        // itself has been drawn before the view is taken away.
        await page.UntilAsync($"window.yardling && yardling.drawnFrame >= {await game.AskAsync(r => r.Clock.FrameCount)}");
        await LoseAsync(page);
        await RestoreAsync(game, page);

        await LoseAsync(page);
        // Posted to the game's loop, so the hour changes on the game's side while the page has no
        // view; the scene then changes from location-1 to location-1-night.
        game.Loop.Post(_ => Account.SetDayHour(23f));
        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear, "the night yard is up");
        // This looks at the frame the page has received, not the one it has drawn, because the
        // view is still gone. It makes sure the night yard reached the page before the restore.
        await page.UntilAsync($"yardling.state.frame > {await game.AskAsync(r => r.Clock.FrameCount)}");
        await RestoreAsync(game, page);

        // A blank or single-coloured picture would give one colour on the grid, so more than four
        // means that a scene was drawn.
        Assert.True(Screenshot.Read(await page.ScreenshotAsync()).ColoursOnGrid(16) > 4, $"{page.BrowserName}: the night yard is not drawn again");
        Assert.Empty(await page.ErrorsAsync());
    }

    private static async Task LoseAsync(DrivenPage page)
    {
        // The extension is kept on window because a lost context hands out no extensions, and
        // restoring needs this same object. The closing true gives the evaluation a plain value to
        // return.
        await page.EvaluateAsync("(window.lostView = yardling.world.renderer.getContext().getExtension('WEBGL_lose_context'), lostView.loseContext(), true)");
        await page.UntilAsync("!document.getElementById('view-lost').hidden");
    }

    private static async Task RestoreAsync(RunningGame game, DrivenPage page)
    {
        await page.EvaluateAsync("(lostView.restoreContext(), true)");
        await page.UntilAsync("document.getElementById('view-lost').hidden");
        // The count is asked after the message has gone. With the game at frame 120 the page must
        // draw 121 or later, so a frame drawn before the loss cannot pass.
        await page.UntilAsync($"yardling.drawnFrame > {await game.AskAsync(r => r.Clock.FrameCount)}");
    }

    private static async Task LoseAndRestoreAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0");

        await page.EvaluateAsync("(window.lostView = yardling.world.renderer.getContext().getExtension('WEBGL_lose_context'), lostView.loseContext(), true)");
        await page.UntilAsync("!document.getElementById('view-lost').hidden");

        await page.EvaluateAsync("(lostView.restoreContext(), true)");
        await page.UntilAsync("document.getElementById('view-lost').hidden");
        // Removing the marker makes the page let go of something it drew before the loss. The
        // frame count is taken in the same step, so a later drawn frame already lacks the marker.
        var changed = await game.AskAsync(r =>
        {
            GameObject.Destroy(r.Tracked<MeshRenderer>().Single(m => m.Name == "marker").GameObject);
            return r.Clock.FrameCount;
        });
        await page.UntilAsync($"yardling.drawnFrame > {changed}");

        var shot = Screenshot.Read(await page.ScreenshotAsync());
        // Samples the middle of the picture 40 px from the top, where the fixture shows sky; each
        // browser may differ from the exact colour by up to 12.
        Assert.True(Screenshot.Near(shot.At(shot.Width / 2f, 40f), FixtureScene.Sky, 12), $"{page.BrowserName}: the sky after the view came back is {shot.At(shot.Width / 2f, 40f)}");
        Assert.Empty(await page.ErrorsAsync());
    }
}
