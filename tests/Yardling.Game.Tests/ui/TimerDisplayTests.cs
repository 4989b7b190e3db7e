/*
 * Checks a clock text that counts down to an end or up from a moment, reading the text, the time
 * of the next look and the number of completions after each start. The constructor builds the
 * timer on a switched-off object and ties its completion event to a counter, which begins at zero
 * for each test because xUnit makes a new instance every time. Tests move the clock on by running
 * the harness.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>A clock text in English, frames of 0.25 s; the timer starts inactive.</summary>
[Collection(TestCollections.EngineState)]
public sealed class TimerDisplayTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(TimerDisplay).Assembly) { FrameSeconds = 0.25f };
    private readonly TimerDisplay timer;
    private readonly Text text;
    private int completions;

    public TimerDisplayTests()
    {
        Account.Create();
        Account.SetLanguage(Language.English);
        var holder = new GameObject("timer");
        // Switched off before the timer is added, because a timer that becomes active before any
        // start completes at once and would already have raised the counter.
        holder.SetActive(false);
        text = new GameObject("text").AddComponent<Text>();
        timer = holder.AddComponent<TimerDisplay>();
        timer.textTimer = text;
        timer.onComplete += _ => completions++;
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    private static DateTime Now => Time.UtcNow;

    [Theory]
    [InlineData(25 * 3600, "1d 01h", 1f)]
    [InlineData(2 * 3600 + 5 * 60, "2h 05min", 60f)]
    [InlineData(90, "01:30", 1f)]
    [InlineData(9, "9", 1f)]
    public void A_countdown_shows_the_time_left_and_looks_again_in_a_second_or_a_minute(int secondsLeft, string shown, float nextLook)
    {
        // The extra 0.25 s keeps the text clear of a whole-second edge: 90.25 s left reads 01:30
        // and 9.25 s reads 9.
        timer.StartTimer(Now, Now.AddSeconds(secondsLeft + 0.25), hideOnComplete: false);

        Assert.Equal(shown, text.text);
        Assert.Equal(nextLook, timer.nextCheckTime - Time.RealTime, 3);
    }

    [Fact]
    public void A_countdown_that_runs_out_hides_itself_and_reports_once_though_it_keeps_looking()
    {
        timer.StartTimer(Now, Now.AddSeconds(2.25), hideOnComplete: true);
        var watcher = new GameObject("watcher").AddComponent<TimerDisplay>();
        watcher.textTimer = new GameObject("watcher text").AddComponent<Text>();
        var watcherCompletions = 0;
        watcher.onComplete += _ => watcherCompletions++;
        // Without hiding, the watcher stays active after its end at 1.25 s, so a report repeated
        // by a later look within the 6 s would push its count above 1.
        watcher.StartTimer(Now, Now.AddSeconds(1.25), hideOnComplete: false);

        harness.RunFor(6f);

        Assert.Equal(1, completions);
        Assert.False(timer.GameObject.ActiveSelf);
        Assert.Equal(1, watcherCompletions);
        Assert.True(watcher.finished);
        Assert.True(watcher.nextCheckTime > Time.RealTime);
    }

    [Fact]
    public void A_timer_enabled_before_any_start_ends_at_once()
    {
        timer.hideOnComplete = true;

        timer.GameObject.SetActive(true);

        Assert.Equal(1, completions);
        Assert.False(timer.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_count_up_shows_the_time_since_its_moment_and_file_times_of_zero_are_ignored()
    {
        timer.StartTimer(Now.AddSeconds(-65).ToFileTimeUtc());
        Assert.Equal("01:05", text.text);

        timer.StartTimer(0L);
        // If this start were taken, the timer would be at its end already and would hide itself.
        timer.StartTimer(0L, Now.ToFileTimeUtc(), hideOnComplete: true);
        harness.RunFor(2f);

        // Eight frames of 0.25 s add 2 s to the 65 s of the first start.
        Assert.Equal("01:07", text.text);
        Assert.True(timer.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stopped_timer_looks_no_more_until_it_is_started_again()
    {
        timer.StartTimer(Now, Now.AddSeconds(30.25), hideOnComplete: false);
        timer.StopTimer();

        harness.RunFor(5f);
        Assert.Equal("30", text.text);

        // The start without arguments keeps the earlier end: 30.25 s less the 5 s spent stopped
        // leaves 25.25 s, shown as 25.
        timer.StartTimer();
        Assert.Equal("25", text.text);
    }
}
