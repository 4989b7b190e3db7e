using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Tables;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// A touchable object of a location that performs one row of the action table: a character, a
/// door, a thing on the ground. It follows its action's state in the action graph, tells the
/// avatar when the avatar comes within its reach and when it is tapped, and, when activated,
/// checks whether it is ready and performs its success or its failure: the avatar takes its
/// poses, and the performance completes after its duration, or at once without one.
/// </summary>
public class Action : TouchObject
{
    private const float MovedDistance = 0.01f;
    private const float DegreesToRadians = 3.1415927f / 180f;

    /// <summary>The actions of the scene, in the order they registered; none before the first.</summary>
    public static List<Action>? actionsOnScene;

    /// <summary>The id of the action's row.</summary>
    public string? action_id;

    /// <summary>The avatar's rotation at the action in Euler degrees; zero means the avatar faces the object.</summary>
    public Vector3 avatarRotation;

    /// <summary>Where the avatar stands to use the action; without one, a point before the object.</summary>
    public GameObject? targetPlace;

    public string avatarTriggerDialog = "idle";
    public string avatarTriggerAction = "do";
    public string avatarTriggerFail = "fail";

    /// <summary>How long the success plays before it completes; 0 or less completes at once.</summary>
    public float actionSuccessDuration = -1f;

    /// <summary>How long the failure plays before it completes; 0 or less completes at once.</summary>
    public float actionFailDuration = -1f;

    /// <summary>The mini-game played after a successful dialog; may be none.</summary>
    public MiniGame? miniGame;

    /// <summary>Raised at the end of every activation with whether it succeeded.</summary>
    public OnActionEvent? onActionActivated;

    /// <summary>Raised at the end of every completion with whether it succeeded.</summary>
    public OnActionEvent? onActionCompleted;

    /// <summary>The completion waiting for the end of the performance's duration.</summary>
    public Routine? ieAction;

    /// <summary>The state last shown.</summary>
    public RecordAction.State state;

    /// <summary>The avatar was within reach at the last frame's test.</summary>
    public bool isReached;

    /// <summary>The action is being performed: taps, reach tests and activation requests are ignored meanwhile.</summary>
    public bool isBusy;

    /// <summary>The caller's callback of the current activation, given the result at the completion.</summary>
    public System.Action<int>? onActivationComplete;

    /// <summary>The object's position when the target point was last worked out.</summary>
    public Vector3 lastPostion;

    private RecordAction? _action;
    private (bool Valid, Vector3 Point) targetPoint;
    private bool activating;
    private int? completedWhileActivating;

    public delegate void OnActionEvent(string? action_id, bool success);

    public static List<Action>? ActionsOnScene => actionsOnScene;

    /// <summary>The action's row, looked up by its id until found and then kept; none when the table has no such row.</summary>
    public RecordAction? action => _action ??= action_id is null ? null : Actions.GetAction(action_id);

    /// <summary>How near the avatar must come; -1 without a row.</summary>
    public float Radius => action?.radius ?? -1f;

    public RecordAction.State State => state;

    public bool IsActivated => isBusy;

    /// <summary>
    /// The set avatar rotation; when none is set, the turn about the up axis from the world's
    /// forward to the direction from the avatar to the object.
    /// </summary>
    public Vector3 AvatarRotation
    {
        get
        {
            if (avatarRotation != Vector3.Zero)
            {
                return avatarRotation;
            }

            if (AvatarController.Instance?.avatar.Live() is not { } body)
            {
                return Vector3.Zero;
            }

            var toObject = Transform.Position - body.Transform.Position;
            return new Vector3(0f, Vector3.SignedAngle(Vector3.Forward, toObject, Vector3.Up), 0f);
        }
    }

    /// <summary>
    /// Where the avatar stands to use the action, on the avatar's walk graph: the target place,
    /// else a point the radius before the object. Kept until the object moves.
    /// </summary>
    public Vector3 TargetPoint
    {
        get
        {
            if (targetPoint.Valid)
            {
                return targetPoint.Point;
            }

            var point = targetPlace.Live() is { } place ? place.Transform.Position : Transform.Position + Offset();
            if (AvatarController.Instance?.movingPath.Live() is { } walkGraph)
            {
                point = walkGraph.GetNearestPoint(point, false);
            }

            targetPoint = (true, point);
            return point;
        }
    }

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

