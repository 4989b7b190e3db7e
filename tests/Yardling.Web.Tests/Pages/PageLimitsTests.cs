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

    /// <summary>Waits for a state of the host; fails, naming it, after a bound no busy machine reaches.</summary>
    private static void UntilTheHost(string what, Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, LoopHarness.Patience), $"the host never {what}");

    /// <summary>
    /// Once the host has heard that the page read <paramref name="read"/> messages, runs frames,
    /// each sent before the next is made, until the host holds back what comes after: it has sent
    /// <see cref="PageConnection.MaxMessagesUnread"/> more than the page told it read.
    /// </summary>
    private void UntilTheHostHoldsBack(PageConnection page, long read)
    {
        // A page that has told all it owes keeps the host waiting for nothing.
        UntilTheHost("heard the page's receipt", () => double.IsNaN(page.WaitingSince));
        while (page.MessagesSent < read + PageConnection.MaxMessagesUnread)
        {
            UntilTheHostSends(page, () => NewsFrame());
        }
    }

    /// <summary>Runs a frame and waits until the host has begun sending it to the page.</summary>
    private static void UntilTheHostSends(PageConnection page, Action frame)
    {
        var sent = page.MessagesSent;
        frame();
        UntilTheHost("sent the page the frame", () => page.MessagesSent > sent);
    }

    private static bool IsStaleWarning(string line) =>
        line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains("has read nothing for 60 s", StringComparison.Ordinal);

    private bool ToldStale() => host.Log.Lines.Any(IsStaleWarning);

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
        Assert.Equal((PageGoodbye.PagesFull.Status, PageHub.RefusedReason), (refused.Page.CloseStatus, refused.Page.CloseStatusDescription));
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

        UntilTheHostHoldsBack(host.Hub.Pages.Single(), read);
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
        var page = host.Hub.Pages.Single();
        UntilTheHostHoldsBack(page, 1);
        var clock = host.Harness.Runtime.Clock;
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

        Assert.Equal((PageGoodbye.ReadNothing.Status, PageHub.StaleReason), (pair.Page.CloseStatus, pair.Page.CloseStatusDescription));
        Assert.Contains(host.Log.Lines, IsStaleWarning);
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
        var page = host.Hub.Pages.Single();
        UntilTheHostSends(page, () => NewsFrame());
        var clock = host.Harness.Runtime.Clock;
        if (toldRead is { } told)
        {
            // Heard as a receipt of the one message sent: the page owes its next from the eighth on.
            await pair.SendFromPageAsync($$"""{"type":"read","messages":{{told}}}""");
            UntilTheHost("heard the page's receipt", () => double.IsNaN(page.WaitingSince));
            while (page.MessagesSent < PageReceipts.Every)
            {
                UntilTheHostSends(page, () => NewsFrame(0.5f));
            }
        }

        // The host waits on the page from the message it has just sent, and lets it go a minute later.
        var since = page.WaitingSince;
        Assert.False(double.IsNaN(since), "the host does not wait on a page that owes it a receipt");
        Assert.Equal(clock.RealTimeExact, since);
        while (clock.RealTimeExact - since < PageHub.StaleSeconds)
        {
            Assert.False(ToldStale(), "the page was let go before a minute was up");
            NewsFrame(0.5f);
        }

        Assert.True(ToldStale(), "the page was not let go when its minute was up");
        await serving.WaitAsync(LoopHarness.Patience);
        Assert.Single(host.Log.Lines, IsStaleWarning);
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
