/*
 * Checks that timed events on an animator state or a keyframed clip call the named method on a
 * component of the same object, in the order the playback passes them. Each test puts an
 * EventListener beside the player, runs frames through the harness and compares the listener's
 * Calls with the expected list. The harness is built per test and disposed after it, and the
 * shared collection keeps xUnit from running these tests alongside other engine tests.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Animation;

[Collection(TestCollections.EngineState)]
public sealed class AnimationEventTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(AnimationEventTests).Assembly);

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The later event comes first in the list, so a player that called events in list order
    /// instead of by time would fail.
    /// </summary>
    private static List<AnimationEvent> ZoneEvents() =>
    [
        new AnimationEvent { time = 0.6f, method = "ZoneEnd" },
        new AnimationEvent { time = 0.3f, method = "ZoneStart" },
    ];

    [Fact]
    public void A_looping_state_calls_its_events_in_time_order_at_every_pass()
    {
        var gameObject = new GameObject("rope");
        var listener = gameObject.AddComponent<EventListener>();
        var animator = gameObject.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            states = [new AnimatorState { name = "still" }, new AnimatorState { name = "swing", length = 1f, loop = true, events = ZoneEvents() }],
            transitions = [new AnimatorTransition { from = "still", to = "swing", trigger = "minigame" }],
        };
        // The still state carries no events and waits for the trigger, so a full second passes
        // without a call.
        harness.RunFor(1f);
        Assert.Empty(listener.Calls);

        animator.SetTrigger("minigame");
        harness.RunFrame();
        // Swing lasts 1 s, so 2.5 s pass the marks at 0.3, 0.6, 1.3, 1.6 and 2.3; the next one, at
        // 2.6, is not reached.
        harness.RunFor(2.5f);

        Assert.Equal(["ZoneStart", "ZoneEnd", "ZoneStart", "ZoneEnd", "ZoneStart"], listener.Calls);
    }

    [Fact]
    public void An_event_at_the_start_of_a_state_fires_when_the_state_is_entered_and_hands_over_its_parameter()
    {
        var gameObject = new GameObject("door");
        var listener = gameObject.AddComponent<EventListener>();
        var animator = gameObject.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            states = [new AnimatorState { name = "open", events = [new AnimationEvent { time = 0f, method = "Sound", parameter = "creak" }] }],
        };
        harness.RunFrame();

        Assert.Equal(["Sound:creak"], listener.Calls);
    }

    [Fact]
    public void A_keyframed_clip_played_backwards_calls_its_events_in_reverse()
    {
        var gameObject = new GameObject("car");
        var listener = gameObject.AddComponent<EventListener>();
        var animation = gameObject.AddComponent<KeyframeAnimation>();
        animation.clip = new KeyframeClip { length = 1f, wrap = KeyframeWrap.Once, events = ZoneEvents() };
        // Backwards from 1 s, the mark at 0.6 is met after 0.4 s and the one at 0.3 after 0.7 s;
        // 1.1 s also covers the end of the clip.
        animation.speed = -1f;
        animation.Play();
        harness.RunFor(1.1f);

        Assert.Equal(["ZoneEnd", "ZoneStart"], listener.Calls);
        Assert.False(animation.IsPlaying);
    }

    [Fact]
    public void An_event_whose_method_throws_is_reported_and_the_animation_goes_on()
    {
        // The exception is expected here, so it must not fail the test by itself; the runtime's
        // list is checked instead.
        harness.FailOnUnhandledExceptions = false;
        var gameObject = new GameObject("rope");
        var listener = gameObject.AddComponent<EventListener>();
        var animation = gameObject.AddComponent<KeyframeAnimation>();
        animation.clip = new KeyframeClip
        {
            length = 1f,
            events = [new AnimationEvent { time = 0.2f, method = "Throw" }, new AnimationEvent { time = 0.4f, method = "ZoneStart" }],
        };
        // Half a second passes both marks, so the call at 0.4 shows that the throw at 0.2 did not
        // stop the clip.
        harness.RunFor(0.5f);

        Assert.Single(harness.Runtime.UnhandledExceptions);
        Assert.Equal(["ZoneStart"], listener.Calls);
    }

    private sealed class EventListener : Behaviour
    {
        public List<string> Calls { get; } = [];

        public void ZoneStart() => Calls.Add(nameof(ZoneStart));

        public void ZoneEnd() => Calls.Add(nameof(ZoneEnd));

        public void Sound(string clip) => Calls.Add($"Sound:{clip}");

        public void Throw() => throw new InvalidOperationException("broken event");
    }
}
