using Yardling.Engine.Animation;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Routines;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>
/// The base of every popup. An animator trigger starts the open or close animation, a wait of
/// its length follows, and only then does the popup count as finished. While a popup is open,
/// taps on the world are locked. The chosen follow-up (OK, Cancel) runs once the close is
/// complete, when the popup is already off.
/// </summary>
public class Menu : Behaviour
{
    private static List<Menu>? menu_open;

    /// <summary>The popup's message text; the message forms of <see cref="SwitchOn(string?, Action?, Action?)"/> write into it.</summary>
    public Text? textMessage;

    /// <summary>Seconds the open animation lasts; the popup is busy meanwhile.</summary>
    public float timeOpen = 0.5f;

    /// <summary>Seconds the close animation lasts; the close completes after them.</summary>
    public float timeClose = 0.5f;

    public AudioClip? onOpenSound;
    public AudioClip? onCloseSound;

    /// <summary>The object whose audio source plays the popup's sounds; the popup's own when unset.</summary>
    public GameObject? sfxPlayer;

    /// <summary>Shown only while an OK action is set.</summary>
    public GameObject? buttonOk;

    /// <summary>Shown only while a cancel action is set.</summary>
    public GameObject? buttonCancel;

    public string triggerOn = "on";
    public string triggerOff = "off";

    /// <summary>Run the follow-up as the close starts instead of when it completes.</summary>
    public bool onKillActionOnSwitchOff;

    /// <summary>Lock the world's touches while the popup is open.</summary>
    public bool lockTouchObjects = true;

    public Action? onOkAction;
    public Action? onCancelAction;

    /// <summary>The follow-up that runs once, when the current close completes.</summary>
    public Action? onKillAction;

    /// <summary>The popup is open or closing.</summary>
    public bool isOn;

    /// <summary>An open or close animation runs; opening and closing are ignored meanwhile.</summary>
    public bool isBusy;

    private Animator? animator;
    private Routine? ieSwitchOn;
    private Routine? ieSwitchOff;

    public bool IsOn => isOn;

    public bool IsBusy => isBusy;

    private Animator? Animator => animator ??= GetComponent<Animator>();

    /// <summary>The number of popups that are live and on; 0 when none was ever opened.</summary>
    public static int OpenMenuCount()
    {
        CheckOpenMenu();
        return menu_open?.Count ?? 0;
    }

    [ResetsStaticState]
    internal static void ResetStatics() => menu_open = null;

    /// <summary>Writes the message and keeps both actions, then opens.</summary>
    public virtual void SwitchOn(string? message, Action? onOkAction, Action? onCancelAction)
    {
        if (textMessage is not null)
        {
            textMessage.text = message ?? string.Empty;
        }

        this.onOkAction = onOkAction;
        this.onCancelAction = onCancelAction;
        SwitchOn();
    }

    /// <summary>Opens the popup, unless it is on, busy or inactive.</summary>
    public virtual void SwitchOn()
    {
        if (isOn || isBusy)
        {
            return;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            Log.Warning(Name + " disabled!");
            return;
        }

        if (lockTouchObjects)
        {
            TouchObjectsController.Instance?.Lock(this);
        }

        Animator?.SetTrigger(triggerOn);
        isOn = true;
        isBusy = true;
        OnOpen();
        menu_open ??= [];
        if (!menu_open.Contains(this))
        {
            menu_open.Add(this);
        }

        PlayAudio(onOpenSound);
        CheckButtons();
        ieSwitchOn = StartRoutine(IESwitchOnComplete());
    }

    /// <summary>Closes the popup, unless it is off or busy; the follow-up runs when the close completes.</summary>
    public void SwitchOff()
    {
        if (!isOn || isBusy)
        {
            return;
        }

        if (Animator is { } popupAnimator)
        {
            isBusy = true;
            popupAnimator.SetTrigger(triggerOff);
        }

        OnClose();
        PlayAudio(onCloseSound);
        ieSwitchOff = StartRoutine(IESwitchOffComplete());
        if (onKillActionOnSwitchOff)
        {
            var kill = onKillAction;
            onKillAction = null;
            kill?.Invoke();
        }
    }

    /// <summary>The OK button: closes with the OK action as the follow-up.</summary>
    public void OnOk()
    {
        onKillAction = onOkAction;
        SwitchOff();
    }

    /// <summary>The Cancel button: closes with the cancel action as the follow-up.</summary>
    public void OnCancel()
    {
        onKillAction = onCancelAction;
        SwitchOff();
    }

    /// <summary>Closes with the given follow-up.</summary>
    public void SwitchOff(Action? onKillAction)
    {
        this.onKillAction = onKillAction;
        SwitchOff();
    }

    /// <summary>Reads this frame's keys for the popup.</summary>
    public void CheckAndroidButtons()
    {
    }

    /// <summary>Subclasses register their instance here; it runs when the popup object is created.</summary>
    protected virtual void Init()
    {
    }

    protected virtual void OnOpen()
    {
    }

    protected virtual void OnOpenComplete()
    {
    }

    protected virtual void OnClose()
    {
    }

    protected virtual void OnCloseComplete()
    {
    }

    /// <summary>Plays a sound of the popup; a sound of the same name begun within a quarter of a second is not repeated.</summary>
    protected void PlayAudio(AudioClip? clip)
    {
        if (clip is not null)
        {
            Tools.PlayAudio(sfxPlayer.Live() ?? GameObject, clip);
        }
    }

    protected override void Awake() => Init();

    protected override void OnDisable()
    {
        FinishPendingSteps();
        if (Animator is not null)
        {
            isOn = false;
            isBusy = false;
        }
    }

    protected override void OnDestroy() => FinishPendingSteps();

    private static void CheckOpenMenu()
    {
        if (menu_open is not null)
        {
            menu_open = menu_open.FindAll(menu => IsAlive(menu) && menu.isOn);
        }
    }

    private void CheckButtons()
    {
        buttonOk.Live()?.SetActive(onOkAction is not null);
        buttonCancel.Live()?.SetActive(onCancelAction is not null);
    }

    /// <summary>A disabled or destroyed popup finishes its pending close (callbacks, unlock) and open at once, each only once.</summary>
    private void FinishPendingSteps()
    {
        if (ieSwitchOff is { } closing)
        {
            closing.Stop();
            ieSwitchOff = null;
            SwitchOffComplete();
        }

        if (ieSwitchOn is { } opening)
        {
            opening.Stop();
            ieSwitchOn = null;
            isBusy = false;
            OnOpenComplete();
        }
    }

    private IEnumerator<object?> IESwitchOnComplete()
    {
        yield return new WaitSeconds(timeOpen);
        ieSwitchOn = null;
        isBusy = false;
        OnOpenComplete();
    }

    private IEnumerator<object?> IESwitchOffComplete()
    {
        yield return new WaitSeconds(timeClose);
        ieSwitchOff = null;
        SwitchOffComplete();
    }

    private void SwitchOffComplete()
    {
        isOn = false;
        isBusy = false;
        menu_open?.Remove(this);
        OnCloseComplete();
        if (lockTouchObjects)
        {
            TouchObjectsController.Instance?.Unlock(this);
        }

        var kill = onKillAction;
        onKillAction = null;
        kill?.Invoke();
    }
}
