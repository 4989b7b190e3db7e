using Yardling.Engine.Audio;
using Yardling.Game;
using Yardling.Testing;

namespace Yardling.Web.Tests.Browser;

/// <summary>What a page hears when its host is stopped without Quit and started again under it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class RestartedHostSoundTests(BrowserFixture browser)
{
    /// <summary>Frames of play before the night: a long session, far past any frame a host just started gets to while the test looks.</summary>
    private const int LongSessionFrames = 6000;

    private const string YardLoops = "window.yardling.sounds.playing().filter(v => v.loop && v.clip.includes('ambient/yard-'))";

    [BrowserFact]
    public async Task A_page_that_joins_a_host_started_again_after_a_long_session_hears_that_hosts_sounds_only()
    {
        var (first, page) = await YardInTheBrowser.OpenAsync(browser);
        await using (first)
        await using (page)
        {
            await first.HoldFramesAsync();
            await first.StepAsync(LongSessionFrames);
            first.ReleaseFrames();
            await YardInTheBrowser.GoIntoTheNightAsync(first, page);
            await page.Page.WaitForFunctionAsync($"() => window.yardling.sounds.running && {YardLoops}.some(v => v.clip.endsWith('yard-night') && v.node)");

            // Stopped as Ctrl+C or SIGTERM stops it, not by the game's Quit: the page is not told the game has closed.
            await first.StopAsync();
            await page.Page.WaitForFunctionAsync("() => !window.yardling.connected");
            await using var second = await RunningGame.StartAsync(GameEntry.Start, first.Port, first.DataFolder);

            await page.Page.WaitForFunctionAsync("() => window.yardling.snapshots >= 2");
            await second.UntilAsync(r => r.Tracked<AudioSource>().Any(s => s.IsPlaying && s.loop && s.clip?.Name.Contains("yard-", StringComparison.Ordinal) == true), "the yard's loop plays in the game started again");
            var (clips, frame) = await second.AskAsync(r => (
                r.Tracked<AudioSource>().Where(s => s.clip is not null).ToDictionary(s => s.InstanceId, s => s.clip!.Name),
                r.Clock.FrameCount));
            Assert.True(frame < LongSessionFrames, $"the host started again is at frame {frame} already, past the night's start of the one before");
            await page.UntilDrawnAfterAsync(frame);

            Assert.Single(await page.Page.EvaluateAsync<string[]>($"() => {YardLoops}.map(v => v.clip)"));
            var heard = await page.Page.EvaluateAsync<Voice[]>("() => window.yardling.sounds.playing().map(v => ({ source: v.source, clip: v.clip }))");
            Assert.All(heard, voice => Assert.True(
                clips.TryGetValue(voice.Source, out var clip) && voice.Clip.EndsWith(clip, StringComparison.Ordinal),
                $"the page plays {voice.Clip} of source {voice.Source}, which the host started again has not"));
        }
    }

    private sealed class Voice
    {
        public int Source { get; set; }

        public string Clip { get; set; } = string.Empty;
    }
}
