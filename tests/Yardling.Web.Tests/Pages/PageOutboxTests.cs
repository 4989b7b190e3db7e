/*
 * Checks how a PageOutbox holds frames and notices for a page that reads slower than the game
 * runs. The tests act as both sides: Offer and Notify put things in as the game loop would, then
 * WaitAsync and Take bring them out as the page's sender would. A newer frame replaces the one
 * still waiting, so the sounds started in replaced frames have to be carried over, and most cases
 * here pin down which starts survive and how far into the clip they begin. Frame builds the
 * snapshots and Heard turns the surviving starts into short text to compare.
 */
using Yardling.Engine.Snapshot;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

public sealed class PageOutboxTests
{
    /// <summary>
    /// A clip's place in this list decides its source id, so reordering it changes the order in
    /// which Frame lists playing sounds.
    /// </summary>
    private static readonly string[] Clips = ["door", "dog", "bell", "step", "yard"];

    /// <summary>
    /// Gives each listed clip one fixed source, from 1 for "door" to 5 for "yard". Starting the
    /// same clip twice therefore means the same source starting again. A clip missing from the list
    /// would get 0, since IndexOf gives -1.
    /// </summary>
    private static int SourceOf(string clip) => Array.IndexOf(Clips, clip) + 1;

    /// <summary>
    /// Starts sounds without listing them as playing, which is enough where a test looks only at
    /// whether the frame arrives.
    /// </summary>
    private static DrawableSnapshot Frame(int number, params string[] soundsStarted) => Frame(number, soundsStarted, []);

    /// <summary>A frame that starts some sounds and in which some play, each this far into its clip.</summary>
    private static DrawableSnapshot Frame(int number, string[] soundsStarted, (string Clip, float Played)[] playing) => new()
    {
        Frame = number,
        SoundsStarted = [.. soundsStarted.Select(clip => new SoundStartSnapshot(SourceOf(clip), 1, clip, 1f, false))],
        Sounds = [.. playing.OrderBy(sound => SourceOf(sound.Clip)).Select(sound => new SoundSnapshot { Id = SourceOf(sound.Clip), ObjectId = 1, Clip = sound.Clip, Volume = 1f })],
        SoundsPlayed = [.. playing.OrderBy(sound => SourceOf(sound.Clip)).Select(sound => sound.Played)],
    };

    /// <summary>
    /// Writes a start as "clip@played". A start with no played time leaves nothing after the @, as
    /// in "step@".
    /// </summary>
    private static string[] Heard(DrawableSnapshot frame) => [.. frame.SoundsStarted.Select(start => $"{start.Clip}@{start.Played}")];

    [Fact]
    public async Task Frames_offered_while_the_page_is_busy_leave_only_the_newest_with_every_sound_they_started()
    {
        // Four offers without a Take between them: the first three frames are replaced, which is
        // the 3 expected of FramesDropped.
        using var outbox = new PageOutbox();

        outbox.Offer(Frame(1, ["door"], [("door", 0f)]));
        outbox.Offer(Frame(2, [], [("door", 0.02f)]));
        outbox.Offer(Frame(3, ["dog", "bell"], [("door", 0.03f), ("dog", 0f), ("bell", 0f)]));
        outbox.Offer(Frame(4, ["step"], [("door", 0.05f), ("dog", 0.02f), ("bell", 0.02f), ("step", 0f)]));
        await outbox.WaitAsync(CancellationToken.None);
        var (notices, frame) = outbox.Take();

        Assert.Empty(notices);
        Assert.Equal(4, frame!.Frame);
        // The three carried starts take their played time from frame 4, so door resumes at 0.05.
        // Step began in frame 4 itself and keeps its start without a time.
        Assert.Equal(["door@0.05", "dog@0.02", "bell@0.02", "step@"], Heard(frame));
        Assert.Equal(3, outbox.FramesDropped);
        // Take used up the signal, so a new wait has to stay pending until something else is put
        // in.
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

        // Closing discards frame 1, which was still waiting, but keeps the notice. WaitAsync must
        // still complete afterwards, or the last notice could not be fetched.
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
        outbox.Offer(Frame(1, ["door"], [("door", 0f)]));
        outbox.Offer(Frame(2, [], [("door", 0.02f)]));
        await outbox.WaitAsync(CancellationToken.None);
        outbox.Take();

        // Door started in frame 1, whose start left with the first Take. It still plays here, but
        // carrying the start again would make the page play it twice.
        outbox.Offer(Frame(3, [], [("door", 0.03f)]));
        await outbox.WaitAsync(CancellationToken.None);

        Assert.Empty(outbox.Take().Frame!.SoundsStarted);
    }

    [Fact]
    public async Task Taking_without_waiting_leaves_the_outbox_ready_to_signal_the_next_offer()
    {
        using var outbox = new PageOutbox();
        outbox.Offer(Frame(1));
        outbox.Take();

        // The first offer's signal was not waited for. It must neither block these offers nor
        // remain as an extra signal after the next Take, which the last assertion checks.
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

    [Fact]
    public async Task Sounds_that_ended_among_the_frames_dropped_are_not_started_again()
    {
        using var outbox = new PageOutbox();
        outbox.Offer(Frame(1, ["yard", "door"], [("yard", 0f), ("door", 0f)]));
        outbox.Offer(Frame(2, ["dog"], [("yard", 0.5f), ("dog", 0f)]));
        // Door is gone from frame 2 on and dog from frame 3, so their starts are dropped. Only
        // yard still plays, 30 into its clip.
        outbox.Offer(Frame(3, [], [("yard", 30f)]));
        await outbox.WaitAsync(CancellationToken.None);

        Assert.Equal(["yard@30"], Heard(outbox.Take().Frame!));
    }

    [Fact]
    public async Task A_source_started_again_is_heard_once_from_its_last_start()
    {
        using var outbox = new PageOutbox();
        outbox.Offer(Frame(1, ["step"], [("step", 0f)]));
        outbox.Offer(Frame(2, ["step"], [("step", 0f)]));
        outbox.Offer(Frame(3, [], [("step", 0.02f)]));
        // Step starts a third time here. Its earlier starts must go, or the page would hear the
        // one source several times over.
        outbox.Offer(Frame(4, ["bell", "step"], [("bell", 0f), ("step", 0f)]));
        outbox.Offer(Frame(5, [], [("bell", 0.02f), ("step", 0.02f)]));
        await outbox.WaitAsync(CancellationToken.None);

        Assert.Equal(["bell@0.02", "step@0.02"], Heard(outbox.Take().Frame!));
    }
}
