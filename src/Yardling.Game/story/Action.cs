using Yardling.Engine.Animation;
using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Routines;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Tables;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// A touchable object of a location that performs one row of the action table: a character, a
/// door, a thing on the ground. It shows its action's state in the action graph (animator
/// triggers, objects shown only before or after it is done, a stored pose), tells the avatar when
/// the avatar comes within its reach and when it is tapped, and, when activated, checks whether
/// it is ready and opens its dialog or performs at once.
/// <para>
/// A performance plays the success or the failure on the object and the avatar and completes
/// after its duration: a success gives the award tools, charges the money, takes the required
/// tools and pays their award, and may send the player through a gate; a failure gives back what
/// was taken. The task engine, the action graph and the avatar hear the result. A change of the
/// hour and a stamina bonus wait until the object is destroyed, that is until the player leaves.
/// </para>
/// </summary>
public partial class Action : TouchObject
{
    /// <summary>The actions of the scene, in the order they registered; none before the first.</summary>
    public static List<Action>? actionsOnScene;

    /// <summary>The id of the action's row.</summary>
    public string? action_id;

    /// <summary>The avatar's rotation at the action in Euler degrees; zero means the avatar faces the object.</summary>
    public Vector3 avatarRotation;

    /// <summary>Plays the object's triggers; the object shows no states without one.</summary>
    public Animator? animator;

    /// <summary>Where the avatar stands to use the action; without one, a point before the object.</summary>
    public GameObject? targetPlace;

    /// <summary>The camera pose of the close-up while the action runs; no close-up without one.</summary>
    public Camera? cameraView;

    public string triggerIdle = "idle";
    public string triggerReady = "ready";
    public string triggerDialog = "idle";
    public string triggerAction = "action";
    public string triggerFail = "fail";
    public string triggerDone = "done";

    public string avatarTriggerDialog = "idle";
    public string avatarTriggerAction = "do";
    public string avatarTriggerFail = "fail";

    /// <summary>How long the success plays before it completes; 0 or less completes at once.</summary>
    public float actionSuccessDuration = -1f;

    /// <summary>How long the failure plays before it completes; 0 or less completes at once.</summary>
    public float actionFailDuration = -1f;

    /// <summary>Shown only while the action is not Done.</summary>
    public List<GameObject?>? hideOnDone;

    /// <summary>Shown only while the action is Done.</summary>
    public List<GameObject?>? unhideOnDone;

    public AudioClip? audioIdle;
    public AudioClip? audioDialog;
    public AudioClip? audioAction;
    public AudioClip? audioFail;

    /// <summary>The object whose audio source plays the action's sounds; the action's own when unset.</summary>
    public GameObject? audioSource;

    /// <summary>Played after a successful dialog; its result completes the action.</summary>
    public MiniGame? miniGame;

    /// <summary>Its position and rotation are the object's home pose.</summary>
    public GameObject? transformFrom;

    /// <summary>Marks, for the scene's authors, an object whose pose is stored; the action itself does not read it.</summary>
    public bool storePlace;

    /// <summary>Raised at the end of every activation with whether it succeeded.</summary>
    public OnActionEvent? onActionActivated;

    /// <summary>Raised at the end of every completion with whether it succeeded.</summary>
    public OnActionEvent? onActionCompleted;

    /// <summary>Work left for the object's destruction: the hour and the stamina a success changes.</summary>
    public System.Action? actionOnDestroy;

    /// <summary>The completion waiting for the end of the performance's duration.</summary>
    public Routine? ieAction;

    /// <summary>The state last shown.</summary>
    public RecordAction.State state;

    /// <summary>The avatar was within reach at the last frame's test.</summary>
    public bool isReached;

    /// <summary>The action is being performed: taps, reach tests and activation requests are ignored meanwhile.</summary>
    public bool isBusy;

    /// <summary>The animator trigger set last.</summary>
    public string? currTrigger;

    /// <summary>The caller's callback of the current activation, given the result at the completion.</summary>
    public System.Action<int>? onActivationComplete;

    /// <summary>The main camera's pose before the close-up.</summary>
    public CameraState mainCameraState = new();

