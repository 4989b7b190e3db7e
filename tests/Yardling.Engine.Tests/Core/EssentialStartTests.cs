/*
 * Checks what the runtime does when a behaviour marked as essential throws in Awake, OnEnable or
 * Start, and that other failures are not treated that way. RootThatThrows fails in the hook named
 * by its static FailingHook, while LifecycleRecorder objects beside it write down which hooks
 * still ran. A test has to set FailingHook before it adds the component, because Awake and
 * OnEnable run while it is being added.
 */
using Yardling.Engine.Core;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Core;

/// <summary>A behaviour the application cannot run without that fails to start: the runtime keeps the failure and runs no hook after it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class EssentialStartTests : IDisposable
{
    /// <summary>
    /// Failures are provoked on purpose, so the harness must leave them to the assertions.
    /// </summary>
    private readonly EngineHarness harness = new(typeof(EssentialStartTests).Assembly) { FailOnUnhandledExceptions = false };

    private static List<string> Journal => LifecycleRecorder.Journal;

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(nameof(Behaviour.Awake))]
    [InlineData(nameof(Behaviour.OnEnable))]
    [InlineData(nameof(Behaviour.Start))]
    public void A_failed_start_of_an_essential_behaviour_is_kept_and_no_hook_runs_after_it(string hook)
    {
        new GameObject("before").AddComponent<LifecycleRecorder>();
        harness.RunFrame();
        // The first object has gone through its start by now; clearing leaves only hooks that run
        // from the failing start on.
        Journal.Clear();
        RootThatThrows.FailingHook = hook;

        new GameObject("root").AddComponent<RootThatThrows>();
        new GameObject("after").AddComponent<LifecycleRecorder>();
        // Two frames are run, so a hook that was merely put off by one frame would show up in the
        // journal as well.
        harness.RunFrame();
        harness.RunFrame();

        var failure = harness.Runtime.EssentialFailure!;
        Assert.Equal("RootThatThrows." + hook, failure.Hook);
        Assert.Equal("no root today", failure.Exception.Message);
        var failed = Assert.Single(harness.Runtime.UnhandledExceptions);
        // The same exception object is in both places: the failure is kept as essential and also
        // listed once among the unhandled ones.
        Assert.Same(failure.Exception, failed);
        Assert.True(harness.LogContains("RootThatThrows." + hook + " on root failed"));

        // The frame of a start that failed in Start had run its updates already when it came.
        Assert.Equal(hook == nameof(Behaviour.Start) ? ["after.Awake", "after.OnEnable"] : [], Journal);
    }

    [Fact]
    public void An_essential_behaviour_failing_later_or_another_failing_its_start_is_no_failed_start()
    {
        // Update is not part of the start, so this essential behaviour may throw in it without
        // ending the run.
        RootThatThrows.FailingHook = nameof(Behaviour.Update);
        new GameObject("root").AddComponent<RootThatThrows>();
        new GameObject("plain").AddComponent<PlainThrower>();
        new GameObject("r").AddComponent<LifecycleRecorder>();

        harness.RunFrame();
        harness.RunFrame();

        Assert.Null(harness.Runtime.EssentialFailure);
        // One comes from the plain behaviour's Awake and two from the root's Update, which is
        // called again in the second frame although it threw in the first.
        Assert.Equal(3, harness.Runtime.UnhandledExceptions.Count);
        Assert.Equal(2, Journal.Count(entry => entry == "r.Update"));
    }

    /// <summary>
    /// The attribute sits on the base alone, so the tests also cover that a derived class counts as
    /// essential.
    /// </summary>
    [Essential]
    private abstract class EssentialBehaviour : Behaviour
    {
    }

    /// <summary>Essential by its base, as a game's root subclassed would be; throws in the hook the test names.</summary>
    private sealed class RootThatThrows : EssentialBehaviour
    {
        public static string? FailingHook { get; set; }

        /// <summary>
        /// Static state outlives a single test. With null no hook name matches, so the behaviour
        /// throws nothing until a test names a hook.
        /// </summary>
        [ResetsStaticState]
        internal static void ResetStatics() => FailingHook = null;

        protected internal override void Awake() => ThrowIn(nameof(Awake));

        protected internal override void OnEnable() => ThrowIn(nameof(OnEnable));

        protected internal override void Start() => ThrowIn(nameof(Start));

        protected internal override void Update() => ThrowIn(nameof(Update));

        private static void ThrowIn(string hook)
        {
            if (hook == FailingHook)
            {
                throw new InvalidOperationException("no root today");
            }
        }
    }

    /// <summary>
    /// It derives from Behaviour directly and so is not essential: its failing Awake is reported,
    /// and the others run on.
    /// </summary>
    private sealed class PlainThrower : Behaviour
    {
        protected internal override void Awake() => throw new InvalidOperationException("a plain behaviour fails");
    }
}
