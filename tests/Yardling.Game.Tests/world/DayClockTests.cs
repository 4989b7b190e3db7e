/*
 * Checks how game time becomes an hour of the day and how the widget shows that hour. The clock
 * derives the hour from a start hour and a start time and writes it to the static Account; a
 * different hour written there by someone else makes the clock start again from it. The clock
 * tests run frames and compare both sides, while the widget tests make no clock, set the account's
 * hour directly and let one frame draw it.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>The game's clock over a new account (hour 17) and its widget, with frames of a quarter of a second.</summary>
[Collection(TestCollections.EngineState)]
public sealed class DayClockTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(DayTimeManager).Assembly) { FrameSeconds = 0.25f };

    /// <summary>
    /// Field initialisers run before this body, so the account is set up with the engine already in
    /// place.
    /// </summary>
    public DayClockTests() => Account.Init();

    public void Dispose() => harness.Dispose();

    private static DayTimeManager StartClock()
    {
        var clock = new GameObject("clock").AddComponent<DayTimeManager>();
        return clock;
    }

    /// <summary>
    /// A game hour lasts 900 / 24 = 37.5 seconds, counted from 17. So 150 seconds are 4 hours and
    /// give 21, 525 are 14 hours and give 31 - 24 = 7, and 900 come round to 17 again.
    /// </summary>
    [Theory]
    [InlineData(37.5f, 18f)]
    [InlineData(150f, 21f)]
    [InlineData(525f, 7f)]
    [InlineData(900f, 17f)]
    public void Twenty_four_game_hours_pass_in_900_seconds_and_the_hour_wraps_past_midnight(float seconds, float hour)
    {
        var clock = StartClock();
        harness.RunFrame();
        var start = Time.GameTime;

        harness.RunFor(seconds - (Time.GameTime - start));

        // The tolerance of 0.01 hours is 0.375 seconds, more than one frame of 0.25, so being a
        // frame early or late does not fail the test.
        Assert.Equal(hour, Account.DayHour, 0.01f);
        Assert.Equal(hour, clock.hour, 0.01f);
    }

    [Fact]
    public void An_hour_of_exactly_24_is_written_as_it_is_and_the_account_reads_it_as_midnight()
    {
        var clock = StartClock();
        harness.RunFrame();

        clock.startHour = 17f;
        // 262.5 / 37.5 = 7 hours, so the start is moved back just far enough for 17 + 7 to land on
        // 24 without running the frames.
        clock.startTime = Time.GameTime - 262.5f;
        clock.UpdateDayTime();

        Assert.Equal(24f, Account.record!.dayHour);
        Assert.Equal(0f, Account.DayHour);
        Assert.False(Account.IsDay);
    }

    [Fact]
    public void An_hour_written_from_outside_restarts_the_clock_from_it()
    {
        var clock = StartClock();
        harness.RunFor(10f);

        Account.SetDayHour(8f);
        var restartedAt = Time.GameTime;
        // One game hour passes, from 8 to 9; a clock still counting from 17 would be past 18 by
        // now.
        harness.RunFor(37.5f);

        Assert.Equal(restartedAt, clock.startTime);
        Assert.Equal(9f, Account.DayHour, 0.01f);
    }

    [Fact]
    public void Writing_the_hour_the_clock_computed_last_does_not_restart_it()
    {
        var clock = StartClock();
        harness.RunFor(10f);
        var startedAt = clock.startTime;

        // After 10 seconds the clock stands at about 17.27. A restart would move startHour to that
        // and startTime to the present, so both staying put shows that an equal write is passed
        // over.
        Account.SetDayHour(clock.hour);

        Assert.Equal(startedAt, clock.startTime);
        Assert.Equal(17f, clock.startHour);
    }

    [Fact]
    public void A_new_game_restarts_the_clock_from_its_hour_unless_the_clock_stands_at_it()
    {
        var clock = StartClock();
        // 75 seconds are two game hours, so the clock stands at 19 and the reset to 17 reaches it
        // as a different hour.
        harness.RunFor(75f);

        Account.Reset();
        var resetAt = Time.GameTime;
        Assert.Equal((17f, resetAt), (clock.startHour, clock.startTime));

        clock.hour = 17f;
        Account.Reset();
        Assert.Equal(resetAt, clock.startTime);
    }

    [Fact]
    public void The_first_clock_registers_and_a_destroyed_one_stops_listening()
    {
        var first = StartClock();
        var second = StartClock();
        harness.RunFrame();
        Assert.Same(first, DayTimeManager.Instance);

        Component.Destroy(second.GameObject);
        Component.Destroy(first.GameObject);
        harness.RunFrame();
        Account.SetDayHour(3f);

        Assert.Null(DayTimeManager.Instance);
        Assert.Equal(3f, Account.DayHour);
    }

    /// <summary>
    /// Minutes are cut, not rounded, and padded to two digits: 0.125 * 60 = 7.5 gives 07, and 0.999
    /// * 60 = 59.94 gives 59 instead of tipping into the next hour.
    /// </summary>
    [Theory]
    [InlineData(6.5f, "6:30")]
    [InlineData(17.25f, "17:15")]
    [InlineData(7.125f, "7:07")]
    [InlineData(6.999f, "6:59")]
    [InlineData(0f, "0:00")]
    [InlineData(24f, "0:00")]
    public void The_widget_shows_the_whole_hours_and_the_cut_minutes(float hour, string text)
    {
        var widget = AddWidget();
        Account.SetDayHour(hour);

        harness.RunFrame();

        Assert.Equal(text, widget.textHour!.text);
    }

    /// <summary>
    /// Both ends lie outside the window: the warning is still hidden at 20.5 and hidden again at
    /// 21.
    /// </summary>
    [Theory]
    [InlineData(20.5f, false)]
    [InlineData(20.6f, true)]
    [InlineData(20.99f, true)]
    [InlineData(21f, false)]
    [InlineData(23f, false)]
    [InlineData(8f, false)]
    public void The_night_warning_shows_in_the_last_half_hour_before_21(float hour, bool shown)
    {
        var widget = AddWidget();
        Account.SetDayHour(hour);

        harness.RunFrame();

        Assert.Equal(shown, widget.dayEndIndicator!.ActiveSelf);
    }

    [Fact]
    public void The_bar_fills_over_the_day_and_its_marks_stand_at_6_and_21()
    {
        var widget = AddWidget();
        Account.SetDayHour(12f);

        harness.RunFrame();

        Assert.Equal(0.5f, widget.progress!.fillAmount);
        Assert.Equal((12f, 24f), (widget.Value, widget.MaxValue));

        // A bar 240 wide anchored at (10, -5): 6:00 a quarter of its width from its left end, 21:00 seven eighths.
        Assert.Equal(new Vector2(-50f, -5f), widget.dayFromPointer!.AnchoredPosition);
        Assert.Equal(new Vector2(100f, -5f), widget.dayToPointer!.AnchoredPosition);
    }

    /// <summary>The widget on a canvas: a bar 240 wide anchored at (10, -5), its two marks, the hour's label and the warning.</summary>
    private static DayTimeDisplay AddWidget()
    {
        var canvas = new GameObject("hud").AddComponent<Canvas>();
        var holder = Element("clock", canvas.Transform);
        var bar = Element("bar", holder.Transform).AddComponent<Image>();
        bar.RectTransform.SizeDelta = new Vector2(240f, 10f);
        bar.RectTransform.AnchoredPosition = new Vector2(10f, -5f);
        // The references are filled in after the component is added, so a test has to run a frame
        // after this method before it reads what the widget shows.
        var widget = holder.AddComponent<DayTimeDisplay>();
        widget.progress = bar;
        widget.textHour = Element("hour", holder.Transform).AddComponent<Text>();
        widget.dayFromPointer = Element("dawn", holder.Transform).GetComponent<RectTransform>();
        widget.dayToPointer = Element("dusk", holder.Transform).GetComponent<RectTransform>();
        widget.dayEndIndicator = Element("warning", holder.Transform);
        return widget;
    }

    private static GameObject Element(string name, Transform parent)
    {
        var element = new GameObject(name);
        element.Transform.SetParent(parent, worldPositionStays: false);
        element.AddComponent<RectTransform>();
        return element;
    }
}
