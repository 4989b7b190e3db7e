using Yardling.Engine.Snapshot;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

public sealed class PageOutboxTests
{
    private static DrawableSnapshot Frame(int number, params string[] soundsStarted) => new()
    {
        Frame = number,
        SoundsStarted = [.. soundsStarted.Select(clip => new SoundStartSnapshot(1, 1, clip, 1f, false))],
    };

    [Fact]
    public async Task Frames_offered_while_the_page_is_busy_leave_only_the_newest_with_every_sound_they_started()
    {
        using var outbox = new PageOutbox();

        outbox.Offer(Frame(1, "door"));
        outbox.Offer(Frame(2));
        outbox.Offer(Frame(3, "dog", "bell"));
        outbox.Offer(Frame(4, "step"));
        await outbox.WaitAsync(CancellationToken.None);
        var (notices, frame) = outbox.Take();

        Assert.Empty(notices);
        Assert.Equal(4, frame!.Frame);
        Assert.Equal(["door", "dog", "bell", "step"], frame.SoundsStarted.Select(s => s.Clip));
        Assert.Equal(3, outbox.FramesDropped);
        Assert.False(outbox.WaitAsync(CancellationToken.None).IsCompleted);
    }

    [Fact]
    public void A_page_gone_while_the_loop_hands_it_a_frame_or_a_notice_takes_neither_and_throws_nothing()
    {
        var outbox = new PageOutbox();
        outbox.Dispose();

        Assert.Null(Record.Exception(() => outbox.Offer(Frame(1, "door"))));
        Assert.Null(Record.Exception(() => outbox.Notify("{\"quit\":true}")));
    }

    [Fact]
    public async Task A_closed_outbox_gives_its_last_notices_and_no_frame_and_takes_no_more()
    {
        using var outbox = new PageOutbox();
        outbox.Offer(Frame(1));
        outbox.Notify("{\"quit\":true}");

        outbox.Close();
        outbox.Offer(Frame(2));
        await outbox.WaitAsync(CancellationToken.None);
        var (notices, frame) = outbox.Take();

        Assert.Equal(["{\"quit\":true}"], notices);
        Assert.Null(frame);
        Assert.True(outbox.IsClosed);
    }

    [Fact]
    public async Task Sounds_of_a_frame_already_taken_are_not_carried_again()
    {
        using var outbox = new PageOutbox();
        outbox.Offer(Frame(1, "door"));
        outbox.Offer(Frame(2));
        await outbox.WaitAsync(CancellationToken.None);
        outbox.Take();

        outbox.Offer(Frame(3));
        await outbox.WaitAsync(CancellationToken.None);

        Assert.Empty(outbox.Take().Frame!.SoundsStarted);
    }

    [Fact]
    public async Task Taking_without_waiting_leaves_the_outbox_ready_to_signal_the_next_offer()
    {
        using var outbox = new PageOutbox();
        outbox.Offer(Frame(1));
        outbox.Take();

        outbox.Offer(Frame(2));
        outbox.Offer(Frame(3));

        await outbox.WaitAsync(CancellationToken.None);
        Assert.Equal(3, outbox.Take().Frame!.Frame);
        Assert.False(outbox.WaitAsync(CancellationToken.None).IsCompleted);
    }

    [Fact]
    public async Task Notices_wait_beside_the_frame_in_the_order_they_came()
    {
        using var outbox = new PageOutbox();

        outbox.Notify("first");
        outbox.Notify("second");
        await outbox.WaitAsync(CancellationToken.None);
        var (notices, frame) = outbox.Take();

        Assert.Equal(["first", "second"], notices);
        Assert.Null(frame);
    }
}
