using Yardling.Engine.Animation;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.Routines;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.World;

namespace Yardling.Game.UI;

/// <summary>
/// The base of every popup. An animator trigger starts the open or close animation, a wait of
/// its length follows, and only then does the popup count as finished. While a popup is open,
/// taps on the world are locked. The chosen follow-up (OK, Cancel) runs once the close is
/// complete, when the popup is already off, so it may open this or another popup at once.
/// Every active popup reads the keys each frame, open or not: Escape closes an open error popup
/// first, else acts as Cancel when there is a cancel action.
/// <para>
/// Hooks in the order they run: <see cref="Init"/> when the object is created, the start hook
/// before the first frame, <see cref="OnOpen"/> as the open starts and <see cref="OnOpenComplete"/>
/// when its animation has ended, <see cref="OnClose"/> as the close starts and
/// <see cref="OnCloseComplete"/> when it has ended, before the world is unlocked and before the
/// follow-up runs.
/// </para>
/// <para>
/// A press on a button that closes the popup (OK, Cancel, a close button) while the popup opens is
/// kept and closes it as soon as it is open, so a quick tap is never lost.
/// </para>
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
    private AndroidButtons? androidButtons;

    // A button was pressed while the open animation ran: the player sees the button from the
    // start of the open, so the press closes the popup as soon as it has opened.
    private bool switchOffWhenOpen;

    public bool IsOn => isOn;

    public bool IsBusy => isBusy;

    private Animator? Animator => animator ??= GetComponent<Animator>();

    /// <summary>The number of popups that are live and on; 0 when none was ever opened.</summary>
    public static int OpenMenuCount()
    {
        CheckOpenMenu();
        return menu_open?.Count ?? 0;
    }

    /// <summary>The popups open or closing, in the order they opened.</summary>
    public static List<Menu> OpenMenuList()
    {
        CheckOpenMenu();
        return menu_open ??= [];
    }

    /// <summary>Closes every popup that is on; those in the middle of an animation ignore it.</summary>
    public static void CloseAllMenu()
    {
        foreach (var menu in OpenMenuList().ToArray())
        {
            if (menu.isOn)
            {
                menu.SwitchOff();
            }
        }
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

    /// <summary>Keeps both actions, then opens.</summary>
    public void SwitchOn(Action? onOkAction, Action? onCancelAction)
    {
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
            TouchObjectsController.Instance?.Lock();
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

    /// <summary>Keeps the follow-up, then closes.</summary>
    public void SwitchOff(Action? onKillAction)
    {
        this.onKillAction = onKillAction;
        SwitchOff();
    }

    /// <summary>Closes the popup, unless it is off, busy or already closing; the follow-up runs when the close completes.</summary>
    public void SwitchOff()
    {
        // A popup without an animator is not busy while it closes; one close at a time keeps its completion from running twice.
        if (!isOn || isBusy || ieSwitchOff is not null)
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

    /// <summary>The OK button: its action runs once the popup has closed. Pressed while the popup opens, it closes it as soon as it is open.</summary>
    public void OnOk() => SwitchOffOnceOpen(onOkAction);

    /// <summary>The Cancel button: its action runs once the popup has closed. Pressed while the popup opens, it closes it as soon as it is open.</summary>
    public void OnCancel() => SwitchOffOnceOpen(onCancelAction);

    /// <summary>Keeps the follow-up, then closes now or, while the open animation runs, as soon as it has ended.</summary>
    public void SwitchOffOnceOpen(Action? onKillAction)
    {
        this.onKillAction = onKillAction;
        SwitchOffOnceOpen();
    }

    /// <summary>
    /// What a popup's closing buttons call: closes now or, while the open animation runs, as soon
    /// as it has ended, so a press on a button the player already sees is not lost.
    /// </summary>
    public void SwitchOffOnceOpen()
    {
        if (ieSwitchOn is not null)
        {
            switchOffWhenOpen = true;
            return;
        }

        SwitchOff();
    }

    public void SetOnKillAction(Action? action) => onKillAction = action;

    /// <summary>Calls the key handlers for the keys that went down this frame.</summary>
    public void CheckAndroidButtons()
    {
        (androidButtons ??= new AndroidButtons(onAndroidEscape, onAndroidHome, onAndroidMenu)).Check();
        if (Input.GetKeyDown(KeyCode.LeftArrow))
        {
            onKeyboardLeft();
        }

        if (Input.GetKeyDown(KeyCode.RightArrow))
        {
            onKeyboardRight();
        }

        if (Input.GetKeyDown(KeyCode.UpArrow))
        {
            onKeyboardUp();
        }

        if (Input.GetKeyDown(KeyCode.DownArrow))
        {
            onKeyboardDown();
        }

        if (Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.Return))
        {
            onKeyboardEnter();
        }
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

    protected virtual void onAndroidHome()
    {
    }

    /// <summary>Escape (the back key) on an open, idle popup: closes an open error popup first, else acts as Cancel when there is a cancel action.</summary>
    protected virtual void onAndroidEscape()
    {
        if (!isOn || isBusy)
        {
            return;
        }

        if (MenuError.Instance is { isOn: true } error)
        {
            error.SwitchOff();
            return;
        }

        if (onCancelAction is not null)
        {
            OnCancel();
        }
    }

    protected virtual void onAndroidMenu()
    {
    }

    protected virtual void onKeyboardLeft()
    {
    }

    protected virtual void onKeyboardRight()
    {
    }

    protected virtual void onKeyboardUp()
    {
    }

    protected virtual void onKeyboardDown()
    {
    }

    protected virtual void onKeyboardEnter()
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

    protected override void Update() => CheckAndroidButtons();

    protected override void OnDisable()
    {
        FinishPendingSteps();
        if (Animator is not null && isOn)
        {
            isOn = false;
            isBusy = false;

            // The popup is gone from the screen, so it no longer holds the world's touches.
            if (lockTouchObjects)
            {
                TouchObjectsController.Instance?.Unlock();
            }
        }
    }

    protected override void OnDestroy() => FinishPendingSteps();

    private static void CheckOpenMenu()
    {
        // In place: the hints ask for the count every frame, and a new list each time is garbage.
        menu_open?.RemoveAll(menu => !IsAlive(menu) || !menu.isOn);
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
            switchOffWhenOpen = false;
            OnOpenComplete();
        }
    }

    private IEnumerator<object?> IESwitchOnComplete()
    {
        yield return new WaitSeconds(timeOpen);
        ieSwitchOn = null;
        isBusy = false;
        OnOpenComplete();
        if (switchOffWhenOpen)
        {
            switchOffWhenOpen = false;
            SwitchOff();
        }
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
            TouchObjectsController.Instance?.Unlock();
        }

        var kill = onKillAction;
        onKillAction = null;
        kill?.Invoke();
    }
}
