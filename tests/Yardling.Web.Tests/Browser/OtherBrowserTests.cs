using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using static Yardling.Web.Tests.Browser.GameQuestions;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// A new player's first minute in each big browser engine: the welcome, a walk with the sound
/// running, a swing of the camera and a switch of language from the pause menu, with no error on
/// the page and every new state drawn in the next frame the browser offers. Firefox and WebKit run
/// on a virtual desktop of their own.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class OtherBrowserTests(VirtualDesktop desktop, BrowserFixture chromium, ITestOutputHelper output) : IClassFixture<VirtualDesktop>
{
    private const int Width = 1024;
    private const int Height = 768;

    /// <summary>
    /// Watches every frame the browser offers the page: counts, each second, the frames offered and
    /// drawn, and notes each offered frame in which a new state from the game had come and the page
    /// did not set out to draw it (it does set out while the world's programs are still being
    /// built, and draws once they are ready). Runs after the page's own frame callback, which asked first.
    /// </summary>
    private const string FrameWatch =
        """
        (() => {
          if (window.frameWatch) return true;
          const watch = window.frameWatch = { seconds: [], undrawn: [] };
          const world = yardling.world, render = world.render.bind(world);
          let tried = 0;
          world.render = () => { tried++; return render(); };
          let from = performance.now(), offered = 0, drawn = 0, renders = world.renders, seen = tried;
          let drawnVersion = yardling.state.version;
          const look = (now) => {
            offered++;
            const state = yardling.state;
            if (tried !== seen) {
              seen = tried;
              drawnVersion = state.version;
            } else if (state.hasFrame && state.version !== drawnVersion) {
              watch.undrawn.push(`${Math.round(now)} ms: state ${state.version}, last drawn ${drawnVersion}`);
            }
            drawn += world.renders - renders;
            renders = world.renders;
            if (now - from >= 1000) {
              watch.seconds.push({ offered, drawn });
              from = now; offered = 0; drawn = 0;
            }
            requestAnimationFrame(look);
          };
          requestAnimationFrame(look);
          return true;
        })()
        """;

    /// <summary>Drops every pointer press and release before the page hears of it, as a broken page would.</summary>
    private const string DropClicks =
        """
        (() => {
          for (const type of ['pointerdown', 'pointerup']) {
            window.addEventListener(type, (event) => event.stopImmediatePropagation(), { capture: true });
          }
          return true;
        })()
        """;

    /// <summary>How many walks there and back a play makes: one in CI; more to measure a longer play.</summary>
    private static int Walks => int.TryParse(Environment.GetEnvironmentVariable("YARDLING_BROWSER_WALKS"), out var walks) && walks > 0 ? walks : 1;

    [FirefoxFact]
    public async Task A_first_play_in_Firefox_draws_every_new_state_with_no_page_error()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await PlayAsync(page);
    }

    [WebKitFact]
    public async Task A_first_play_in_WebKit_draws_every_new_state_with_no_page_error()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await PlayAsync(page);
    }

    [BrowserFact]
    public async Task A_first_play_in_Chromium_draws_every_new_state_with_no_page_error()
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, Width, Height);
        await PlayAsync(page);
    }

    [FirefoxFact]
    public async Task A_walk_fails_naming_the_click_when_the_Firefox_page_drops_clicks()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await WalkOnAPageThatDropsClicksAsync(page);
    }

    [WebKitFact]
    public async Task A_walk_fails_naming_the_click_when_the_WebKit_page_drops_clicks()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await WalkOnAPageThatDropsClicksAsync(page);
    }

    private async Task WalkOnAPageThatDropsClicksAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        var (width, height) = await WelcomedAsync(game, page);
        await page.EvaluateAsync(DropClicks);

        var failure = await Assert.ThrowsAsync<TimeoutException>(() => WalkAsync(game, page, 4f, width, height));
        output.WriteLine(failure.Message);
        Assert.Contains("the click at (", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A first play; from the welcome on, the page holds each release back on its way for 0.7 s, as a
    /// busy machine's page or network may: a click is still the click the player made.
    /// </summary>
    private async Task PlayAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        var (width, height) = await WelcomedAsync(game, page);
        await page.EvaluateAsync(HeldReleases.ForLongerThanATap);

        for (var walk = 0; walk < Walks; walk++)
        {
            foreach (var side in new[] { 4f, -4f })
            {
                await WalkAsync(game, page, side, width, height);
            }
        }

        // A slide across the yard swings the camera around the boy.
        var yaw = await game.AskAsync(r => MainCamera(r).Rotation.EulerAngles.y);
        await page.SlideAsync(width * 0.7, height * 0.5, width * 0.3, height * 0.5, 12);
        await game.UntilAsync(r => MathF.Abs(Mathf.DeltaAngle(yaw, MainCamera(r).Rotation.EulerAngles.y)) > 5f, "the camera swings");

        var spoken = await game.AskAsync(_ => Account.language);
        var other = spoken == Language.English ? Language.Russian : Language.English;
        await ClickElementAsync(page, "[data-button='on'][data-name='PauseButton']");
        await game.UntilAsync(_ => MenuPause.Instance is { isOn: true, isBusy: false }, "the pause menu is open");
        await ClickElementAsync(page, $"[data-button='on'][data-name='Language{other}']");
        await game.UntilAsync(_ => Account.language == other, $"the game speaks {other}");
        await page.UntilAsync($"yardling.drawnFrame >= {await game.AskAsync(r => r.Clock.FrameCount)}");

        DocsPictures.SaveWhenAsked(await page.ScreenshotAsync(), $"first-play-{page.BrowserName.ToLowerInvariant()}.png");
        var watch = await page.EvaluateAsync("frameWatch");
        var seconds = watch.GetProperty("seconds").EnumerateArray().Select(s => (Offered: s.GetProperty("offered").GetInt32(), Drawn: s.GetProperty("drawn").GetInt32())).ToList();
        var undrawn = watch.GetProperty("undrawn").EnumerateArray().Select(u => u.GetString()).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{page.BrowserName}: {seconds.Count} s, offered {seconds.Average(s => s.Offered):0.0} and drew {seconds.Average(s => s.Drawn):0.0} frames a second (fewest offered {seconds.Min(s => s.Offered)}, drawn {seconds.Min(s => s.Drawn)})"));
        Assert.Empty(await page.ErrorsAsync());

        // How many frames a busy machine offers is its own affair; a frame offered with a new state is the page's.
        Assert.True(undrawn.Count == 0, $"{page.BrowserName} left a new state undrawn in {undrawn.Count} offered frames: {string.Join("; ", undrawn.Take(10))}");
    }

    /// <summary>Opens the game's page and closes the welcome with its button; gives the page's size.</summary>
    private static async Task<(double Width, double Height)> WelcomedAsync(RunningGame game, DrivenPage page)
    {
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.screenWidth === innerWidth");
        await page.EvaluateAsync(FrameWatch);
        var size = (await page.EvaluateAsync<double>("innerWidth"), await page.EvaluateAsync<double>("innerHeight"));

        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await ClickElementAsync(page, "[data-button='on'][data-name='Ok']");
        await game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, "the world takes taps");
        await page.UntilAsync("yardling.sounds.running");
        return size;
    }

    /// <summary>
    /// A click on open ground beside the boy as the camera sees him (so it is on the page however
    /// the camera stands), then a walk there. The ground is chosen before the click: a side where
    /// the yard has something in the way, or that he could not walk to, is not clicked, and hemmed
    /// in on every side he is shown other ground by a swing of the camera. The click made must set
    /// him going; one that does not fails, saying where it was.
    /// </summary>
    private static async Task WalkAsync(RunningGame game, DrivenPage page, float side, double width, double height)
    {
        // A long play sees the day turn to night, the yard loaded again under the night sky.
        await game.UntilAsync(_ => AvatarController.Instance?.avatar is not null && Darkness.Instance?.state == DarknesState.Clear, "the yard is up");

        // A long play meets the yard's people: what they say is closed by its topmost button.
        for (var closed = 0; closed < 10 && !await game.AskAsync(_ => TouchObjectsController.Instance is { IsLocked: false } && MenuMessage.Instance is not { isOn: true }); closed++)
        {
            await ClickTopmostButtonAsync(page);
            await WithinFramesAsync(game, 30, () => false);
        }

        await game.UntilAsync(_ => AvatarController.Instance?.avatar?.State is PersonState.Idle, "the boy stands still");
        for (var swing = 0; ; swing++)
        {
            if (await game.AskAsync(r => OpenGround(r, side, (float)width, (float)height)) is { } ground)
            {
                var start = await game.AskAsync(_ => AvatarController.Instance!.avatar!.Transform.Position);
                await page.ClickAsync(ground.X, ground.Y);
                await game.UntilAsync(
                    _ => AvatarController.Instance?.avatar is { } boy && (boy.State is not PersonState.Idle || Vector3.Distance(boy.Transform.Position, start) > 0.1f),
                    string.Create(CultureInfo.InvariantCulture, $"the click at ({ground.X:0}, {ground.Y:0}) on the {page.BrowserName} page, on open ground {ground.Route:0.0} m away by the path, sets the boy going"));
                break;
            }

            if (swing == 3)
            {
                throw new InvalidOperationException($"No open ground on the {page.BrowserName} page beside the boy, seen from four sides");
            }

            await page.SlideAsync(width * 0.7, height * 0.5, width * 0.3, height * 0.5, 12);
        }

        await page.UntilAsync("yardling.sounds.playing().some(v => v.node)");
        await WithinFramesAsync(game, 600, () => AvatarController.Instance?.avatar?.State is null or PersonState.Idle);
    }

    /// <summary>
    /// A point of the page, beside the boy to the given side (or the other, or nearer), where a
    /// click meets the yard's ground and sends him along a path of some length; none where no
    /// such point is in sight.
    /// </summary>
    private static (double X, double Y, float Route)? OpenGround(Runtime runtime, float side, float width, float height)
    {
        var controller = AvatarController.Instance!;
        if (controller.movingPath is not { } walkGraph)
        {
            return null;
        }

        var start = controller.avatar!.Transform.Position;
        var camera = MainCamera(runtime);
        var right = camera.Rotation * Vector3.Right;
        var across = new Vector3(right.x, 0f, right.z).Normalized * side;
        foreach (var offset in new[] { across, -across, across / 2f, -across / 2f, across / 4f, -across / 4f })
        {
            var (x, y) = ScreenProjection.PagePoint(camera, start + offset, width, height);
            if (x < 8 || y < 8 || x > width - 8 || y > height - 8
                || !Physics.Raycast(new Ray(camera.Position, (start + offset - camera.Position).Normalized), out var hit)
                || hit.GameObject?.GetComponent<AvatarControllerTargeter>() is null)
            {
                continue;
            }

            var route = PersonController.GetRouteLength(walkGraph.GetDirection(start, walkGraph.GetNearestPoint(new Vector3(hit.Point.x, 0f, hit.Point.z), false)));
            if (route > 0.5f)
            {
                return (x, y, route);
            }
        }

        return null;
    }

    /// <summary>Whether the condition comes to hold within so many game frames.</summary>
    private static async Task<bool> WithinFramesAsync(RunningGame game, int frames, Func<bool> condition)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            if (await game.AskAsync(_ => condition()))
            {
                return true;
            }
        }

        return false;
    }

    private static async Task ClickTopmostButtonAsync(DrivenPage page)
    {
        var box = await page.EvaluateAsync(
            """
            (() => {
              const top = [...document.querySelectorAll("[data-button='on']")].filter(b => b.getClientRects().length > 0)
                .sort((a, b) => Number(b.dataset.order) - Number(a.dataset.order))[0];
              const box = top?.getBoundingClientRect();
              return box ? [box.left + box.width / 2, box.top + box.height / 2] : null;
            })()
            """);
        if (box.ValueKind == JsonValueKind.Array)
        {
            await page.ClickAsync(box[0].GetDouble(), box[1].GetDouble());
        }
    }

    /// <summary>Clicks the middle of the first drawn interface element the selector finds, once the page draws it.</summary>
    private static async Task ClickElementAsync(DrivenPage page, string selector)
    {
        var find = $"[...document.querySelectorAll(\"{selector}\")].find(e => e.getClientRects().length > 0)";
        await page.UntilAsync(find);
        var box = await page.EvaluateAsync($"(() => {{ const b = {find}.getBoundingClientRect(); return [b.left + b.width / 2, b.top + b.height / 2]; }})()");
        await page.ClickAsync(box[0].GetDouble(), box[1].GetDouble());
    }
}
