/*
 * Drives a stepped hub with pages on socket pairs, to check that one broken frame or one noisy
 * page does not end a connection or fill the queue without limit. Connect attaches a page, Frame
 * moves the game on, and the host's log tells the tests when the hub has got as far as they need.
 * The first test breaks the ball's position for two frames and then mends it; the second sends
 * events past the limit, then runs a frame and sends one more.
 */
using System.Text.Json;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Loop;

namespace Yardling.Web.Tests.Pages;

/// <summary>The hub's pages when a frame holds a number JSON cannot write, and when a page floods the host with events.</summary>
[Collection(TestCollections.EngineState)]
public sealed class BrokenFrameTests : IDisposable
{
    private readonly SteppedHub host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Waits until that many pages have told the log that a frame for them cannot be written.</summary>
    private void UntilWarnings(int pages) =>
        Assert.True(
            SpinWait.SpinUntil(() => host.Log.Lines.Count(line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("cannot be written", StringComparison.Ordinal)) >= pages, LoopHarness.Patience),
            "the broken frame was never tried");

    /// <summary>
    /// A message is an object with one field, whose name is its kind; Single throws if there are
    /// more.
    /// </summary>
    private static string Kind(JsonDocument message) => message.RootElement.EnumerateObject().Single().Name;

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public async Task A_frame_holding_a_number_that_is_not_finite_is_not_sent_and_every_page_lives_on_to_get_the_next(float broken)
    {
        using var early = new SocketPair();
        var earlyServing = host.Connect(early);
        host.Frame();
        var first = (await early.ReceiveOnPageAsync())!;
        Assert.Equal("snapshot", Kind(first));
        // Kept because a difference means something only when applied to what that page was last
        // sent.
        var shown = SnapshotJson.ReadSnapshot(first.RootElement.GetProperty("snapshot").GetRawText());

        host.Ball.Position = new Vector3(broken, 0f, 0f);
        host.Frame();
        UntilWarnings(1);
        // This page joins while the number is still broken, so its first message must be a whole
        // snapshot from after the mend.
        using var late = new SocketPair();
        var lateServing = host.Connect(late);
        host.Frame();
        UntilWarnings(2);
        host.Ball.Position = new Vector3(4f, 0f, 0f);
        host.Frame();

        // The broken frames sent nothing, so the next message the early page reads is the mended
        // frame, and it must still fit the snapshot that page holds.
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
        _ = host.Connect(pair);
        // One more than may wait: the last is the one dropped, so once the log tells of it every message has arrived.
        for (var message = 0; message <= PageHub.MaxWaitingEvents; message++)
        {
            await pair.SendFromPageAsync("""{"type":"move","pointer":1,"mouse":true,"x":100,"y":50,"width":1024,"height":768}""");
        }

        Assert.True(
            SpinWait.SpinUntil(() => host.Log.Lines.Any(line => line.Contains("sends more than the game can read", StringComparison.Ordinal)), LoopHarness.Patience),
            "the flood was never noticed");
        // No frame has run since the page connected, so nothing has left the queue and the count
        // is exactly the limit.
        Assert.Equal(PageHub.MaxWaitingEvents, host.Loop.PendingCommands);

        host.Frame();
        await pair.SendFromPageAsync("""{"type":"down","pointer":1,"mouse":true,"x":100,"y":50,"width":1024,"height":768}""");
        Assert.True(SpinWait.SpinUntil(() => host.Loop.PendingCommands == 1, LoopHarness.Patience), "the page was not heard after the frame");
        host.Frame();

        // The page measures y from the top and the engine from the bottom: 768 - 50 = 718.
        Assert.Equal([new Vector2(100f, 718f)], host.Harness.Runtime.Tracked<InputLog>().Single().MousePresses);
    }
}
