/*
 * Checks the screen overlay that fades up to dark and down to clear: the state a request leaves,
 * the animator triggers it fires and the moment its callbacks run. Time advances by hand in frames
 * of an eighth of a second, and a fade takes one second, or eight frames, from request to
 * completion. The registered overlay is reached through the static Instance, and callbacks waiting
 * for a fade outlive the overlay they were given to. The callbacks append names to a list, so the
 * assertions can read both whether and in which order they ran.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because Darkness
/// keeps its instance and its waiting callbacks in static members.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class DarknessTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so 0.5 and 0.375 seconds are whole counts of four
    /// and three frames with no rounding drift.
    /// </summary>
    private readonly EngineHarness harness = new(typeof(Darkness).Assembly) { FrameSeconds = 0.125f };
    private readonly List<string> calls = [];

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The columns are the state before, the direction (true is towards dark), the state after, the
    /// trigger fired and whether the callback runs inside the call. A request made in its own end
    /// state runs the callback at once, one made while already fading that way just queues it, and
    /// the other states, Unknown included, fire a trigger and start a fade.
    /// </summary>
    [Theory]
    [InlineData(DarknesState.Full, true, DarknesState.Full, null, true)]
    [InlineData(DarknesState.Clear, true, DarknesState.FadingUp, "on", false)]
    [InlineData(DarknesState.FadingDown, true, DarknesState.FadingUp, "on", false)]
    [InlineData(DarknesState.Unknown, true, DarknesState.FadingUp, "on", false)]
    [InlineData(DarknesState.FadingUp, true, DarknesState.FadingUp, null, false)]
    [InlineData(DarknesState.Clear, false, DarknesState.Clear, null, true)]
    [InlineData(DarknesState.Full, false, DarknesState.FadingDown, "off", false)]
    [InlineData(DarknesState.FadingUp, false, DarknesState.FadingDown, "off", false)]
    [InlineData(DarknesState.Unknown, false, DarknesState.FadingDown, "off", false)]
    [InlineData(DarknesState.FadingDown, false, DarknesState.FadingDown, null, false)]
    public void A_fade_request_answers_at_once_in_its_end_state_and_otherwise_queues(DarknesState before, bool up, DarknesState after, string? trigger, bool runsNow)
    {
        var (overlay, animator) = NewOverlay();
        overlay.state = before;

        Request(overlay, up, "cb");

        Assert.Equal(after, overlay.state);
        Assert.Equal(trigger is null ? [] : [trigger], animator.TriggerHistory);
        Assert.Equal(runsNow ? ["cb"] : [], calls);
    }

    [Fact]
    public void A_new_overlay_is_dark_and_a_fade_up_without_a_callback_does_nothing_at_all()
    {
        var (overlay, animator) = NewOverlay();

        // The overlay gave itself the state Full, so this request is already fulfilled, and a null
        // callback leaves nothing to run or queue.
        overlay.FadeUp(null);
        harness.RunFor(2f);

        Assert.Equal(DarknesState.Full, overlay.state);
        Assert.Same(overlay, Darkness.Instance);
        Assert.Empty(animator.TriggerHistory);
        Assert.Null(Darkness.onOnComplete);
    }

    [Fact]
    public void A_second_fade_up_joins_the_running_one_and_both_callbacks_run_in_order_when_it_ends()
    {
        var (overlay, animator) = NewClearOverlay();

        overlay.FadeUp(() => calls.Add("a"));
        harness.RunFor(0.5f);
        overlay.FadeUp(() => calls.Add("b"));
        // 0.5 + 0.375 = 0.875 seconds is seven frames, one short of the end, and the eighth
        // completes the fade. The second callback therefore waits half a second, not a full one.
        harness.RunFor(0.375f);
        Assert.Empty(calls);
        harness.RunFrame();

        Assert.Equal(["a", "b"], calls);
        Assert.Equal(DarknesState.Full, overlay.state);
        Assert.Equal(["clear", "on"], animator.TriggerHistory);
        Assert.Single(harness.Log, e => e.Message == "Darkness.FadeUpComplete" && e.Level == LogLevel.Info);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fades_in_both_directions_each_complete_their_own_after_their_own_wait(bool upFirst)
    {
        var (overlay, animator) = upFirst ? NewClearOverlay() : NewOverlay();
        var first = upFirst ? DarknesState.Full : DarknesState.Clear;
        var last = upFirst ? DarknesState.Clear : DarknesState.Full;

        Request(overlay, upFirst, "a");
        harness.RunFor(0.5f);
        Request(overlay, !upFirst, "b");
        // One second after the first request its wait ends and sets its end state, although the
        // opposite fade is already running; the second wait ends at 1.5 seconds. With upFirst the
        // state goes FadingUp, FadingDown, Full and then Clear.
        harness.RunFor(0.5f);
        Assert.Equal(first, overlay.state);
        Assert.Equal(["a"], calls);
        harness.RunFor(0.5f);

        Assert.Equal(last, overlay.state);
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(upFirst ? ["clear", "on", "off"] : ["off", "on"], animator.TriggerHistory);
    }

    [Fact]
    public void Clearing_during_a_fade_up_shows_clear_at_once_but_the_fade_up_still_completes()
    {
        var (overlay, _) = NewClearOverlay();
        overlay.FadeUp(() => calls.Add("up"));
        harness.RunFor(0.5f);

        // Clear changes the state but leaves the pending wait alone, so one second after the
        // request the state still turns Full and the callback runs.
        overlay.Clear();
        Assert.Equal(DarknesState.Clear, overlay.state);
        harness.RunFor(0.5f);

        Assert.Equal(DarknesState.Full, overlay.state);
        Assert.Equal(["up"], calls);
    }

    [Fact]
    public void IsOn_holds_only_for_a_registered_overlay_that_is_dark_or_darkening()
    {
        Assert.False(Darkness.IsOn);
        var (overlay, _) = NewOverlay();
        var seen = new Dictionary<DarknesState, bool>();
        foreach (var state in Enum.GetValues<DarknesState>())
        {
            overlay.state = state;
            seen[state] = Darkness.IsOn;
        }

        Assert.Equal([false, true, false, true, false], Enum.GetValues<DarknesState>().Select(s => seen[s]));
        Component.DestroyImmediate(overlay.GameObject);
        Assert.False(Darkness.IsOn);
    }

    [Fact]
    public void An_overlay_that_fades_on_awake_takes_a_fade_down_asked_meanwhile_into_its_first_fade()
    {
        var gameObject = new GameObject("overlay");
        // The object is inactive while the component is added, so that fadeOnAwake is set before
        // the overlay wakes.
        gameObject.SetActive(false);
        var overlay = gameObject.AddComponent<Darkness>();
        overlay.fadeOnAwake = true;
        gameObject.SetActive(true);
        harness.RunFrame();
        Assert.Equal(DarknesState.FadingDown, overlay.state);

        harness.RunFor(0.5f);
        overlay.FadeDown(() => calls.Add("down"));
        // The fade began in the first frame, so 0.875 seconds later it is still running. The next
        // frame ends it, half a second after the callback was given.
        harness.RunFor(0.375f);
        Assert.Empty(calls);
        harness.RunFrame();

        Assert.Equal(["down"], calls);
        Assert.Equal(DarknesState.Clear, overlay.state);
        Assert.True(harness.LogContains("Darkness.FadeDownComplete"));
    }

    [Fact]
    public void Callbacks_queued_on_a_destroyed_overlay_run_when_the_next_overlay_completes_a_fade_that_way()
    {
        var (first, _) = NewClearOverlay();
        first.FadeUp(() => calls.Add("queued"));
        harness.RunFor(0.5f);
        Component.Destroy(first.GameObject);
        // Two seconds is longer than a fade, so an overlay still waiting would have completed by
        // now. Destroying it stops the wait but keeps the callback queued.
        harness.RunFor(2f);
        Assert.Empty(calls);

        var (second, _) = NewClearOverlay();
        second.FadeUp(() => calls.Add("second"));
        harness.RunFor(1f);

        Assert.Same(second, Darkness.Instance);
        Assert.Equal(["queued", "second"], calls);
    }

    [Fact]
    public void A_callback_given_twice_runs_twice_and_one_asking_for_a_fade_up_when_dark_runs_inside_its_call()
    {
        var (overlay, _) = NewClearOverlay();
        void Twice() => calls.Add("twice");
        overlay.FadeUp(Twice);
        overlay.FadeUp(Twice);
        // By the time this callback runs the state is already Full, so its inner request is
        // answered on the spot instead of waiting for another fade.
        overlay.FadeUp(() => overlay.FadeUp(() => calls.Add("inner")));

        harness.RunFor(1f);

        Assert.Equal(["twice", "twice", "inner"], calls);
        Assert.Null(Darkness.onOnComplete);
    }

    [Fact]
    public void A_second_overlay_warns_when_made_errs_before_its_first_frame_and_stays_out_of_the_way()
    {
        var (first, _) = NewOverlay();
        var (extra, extraAnimator) = NewOverlay();
        harness.RunFrame();

        Assert.Same(first, Darkness.Instance);
        // A registered overlay turns Full by itself; Unknown shows that the extra one did not take
        // that starting state.
        Assert.Equal(DarknesState.Unknown, extra.state);
        Assert.True(harness.LogContains("Darkness already exists on scene!", LogLevel.Warning));
        Assert.True(harness.LogContains("extra darkness on the scene!", LogLevel.Error));
        Assert.Empty(extraAnimator.TriggerHistory);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_overlay_disabled_in_the_middle_of_a_fade_finishes_it_once_enabled_again(bool deactivateObject)
    {
        var (overlay, _) = NewClearOverlay();
        overlay.FadeUp(() => calls.Add("dark"));
        harness.RunFor(0.5f);

        SetOn(overlay, deactivateObject, false);
        harness.RunFor(3f);
        Assert.Equal((DarknesState.FadingUp, 0), (overlay.state, calls.Count));

        SetOn(overlay, deactivateObject, true);
        // A whole second is enough whether the wait resumes with its remaining half second or
        // starts over, so the test settles neither.
        harness.RunFor(1f);

        Assert.Equal(DarknesState.Full, overlay.state);
        Assert.Equal(["dark"], calls);
    }

    [Fact]
    public void SetText_writes_into_the_first_label_under_the_overlay_and_without_one_does_nothing()
    {
        var (overlay, _) = NewOverlay();
        overlay.SetText("nothing to write into");

        var label = new GameObject("label").AddComponent<Yardling.Engine.UI.Text>();
        label.Transform.SetParent(overlay.Transform, worldPositionStays: false);
        // The label was made after the first call, so textState is put back to null to let the
        // second call start without anything kept from it.
        overlay.textState = null;
        overlay.SetText("Loading…");

        Assert.Equal("Loading…", label.text);
    }

    private static void SetOn(Darkness overlay, bool deactivateObject, bool on)
    {
        if (deactivateObject)
        {
            overlay.GameObject.SetActive(on);
        }
        else
        {
            overlay.Enabled = on;
        }
    }

    /// <summary>
    /// The animator is on the object before Darkness is added, so it is there to be found as soon
    /// as the overlay exists.
    /// </summary>
    private (Darkness Overlay, Animator Animator) NewOverlay()
    {
        var gameObject = new GameObject("overlay");
        var animator = gameObject.AddComponent<Animator>();
        return (gameObject.AddComponent<Darkness>(), animator);
    }

    /// <summary>
    /// A new overlay is Full and would answer a fade up at once, so tests of a running fade up
    /// start here. The Clear call leaves "clear" at the head of the trigger history.
    /// </summary>
    private (Darkness Overlay, Animator Animator) NewClearOverlay()
    {
        var made = NewOverlay();
        made.Overlay.Clear();
        return made;
    }

    private void Request(Darkness overlay, bool up, string name)
    {
        if (up)
        {
            overlay.FadeUp(() => calls.Add(name));
        }
        else
        {
            overlay.FadeDown(() => calls.Add(name));
        }
    }
}
