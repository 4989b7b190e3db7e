using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Loop;

namespace Yardling.Web.Tests.Pages;

/// <summary>The hub's pages when a frame holds a number JSON cannot write, and when a page floods the host with events.</summary>
[Collection(TestCollections.EngineState)]
public sealed class BrokenFrameTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(InputLog).Assembly);
    private readonly SteppedFrameClock clock = new();
    private readonly ListLogger<PageHub> hubLog = new();
    private readonly CancellationTokenSource closing = new();
    private readonly GameLoop loop;
    private readonly PageHub hub;

    public BrokenFrameTests()
    {
        FixtureScene.Start(harness.Runtime);
        loop = new GameLoop(harness.Runtime, clock, _ => { }, NullLogger.Instance);
        hub = new PageHub(loop, hubLog);
    }

    public void Dispose()
    {
        closing.Cancel();
        hub.Dispose();
        clock.Dispose();
        closing.Dispose();
        harness.Dispose();
    }

    private Transform Ball => GameObject.Find("ball")!.Transform;

    private void Frame() => loop.RunFrame(1f / 60f);

    private Task Connect(SocketPair pair) => hub.ServeAsync(pair.Host, closing.Token);

    /// <summary>Waits until that many pages have told the log that a frame for them cannot be written.</summary>
    private void UntilWarnings(int pages) =>
        Assert.True(
            SpinWait.SpinUntil(() => hubLog.Lines.Count(line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("cannot be written", StringComparison.Ordinal)) >= pages, LoopHarness.Patience),
            "the broken frame was never tried");

    private static string Kind(JsonDocument message) => message.RootElement.EnumerateObject().Single().Name;

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public async Task A_frame_holding_a_number_that_is_not_finite_is_not_sent_and_every_page_lives_on_to_get_the_next(float broken)
    {
        using var early = new SocketPair();
        var earlyServing = Connect(early);
        Frame();
        var first = (await early.ReceiveOnPageAsync())!;
        Assert.Equal("snapshot", Kind(first));
        var shown = SnapshotJson.ReadSnapshot(first.RootElement.GetProperty("snapshot").GetRawText());

        Ball.Position = new Vector3(broken, 0f, 0f);
        Frame();
        UntilWarnings(1);
        using var late = new SocketPair();
        var lateServing = Connect(late);
        Frame();
        UntilWarnings(2);
        Ball.Position = new Vector3(4f, 0f, 0f);
        Frame();

        var difference = SnapshotJson.ReadDifference((await early.ReceiveOnPageAsync())!.RootElement.GetProperty("difference").GetRawText());
        var snapshot = SnapshotJson.ReadSnapshot((await late.ReceiveOnPageAsync())!.RootElement.GetProperty("snapshot").GetRawText());
        Assert.Equal(4f, difference.ApplyTo(shown).Objects.Single(o => o.Name == "ball").Position.x);
        Assert.Equal(4f, snapshot.Objects.Single(o => o.Name == "ball").Position.x);
        Assert.False(earlyServing.IsCompleted);
        Assert.False(lateServing.IsCompleted);
    }

    [Fact]
    public async Task A_page_that_floods_the_host_has_only_a_bounded_number_of_events_waiting_and_is_heard_again_after_a_frame()
    {
        using var pair = new SocketPair();
        _ = Connect(pair);
        // One more than may wait: the last is the one dropped, so once the log tells of it every message has arrived.
        for (var message = 0; message <= PageHub.MaxWaitingEvents; message++)
        {
            await pair.SendFromPageAsync("""{"type":"move","pointer":1,"mouse":true,"x":100,"y":50,"width":1024,"height":768}""");
        }

        Assert.True(
            SpinWait.SpinUntil(() => hubLog.Lines.Any(line => line.Contains("sends more than the game can read", StringComparison.Ordinal)), LoopHarness.Patience),
            "the flood was never noticed");
        Assert.Equal(PageHub.MaxWaitingEvents, loop.PendingCommands);

        Frame();
        await pair.SendFromPageAsync("""{"type":"down","pointer":1,"mouse":true,"x":100,"y":50,"width":1024,"height":768}""");
        Assert.True(SpinWait.SpinUntil(() => loop.PendingCommands == 1, LoopHarness.Patience), "the page was not heard after the frame");
        Frame();

        Assert.Equal([new Vector2(100f, 718f)], harness.Runtime.Tracked<InputLog>().Single().MousePresses);
    }
}