    /// <summary>The tools taken from the inventory for the current performance, given back should it fail; none when nothing is held back.</summary>
    public Dictionary<ToolType, int>? tools_withdrawed;

    /// <summary>The object's position when the target point was last worked out.</summary>
    public Vector3 lastPostion;

    private RecordAction? _action;
    private Collider? actionCollider;

    public delegate void OnActionEvent(string? action_id, bool success);

    public static List<Action>? ActionsOnScene => actionsOnScene;

    /// <summary>The action's row, looked up by its id until found and then kept; none when the table has no such row.</summary>
    public RecordAction? action => _action ??= action_id is null ? null : Actions.GetAction(action_id);

    /// <summary>How near the avatar must come; -1 without a row.</summary>
    public float Radius => action?.radius ?? -1f;

    public RecordAction.State State => state;

    public bool IsActivated => isBusy;

    public Collider? ActionCollider => actionCollider ??= GetComponent<Collider>();

    /// <summary>No required actions, or every one of them Done in the action graph; an id the graph lacks is not Done.</summary>
    public bool IsRequiredDone =>
        action is { } row
        && (row.required_ids is null || row.required_ids.TrueForAll(id => ActionsManager.Instance?.GetActionState(id)?.state == RecordAction.State.Done));

    /// <summary>The row refuses to act at all until its required actions are Done.</summary>
    public bool IsLocked => action is { lock_on_noready: true } && !IsRequiredDone;

    /// <summary>
    /// The action can be performed: it has a row, a graph state that is neither Unavailable nor
    /// Done, every required action Done, the required tools held and not less money than required.
    /// </summary>
    public bool IsReadyToDo
    {
        get
        {
            if (action is not { } row)
            {
                return false;
            }

            var graphState = ActionsManager.Instance?.GetActionState(action_id!);
            if (graphState is null || graphState.state is RecordAction.State.Unavailable or RecordAction.State.Done)
            {
                return false;
            }

            return IsRequiredDone
                && (row.required_tools is null || Account.HasTools(row.RequiredTools))
                && (row.required_money is null || !row.required_money.More(Account.GetMoney()));
        }
    }

    [ResetsStaticState]
    internal static void ResetStatics() => actionsOnScene = null;

    /// <summary>Adds the action to the scene's list, dropping the entries whose objects are gone.</summary>
    public static void Register(Action action)
    {
        actionsOnScene ??= [];
        if (actionsOnScene.Contains(action))
        {
            return;
        }

        actionsOnScene = [.. actionsOnScene.Where(IsAlive), action];
    }

    public static void UnRegister(Action action) => actionsOnScene?.Remove(action);

    /// <summary>The last registered live action whose row has the navigation id; none when there is none.</summary>
    public static Action? GetActionOnSceneByNavigationId(string? navigation_id) =>
        actionsOnScene?.LastOrDefault(a => IsAlive(a) && a.action is { } row && row.navigation_id == navigation_id);

    protected override void Start()
    {
        base.Start();
        Register(this);
        if (ActionsManager.Instance is { } graph)
        {
            graph.onActionStateChanged += OnActionStateChanged;
            graph.onActionActivateRequired += OnActionActivateRequired;
        }

        CheckState(true);
        ActionsManager.Instance?.CheckActivationRequired(action_id!);
        lastPostion = Transform.Position;
    }

    protected override void OnApplicationQuit() => DoOnDestroy();

    protected override void OnDestroy()
    {
        DoOnDestroy();
        EndTalkWithTheScene();
        AlarmRestoreCamera();
        if (ActionsManager.Instance is { } graph)
        {
            graph.onActionStateChanged -= OnActionStateChanged;
            graph.onActionActivateRequired -= OnActionActivateRequired;
        }

        var pending = actionOnDestroy;
        actionOnDestroy = null;
        pending?.Invoke();
    }

    /// <summary>The object goes: it leaves the scene's list, gives back the tools taken for an unfinished performance and stops its timer.</summary>
    public void DoOnDestroy()
    {
        UnRegister(this);
        BackWithdrawdTools();
        ieAction?.Stop();
        ieAction = null;
        ieOpenDialog?.Stop();
        ieOpenDialog = null;
    }
}
