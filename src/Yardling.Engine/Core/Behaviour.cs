using Yardling.Engine.Routines;

namespace Yardling.Engine.Core;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (also while the behaviour is disabled).</item>
/// <item><see cref="OnEnable"/>: each time the behaviour becomes enabled on an active object; right after <see cref="Awake"/> the first time.</item>
/// <item><see cref="Start"/>: once, at the start of the first frame after the behaviour was first enabled on an active object, before any <see cref="Update"/>.</item>
/// <item><see cref="FixedUpdate"/>: at every fixed physics step (0.02 s of game time), then <see cref="Update"/> and <see cref="LateUpdate"/> once per frame, in creation order.</item>
/// <item><see cref="OnDisable"/>: when the behaviour is disabled, its object deactivated, or before it is destroyed.</item>
/// <item><see cref="OnDestroy"/>: once, when the behaviour or its object is destroyed, if <see cref="Awake"/> ran.</item>
/// </list>
/// <see cref="OnApplicationQuit"/> runs on every live behaviour when the application quits, before the final disable and destroy;
/// <see cref="OnApplicationPause"/> when it goes to the background (true) and comes back (false).
/// Routines started on a behaviour stop when it is destroyed or its object is deactivated.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Whether the behaviour takes part in the frame; a disabled behaviour gets no per-frame calls and no events.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            GameObject.MarkShown();
            Runtime.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal bool HasAwoken { get; set; }
    internal bool HasStarted { get; set; }
    internal bool IsStartQueued { get; set; }

    /// <summary>OnEnable has run and OnDisable has not run since.</summary>
    internal bool IsLive { get; set; }

    internal BehaviourHooks Hooks { get; private set; } = BehaviourHooks.None;

    /// <summary>Starts a routine on this behaviour; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator<object?> steps) => Runtime.Routines.Start(this, steps);

    /// <summary>Starts a routine given as a plain enumerator.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator steps) => Runtime.Routines.Start(this, RoutineScheduler.Adapt(steps));

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>The application went to the background (true) or came back (false); no frame runs while it is away.</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    internal override void OnAttached() => Hooks = BehaviourHookTable.Of(GetType());
}
