using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Routines;
using Yardling.Engine.UI;

namespace Yardling.Game.World;

/// <summary>
/// The full-screen fade overlay that hides every location switch. A fade-up darkens the screen,
/// a fade-down clears it; each counts as complete a fixed <see cref="fadeTime"/> after it was
/// asked for, whatever its animation does. Callers pass a one-shot callback that runs when the
/// fade is complete, or at once when the overlay already stands in that end state.
/// <para>
/// The queued callbacks belong to the class, not to one overlay: callbacks queued on an overlay
/// that is destroyed run when any overlay next completes a fade in that direction. A fade
/// stopped by disabling the overlay starts again when it is enabled, so a switch never hangs.
/// </para>
/// </summary>
public class Darkness : Behaviour
{
    private static Darkness? instance;

    public string triggerFull = "full";
    public string triggerFadeUp = "on";
    public string triggerFadeDown = "off";
    public string triggerClear = "clear";

    /// <summary>Seconds of game time after which a fade counts as complete.</summary>
    public float fadeTime = 1f;

    /// <summary>The label <see cref="SetText"/> writes; found among the overlay's children when unset.</summary>
    public Text? textState;

    /// <summary>Fade down from dark before the overlay's first frame.</summary>
    public bool fadeOnAwake;

    public DarknesState state;

    private Animator? animator;

    /// <summary>The waits that run, oldest first, each with the direction it completes.</summary>
    private readonly List<(Routine Wait, bool Up)> waits = [];

    /// <summary>The directions of the fades waiting for the overlay to be enabled, oldest first.</summary>
    private readonly List<bool> stoppedWaits = [];

    public delegate void OnOnComplete();

    public delegate void OnOffComplete();

    /// <summary>The callbacks waiting for the next completed fade-up.</summary>
    public static OnOnComplete? onOnComplete;

    /// <summary>The callbacks waiting for the next completed fade-down.</summary>
    public static OnOffComplete? onOffComplete;

    /// <summary>The registered overlay; absent once it is destroyed.</summary>
    public static Darkness? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>Whether a live overlay is registered and is dark or darkening.</summary>
    public static bool IsOn => Instance is { state: DarknesState.Full or DarknesState.FadingUp };

    private Animator? Animator => animator ??= GetComponent<Animator>();

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        instance = null;
        onOnComplete = null;
        onOffComplete = null;
    }

    /// <summary>For bindings in the scene data: a fade-up with no callback.</summary>
    public void FadeUp() => FadeUp(null);

    /// <summary>Darkens the screen; the callback runs once the overlay is dark.</summary>
    public void FadeUp(OnOnComplete? onCompleteAction)
    {
        if (state == DarknesState.Full)
        {
            onCompleteAction?.Invoke();
            return;
        }

        onOnComplete += onCompleteAction;
        if (state == DarknesState.FadingUp)
        {
            return;
        }

        state = DarknesState.FadingUp;
        SetTrigger(triggerFadeUp);
        StartWait(up: true);
    }

    /// <summary>Clears the screen; the callback runs once the overlay is clear.</summary>
    public void FadeDown(OnOffComplete? onCompleteAction)
    {
        if (state == DarknesState.Clear)
        {
            onCompleteAction?.Invoke();
            return;
        }

        onOffComplete += onCompleteAction;
        if (state == DarknesState.FadingDown)
        {
            return;
        }

        BeginFadeDown();
    }

    /// <summary>Shows the overlay clear at once; running waits go on and still complete their fades.</summary>
    public void Clear()
    {
        state = DarknesState.Clear;
        SetTrigger(triggerClear);
    }

    /// <summary>Writes into the overlay's label, when it has one.</summary>
    public void SetText(string text)
    {
        textState ??= GetComponentInChildren<Text>(includeInactive: true);
        if (textState is not null)
        {
            textState.text = text;
        }
    }

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Log.Warning("Darkness already exists on scene!");
            return;
        }

        Instance = this;
        state = DarknesState.Full;
    }

    protected override void Start()
    {
        if (Instance != this)
        {
            Log.Error("extra darkness on the scene!");
            return;
        }

        if (fadeOnAwake)
        {
            BeginFadeDown();
        }
    }

    protected override void OnEnable()
    {
        foreach (var up in stoppedWaits)
        {
            StartWait(up);
        }

        stoppedWaits.Clear();
    }

    protected override void OnDisable() => StopWaits();

    protected override void OnDestroy()
    {
        StopWaits();
        stoppedWaits.Clear();
    }

    private void BeginFadeDown()
    {
        state = DarknesState.FadingDown;
        SetTrigger(triggerFadeDown);
        StartWait(up: false);
    }

    private void StartWait(bool up)
    {
        if (!IsActiveAndEnabled)
        {
            stoppedWaits.Add(up);
            return;
        }

        Routine? wait = null;
        wait = StartRoutine(IEWait(() => CompleteWait(wait!, up), fadeTime));
        waits.Add((wait, up));
    }

    private void CompleteWait(Routine wait, bool up)
    {
        waits.RemoveAll(w => w.Wait == wait);
        if (up)
        {
            FadeUpComplete();
        }
        else
        {
            FadeDownComplete();
        }
    }

    private void StopWaits()
    {
        foreach (var (wait, up) in waits)
        {
            wait.Stop();
            stoppedWaits.Add(up);
        }

        waits.Clear();
    }

    private static IEnumerator<object?> IEWait(Action action, float delay)
    {
        yield return new WaitSeconds(delay);
        action();
    }

    private void FadeUpComplete()
    {
        Log.Info("Darkness.FadeUpComplete");
        state = DarknesState.Full;

        // Callbacks queued while these run belong to the next fade-up.
        var callbacks = onOnComplete;
        onOnComplete = null;
        callbacks?.Invoke();
    }

    private void FadeDownComplete()
    {
        Log.Info("Darkness.FadeDownComplete");
        state = DarknesState.Clear;
        var callbacks = onOffComplete;
        onOffComplete = null;
        callbacks?.Invoke();
    }

    private void SetTrigger(string trigger) => Animator?.SetTrigger(trigger);
}
