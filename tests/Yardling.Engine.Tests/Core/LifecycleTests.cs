/*
 * Checks the order in which behaviours get their lifecycle hooks, from waking through frames to
 * destruction, quitting and pausing. A test builds objects, advances the engine through the
 * harness, and compares the static journal that recorder components write to with an exact list of
 * entries. Since the journal is shared static state, the class belongs to the engine state
 * collection, and tests that look at later events clear it after their setup frame. Small nested
 * behaviours supply what the recorder can't: spawning during an update, throwing, and receiving
 * messages by name.
 */
using Yardling.Engine.Core;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Core;

[Collection(TestCollections.EngineState)]
public sealed class LifecycleTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(LifecycleTests).Assembly);

    /// <summary>
    /// Entries have the form "object name.hook" and recorders on different objects write to the
    /// same list, so one comparison also proves the order between objects.
    /// </summary>
    private static List<string> Journal => LifecycleRecorder.Journal;

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_new_behaviour_wakes_and_enables_at_once_and_starts_before_its_first_frame()
    {
        var recorder = new GameObject("r").AddComponent<LifecycleRecorder>();
        Assert.Equal(["r.Awake", "r.OnEnable"], Journal);

        // Awake and OnEnable ran inside AddComponent, but Start waits for this frame and comes
        // ahead of the first Update.
        harness.RunFrame();

        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Journal);
        Assert.True(recorder.IsActiveAndEnabled);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_wakes_and_starts_only_when_first_activated()
    {
        var gameObject = new GameObject("r");
        gameObject.SetActive(false);
        gameObject.AddComponent<LifecycleRecorder>();
        // Several frames pass so that a Start or Update merely delayed by one frame would still
        // show up.
        harness.RunFrames(3);
        Assert.Empty(Journal);

        gameObject.SetActive(true);
        Assert.Equal(["r.Awake", "r.OnEnable"], Journal);
        harness.RunFrame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Journal);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_with_its_object_but_starts_only_once_enabled()
    {
        var gameObject = new GameObject("r");
        // The object must be inactive while the component is added and disabled; on an active
        // object AddComponent would record OnEnable before Enabled could be set to false.
        gameObject.SetActive(false);
        var recorder = gameObject.AddComponent<LifecycleRecorder>();
        recorder.Enabled = false;
        gameObject.SetActive(true);
        harness.RunFrame();
        Assert.Equal(["r.Awake"], Journal);

        recorder.Enabled = true;
        harness.RunFrame();
        Assert.Equal(["r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate"], Journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_enables_them_without_a_second_start()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<LifecycleRecorder>();
        harness.RunFrame();
        // Drops the entries of the first start, so that a second Awake or Start after reactivation
        // would break the comparison below.
        Journal.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; just its state in the hierarchy follows the parent,
        // which is why it comes back without being activated itself.
        Assert.True(child.ActiveSelf);
        // This frame runs while the parent is inactive and must add nothing between OnDisable and
        // OnEnable.
        harness.RunFrame();
        parent.SetActive(true);
        harness.RunFrame();

        Assert.Equal(["child.OnDisable", "child.OnEnable", "child.Update", "child.LateUpdate"], Journal);
    }

    [Fact]
    public void Per_frame_calls_follow_creation_order()
    {
        foreach (var label in new[] { "first", "second", "third" })
        {
            new GameObject(label).AddComponent<LifecycleRecorder>();
        }

        harness.RunFrame();
        // The first frame also holds the Start calls; the second shows the plain per-frame order.
        Journal.Clear();
        harness.RunFrame();

        // The frame makes two passes: the three Updates in creation order, then the three
        // LateUpdates, not both calls object by object.
        Assert.Equal(["first.Update", "second.Update", "third.Update", "first.LateUpdate", "second.LateUpdate", "third.LateUpdate"], Journal);
    }

    [Fact]
    public void A_behaviour_added_during_an_update_starts_next_frame_before_its_first_update()
    {
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        harness.RunFrame();
        // The recorder was created in the middle of this frame's updates, so it woke at once but
        // got no Start, Update or LateUpdate in the same frame.
        Assert.Equal(["spawned.Awake", "spawned.OnEnable"], Journal);

        harness.RunFrame();
        Assert.Equal(["spawned.Awake", "spawned.OnEnable", "spawned.Start", "spawned.Update", "spawned.LateUpdate"], Journal);
        // The spawner updated once in each of the two frames and spawned in the first, so exactly
        // one recorder exists.
        Assert.Equal(2, spawner.updates);
        Assert.Single(GameObject.FindObjectsOfType<LifecycleRecorder>());
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_then_the_object_is_absent_everywhere()
    {
        var gameObject = new GameObject("r");
        var recorder = gameObject.AddComponent<LifecycleRecorder>();
        var child = new GameObject("doomed child");
        child.Transform.SetParent(gameObject.Transform);
        harness.RunFrame();
        Journal.Clear();

        GameObject.Destroy(gameObject);
        // Destroy just marks the object: until the frame ends it compares as alive and can still
        // be found by name.
        Assert.True(gameObject != null);
        Assert.Same(gameObject, GameObject.Find("r"));

        // The doomed object still gets its full Update and LateUpdate in this frame before
        // OnDisable and OnDestroy.
        harness.RunFrame();

        Assert.Equal(["r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy"], Journal);
        // The variable still holds a reference, so this relies on the engine's own equality, which
        // treats a destroyed object as null.
        Assert.True(gameObject == null);
        Assert.True(recorder == null);
        Assert.True(child == null);
        // Live turns a destroyed object into a real null reference, which operators such as ?.
        // need because they ignore overloaded equality.
        Assert.Null(gameObject.Live());
        Assert.False(EngineObject.IsAlive(recorder));
        Assert.Null(GameObject.Find("r"));
        Assert.Null(GameObject.Find("doomed child"));
        Assert.Empty(GameObject.FindObjectsOfType<LifecycleRecorder>(includeInactive: true));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_many_game_seconds()
    {
        var gameObject = new GameObject("timed");
        GameObject.Destroy(gameObject, 1f);
        // After 0.9 seconds the one-second delay is still open; the next 0.2 bring the total to
        // 1.1, past it. The margins keep the test independent of the exact frame length.
        harness.RunFor(0.9f);
        Assert.True(gameObject != null);
        harness.RunFor(0.2f);
        Assert.True(gameObject == null);
    }

    [Fact]
    public void Destroying_a_single_behaviour_leaves_its_object()
    {
        var gameObject = new GameObject("r");
        var recorder = gameObject.AddComponent<LifecycleRecorder>();
        harness.RunFrame();
        Journal.Clear();

        // The immediate form runs both hooks inside the call, so no frame is needed before the
        // assertion.
        GameObject.DestroyImmediate(recorder);

        Assert.Equal(["r.OnDisable", "r.OnDestroy"], Journal);
        Assert.True(gameObject != null);
        Assert.Null(gameObject.GetComponent<LifecycleRecorder>());
    }

    [Fact]
    public void A_behaviour_that_never_woke_gets_no_destroy_hook()
    {
        // The object is inactive before the component is added, so Awake never runs, and OnDisable
        // and OnDestroy must then be left out too.
        var gameObject = new GameObject("never active");
        gameObject.SetActive(false);
        gameObject.AddComponent<LifecycleRecorder>();
        GameObject.DestroyImmediate(gameObject);
        Assert.Empty(Journal);
    }

    [Fact]
    public void Quitting_tells_every_behaviour_and_then_the_host()
    {
        new GameObject("r").AddComponent<LifecycleRecorder>();
        var hostHeard = false;
        // The handler looks at the journal at the moment it is called, so the flag becomes true
        // only if the behaviour was told before the host.
        harness.Runtime.App.QuitRequested += () => hostHeard = Journal.Contains("r.OnApplicationQuit");
        harness.RunFrame();

        harness.Runtime.App.Quit();
        harness.Runtime.Shutdown();

        Assert.True(hostHeard);
        // Only the last three entries count here; the waking and frame entries are still in front
        // of them.
        Assert.Equal(["r.OnApplicationQuit", "r.OnDisable", "r.OnDestroy"], Journal[^3..]);
    }

    [Fact]
    public void Going_to_the_background_and_back_is_told_once_each_to_every_behaviour_that_woke()
    {
        new GameObject("r").AddComponent<LifecycleRecorder>();
        // This recorder never wakes, so an entry starting with "asleep" would break the expected
        // list.
        var asleep = new GameObject("asleep");
        asleep.SetActive(false);
        asleep.AddComponent<LifecycleRecorder>();
        harness.RunFrame();
        Journal.Clear();

        harness.Runtime.Pause(true);
        // Repeating the current state must not send the hook again; the same holds for the second
        // resume.
        harness.Runtime.Pause(true);
        var pausedMeanwhile = harness.Runtime.App.IsPaused;
        harness.Runtime.Pause(false);
        harness.Runtime.Pause(false);

        Assert.True(pausedMeanwhile);
        Assert.False(harness.Runtime.App.IsPaused);
        Assert.Equal(["r.OnApplicationPause(True)", "r.OnApplicationPause(False)"], Journal);
    }

    [Fact]
    public void An_exception_in_an_update_is_logged_and_the_frame_goes_on()
    {
        // Must be set before the frame runs, because this test provokes an unhandled exception on
        // purpose.
        harness.FailOnUnhandledExceptions = false;
        new GameObject("thrower").AddComponent<Thrower>();
        // Created after the thrower and so updated after it: its Update entry proves that the loop
        // went on past the exception.
        new GameObject("r").AddComponent<LifecycleRecorder>();

        harness.RunFrame();

        Assert.Contains("r.Update", Journal);
        Assert.Single(harness.Runtime.UnhandledExceptions);
        Assert.True(harness.LogContains("Thrower.Update on thrower failed"));
    }

    [Fact]
    public void SendMessage_calls_the_named_method_with_its_argument_on_every_behaviour()
    {
        var gameObject = new GameObject("target");
        var receiver = gameObject.AddComponent<MessageReceiver>();

        // The result tells whether a receiving method was found. The receiver's methods are
        // private, so the lookup by name has to reach non-public ones.
        Assert.True(gameObject.SendMessage("OnPicked", 7));
        Assert.True(gameObject.SendMessage("OnTouched"));
        Assert.False(gameObject.SendMessage("Unknown"));

        Assert.Equal(["OnPicked 7", "OnTouched"], receiver.received);
    }

    private sealed class Spawner : Behaviour
    {
        public int updates;

        protected internal override void Update()
        {
            // The count is compared before it is raised, so 0 spawns in the first update and later
            // updates just count.
            if (updates++ == 0)
            {
                new GameObject("spawned").AddComponent<LifecycleRecorder>();
            }
        }
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    private sealed class MessageReceiver : Behaviour
    {
        public readonly List<string> received = [];

        private void OnPicked(int count) => received.Add($"OnPicked {count}");

        private void OnTouched() => received.Add("OnTouched");
    }
}