    /// <summary>The last registered live action whose row has the navigation id; none when none has.</summary>
    public static Action? GetActionOnSceneByNavigationId(string navigation_id) =>
        actionsOnScene?.LastOrDefault(action => IsAlive(action) && action.action?.navigation_id == navigation_id);

    public float DistanceToAction(Vector3 avatarPos) => Vector3.Distance(avatarPos, TargetPoint);

    /// <summary>Always for a negative radius; otherwise when the point is strictly nearer than the radius.</summary>
    public bool IsActionReached(Vector3 avatarPos) => Radius < 0f || DistanceToAction(avatarPos) < Radius;

    /// <summary>Whether the action can be reached at all: with a collider or a row that needs none, and while shown, when the row hides it.</summary>
    public bool IsReadyToReach()
    {
        if (action is not { } row)
        {
            return false;
        }

        if (GetComponent<Collider>() is null && !row.reachable_without_collider)
        {
            return false;
        }

        if (!row.hide_on_unavailable)
        {
            return true;
        }

        return ActionsManager.Instance?.GetActionState(action_id!)?.state is RecordAction.State.Ready or RecordAction.State.Restarted;
    }

    /// <summary>Follows the action graph: the state is taken again when it changed, or always when asked.</summary>
    public void CheckState(bool anyway)
    {
        var graphState = ActionsManager.Instance?.GetActionState(action_id!)?.state ?? RecordAction.State.Unavailable;
        if (graphState != state || anyway)
        {
            SetState(graphState);
        }

        state = graphState;
    }

    /// <summary>Shows a state; an action that activates on becoming ready asks the avatar to activate it.</summary>
    public void SetState(RecordAction.State shown)
    {
        if (shown is (RecordAction.State.Ready or RecordAction.State.Restarted) && action is { activate_on_ready: true })
        {
            AvatarController.Instance?.AddToActivate(this);
        }
    }

    /// <summary>A tap of the player: ignored while the action is performed, else handed to the avatar.</summary>
    public override void OnTap()
    {
        Log.Info("OnTap: action=" + action_id + " isBusy=" + isBusy);
        if (isBusy)
        {
            Log.Info("!!! action " + action_id + " is busy!");
            return;
        }

        base.OnTap();
        AvatarController.Instance?.OnActionTap(this);
    }

    /// <summary>
    /// Performs the action when it is ready (its success), else its failure, unless the row
    /// refuses to act before its required actions are done. An action with a dialog opens it
    /// first; one without performs at once. Returns whether it was ready.
    /// </summary>
    public bool Activate(System.Action<int>? onActivationComplete)
    {
        Log.Info("Action.Activate action_id=" + action_id + " state=" + state);
        this.onActivationComplete = onActivationComplete;
        activating = true;
        bool success;
        try
        {
            success = IsReadyToDo;
            if (success)
            {
                Log.Info(action_id + " activated: success");
                PerformOrOpen(action!.ready_dialog_id, 1);
            }
            else
            {
                Log.Info(action_id + " activated: fail");
                if (!IsLocked)
                {
                    PerformOrOpen(action?.unavailable_dialog_id, -1);
                }
            }
        }
        finally
        {
            activating = false;
        }

        // A performance that completed inside its activation leaves the action free and the
        // avatar's body solid, and its listeners hear the activation before the completion.
        var completed = completedWhileActivating;
        completedWhileActivating = null;
        if (completed is null)
        {
            AvatarColliderEnabled(!success);
            isBusy = success;
        }

        onActionActivated?.Invoke(action_id, success);
        if (completed is { } result)
        {
            onActionCompleted?.Invoke(action_id, result >= 1);
        }

        return success;
    }

    /// <summary>The answer of the action's dialog arrives here and is performed.</summary>
    public void OnDialogComplete(int result) => DoAction(result);

