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

    private static readonly Microsoft.Playwright.PageWaitForFunctionOptions Often = new() { PollingInterval = 10 };

    private RunningGame game = null!;
    private GamePage page = null!;

    /// <summary>The left leg's swing when the page first draws it meeting the condition, or null when the run ends first.</summary>
    private async Task<double?> SwingWhenAsync(string condition)
    {
        var seen = await page.Page.WaitForFunctionAsync(
            $"() => {{ const swing = ({LeftLegSwing})(); return swing === null ? [] : ({condition}) ? [swing] : false; }}", null, Often);
        var swing = await seen.JsonValueAsync<double[]>();
        return swing.Length == 0 ? null : swing[0];
    }

    public async Task InitializeAsync() => (game, page) = await YardInTheBrowser.OpenAsync(browser);

    public async Task DisposeAsync()
    {
        await page.DisposeAsync();
        await game.DisposeAsync();
    }

    [BrowserFact]
    public async Task A_running_figure_swings_its_legs_from_one_side_to_the_other()
    {
        // Runs back and forth until the page has drawn the left leg swung forward and swung back,
        // however few frames a busy machine lets it draw in one run.
        const int Runs = 20;
        var forward = false;
        var back = false;
        byte[]? png = null;
        for (var run = 0; !(forward && back); run++)
        {
            Assert.True(run < Runs, $"{Runs} runs showed the left leg swung {(forward ? "forward only" : back ? "back only" : "neither way")}");
            var side = run % 2 == 0 ? 6f : -6f;
            var (from, camera) = await game.AskAsync(r => (AvatarController.Instance!.avatar!.Transform.Position, MainCamera(r)));
            var (x, y) = page.PagePoint(camera, from + new Vector3(side, 0f, 0f));
            await page.Page.Mouse.ClickAsync(x, y);
            await page.Page.WaitForFunctionAsync($"() => ({LeftLegSwing})() !== null", null, Often);
            while (!(forward && back) && await SwingWhenAsync(forward ? "swing < -0.3" : back ? "swing > 0.3" : "Math.abs(swing) > 0.3") is { } swing)
            {
                png ??= await page.Page.ScreenshotAsync();
                forward |= swing > 0;
                back |= swing < 0;
            }

            await game.UntilAsync(_ => AvatarController.Instance!.avatar!.State == PersonState.Idle, "the run has ended");
        }

        DocsPictures.SaveWhenAsked(png!, "walking-figure.png");
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_camera_following_the_runner_is_drawn_where_the_game_has_it_even_when_the_host_falls_behind()
    {
        // The page moves a camera that follows steadily on by itself; when the host stops sending
        // frames (a busy machine), it may show the camera at most one frame further on. The camera
        // eases after the runner in pushes, so the host is held again until it stops at a moment
        // the page had the camera moving on by itself.
        const int Holds = 20;
        for (var attempt = 0; ; attempt++)
        {
            Assert.True(attempt < Holds, $"in {Holds} holds of the host the page never had the camera moving on by itself");
            var (from, camera) = await game.AskAsync(r => (AvatarController.Instance!.avatar!.Transform.Position, MainCamera(r)));
            var (x, y) = page.PagePoint(camera, from + new Vector3(attempt % 2 == 0 ? 6f : -6f, 0f, 0f));
            await page.Page.Mouse.ClickAsync(x, y);
            await page.Page.WaitForFunctionAsync("() => !!window.yardling.state.mainCamera()?.velocity", null, Often);

            var (before, beforeFrame) = await game.AskAsync(r => (MainCamera(r).Position, r.Clock.FrameCount));
            var (stood, frame, hold) = await game.HoldAsync(r => MainCamera(r).Position);
            using (hold)
            {
                await page.DrawnOnAsync(frame, 10);
                var drawn = await page.Page.EvaluateAsync<float[]?>(
                    "() => window.yardling.state.mainCamera()?.velocity ? (p => [p.x, p.y, -p.z])(window.yardling.world.camera.position) : null");
                if (drawn is not null)
                {
                    var oneFrame = Vector3.Distance(before, stood) / Math.Max(1, frame - beforeFrame);
                    var ahead = Vector3.Distance(stood, new Vector3(drawn[0], drawn[1], drawn[2]));
                    Assert.True(ahead <= (oneFrame * 1.5f) + 0.003f, $"the page drew the camera {ahead:0.000} from where the game has it; a frame moves it {oneFrame:0.000}");
                    break;
                }
            }

            await game.UntilAsync(_ => AvatarController.Instance!.avatar!.State == PersonState.Idle, "the run has ended");
        }

        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_tap_on_the_ground_lays_the_tap_marker_where_the_player_tapped()
    {
        var (start, camera) = await game.AskAsync(r => (AvatarController.Instance!.avatar!.Transform.Position, MainCamera(r)));
        var tapped = start + new Vector3(-2.5f, 0f, 1.5f);
        var (x, y) = page.PagePoint(camera, tapped);

        await page.Page.Mouse.ClickAsync(x, y);

        // The marker as drawn, in the game's axes (the page mirrors z).
        await page.Page.WaitForFunctionAsync(
            FormattableString.Invariant($$"""
            () => {
              const { state, world } = window.yardling;
              const marker = [...state.objects.values()].find(o => o.name === 'tap marker');
              const drawn = marker && world.views.get(marker.id)?.group.position;
              return !!drawn && Math.hypot(drawn.x - {{tapped.x}}, -drawn.z - {{tapped.z}}) < 0.15 && Math.abs(drawn.y) < 0.05;
            }
            """));
        await game.UntilAsync(r => Vector3.Distance(AvatarController.Instance!.avatar!.Transform.Position, start) > 1f, "the avatar runs off towards the tap");
        var marker = await game.AskAsync(r => r.Objects.Single(o => o.Name == "tap marker").Transform.Position);
        Assert.True(Vector3.Distance(marker, new Vector3(tapped.x, 0f, tapped.z)) < 0.15f, $"the marker moved with the avatar to {marker}");
    }
}
