using System.Text.Json;
using Yardling.Engine.Audio;
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Game.Core.Accounts;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>What a page hears when its host is stopped without Quit and started again under it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class RestartedHostSoundTests(VirtualDesktop desktop, BrowserFixture chromium) : IClassFixture<VirtualDesktop>
{
    private const int Width = 1280;
    private const int Height = 800;

    /// <summary>Frames of play before the night: a long session, far past any frame a host just started gets to while the test looks.</summary>
    private const int LongSessionFrames = 6000;

    private const string YardLoops = "yardling.sounds.playing().filter(v => v.loop && v.clip.includes('ambient/yard-'))";

    [BrowserFact]
    public async Task In_Chromium_a_page_that_joins_a_host_started_again_after_a_long_session_hears_that_hosts_sounds_only()
    {
        await using var page = await PlaywrightPage.OpenAsync(chromium, Width, Height);
        await OnlyTheNewHostIsHeardAsync(page);
    }

    [FirefoxFact]
    public async Task In_Firefox_a_page_that_joins_a_host_started_again_after_a_long_session_hears_that_hosts_sounds_only()
    {
        await using var page = await FirefoxPage.OpenAsync(desktop, Width, Height);
        await OnlyTheNewHostIsHeardAsync(page);
    }

    /// <summary>
    /// A player who has played long hears the night yard's loop when the host is stopped as Ctrl+C
    /// or SIGTERM stops it (not by the game's Quit, so the page is not told the game has closed) and
    /// started again on its port and folder: the page joins by itself and plays one loop of the
    /// yard, and nothing of the host before.
    /// </summary>
    private static async Task OnlyTheNewHostIsHeardAsync(DrivenPage page)
    {
        await using var first = await RunningGame.StartAsync(GameEntry.Start);
        await page.GoAsync(first.Address);
        await page.UntilAsync("window.yardling && yardling.drawnFrame >= 0 && yardling.state.screenWidth === innerWidth");
        await first.UntilAsync(_ => Scenes.ActiveSceneName == "location-1" && MenuMessage.Instance is { isOn: true, isBusy: false } && Darkness.Instance?.state == DarknesState.Clear, "the welcome stands open over the yard");
        await ClickElementAsync(page, "[data-button='on'][data-name='Ok']");
        await first.UntilAsync(_ => MenuMessage.Instance is not { isOn: true } && TouchObjectsController.Instance is { IsLocked: false }, "the world takes taps");

        await first.HoldFramesAsync();
        await first.StepAsync(LongSessionFrames);
        first.ReleaseFrames();
        first.Loop.Post(_ => Account.SetDayHour(23f));
        await first.UntilAsync(_ => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance?.state == DarknesState.Clear && MenuMessage.Instance is { isOn: true, isBusy: false }, "the night yard is up with its message");
        await ClickElementAsync(page, "[data-button='on'][data-name='Ok']");
        await page.UntilAsync($"yardling.sounds.running && {YardLoops}.some(v => v.clip.endsWith('yard-night') && v.node)");

        await first.StopAsync();
        await page.UntilAsync("!yardling.connected");
        var snapshots = await page.EvaluateAsync<int>("yardling.snapshots");
        await using var second = await RunningGame.StartAsync(GameEntry.Start, first.Port, first.DataFolder);
        await page.UntilAsync($"yardling.snapshots > {snapshots}");
        await second.UntilAsync(r => r.Tracked<AudioSource>().Any(s => s.IsPlaying && s.loop && s.clip?.Name.Contains("yard-", StringComparison.Ordinal) == true), "the yard's loop plays in the game started again");
        var (clips, frame) = await second.AskAsync(r => (
            r.Tracked<AudioSource>().Where(s => s.clip is not null).ToDictionary(s => s.InstanceId, s => s.clip!.Name),
            r.Clock.FrameCount));
        Assert.True(frame < LongSessionFrames, $"the host started again is at frame {frame} already, past the night's start of the one before");
        await page.UntilAsync($"yardling.drawnFrame > {frame}");

        var loops = await page.EvaluateAsync<List<string>>($"{YardLoops}.map(v => v.clip)");
        Assert.True(loops.Count == 1, $"In {page.BrowserName} the yard's loop plays {loops.Count} times: {string.Join(", ", loops)}");
        var heard = await page.EvaluateAsync("yardling.sounds.playing().map(v => [v.source, v.clip])");
        foreach (var voice in heard.EnumerateArray())
        {
            var (source, clip) = (voice[0].GetInt32(), voice[1].GetString()!);
            Assert.True(
                clips.TryGetValue(source, out var played) && clip.EndsWith(played, StringComparison.Ordinal),
                $"In {page.BrowserName} the page plays {clip} of source {source}, which the host started again has not");
        }

        Assert.Empty(await page.ErrorsAsync());
    }

    /// <summary>Clicks the middle of the first drawn element the selector finds, once the page draws it.</summary>
    private static async Task ClickElementAsync(DrivenPage page, string selector)
    {
        var find = $"[...document.querySelectorAll(\"{selector}\")].find(e => e.getClientRects().length > 0)";
        await page.UntilAsync(find);
        JsonElement box = await page.EvaluateAsync($"(() => {{ const b = {find}.getBoundingClientRect(); return [b.left + b.width / 2, b.top + b.height / 2]; }})()");
        await page.ClickAsync(box[0].GetDouble(), box[1].GetDouble());
    }
}
