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

    /// <summary>How many frames after a run the camera may take to be easing by physics steps on the page.</summary>
    private const int EasingFrames = 600;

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
        // The host's frames are held and let through one by one, each drawn by the page before the
        // next comes, so the page is shown every moment of the run however few frames this machine
        // draws: within it the left leg is drawn swung forward and swung back.
        await game.HoldFramesAsync();
        await RunAsync(6f);
        var forward = false;
        var back = false;
        byte[]? png = null;
        while (!(forward && back))
        {
            var (frame, running) = await StepAndDrawAsync(1);
            Assert.True(running, $"the run ended with the left leg drawn swung {(forward ? "forward only" : back ? "back only" : "neither way")}");
            if (await page.Page.EvaluateAsync<double?>(LeftLegSwing) is { } swing && Math.Abs(swing) > 0.3)
            {
                png ??= await page.Page.ScreenshotAsync();
                forward |= swing > 0;
                back |= swing < 0;
            }
        }

        DocsPictures.SaveWhenAsked(png!, "walking-figure.png");
        Assert.Empty(page.Errors);
    }

    [BrowserFact]
    public async Task A_camera_following_the_runner_is_drawn_where_the_game_has_it_even_when_the_host_falls_behind()
    {
        // The page moves a camera that follows steadily on by itself; when the host stops sending
        // frames (a busy machine), it may show the camera at most one frame further on. The host's
        // frames are held and let through one by one; after each the host sends nothing while the
        // page draws again and again, until a frame the page has the camera moving on by itself
        // (the camera eases after the runner in pushes).
        await game.HoldFramesAsync();
        await RunAsync(6f);
        while (true)
        {
            var before = await game.AskAsync(r => MainCamera(r).Position);
            var (frame, running) = await StepAndDrawAsync(10);
            Assert.True(running, "the run ended before the page had the camera moving on by itself");

            // A camera the page moves on by physics steps may be drawn a step further on (the next test's).
            var drawn = await page.Page.EvaluateAsync<float[]?>(
                "() => { const c = window.yardling.state.mainCamera(); const p = window.yardling.world.camera.position; return c?.velocity ? [p.x, p.y, -p.z, c.step ? Math.hypot(...c.velocity) * c.step : 0] : null; }");
            if (drawn is not null)
            {
                var stood = await game.AskAsync(r => MainCamera(r).Position);
                var oneFrame = Vector3.Distance(before, stood);
                var ahead = Vector3.Distance(stood, new Vector3(drawn[0], drawn[1], drawn[2]));
                Assert.True(ahead <= MathF.Max(oneFrame * 1.5f, drawn[3] * 1.25f) + 0.003f, $"the page drew the camera {ahead:0.000} from where the game has it at frame {frame}; a frame moves it {oneFrame:0.000}, a step {drawn[3]:0.000}");
                break;
            }
        }

        Assert.Empty(page.Errors);
    }

    /// <summary>Clicks the ground this far to the avatar's side, held, so that the next frame sets it running.</summary>
    private async Task RunAsync(float side)
    {
        var (from, camera) = await game.AskAsync(r => (AvatarController.Instance!.avatar!.Transform.Position, MainCamera(r)));
        var (x, y) = page.PagePoint(camera, from + new Vector3(side, 0f, 0f));
        await page.PlayHeldAsync(game, p => p.Mouse.ClickAsync(x, y));
        await game.StepUntilAsync(_ => AvatarController.Instance!.avatar!.State != PersonState.Idle, "the avatar sets off");
    }

    /// <summary>Lets one held frame through and waits until the page has drawn it this many times; tells whether the avatar still runs.</summary>
    private async Task<(int Frame, bool Running)> StepAndDrawAsync(int draws)
    {
        await game.StepAsync();
        var (frame, running) = await game.AskAsync(r => (r.Clock.FrameCount, AvatarController.Instance!.avatar!.State != PersonState.Idle));
        await page.DrawnOnAsync(frame, draws);
        return (frame, running);
    }

    [BrowserFact]
    public async Task A_camera_easing_by_physics_steps_is_drawn_by_whole_steps_where_the_game_has_it_even_when_the_host_falls_behind()
    {
        // After a run the camera eases on by physics alone, so it moves only at physics steps: the
        // page moves it on by whole steps, and may show it at most a step further on (and a quarter
        // of a step astray as it slows) when the host stops sending frames. The host's frames are
        // held and let through one by one until the page has the camera easing so; then no frame
        // comes while the page is looked at.
        await game.HoldFramesAsync();
        await RunAsync(6f);
        await game.StepUntilAsync(_ => AvatarController.Instance!.avatar!.State == PersonState.Idle, "the run has ended");
        for (var frames = 0; !await page.Page.EvaluateAsync<bool>("() => !!window.yardling.state.mainCamera()?.step && !!window.yardling.state.mainCamera()?.velocity"); frames++)
        {
            Assert.True(frames < EasingFrames, $"in {EasingFrames} frames after the run the page never had the camera easing by steps");
            await StepAndDrawAsync(1);
        }

        var moves = await page.Page.EvaluateAsync<float[]>(
            """
            () => {
              const state = window.yardling.state;
              const camera = state.mainCamera();
              const at = (t) => state.mainCameraAt(t).position;
              const apart = (a, b) => Math.hypot(a[0] - b[0], a[1] - b[1], a[2] - b[2]);
              const posed = at(camera.since);
              return [apart(at(camera.since + camera.step * 0.5), posed), apart(at(camera.since + camera.step), posed), Math.hypot(...camera.velocity) * camera.step];
            }
            """);
        Assert.True(moves[0] < 1e-5f, $"between steps the page moved the camera by {moves[0]}");
        Assert.True(MathF.Abs(moves[1] - moves[2]) < 1e-4f, $"in a step the page moved the camera by {moves[1]}, not {moves[2]}");

        var (stood, frame) = await game.AskAsync(r => (MainCamera(r).Position, r.Clock.FrameCount));
        await page.DrawnOnAsync(frame, 10);
        var drawn = await page.Page.EvaluateAsync<float[]>(
            """
            () => {
              const { state, world } = window.yardling;
              const camera = state.mainCamera();
              const p = world.camera.position;
              return [p.x, p.y, -p.z, camera.velocity ? Math.hypot(...camera.velocity) * camera.step : 0];
            }
            """);
        var ahead = Vector3.Distance(stood, new Vector3(drawn[0], drawn[1], drawn[2]));
        Assert.True(ahead <= (drawn[3] * 1.25f) + 0.003f, $"the page drew the camera {ahead:0.0000} from where the game has it; a step moves it {drawn[3]:0.0000}");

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
