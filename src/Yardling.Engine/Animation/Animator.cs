using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Engine.Animation;

/// <summary>
/// Plays the states of a small state machine (<see cref="controller"/>) on its object. Triggers
/// and booleans set during a frame are weighed after the frame's updates: the current state's
/// time moves on first (game time times <see cref="speed"/> and the state's own speed; a state
/// that ends goes on to its next state), then the transitions fire, in their order, as long as
/// one matches; each fired transition uses up its trigger. A trigger that no transition of the
/// current state takes stays set until one does or <see cref="ResetTrigger"/> clears it. A
/// transition back into the current state fires only on a trigger, and restarts the state.
/// Without a controller the animator only records its triggers; a new controller starts in its default state.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>How many of the latest triggers and states the histories keep.</summary>
    public const int HistoryLength = 64;

    public AnimatorController? controller;

    /// <summary>Playback speed of every state; 0 holds the current one.</summary>
    public float speed = 1f;

    private readonly List<string> pendingTriggers = [];
    private readonly Dictionary<string, bool> booleans = [];
    private readonly List<string> triggerHistory = [];
    private readonly List<string> stateHistory = [];
    private Action<AnimationEvent>? sendEvent;
    private AnimatorController? playing;
    private AnimatorState? state;

    /// <summary>The name of the state playing; empty before the first step and without a controller.</summary>
    public string CurrentState => state?.name ?? string.Empty;

    /// <summary>Seconds into the current state's animation.</summary>
    public float StateTime { get; private set; }

    /// <summary>The triggers set on this animator, oldest first (the latest <see cref="HistoryLength"/>).</summary>
    public IReadOnlyList<string> TriggerHistory => triggerHistory;

    /// <summary>The states entered, oldest first (the latest <see cref="HistoryLength"/>).</summary>
    public IReadOnlyList<string> StateHistory => stateHistory;

    public bool IsInState(string name) => CurrentState == name;

    public void SetTrigger(string name)
    {
        Remember(triggerHistory, name);
        if (!pendingTriggers.Contains(name))
        {
            pendingTriggers.Add(name);
        }
    }

    public void ResetTrigger(string name) => pendingTriggers.Remove(name);

    public bool IsTriggerSet(string name) => pendingTriggers.Contains(name);

    public void SetBool(string name, bool value) => booleans[name] = value;

    public bool GetBool(string name) => booleans.TryGetValue(name, out var value) && value;

    internal override void OnAttached()
    {
        base.OnAttached();
        Runtime.Module<AnimationModule>();
    }

    /// <summary>One frame of the state machine; the animation module calls it after the updates.</summary>
    internal void Step(float deltaTime)
    {
        if (controller is null)
        {
            return;
        }

        if (!ReferenceEquals(playing, controller))
        {
            playing = controller;
            state = null;
        }

        if (state is null)
        {
            var initial = controller.DefaultState;
            if (initial is null)
            {
                return;
            }

            Enter(initial);
        }
        else
        {
            Play(deltaTime);
        }

        FireTransitions();
    }

    private void Play(float deltaTime)
    {
        var current = state!;
        StateTime = Playhead.Advance(StateTime, deltaTime * speed * current.speed, current.length, current.loop, current.events, sendEvent ??= Send, out var ended);
        if (ended && state == current && !string.IsNullOrEmpty(current.next))
        {
            EnterNamed(current.next);
        }
    }

    private void FireTransitions()
    {
        var limit = Math.Max(4, controller!.states.Count);
        for (var fired = 0; fired < limit && state is not null && !IsDestroyed; fired++)
        {
            var transition = FindTransition(state.name);
            if (transition is null)
            {
                return;
            }

            if (!string.IsNullOrEmpty(transition.trigger))
            {
                pendingTriggers.Remove(transition.trigger);
            }

            EnterNamed(transition.to);
        }
    }

    private AnimatorTransition? FindTransition(string from)
    {
        foreach (var transition in controller!.transitions)
        {
            var byTrigger = !string.IsNullOrEmpty(transition.trigger);
            var byBoolean = !string.IsNullOrEmpty(transition.boolean);
            if (!transition.Leaves(from) || (!byTrigger && !byBoolean))
            {
                continue;
            }

            if (byTrigger && !pendingTriggers.Contains(transition.trigger!))
            {
                continue;
            }

            if (byBoolean && GetBool(transition.boolean!) != transition.value)
            {
                continue;
            }

            if (!byTrigger && transition.to == from)
            {
                continue;
            }

            return transition;
        }

        return null;
    }

    private void EnterNamed(string name)
    {
        var next = controller!.FindState(name);
        if (next is null)
        {
            Log.Error($"Animator on {Name}: no state {name}");
            return;
        }

        Enter(next);
    }

    private void Enter(AnimatorState next)
    {
        state = next;
        StateTime = 0f;
        Remember(stateHistory, next.name);
        Playhead.Enter(next.events, sendEvent ??= Send);
    }

    private void Send(AnimationEvent animationEvent) => AnimationEvents.Send(this, animationEvent);

    private static void Remember(List<string> history, string entry)
    {
        if (history.Count == HistoryLength)
        {
            history.RemoveAt(0);
        }

        history.Add(entry);
    }
}
