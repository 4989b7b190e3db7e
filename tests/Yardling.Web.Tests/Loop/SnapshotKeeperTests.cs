/*
 * Runs the fixture scene in a real GameLoop on a stepped clock and checks who takes the loop's
 * snapshots. The constructor wires loop, hub and keeper together before the loop starts, and each
 * test then moves the loop by whole frames through Ask or clock.Step. With no page connected, a
 * sound played in an earlier frame must no longer count as newly started; with a page connected,
 * its start must reach that page.
 */
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Engine.Audio;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Pages;

namespace Yardling.Web.Tests.Loop;

/// <summary>The fixture yard booting for its first five frames with no page, then waiting paused for one.</summary>
[Collection(TestCollections.EngineState)]
public sealed class SnapshotKeeperTests : IDisposable
{
    private const int BootFrames = 5;

    private readonly EngineHarness engine = new(typeof(InputLog).Assembly);
    private readonly SteppedFrameClock clock = new();
    private readonly GameLoop loop;
    private readonly PageHub hub;

    public SnapshotKeeperTests()
    {
        loop = new GameLoop(engine.Runtime, clock, FixtureScene.Start, NullLogger.Instance, booted: r => r.Clock.FrameCount >= BootFrames);
        hub = new PageHub(loop, new ListLogger<PageHub>());
        _ = new SnapshotKeeper(loop, hub);
        loop.Start();
    }

    [Fact]
    public void The_frames_the_game_runs_with_no_page_are_taken_as_they_come()
    {
        // Each Ask runs one frame: the bell plays in the second, and the third gives that start a
        // frame to be taken in before the test takes a snapshot itself.
        Ask(r => true);
        Ask(r => { Bell(r).Play(); return true; });
        Ask(r => true);

        var taken = Ask(r => r.Module<SnapshotRecorder>().Take());

        Assert.Contains(taken.Sounds, sound => sound.Clip.EndsWith("bell", StringComparison.Ordinal));
        // The bell still sounds but is not listed as started, which shows that an earlier take
        // used up its start.
        Assert.Empty(taken.SoundsStarted);
    }

    [Fact]
    public async Task While_a_page_is_there_only_the_page_hub_takes_the_frames_and_the_page_hears_every_start()
    {
        using var pair = new SocketPair();
        var serving = hub.ServeAsync(pair.Host, CancellationToken.None);
        clock.Step();
        using (var first = await pair.ReceiveOnPageAsync())
        {
            Assert.True(first!.RootElement.TryGetProperty("snapshot", out _));
        }

        loop.Post(r => Bell(r).Play());
        clock.Step();

        Assert.Contains(await StartedAsync(pair), clip => clip.EndsWith("bell", StringComparison.Ordinal));
        await pair.Page.CloseOutputAsync(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure, "done", CancellationToken.None);
        clock.Release();
        await serving.WaitAsync(LoopHarness.Patience);
    }

    public void Dispose()
    {
        // The loop stops first, because its thread uses the clock and the engine disposed below.
        loop.StopAsync().WaitAsync(LoopHarness.Patience).GetAwaiter().GetResult();
        hub.Dispose();
        clock.Dispose();
        engine.Dispose();
    }

    private static AudioSource Bell(Engine.Core.Runtime runtime) => runtime.Tracked<AudioSource>().Single(s => s.Name == "bell");

    /// <summary>The clips the page's next difference starts.</summary>
    private static async Task<List<string>> StartedAsync(SocketPair pair)
    {
        using var message = await pair.ReceiveOnPageAsync();
        var started = message!.RootElement.GetProperty("difference").TryGetProperty("soundsStarted", out var list) ? list.EnumerateArray() : default;
        return [.. started.Select(start => start.GetProperty("clip").GetString()!)];
    }

    private T Ask<T>(Func<Engine.Core.Runtime, T> question)
    {
        // The question is queued before the step, so the frame let through is the one that answers
        // it; stepping first would leave the wait without a frame.
        var answer = loop.InvokeAsync(question);
        clock.Step();
        return answer.WaitAsync(LoopHarness.Patience).GetAwaiter().GetResult();
    }
}
