using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;

namespace Yardling.Game.UI;

/// <summary>
/// A tutorial hint on the scene: its visual shows until the player has learned what it teaches.
/// A hint of the chain (tasks button, slide, pinch) shows when the chain reaches its type; any
/// other hint shows as soon as it starts, unless its type is learned. Of several hints of one
/// type only the first to start is shown.
/// <para>
/// Order: at start it registers, hides its visual, hears whether it is required (a chain hint
/// then keeps listening), and last runs <see cref="Init"/>. Disabling it stops its type counting
/// as shown; destroying it stops it listening.
/// </para>
/// <para>
/// A hint drawn on the screen waits while any popup is open or a mini-game is played, so that it
/// never shows through or over a popup or a game's own screen, and shows again once they have
/// closed; it stays unlearned meanwhile.
/// </para>
/// </summary>
public class Tutor : Behaviour
{
    public TutorType tutorType;

    /// <summary>What the player sees while the hint is shown.</summary>
    public GameObject? visual;

    public bool isActive;

    public bool IsActive => isActive;

    /// <summary>A popup is open, so the hint's visual stays hidden until it closes.</summary>
    private bool waitingForPopup;

    /// <summary>Whether the hint is drawn on the screen and so waits for the popups; a hint in the world lies under them anyway.</summary>
    protected virtual bool WaitsForPopups => true;

    /// <summary>Shows the hint and lists its type as shown.</summary>
    public void Activate()
    {
        Log.Info(tutorType + " is activated");
        TutorManager.Instance?.OnTutorActivated(tutorType, true);
        isActive = true;
        ShowVisual(true);
    }

    /// <summary>The manager names the type required now, or a type that was learned.</summary>
    public void OnTutorRequired(TutorType tutorType, bool required)
    {
        if (tutorType != this.tutorType)
        {
            return;
        }

        if (!required)
        {
            OnTutorDone();
            return;
        }

        Log.Info("Tutor " + Name + " tutor=" + tutorType + " is required");
        if (TutorManager.Instance?.IsTutorActivated(tutorType) != true)
        {
            Activate();
        }
    }

    public virtual void ShowVisual(bool isVisible) => visual.Live()?.SetActive(isVisible && !waitingForPopup);

    /// <summary>A shown hint hides and reports its type as learned; a hidden one does nothing.</summary>
    public virtual void OnTutorDone()
    {
        if (!isActive)
        {
            return;
        }

        isActive = false;
        ShowVisual(false);
        TutorManager.Instance?.TutorDoneReport(tutorType);
    }

    /// <summary>Runs last when the hint starts, once it knows whether it is shown.</summary>
    protected virtual void Init()
    {
    }

    protected override void Start()
    {
        var manager = TutorManager.Instance;
        manager?.Register(this);
        visual.Live()?.SetActive(false);
        if (manager is not null && manager.HierarchyIndex(tutorType) >= 0)
        {
            OnTutorRequired(manager.TutorRequired, true);
            manager.onTutorRequired += OnTutorRequired;
        }
        else
        {
            OnTutorRequired(TutorManager.IsTutorDone(tutorType) ? TutorType.None : tutorType, true);
        }

        Init();
    }

    protected override void LateUpdate()
    {
        var waiting = WaitsForPopups && (Menu.OpenMenuCount() > 0 || MiniGame.AnyStarted);
        if (waiting != waitingForPopup)
        {
            waitingForPopup = waiting;
            ShowVisual(isActive);
        }
    }

    protected override void OnDisable() => TutorManager.Instance?.OnTutorActivated(tutorType, false);

    protected override void OnDestroy()
    {
        if (TutorManager.Instance is { } manager)
        {
            manager.onTutorRequired -= OnTutorRequired;
            manager.Unregister(this);
        }
    }
}
