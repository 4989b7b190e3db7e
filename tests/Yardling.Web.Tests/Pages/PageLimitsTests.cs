using System.Net.WebSockets;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Loop;

namespace Yardling.Web.Tests.Pages;

/// <summary>What one page may hold of the host: a place among a bounded number, a few messages unread, a minute of the host's patience.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageLimitsTests : IDisposable
{
    private readonly SteppedHub host = new();
    private readonly List<SocketPair> pairs = [];

    public void Dispose()
    {
        host.Dispose();
        foreach (var pair in pairs)
        {
            pair.Dispose();
        }
    }

    private SocketPair NewPair(long pageBufferBytes = 1 << 20)
    {
        var pair = new SocketPair(pageBufferBytes);
        pairs.Add(pair);
        return pair;
    }

    /// <summary>Moves the ball by an uneven step, so that the frame is news to every page.</summary>
    private void NewsFrame(float seconds = 1f / 60f)
    {
        host.Ball.Position += new Vector3(host.Harness.Runtime.Clock.FrameCount % 2 == 0 ? 0.005f : 0.015f, 0f, 0f);
        host.Loop.RunFrame(seconds);
    }

    /// <summary>
    /// Runs frames until the host holds back what it has for the page, as the page has not read
    /// enough: it has waited since the same moment over several frames, not only for one send.
    /// </summary>
    private void UntilTheHostWaitsForThePage()
    {
        var seen = double.NaN;
        var steadyFrames = 0;
        for (var frame = 0; frame < 10_000; frame++)
        {
            var since = host.Hub.Pages.Single().WaitingSince;
            steadyFrames = !double.IsNaN(since) && since == seen ? steadyFrames + 1 : 0;
            seen = since;
            if (steadyFrames == 30 && SpinWait.SpinUntil(() => host.Hub.Pages.Single().WaitingSince == seen, 100))
            {
                return;
            }

            NewsFrame();
        }

        Assert.Fail("the host never waited for the page");
    }

    [Fact]
    public async Task A_page_past_the_sixteenth_is_refused_and_told_why_and_the_others_play_on()
    {
        for (var page = 0; page < PageHub.MaxPages; page++)
        {
            _ = host.Connect(NewPair());
        }

        var refused = NewPair();
        var serving = host.Connect(refused);

        Assert.Null(await refused.ReceiveOnPageAsync());
        await serving.WaitAsync(LoopHarness.Patience);
        Assert.Equal((WebSocketCloseStatus.PolicyViolation, PageHub.RefusedReason), (refused.Page.CloseStatus, refused.Page.CloseStatusDescription));
        Assert.Equal(PageHub.MaxPages, host.Hub.Count);
        var again = NewPair();
        var servingAgain = host.Connect(again);
        Assert.Null(await again.ReceiveOnPageAsync());
        await servingAgain.WaitAsync(LoopHarness.Patience);
        Assert.Equal(PageHub.RefusedReason, again.Page.CloseStatusDescription);
        Assert.Single(host.Log.Lines, line => line.Contains("refused", StringComparison.Ordinal));
        host.Frame();
        Assert.True((await pairs[0].ReceiveOnPageAsync())!.RootElement.TryGetProperty("snapshot", out _));
    }

    [Fact]
    public async Task A_page_that_stops_reading_has_only_a_few_messages_on_their_way_and_gets_the_newest_frame_when_it_reads_again()
    {
        var pair = NewPair();
        _ = host.Connect(pair);
        host.Frame();
        var page = SnapshotJson.ReadSnapshot((await pair.ReceiveOnPageAsync())!.RootElement.GetProperty("snapshot").GetRawText());
        var read = 1;
        await pair.SendFromPageAsync($$"""{"type":"read","messages":{{read}}}""");

        UntilTheHostWaitsForThePage();
        for (var frame = 0; frame < 100; frame++)
        {
            NewsFrame();
        }

        // What the host sent while the page did not read is all in the page's buffer now.
        var unread = new List<SnapshotDifference>();
        for (var count = 0; count < PageConnection.MaxMessagesUnread; count++)
        {
            var message = (await pair.ReceiveOnPageAsync())!;
            Assert.True(message.RootElement.TryGetProperty("difference", out var difference), message.RootElement.GetRawText());
            unread.Add(SnapshotJson.ReadDifference(difference.GetRawText()));
        }

        Assert.All(unread, difference => Assert.InRange(difference.Frame, page.Frame + 1, host.Harness.Runtime.Clock.FrameCount - 1));

        read += unread.Count;
        await pair.SendFromPageAsync($$"""{"type":"read","messages":{{read}}}""");
        var newest = SnapshotJson.ReadDifference((await pair.ReceiveOnPageAsync())!.RootElement.GetProperty("difference").GetRawText());

        Assert.Equal(host.Harness.Runtime.Clock.FrameCount, newest.Frame);
    }

    [Fact]
    public async Task A_page_that_reads_nothing_for_a_minute_is_closed_and_told_why()
    {
        var pair = NewPair();
        var serving = host.Connect(pair);
        host.Frame();
        await pair.ReceiveOnPageAsync();
        await pair.SendFromPageAsync("""{"type":"read","messages":1}""");
        UntilTheHostWaitsForThePage();
        var clock = host.Harness.Runtime.Clock;
        var page = host.Hub.Pages.Single();
        for (var frame = 0; frame < 1_000 && !(clock.RealTimeExact - page.WaitingSince >= PageHub.StaleSeconds - 1); frame++)
        {
            NewsFrame(0.5f);
        }

        Assert.False(serving.IsCompleted, "the page was closed before a minute was up");
        for (var frame = 0; frame < 4; frame++)
        {
            NewsFrame(0.5f);
        }

        await serving.WaitAsync(LoopHarness.Patience);

        while (await pair.ReceiveOnPageAsync() is not null)
        {
        }

        Assert.Equal((WebSocketCloseStatus.PolicyViolation, PageHub.StaleReason), (pair.Page.CloseStatus, pair.Page.CloseStatusDescription));
        Assert.Contains(host.Log.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("has read nothing for 60 s", StringComparison.Ordinal));
        Assert.Equal(0, host.Hub.Count);
    }

    [Theory]
    [InlineData(null, 1 << 20)] // a socket that stopped after its handshake, however much its network takes
    [InlineData(null, 512)] // one whose buffer is full: the host's send waits
    [InlineData(1_000_000, 1 << 20)] // one that tells it read more than it was ever sent
    public async Task A_page_that_reads_nothing_and_tells_no_true_receipt_is_let_go_after_a_minute(int? toldRead, long bufferBytes)
    {
        var pair = NewPair(bufferBytes);
        var serving = host.Connect(pair);
        NewsFrame();
        var clock = host.Harness.Runtime.Clock;

        // The minute runs from when the first message went out, which a busy machine may send some frames late.
        Assert.True(SpinWait.SpinUntil(() => host.Hub.Pages.SingleOrDefault() is { } page && !double.IsNaN(page.WaitingSince), LoopHarness.Patience), "the host never sent the page its first message");
        var firstSent = host.Hub.Pages.Single().WaitingSince;
        if (toldRead is { } told)
        {
            await pair.SendFromPageAsync($$"""{"type":"read","messages":{{told}}}""");
        }

        while (clock.RealTimeExact - firstSent < PageHub.StaleSeconds)
        {
            Assert.False(serving.IsCompleted, "the page was closed before a minute was up");
            NewsFrame(0.5f);
        }

        for (var frame = 0; frame < 120 && !host.Log.Lines.Any(line => line.Contains("has read nothing for 60 s", StringComparison.Ordinal)); frame++)
        {
            NewsFrame(0.5f);
        }

        await serving.WaitAsync(LoopHarness.Patience);
        Assert.Single(host.Log.Lines, line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("has read nothing for 60 s", StringComparison.Ordinal));
        Assert.Equal(0, host.Hub.Count);
    }

    [Fact]
    public async Task A_page_that_reads_on_is_kept_however_seldom_the_game_has_news_for_it()
    {
        var pair = NewPair();
        var serving = host.Connect(pair);
        PageConnection? page = null;
        var read = 0;
        var clock = host.Harness.Runtime.Clock;
        var start = clock.RealTimeExact;

        // News every twenty seconds of the host's clock for three minutes, each read as the page reads it.
        while (clock.RealTimeExact - start < 3 * PageHub.StaleSeconds)
        {
            NewsFrame();
            Assert.NotNull(await pair.ReceiveOnPageAsync());
            read++;
            if (read == 1 || read % 8 == 0)
            {
                await pair.SendFromPageAsync($$"""{"type":"read","messages":{{read}}}""");
            }

            page ??= host.Hub.Pages.Single();
            Assert.True(SpinWait.SpinUntil(() => double.IsNaN(page.WaitingSince), LoopHarness.Patience), "the host waits for a page that has told all it owes");
            for (var quiet = 0; quiet < 4; quiet++)
            {
                host.Loop.RunFrame(5f);
            }
        }

        Assert.False(serving.IsCompleted, "a page that reads on was let go");
        Assert.True(read > 8, $"the page read {read} messages only");
        Assert.Equal(1, host.Hub.Count);
    }
}
