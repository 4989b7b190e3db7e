using Yardling.Engine.Core;
using Yardling.Game.Core;
using Yardling.Game.MiniGames;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The jump rope in the browser: the rope is seen turning, and a player who jumps by sight wins.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageJumpRopeTests(BrowserFixture browser) : IAsyncLifetime
{
    // The rope as drawn: its height over the ground and its turn about the axle, in the jump rope's own frame.
    private const string Rope =
        """
        () => {
          const { state, world } = window.yardling;
          const game = [...state.objects.values()].find(o => o.name.startsWith('jump rope') && o.animator);
          const rope = [...state.objects.values()].find(o => o.name === 'rope');
          if (!game || !rope) return null;
          world.views.get(game.id).group.updateMatrixWorld();
          const at = world.views.get(game.id).group.worldToLocal(world.views.get(rope.id).group.position.clone());
          return { height: at.y, angle: Math.atan2(at.z, 1 - at.y) };
        }
        """;

    private RunningGame game = null!;
    private GamePage page = null!;
    private int result;

    public async Task InitializeAsync()
    {
        (game, page) = await YardInTheBrowser.OpenAsync(browser);
        game.Loop.Post(_ => Root.Instance!.GoToLoaction("location-2"));
        await game.UntilAsync(_ => Location.currentLocation?.location_id == "location-2" && Darkness.Instance?.state == DarknesState.Clear, "the second yard is up");
        game.Loop.Post(r => JumpRope(r).Play(null, outcome => result = outcome));
        await game.UntilAsync(r => JumpRope(r).isPlaying, "the girls turn the rope");
    }

    public async Task DisposeAsync()
    {
        await page.DisposeAsync();
        await game.DisposeAsync();
    }

    private static MiniGameSkakalka JumpRope(Runtime runtime) => runtime.Tracked<MiniGameSkakalka>().Single();

    [BrowserFact]
    public async Task The_rope_is_drawn_at_different_angles_as_it_turns()
    {
        await page.Page.WaitForFunctionAsync($"() => (({Rope})()?.height ?? 0) > 1.7");
        var high = await page.Page.EvaluateAsync<double>($"() => ({Rope})().angle");
        await page.Page.WaitForFunctionAsync($"() => Math.abs((({Rope})()?.height ?? 1) - 1) < 0.25");
        var png = await page.Page.ScreenshotAsync();
        var level = await page.Page.EvaluateAsync<double>($"() => ({Rope})().angle");

        Assert.True(Math.Abs(Math.Abs(high) - Math.Abs(level)) > 0.7, $"the rope turned from {high:0.00} only to {level:0.00}");
        DocsPictures.SaveWhenAsked(png, "jump-rope.png");
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_player_who_jumps_when_the_rope_is_seen_over_the_head_wins()
    {
        var jumps = await game.AskAsync(r => JumpRope(r).jumpCountMax);
        for (var jump = 0; jump < jumps; jump++)
        {
            // The rope comes round under the feet, then over the head: that is the moment to jump.
            await page.Page.WaitForFunctionAsync($"() => (({Rope})()?.height ?? 2) < 0.4");
            await page.Page.WaitForFunctionAsync($"() => (({Rope})()?.height ?? 0) > 1.85");
            var button = await page.ElementBoxAsync("jump");
            await page.Page.Mouse.ClickAsync(button.X + button.Width / 2, button.Y + button.Height / 2);
            var counted = jump + 1;
            await game.UntilAsync(r => JumpRope(r).jumpCount >= counted || !JumpRope(r).isGameStarted, $"jump {counted} is counted");
            Assert.True(await game.AskAsync(r => JumpRope(r).jumpCount == counted), $"jump {counted} was lost: {await game.AskAsync(r => JumpRope(r).jumpCount)} counted");
        }

        await game.UntilAsync(_ => result != 0, "the jump rope has finished");
        Assert.Equal(1, result);
    }
}
