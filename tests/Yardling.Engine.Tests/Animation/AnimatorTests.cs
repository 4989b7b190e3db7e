/*
 * Checks how an Animator walks through the states of its controller: by triggers, by booleans and
 * by timed states that lead on to a next one. Most tests get an animator from MakeAnimator, which
 * has already run one frame, then set parameters, run frames and read CurrentState or the
 * histories. Setting a parameter changes nothing until a frame runs, so each check of a new state
 * follows a harness call. The classes of the collection run one after another, as a new GameObject
 * finds the engine without being handed it.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Animation;

[Collection(TestCollections.EngineState)]
public sealed class AnimatorTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(AnimatorTests).Assembly);

    public void Dispose() => harness.Dispose();

    /// <summary>A popup: closed, opening on "on" for half a second, open, closing on "off" back to closed.</summary>
    private static AnimatorController Popup() => new()
    {
        states =
        [
            new AnimatorState { name = "closed" },
            new AnimatorState { name = "opening", length = 0.5f, next = "open" },
            new AnimatorState { name = "open" },
            new AnimatorState { name = "closing", length = 0.5f, next = "closed" },
        ],
        transitions =
        [
            new AnimatorTransition { from = "closed", to = "opening", trigger = "on" },
            new AnimatorTransition { from = "open", to = "closing", trigger = "off" },
            new AnimatorTransition { from = "*", to = "closed", trigger = "clear" },
        ],
    };

    /// <summary>
    /// The controller is assigned before the frame runs, so the animator is already in its first
    /// listed state when a test gets it. Null is allowed and leaves it without states.
    /// </summary>
    private Animator MakeAnimator(AnimatorController? controller)
    {
        var animator = new GameObject("popup").AddComponent<Animator>();
        animator.controller = controller;
        harness.RunFrame();
        return animator;
    }

    [Fact]
    public void A_trigger_moves_the_state_after_the_frame_and_a_timed_state_goes_on_to_the_next()
    {
        var animator = MakeAnimator(Popup());
        Assert.Equal("closed", animator.CurrentState);

        animator.SetTrigger("on");
        // SetTrigger only stores the trigger; the transition is taken when the next frame is run.
        Assert.Equal("closed", animator.CurrentState);
        harness.RunFrame();
        Assert.Equal("opening", animator.CurrentState);

        // Opening lasts 0.5 s, so the checks at about 0.45 s and 0.55 s lie on either side of its
        // end.
        harness.RunFor(0.45f);
        Assert.Equal("opening", animator.CurrentState);
        harness.RunFor(0.1f);
        Assert.Equal("open", animator.CurrentState);
        Assert.Equal(["closed", "opening", "open"], animator.StateHistory);
    }

    [Fact]
    public void Two_triggers_of_one_frame_take_two_transitions_in_turn()
    {
        var animator = MakeAnimator(Popup());
        // On leads from closed to opening, and clear leads from any state to closed. Both are used
        // up in one frame, so opening appears only in the history.
        animator.SetTrigger("on");
        animator.SetTrigger("clear");
        harness.RunFrame();

        Assert.Equal("closed", animator.CurrentState);
        Assert.Equal(["closed", "opening", "closed"], animator.StateHistory);
        Assert.Equal(["on", "clear"], animator.TriggerHistory);
    }

    [Fact]
    public void A_trigger_the_current_state_does_not_take_waits_until_a_state_takes_it()
    {
        var animator = MakeAnimator(Popup());
        // Only the open state takes off, so in closed the trigger stays set instead of being
        // dropped.
        animator.SetTrigger("off");
        harness.RunFrame();
        Assert.Equal("closed", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("off"));

        animator.SetTrigger("on");
        // Opening ends after 0.5 s and open takes the waiting trigger at once; the remaining 0.1 s
        // is too short to finish closing, which lasts 0.5 s.
        harness.RunFor(0.6f);

        Assert.Equal("closing", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("off"));
    }

    [Fact]
    public void A_reset_trigger_is_forgotten()
    {
        var animator = MakeAnimator(Popup());
        animator.SetTrigger("off");
        // Had off stayed set, the animator would be in closing after these 0.6 s, as in the test
        // of the waiting trigger.
        animator.ResetTrigger("off");
        animator.SetTrigger("on");
        harness.RunFor(0.6f);

        Assert.Equal("open", animator.CurrentState);
    }

    /// <summary>
    /// The 0.5 s of opening are divided by the speed: at 2 they take 0.25 s, so 0.3 s is enough; at
    /// 0.5 they take 1 s, which 0.9 s misses and 1.1 s passes. At 0 the state never ends.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.3f, "open")]
    [InlineData(0.5f, 0.9f, "opening")]
    [InlineData(0.5f, 1.1f, "open")]
    [InlineData(0f, 5f, "opening")]
    public void The_animator_speed_scales_the_length_of_timed_states(float speed, float seconds, string expected)
    {
        var animator = MakeAnimator(Popup());
        animator.speed = speed;
        animator.SetTrigger("on");
        // The trigger is taken in a frame of its own, so the seconds that follow count from the
        // entry into opening.
        harness.RunFrame();
        harness.RunFor(seconds);

        Assert.Equal(expected, animator.CurrentState);
    }

    [Fact]
    public void A_boolean_transition_fires_while_the_boolean_holds_and_never_re_enters_its_own_state()
    {
        var animator = MakeAnimator(new AnimatorController
        {
            states = [new AnimatorState { name = "idle" }, new AnimatorState { name = "walk" }],
            transitions =
            [
                new AnimatorTransition { from = "*", to = "walk", boolean = "moving" },
                new AnimatorTransition { from = "walk", to = "idle", boolean = "moving", value = false },
            ],
        });

        animator.SetBool("moving", true);
        // The wildcard transition matches in walk too while moving holds. Three frames with a
        // single walk in the history show that it does not enter walk again.
        harness.RunFrames(3);
        Assert.Equal(["idle", "walk"], animator.StateHistory);

        // The second transition asks for the value false, so clearing the boolean is what leads
        // back to idle.
        animator.SetBool("moving", false);
        harness.RunFrame();
        Assert.Equal("idle", animator.CurrentState);
    }

    [Fact]
    public void A_trigger_back_into_the_current_state_restarts_it()
    {
        // The transition names no from state and is still taken in spin. Unlike a boolean, a
        // trigger may lead back into the state it leaves.
        var animator = MakeAnimator(new AnimatorController
        {
            states = [new AnimatorState { name = "spin", length = 1f, loop = true }],
            transitions = [new AnimatorTransition { to = "spin", trigger = "again" }],
        });
        harness.RunFor(0.5f);
        Assert.InRange(animator.StateTime, 0.45f, 0.55f);

        animator.SetTrigger("again");
        harness.RunFrame();

        // Exactly zero, because the restart comes after the frame's time was added; the first time
        // counted for the new pass is that of the next frame.
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(["spin", "spin"], animator.StateHistory);
    }

    [Fact]
    public void Without_a_controller_the_animator_only_records_its_triggers()
    {
        var animator = MakeAnimator(null);
        animator.SetTrigger("run");
        animator.SetTrigger("idle");
        harness.RunFrame();

        // With no controller the current state is an empty string, not null, and the triggers are
        // still recorded in the order they were set.
        Assert.Equal(string.Empty, animator.CurrentState);
        Assert.Equal(["run", "idle"], animator.TriggerHistory);
    }

    [Fact]
    public void A_transition_to_a_missing_state_is_logged_and_the_state_stays()
    {
        var animator = MakeAnimator(new AnimatorController
        {
            states = [new AnimatorState { name = "idle" }],
            transitions = [new AnimatorTransition { to = "nowhere", trigger = "go" }],
        });
        // The target is looked up by name when the transition is taken, so a wrong name shows up
        // here and not when the controller is assigned.
        animator.SetTrigger("go");
        harness.RunFrame();

        Assert.Equal("idle", animator.CurrentState);
        Assert.True(harness.LogContains("no state nowhere"));
    }
}
