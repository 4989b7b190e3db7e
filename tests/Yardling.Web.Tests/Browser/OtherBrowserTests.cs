using System.Globalization;
using System.Text.Json;
using Xunit.Abstractions;
using Yardling.Engine.Mathematics;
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
/// running, a swing of the camera and a switch of language, with no error on the page and the
/// world drawn in every second. Firefox and WebKit run on a virtual desktop of their own.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class OtherBrowserTests(VirtualDesktop desktop, BrowserFixture chromium, ITestOutputHelper output) : IClassFixture<VirtualDesktop>
{
    private const int Width = 1024;
    private const int Height = 768;

    /// <summary>Counts, each second, the frames the browser offered the page and the times the page drew the world.</summary>
    private const string FrameCounter =
        """
        (() => {
          if (window.drawnSeconds) return true;
          window.drawnSeconds = [];
          let from = performance.now(), offered = 0, renders = yardling.world.renders;
          const count = (now) => {
            offered++;
            if (now - from >= 1000) {
              drawnSeconds.push({ offered, drawn: yardling.world.renders - renders });
              from = now; offered = 0; renders = yardling.world.renders;
            }
            requestAnimationFrame(count);
          };
          requestAnimationFrame(count);
          return true;
        })()
        """;

    /// <summary>How many walks there and back a play makes: one in CI; more to measure a longer play.</summary>
    private static int Walks => int.TryParse(Environment.GetEnvironmentVariable("YARDLING_BROWSER_WALKS"), out var walks) && walks > 0 ? walks : 1;

    [FirefoxFact]
    public async Task A_first_play_in_Firefox_draws_the_world_every_second_with_no_page_error()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await PlayAsync(page);
    }

    [WebKitFact]
    public async Task A_first_play_in_WebKit_draws_the_world_every_second_with_no_page_error()
    {
        await using var page = await WebKitPage.OpenAsync(desktop, Width, Height);
        await PlayAsync(page);
    }

    [BrowserFact]
    public async Task A_first_play_in_Chromium_draws_the_world_every_second_with_no_page_error()
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, Width, Height);
        await PlayAsync(page);
    }

    private async Task PlayAsync(DrivenPage page)
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start);
        await page.GoAsync(game.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.screenWidth === innerWidth");
        await page.EvaluateAsync(FrameCounter);
        var (width, height) = (await page.EvaluateAsync<double>("innerWidth"), await page.EvaluateAsync<double>("innerHeight"));

        await game.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await ClickElementAsync(page, "[data-button='on'][data-name='Ok']");
        await game.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, "the world takes taps");
        await page.UntilAsync("yardling.sounds.running");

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
        game.Loop.Post(_ => MenuPause.Instance!.SwitchOn());
        await game.UntilAsync(_ => MenuPause.Instance is { isOn: true, isBusy: false }, "the pause menu is open");
        await ClickElementAsync(page, $"[data-button='on'][data-name='Language{other}']");
        await game.UntilAsync(_ => Account.language == other, $"the game speaks {other}");
        await page.UntilAsync($"yardling.drawnFrame >= {await game.AskAsync(r => r.Clock.FrameCount)}");

        DocsPictures.SaveWhenAsked(await page.ScreenshotAsync(), $"first-play-{page.BrowserName.ToLowerInvariant()}.png");
        var seconds = (await page.EvaluateAsync("drawnSeconds")).EnumerateArray().Select(s => (Offered: s.GetProperty("offered").GetInt32(), Drawn: s.GetProperty("drawn").GetInt32())).ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{page.BrowserName}: {seconds.Count} s, offered {seconds.Average(s => s.Offered):0.0} and drew {seconds.Average(s => s.Drawn):0.0} frames a second (fewest drawn {seconds.Min(s => s.Drawn)})"));
        Assert.Empty(await page.ErrorsAsync());
        Assert.True(seconds.Count > 0 && seconds.All(s => s.Drawn > 0), $"{page.BrowserName} drew the world in only some seconds: {string.Join(", ", seconds.Select(s => s.Drawn))}");
    }

    /// <summary>
    /// A click on the ground beside the boy as the camera sees him (so it is on the page however the
    /// camera stands), then a walk there. Where the yard has something in the way, the other side
    /// or a nearer point is tried; a walk that goes round a long way is cut short by the next.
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

        for (var attempt = 0; ; attempt++)
        {
            var (start, camera) = await game.AskAsync(r => (AvatarController.Instance!.avatar!.Transform.Position, MainCamera(r)));
            var right = camera.Rotation * Vector3.Right;
            var across = new Vector3(right.x, 0f, right.z).Normalized * (attempt % 2 == 0 ? side : -side);
            var (x, y) = ScreenProjection.PagePoint(camera, start + across, (float)width, (float)height);
            for (var nearer = 2f; x < 8 || y < 8 || x > width - 8 || y > height - 8; nearer *= 2f)
            {
                (x, y) = ScreenProjection.PagePoint(camera, start + across / nearer, (float)width, (float)height);
            }

            await page.ClickAsync(x, y);
            if (await WithinFramesAsync(game, 60, () => AvatarController.Instance?.avatar?.State is not (null or PersonState.Idle)))
            {
                break;
            }

            if (attempt == 5)
            {
                // Hemmed in where he stands: a swing of the camera shows him other ground.
                await page.SlideAsync(width * 0.7, height * 0.5, width * 0.3, height * 0.5, 12);
                return;
            }
        }

        await page.UntilAsync("yardling.sounds.playing().some(v => v.node)");
        await WithinFramesAsync(game, 600, () => AvatarController.Instance?.avatar?.State is null or PersonState.Idle);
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
