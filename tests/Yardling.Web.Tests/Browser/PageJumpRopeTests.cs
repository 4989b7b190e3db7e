using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core;
using Yardling.Game.MiniGames;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>The jump rope in the browser: the rope is seen turning, and a player who jumps by sight wins.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageJumpRopeTests(BrowserFixture browser) : IAsyncLifetime
{
    // The rope as the page draws it: its height over the ground and its turn about the axle, in the
    // jump rope's own frame. The page turns the rope on by itself between the game's frames, so this
    // is read from what it drew, in three.js axes (the game's z mirrored).
    private const string RopeOnPage =
        """
        () => {
          const { state, world } = window.yardling;
          const THREE = world.three;
          const game = [...state.objects.values()].find(o => o.name.startsWith('jump rope') && o.animator);
          const rope = [...state.objects.values()].find(o => o.name === 'rope');
          const gameView = game && world.views.get(game.id)?.group;
          const ropeView = rope && world.views.get(rope.id)?.group;
          if (!gameView || !ropeView) return null;
          const at = ropeView.position.clone().sub(gameView.position).applyQuaternion(gameView.quaternion.clone().invert());
          return { height: at.y, angle: Math.atan2(-at.z, 1 - at.y) };
        }
        """;

    // Asked often, not only when the page draws: a player sees the rope as soon as the page has it.
    private static readonly Microsoft.Playwright.PageWaitForFunctionOptions Often = new() { PollingInterval = 5 };

    /// <summary>How far the page may draw the rope from the game's (in metres and radians): it moves the rope on by itself up to a frame ahead.</summary>
    private const double SeenNear = 0.15;

    /// <summary>The frames a tap the host has received takes to reach the jump rope's button: the press one frame, the release the next.</summary>
    private const int FramesForATapToLand = 4;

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

    /// <summary>The rope as the game has it, measured as the page measures it.</summary>
    private static (float Height, float Angle) Rope(Runtime runtime)
    {
        var game = JumpRope(runtime).Transform;
        var at = Quaternion.Inverse(game.Rotation) * (game.Find("rope axle/rope")!.Position - game.Position);
        return (at.y, MathF.Atan2(at.z, 1f - at.y));
    }

    [BrowserFact]
    public async Task The_rope_is_drawn_at_different_angles_as_it_turns()
    {
        // The host's frames are held and let through one by one, so the page is shown the very
        // frames the rope is high and level in, however few frames this machine draws.
        await game.HoldFramesAsync();
        var high = await AngleDrawnWhenAsync(r => Rope(r).Height > 1.7f, "the rope is high");
        var level = await AngleDrawnWhenAsync(r => MathF.Abs(Rope(r).Height - 1f) < 0.25f, "the rope is level with the axle");
        var png = await page.Page.ScreenshotAsync();

        Assert.True(Math.Abs(Math.Abs(high) - Math.Abs(level)) > 0.5, $"the rope turned from {high:0.00} only to {level:0.00}");
        DocsPictures.SaveWhenAsked(png, "jump-rope.png");
        Assert.Empty(page.Errors);
    }

    /// <summary>Steps the held frames until the rope is as the condition says, then gives the rope's angle as the page draws that frame.</summary>
    private async Task<double> AngleDrawnWhenAsync(Func<Runtime, bool> condition, string what)
    {
        await game.StepUntilAsync(condition, what);
        await page.DrawnOnAsync(await game.AskAsync(r => r.Clock.FrameCount), 2);
        return await page.Page.EvaluateAsync<double>($"() => ({RopeOnPage})().angle");
    }

    [BrowserFact]
    public async Task A_host_that_falls_behind_is_shown_with_its_rope_where_it_has_it_not_turned_on_by_the_page()
    {
        // The page turns the rope on by itself between the game's frames; when the host stops
        // sending them (a busy machine), the page may run at most one frame ahead of the game.
        var (before, beforeFrame) = await game.AskAsync(r => (Rope(r), r.Clock.FrameCount));
        var (stood, frame, hold) = await game.HoldAsync(Rope);
        using (hold)
        {
            await page.DrawnOnAsync(frame, 10);
            var drawn = await page.Page.EvaluateAsync<double[]>($"() => {{ const rope = ({RopeOnPage})(); return [rope.height, rope.angle]; }}");

            var oneFrame = Math.Abs(Turn(before.Angle, stood.Angle)) / Math.Max(1, frame - beforeFrame);
            Assert.True(oneFrame > 0.001, "the rope was not turning");
            var ahead = Turn(stood.Angle, drawn[1]);
            Assert.True(Math.Abs(ahead) <= oneFrame * 1.1 + 0.01, $"the page drew the rope {ahead:0.000} rad from where the game has it; a frame turns it {oneFrame:0.000}");
        }
    }

    /// <summary>The turn from one angle to another, the short way round.</summary>
    private static double Turn(double from, double to) => Math.IEEERemainder(to - from, 2 * Math.PI);

    [BrowserFact]
    public async Task A_player_who_jumps_when_the_rope_is_seen_over_the_head_wins()
    {
        // The page shows the rope a moment after the game turned it, and a tap reaches the game a
        // moment after that; on a busy machine those moments grow without bound. So the host's
        // frames are held and let through one by one: the game stands on the frame its rope is over
        // the head until the page has drawn it, the player looks at the page, sees the rope there and
        // jumps, and the next frame comes only once the host has the jump. How slowly this machine
        // draws and sends is then not judged as the player's timing, and the game runs at its pace.
        await game.HoldFramesAsync();
        var jumps = await game.AskAsync(r => JumpRope(r).jumpCountMax);
        for (var jump = 0; jump < jumps; jump++)
        {
            // The rope goes over the head and comes down in front: that is the moment to jump, for the
            // jump's second in the air to last until the rope has passed under the feet.
            await game.StepUntilAsync(r => Rope(r).Height > 1.9f, $"the rope is over the head before jump {jump + 1}");
            await game.StepUntilAsync(r => Rope(r).Height < 1.5f, $"the rope comes down in front for jump {jump + 1}");
            var (height, angle, frame) = await game.AskAsync(r => (Rope(r).Height, Rope(r).Angle, r.Clock.FrameCount));
            await page.DrawnOnAsync(frame, 2);
            await page.Page.WaitForFunctionAsync(
                FormattableString.Invariant($"() => {{ const rope = ({RopeOnPage})(); return !!rope && Math.abs(rope.height - {height}) < {SeenNear} && Math.abs(rope.angle - {angle}) < {SeenNear}; }}"),
                null,
                Often);
            var button = await page.ElementBoxAsync("jump");
            await page.PlayHeldAsync(game, p => p.Mouse.ClickAsync(button.X + button.Width / 2, button.Y + button.Height / 2));
            await game.StepUntilAsync(r => JumpRope(r).ieJump is not null, $"jump {jump + 1} has begun", FramesForATapToLand);
            var counted = jump + 1;
            await game.StepUntilAsync(r => JumpRope(r).jumpCount >= counted || !JumpRope(r).isGameStarted, $"jump {counted} is counted");
            Assert.True(await game.AskAsync(r => JumpRope(r).jumpCount == counted), $"jump {counted} was lost: {await game.AskAsync(r => JumpRope(r).jumpCount)} counted");
        }

        await game.StepUntilAsync(_ => result != 0, "the jump rope has finished");
        Assert.Equal(1, result);
    }
}