    /// <summary>Plays the result on the avatar and completes after the result's duration, or at once without one.</summary>
    public void DoAction(int result)
    {
        var success = result >= 1;
        Log.Info("DoAction: " + action_id + " time=" + Time.GameTime.ToString(Time.Culture));
        AvatarController.Instance?.OnActionActivated(this, success);
        ieAction = null;
        var duration = success ? actionSuccessDuration : actionFailDuration;
        if (duration > 0f)
        {
            ieAction = StartRoutine(Tools.IEAction(duration, () => OnActionComplete(result)));
            return;
        }

        OnActionComplete(result);
    }

    /// <summary>
    /// The end of a performance: the avatar's body is solid again, the action free, the avatar
    /// hears the result, then the caller's callback and the listeners.
    /// </summary>
    public void OnActionComplete(int result)
    {
        Log.Info("OnActionComplete: name=" + Name + ", result=" + result.ToString(CultureInfo.InvariantCulture));
        ieAction = null;
        AvatarColliderEnabled(true);
        isBusy = false;
        AvatarController.Instance?.OnActionComplete(this, result);
        onActivationComplete?.Invoke(result);
        if (activating)
        {
            completedWhileActivating = result;
            return;
        }

        onActionCompleted?.Invoke(action_id, result >= 1);
    }

    /// <summary>Switches the avatar body's collider and gravity on or off.</summary>
    public static void AvatarColliderEnabled(bool isEnabled)
    {
        if (AvatarController.Instance?.avatar.Live() is not { } body)
        {
            return;
        }

        if (body.GetComponent<Collider>() is { } collider)
        {
            collider.Enabled = isEnabled;
        }

        if (body.GetComponent<Rigidbody>() is { } rigidbody)
        {
            rigidbody.UseGravity = isEnabled;
        }
    }

    /// <summary>The action graph asks for this action's activation.</summary>
    public void OnActionActivateRequired(string action_id)
    {
        if (action_id != this.action_id || isBusy)
        {
            return;
        }

        Log.Info("Action " + action_id + " activation is required");
        Activate(RequiredActivationDone);
    }

    public void RequiredActivationDone(int res) => Log.Info(action_id + ": RequiredActivationDone res=" + res.ToString(CultureInfo.InvariantCulture));

    public void OnActionStateChanged(RecordActionState changed) => CheckState(false);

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

    /// <summary>The reach test: the avatar hears of the first frame in which it stands within reach.</summary>
    protected override void Update()
    {
        var position = Transform.Position;
        if (Vector3.Distance(position, lastPostion) > MovedDistance)
        {
            lastPostion = position;
            targetPoint = default;
        }

        if (isBusy || action is not { } row || state == RecordAction.State.Done || AvatarController.Instance is not { } avatar || avatar.avatar.Live() is not { } body)
        {
            return;
        }

        if (IsReadyToReach() && IsActionReached(body.Transform.Position))
        {
            if (!isReached)
            {
                avatar.OnActionReached(this);
                if (row.activate_on_reach)
                {
                    Activate(null);
                }
            }

            isReached = true;
            return;
        }

        if (isReached)
        {
            CheckState(true);
        }

        isReached = false;
    }

    protected override void OnDestroy()
    {
        UnRegister(this);
        ieAction?.Stop();
        ieAction = null;
        if (ActionsManager.Instance is { } graph)
        {
            graph.onActionStateChanged -= OnActionStateChanged;
            graph.onActionActivateRequired -= OnActionActivateRequired;
        }
    }

    /// <summary>Performs the result at once without a dialog; with one, the avatar takes its dialog pose and the conversation begins.</summary>
    private void PerformOrOpen(string? dialog_id, int result)
    {
        if (string.IsNullOrEmpty(dialog_id))
        {
            DoAction(result);
            return;
        }

        AvatarController.Instance?.OnActionDialog(this);
    }

    /// <summary>
    /// The radius along the world's forward, turned by the avatar rotation read as radians in
    /// degrees, as the scenes' actions were placed with: for angles within a turn it stays close
    /// to the world's forward.
    /// </summary>
    private Vector3 Offset()
    {
        var rotation = AvatarRotation;
        return rotation == Vector3.Zero ? Vector3.Zero : Radius * (Quaternion.Euler(rotation * DegreesToRadians) * Vector3.Forward);
    }
}
