using Yardling.Engine.Core;
using Yardling.Engine.Rendering;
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

    private static async Task LoseAndRestoreAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0");

        await page.EvaluateAsync("(window.lostView = yardling.world.renderer.getContext().getExtension('WEBGL_lose_context'), lostView.loseContext(), true)");
        await page.UntilAsync("!document.getElementById('view-lost').hidden");

        await page.EvaluateAsync("(lostView.restoreContext(), true)");
        await page.UntilAsync("document.getElementById('view-lost').hidden");
        var changed = await game.AskAsync(r =>
        {
            GameObject.Destroy(r.Tracked<MeshRenderer>().Single(m => m.Name == "marker").GameObject);
            return r.Clock.FrameCount;
        });
        await page.UntilAsync($"yardling.drawnFrame > {changed}");

        var shot = Screenshot.Read(await page.ScreenshotAsync());
        Assert.True(Screenshot.Near(shot.At(shot.Width / 2f, 40f), FixtureScene.Sky, 12), $"{page.BrowserName}: the sky after the view came back is {shot.At(shot.Width / 2f, 40f)}");
        Assert.Empty(await page.ErrorsAsync());
    }
}
