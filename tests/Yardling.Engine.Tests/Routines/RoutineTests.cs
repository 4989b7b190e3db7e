/*
 * Checks when routines started on a Behaviour take their steps and what stops them. Steps, WaitFor
 * and Outer are sample routines that write to a shared journal before and after a yield, so its
 * entries show which steps have run and in what order. The constructor puts a Host on a new object
 * and runs one frame, after which a test starts routines, runs frames and compares the journal.
 */
using System.Collections;
using Yardling.Engine.Core;
using Yardling.Engine.Routines;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Routines;

[Collection(TestCollections.EngineState)]
public sealed class RoutineTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(RoutineTests).Assembly);
    private readonly Host host;
    private readonly List<string> journal = [];

    public RoutineTests()
    {
        host = new GameObject("host").AddComponent<Host>();
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_a_zero_wait_resumes_in_a_later_frame()
    {
        host.StartRoutine(Steps(new WaitSeconds(0f)));
        Assert.Equal(["begin"], journal);

        harness.RunFrame();
        Assert.Equal(["begin", "end"], journal);
    }

    [Fact]
    public void Yielding_null_resumes_next_frame_even_when_started_from_an_update()
    {
        // Starting from Update puts the start in the middle of a frame, where a routine could
        // wrongly be resumed before that same frame ends.
        host.onUpdate = () => host.StartRoutine(Steps(null));
        harness.RunFrame();
        // Cleared so that the next frame does not start a second routine and add another "begin".
        host.onUpdate = null;
        Assert.Equal(["begin"], journal);

        harness.RunFrame();
        Assert.Equal(["begin", "end"], journal);
    }

    /// <summary>
    /// Game time is real time multiplied by the scale: a wait of 1 second at scale 0.5 needs 2.0
    /// real seconds, so 1.9 is too short. At scale 0 it does not end at all.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.9f, false)]
    [InlineData(1f, 1f, 1.0f, true)]
    [InlineData(1f, 0.5f, 1.9f, false)]
    [InlineData(1f, 0.5f, 2.0f, true)]
    [InlineData(1f, 0f, 5.0f, false)]
    public void A_game_time_wait_follows_the_time_scale(float seconds, float timeScale, float realSecondsRun, bool resumed)
    {
        harness.Runtime.Clock.TimeScale = timeScale;
        host.StartRoutine(Steps(new WaitSeconds(seconds)));
        RunReal(realSecondsRun);
        Assert.Equal(resumed, journal.Contains("end"));
    }

    [Fact]
    public void A_real_time_wait_ignores_the_time_scale()
    {
        harness.Runtime.Clock.TimeScale = 0f;
        host.StartRoutine(Steps(new WaitRealSeconds(1f)));
        // The two runs bracket the one-second wait, at about 0.95 and 1.05 seconds in total, while
        // game time stands still.
        RunReal(0.95f);
        Assert.DoesNotContain("end", journal);
        RunReal(0.1f);
        Assert.Contains("end", journal);
    }

    [Fact]
    public void A_routine_waits_for_a_condition_and_for_another_routine()
    {
        var open = false;
        var inner = host.StartRoutine(Steps(new WaitUntil(() => open), "inner"));
        host.StartRoutine(WaitFor(inner));
        harness.RunFrames(5);
        Assert.Equal(["inner begin", "outer waits"], journal);

        open = true;
        // The second frame leaves room for the outer routine to notice the inner one's end a frame
        // late.
        harness.RunFrames(2);
        Assert.Equal(["inner begin", "outer waits", "inner end", "outer resumes"], journal);
    }

    [Fact]
    public void A_nested_enumerator_runs_in_place()
    {
        host.StartRoutine(Outer());
        // The nested routine's first step also runs inside the start call, with no frame in
        // between.
        Assert.Equal(["outer", "begin"], journal);
        harness.RunFrames(2);
        Assert.Equal(["outer", "begin", "end", "outer after"], journal);
    }

    [Fact]
    public void A_stopped_routine_never_runs_again()
    {
        var routine = host.StartRoutine(Steps(new WaitSeconds(0.5f)));
        routine.Stop();
        harness.RunFor(1f);
        Assert.Equal(["begin"], journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Routines_stop_when_their_host_is_destroyed_or_deactivated()
    {
        var other = new GameObject("other").AddComponent<Host>();
        var onDestroyed = host.StartRoutine(Steps(new WaitSeconds(0.5f), "a"));
        var onDeactivated = other.StartRoutine(Steps(new WaitSeconds(0.5f), "b"));

        GameObject.Destroy(host.GameObject);
        other.GameObject.SetActive(false);
        harness.RunFor(1f);
        // Waking the object again shows that its routine was ended and not just paused: the
        // further second would be ample for a wait of 0.5.
        other.GameObject.SetActive(true);
        harness.RunFor(1f);

        Assert.Equal(["a begin", "b begin"], journal);
        Assert.False(onDestroyed.IsRunning);
        Assert.False(onDeactivated.IsRunning);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        host.GameObject.SetActive(false);
        // A refused start still returns a routine, one that is not running, and logs the reason.
        // The first step, which otherwise runs at once, is skipped.
        var routine = host.StartRoutine(Steps(null));
        Assert.False(routine.IsRunning);
        Assert.Empty(journal);
        Assert.True(harness.LogContains("a routine cannot start"));
    }

    /// <summary>
    /// Turns seconds into whole frames. Rounding matters because a float quotient can fall just
    /// short of a whole number, and the cast alone would then drop a frame.
    /// </summary>
    private void RunReal(float seconds)
    {
        var frames = (int)MathF.Round(seconds / harness.FrameSeconds);
        harness.RunFrames(frames);
    }

    /// <summary>
    /// Yields whatever it is given, so one routine serves for null and for the wait objects. A name
    /// goes before both entries, as in "inner begin", to tell routines apart in the journal.
    /// </summary>
    private IEnumerator Steps(object? wait, string name = "")
    {
        var prefix = name.Length == 0 ? string.Empty : name + " ";
        journal.Add(prefix + "begin");
        yield return wait;
        journal.Add(prefix + "end");
    }

    /// <summary>
    /// Waits on a routine that was started separately, whereas Outer yields a bare enumerator that
    /// runs as part of it.
    /// </summary>
    private IEnumerator WaitFor(Routine other)
    {
        journal.Add("outer waits");
        yield return other;
        journal.Add("outer resumes");
    }

    private IEnumerator Outer()
    {
        journal.Add("outer");
        yield return Steps(null);
        journal.Add("outer after");
    }

    private sealed class Host : Behaviour
    {
        /// <summary>
        /// Lets a test run code inside the frame's update; null does nothing.
        /// </summary>
        public Action? onUpdate;

        protected internal override void Update() => onUpdate?.Invoke();
    }
}
