using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;
using static Yardling.Web.Tests.Browser.GameQuestions;

namespace Yardling.Web.Tests.Browser;

/// <summary>The real game's yard in the browser: figures move as their animators say.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageMotionTests(BrowserFixture browser) : IAsyncLifetime
{
    // The swing of the avatar's left leg as drawn: its turn about the body's side axis, in radians.
    private const string LeftLegSwing =
        """
        () => {
          const { state, world } = window.yardling;
          const figure = [...world.figures.drawn.entries()].find(([, f]) => f.state === 'run' || f.state === 'walk');
          if (!figure) return null;
          const leg = [...state.objects.values()].find(o => o.parent === figure[0] && o.name === 'left leg');
          const body = world.views.get(figure[0]).group.quaternion.clone().invert();
          const turn = body.multiply(world.views.get(leg.id).group.quaternion);
          return 2 * Math.atan2(turn.x, turn.w);
        }
        """;

    private RunningGame game = null!;
    private GamePage page = null!;

    public async Task InitializeAsync() => (game, page) = await YardInTheBrowser.OpenAsync(browser);

    public async Task DisposeAsync()
    {
        await page.DisposeAsync();
        await game.DisposeAsync();
    }

    [BrowserFact]
    public async Task A_running_figure_swings_its_legs_from_one_side_to_the_other()
    {
        var (start, camera) = await game.AskAsync(r => (AvatarController.Instance!.avatar!.Transform.Position, MainCamera(r)));
        var (x, y) = page.PagePoint(camera, start + new Vector3(6f, 0f, 0f));
        await page.Page.Mouse.ClickAsync(x, y);

        await page.Page.WaitForFunctionAsync($"() => (({LeftLegSwing})() ?? 0) > 0.3");
        var png = await page.Page.ScreenshotAsync();
        await page.Page.WaitForFunctionAsync($"() => (({LeftLegSwing})() ?? 0) < -0.3");

        DocsPictures.SaveWhenAsked(png, "walking-figure.png");
        Assert.Empty(page.Errors);
    }
}
