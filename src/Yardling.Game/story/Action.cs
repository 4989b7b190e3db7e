using System.Globalization;
using Yardling.Engine.Animation;
using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Engine.Tweens;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Services;
using Yardling.Game.Tables;
using Yardling.Game.UI;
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
public class Action : TouchObject
{
    /// <summary>Seconds the camera takes to move to a close-up and back.</summary>
    public const float cameraFocusTime = 0.5f;

    private const float MovedDistance = 0.01f;
    private const float DegreesToRadians = 3.1415927f / 180f;
    private const float ToolStepSeconds = 0.2f;

    /// <summary>An hour's share that puts an hour just past the end of the day.</summary>
    private const float FirstMinuteOfTheNight = 1f / 60f;

    /// <summary>How far off the ground a standing place may be and still count as on it.</summary>
    private const float GroundTolerance = 0.001f;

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
    private (bool Valid, Vector3 Point) targetPoint;
    private bool activating;
    private int? completedWhileActivating;

    // The conversation waiting for the one on show to end.
    private Routine? ieOpenDialog;

    // The action's own conversation is on show, until its answer comes back.
    private bool talking;

    // Removals of required tools still waiting on the root, so that giving back never returns a unit that was not taken.
    private readonly List<(ToolType Tool, Routine Routine)> pendingRemovals = [];

    public delegate void OnActionEvent(string? action_id, bool success);

    public static List<Action>? ActionsOnScene => actionsOnScene;

    /// <summary>The action's row, looked up by its id until found and then kept; none when the table has no such row.</summary>
    public RecordAction? action => _action ??= action_id is null ? null : Actions.GetAction(action_id);

    /// <summary>How near the avatar must come; -1 without a row.</summary>
    public float Radius => action?.radius ?? -1f;

    public RecordAction.State State => state;

    public bool IsActivated => isBusy;

    public Collider? ActionCollider => actionCollider ??= GetComponent<Collider>();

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
            if (Math.Abs(point.y) < GroundTolerance)
            {
                // A walking figure's height drifts by rounding; off the ground by a hair it would
                // be moved onto the border of the walk graph's square instead of staying inside it.
                point.y = 0f;
            }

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

    /// <summary>The last registered live action whose row has the navigation id; none when there is none.</summary>
    public static Action? GetActionOnSceneByNavigationId(string? navigation_id) =>
        actionsOnScene?.LastOrDefault(a => IsAlive(a) && a.action is { } row && row.navigation_id == navigation_id);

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

        if (ActionCollider is null && !row.reachable_without_collider)
        {
            return false;
        }

        if (!row.hide_on_unavailable)
        {
            return true;
        }

        return ActionsManager.Instance?.GetActionState(action_id!)?.state is RecordAction.State.Ready or RecordAction.State.Restarted;
    }

    /// <summary>Follows the action graph: the state is shown again when it changed, or always when asked.</summary>
    public void CheckState(bool anyway)
    {
        var graphState = ActionsManager.Instance?.GetActionState(action_id!)?.state ?? RecordAction.State.Unavailable;
        if (graphState != state || anyway)
        {
            SetState(graphState);
        }

        state = graphState;
    }

    /// <summary>Shows a state: the object's trigger, pose and visibility, and the objects shown only before or after it is done.</summary>
    public void SetState(RecordAction.State shown)
    {
        switch (shown)
        {
            case RecordAction.State.Unavailable:
                RestorePosition(false);
                SetTrigger(triggerIdle);
                if (action is { hide_on_unavailable: true })
                {
                    GameObject.SetActive(false);
                }

                break;
            case RecordAction.State.Done:
                RestorePosition(true);
                SetTrigger(triggerDone);
                if (action is { hide_on_done: true })
                {
                    GameObject.SetActive(false);
                }

                break;
            case RecordAction.State.Ready or RecordAction.State.Restarted:
                RestorePosition(true);
                SetReady();
                break;
        }

        var done = shown == RecordAction.State.Done;
        foreach (var shownBefore in hideOnDone ?? [])
        {
            shownBefore.Live()?.SetActive(!done);
        }

        foreach (var shownAfter in unhideOnDone ?? [])
        {
            shownAfter.Live()?.SetActive(done);
        }
    }

    /// <summary>Shows the object ready; an action that activates on becoming ready asks the avatar to activate it instead of playing its ready trigger.</summary>
    public void SetReady()
    {
        GameObject.SetActive(true);
        if (action is { activate_on_ready: true })
        {
            AvatarController.Instance?.AddToActivate(this);
        }
        else
        {
            SetTrigger(triggerReady);
        }
    }

    /// <summary>Fires an animator trigger; the idle trigger plays the idle sound when it is new.</summary>
    public void SetTrigger(string t)
    {
        if (animator.Live() is not { } objectAnimator)
        {
            return;
        }

        objectAnimator.SetTrigger(t);
        if (t == triggerIdle && t != currTrigger)
        {
            PlayAudio(audioIdle);
        }

        currTrigger = t;
    }

    /// <summary>
    /// Puts the object in its stored place, else in its home pose, which the first showing as
    /// Ready or Done stores, so that from then on the stored place wins.
    /// </summary>
    public void RestorePosition(bool savePosition)
    {
        if (Account.GetPlace(action_id) is { } place)
        {
            Transform.SetPositionAndRotation(place.position, place.rotation);
            return;
        }

        if (transformFrom.Live() is not { } home)
        {
            return;
        }

        Transform.SetPositionAndRotation(home.Transform.Position, home.Transform.Rotation);
        if (savePosition)
        {
            Account.AddPlace(action_id, Location.currentLocation?.location_id, Transform);
            Account.Save();
        }
    }

    /// <summary>Plays a sound of the action, unless the same clip is still playing there.</summary>
    public void PlayAudio(AudioClip? clip)
    {
        Log.Info("->->-> Action.PlayAudio: name=" + Name + " clip=" + (clip?.Name ?? "null"));
        var player = audioSource.Live() ?? GameObject;
        var source = player.GetComponent<Engine.Audio.AudioSource>();
        if (source is null || !source.IsPlaying || source.clip != clip)
        {
            Tools.PlayAudio(player, clip);
            return;
        }

        Log.Info("->->-> Action.PlayAudio igonred");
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
    /// first, with a close-up; one without performs at once. Returns whether it was ready.
    /// </summary>
    public bool Activate(System.Action<int>? onActivationComplete)
    {
        Log.Info("Action.Activate action_id=" + action_id + " state=" + state);
        if (isBusy || talking || ieOpenDialog is not null)
        {
            // Reached and tapped in one frame, or asked for again by the graph: one activation at a time.
            Log.Info("!!! action " + action_id + " is busy!");
            return false;
        }

        this.onActivationComplete = onActivationComplete;
        activating = true;
        bool success;
        try
        {
            success = IsReadyToDo;
            if (success)
            {
                Log.Info(action_id + " activated: success");
                if (action!.use_tool_before_dialog)
                {
                    UseRequiredTools();
                }

                PerformOrOpen(action.ready_dialog_id, 1);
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

        // A performance that completed inside its activation leaves the action free, the camera
        // where it was and the avatar's body solid, and its listeners hear the activation before the completion.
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

    /// <summary>The graph asks for this action's activation; ignored while it is performed.</summary>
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

    /// <summary>
    /// The answer of the action's dialog: a success with a mini-game plays it, whose result
    /// completes the action; else the answer is performed. A conversation that ends after the
    /// player has left has nothing left to perform: the object gave back what it took as it went.
    /// </summary>
    public void OnDialogComplete(int result)
    {
        talking = false;
        if (!IsAlive(this))
        {
            return;
        }

        if (result > 0 && miniGame.Live() is { } game)
        {
            game.Play(this, OnActionComplete);
            return;
        }

        DoAction(result);
    }

    /// <summary>
    /// Plays the result on the object and the avatar and completes after the result's duration,
    /// or at once without one. A failure that asked for coins offers the cheapest pack that covers
    /// the missing money; a success of a row that breaks the others breaks every busy action first.
    /// </summary>
    public void DoAction(int result)
    {
        var success = result >= 1;
        SetTrigger(success ? triggerAction : triggerFail);
        Log.Info("DoAction: " + action_id + " time=" + Time.GameTime.ToString(Time.Culture));
        AvatarController.Instance?.OnActionActivated(this, success);
        ieAction = null;
        IEnumerator<object?>? completion = null;
        if (!success)
        {
            if (actionFailDuration > 0f)
            {
                completion = IEAction(actionFailDuration, () => OnActionComplete(result));
            }
            else
            {
                OnActionComplete(result);
            }

            if (audioFail is not null)
            {
                PlayAudio(audioFail);
                StartRoutine(Tools.IEAction(audioFail.Length, () => PlayAudio(audioIdle)));
            }
            else
            {
                PlayAudio(audioIdle);
            }

            if (result == -2)
            {
                MenuBank.Instance?.OnPurchase(IAP.GetMinProductForActionId(action_id));
            }
        }
        else
        {
            if (actionSuccessDuration > 0f)
            {
                completion = IEAction(actionSuccessDuration, () => OnActionComplete(result));
            }

            PlayAudio(audioAction);
            if (action is { breack_other_actions: true })
            {
                var wasBusy = isBusy;
                BreakOtherActions();
                if (wasBusy && !isBusy)
                {
                    // The breaking action was among the busy ones and has failed: its success is gone.
                    return;
                }
            }
        }

        if (completion is not null)
        {
            ieAction = StartRoutine(completion);
        }
        else if (success)
        {
            OnActionComplete(result);
        }
    }

    /// <summary>Breaks every busy action of the scene, in the order they registered.</summary>
    public void BreakOtherActions()
    {
        // Breaking one may start or drop others, so the list is walked as it was; with none busy there is nothing to walk.
        if (actionsOnScene is not { } actions || !actions.Exists(other => IsAlive(other) && other.isBusy))
        {
            return;
        }

        foreach (var other in actions.ToArray())
        {
            if (IsAlive(other) && other.isBusy)
            {
                other.BreakAction();
            }
        }
    }

    /// <summary>Stops the performance's timer; a busy action fails, giving back what it took.</summary>
    public void BreakAction()
    {
        ieAction?.Stop();
        ieAction = null;
        ieOpenDialog?.Stop();
        ieOpenDialog = null;
        if (isBusy)
        {
            OnActionComplete(-1);
        }
    }

    /// <summary>
    /// The required tools as units per tool, in the row's order: one per listed entry, or for a
    /// row that uses them all, as many of the first entry's tool as the player holds; none when
    /// the row requires no tools.
    /// </summary>
    public Dictionary<ToolType, int>? DefineRequiredTools()
    {
        if (action?.required_tools is not { } required)
        {
            return null;
        }

        var tools = new Dictionary<ToolType, int>();
        foreach (var tool in required)
        {
            if (tools.TryGetValue(tool, out var count))
            {
                tools[tool] = count + 1;
            }
            else
            {
                tools[tool] = action.required_tool_useall ? Account.GetToolsCount(tool) : 1;
            }
        }

        return tools;
    }

    /// <summary>How many entries of the tool the row requires; 0 without a row.</summary>
    public int ToolsCount(ToolType tool) => action?.required_tools?.Count(required => required == tool) ?? 0;

    /// <summary>How many times the award is paid for the tools: once without tools, else once per full set of each tool.</summary>
    public int DefineAwardsCount(Dictionary<ToolType, int>? tools)
    {
        if (tools is null)
        {
            return 1;
        }

        var count = 0;
        foreach (var (tool, units) in tools)
        {
            var perSet = ToolsCount(tool);
            if (perSet > 0)
            {
                count += units / perSet;
            }
        }

        return count;
    }

    /// <summary>
    /// Takes the required tools, one unit every 0.2 s on the root so that it finishes whatever
    /// happens to the scene, pays the award money for them and holds them back for a failure.
    /// </summary>
    public void UseRequiredTools()
    {
        var tools = DefineRequiredTools();
        var awards = DefineAwardsCount(tools);
        if (tools is not null)
        {
            var delay = 0f;
            foreach (var (tool, units) in tools)
            {
                for (var unit = 0; unit < units; unit++)
                {
                    var removal = RunOnRoot(delay, () => RemoveOneUnit(tool));
                    pendingRemovals.Add((tool, removal));
                    delay += ToolStepSeconds;
                }
            }
        }

        if (action?.award is { } award && awards >= 1)
        {
            Account.AddMoney(award, awards);
        }

        tools_withdrawed = tools;
    }

    /// <summary>
    /// Gives back the tools held back, and takes back the award money paid for them. A unit whose
    /// removal has not run yet was never taken: its removal is cancelled and it is not given.
    /// </summary>
    public void BackWithdrawdTools()
    {
        if (tools_withdrawed is not { } withdrawn)
        {
            return;
        }

        if (action?.award is { } award)
        {
            Account.DecMoney(award, DefineAwardsCount(withdrawn));
        }

        var taken = new Dictionary<ToolType, int>(withdrawn);
        foreach (var (tool, removal) in pendingRemovals)
        {
            if (removal.IsRunning)
            {
                removal.Stop();
                taken[tool]--;
            }
        }

        pendingRemovals.Clear();
        Account.AddTool(taken);
        Account.Save();
        withdrawn.Clear();
        tools_withdrawed = null;
    }

    /// <summary>
    /// The end of a performance. A failure shows the action Ready again and gives back what it
    /// took; a success gives the award tools, charges the money, takes the tools (unless taken
    /// before the dialog) and may start the switch to the gate location. Then the task engine,
    /// the graph and the avatar hear the result, the navigation journal learns the action, and
    /// the caller's callback and the listeners follow.
    /// </summary>
    public void OnActionComplete(int result)
    {
        Log.Info("OnActionComplete: name=" + Name + ", result=" + result.ToString(CultureInfo.InvariantCulture));
        ieAction = null;
        UnFocus(null);
        AvatarColliderEnabled(true);
        var success = result >= 1;
        var row = action;
        if (!success)
        {
            // Shown only: the shown state keeps its value, so the graph's next change is drawn.
            SetState(RecordAction.State.Ready);
            isBusy = false;
            BackWithdrawdTools();
        }
        else
        {
            isBusy = false;
            if (row is { oncomplete_day_hour: >= 0f })
            {
                var hour = HourOnArrival(row.oncomplete_day_hour, row.gate_location_id);
                var stamina = row.add_stamina;
                var earnedIn = Account.record;
                actionOnDestroy = () =>
                {
                    // A restart in between begins a new game, which this success is no part of.
                    if (Account.record != earnedIn)
                    {
                        return;
                    }

                    Account.SetDayHour(hour);
                    Account.AddStamina(stamina);
                    Account.Save();
                };
            }

            GiveAwardTools(row?.award_tools);
            if (row?.required_money is { } price)
            {
                Account.DecMoney(price, 1);
            }

            if (row is { use_tool_before_dialog: false })
            {
                UseRequiredTools();
            }

            if (!string.IsNullOrEmpty(row?.gate_location_id) && Locations.Instance?.GetLocation(row.gate_location_id) is not null)
            {
                Root.Instance?.GoThroughGate(row.gate_location_id);
            }

            Account.Save();
        }

        // Tools taken for a success stay taken.
        tools_withdrawed?.Clear();
        tools_withdrawed = null;
        pendingRemovals.Clear();

        var finalState = success ? RecordAction.State.Done : RecordAction.State.Failed;
        TasksManager.Instance?.OnActionStateChanged(new RecordActionState { action_id = action_id, state = finalState, stateDate = 0 });
        ActionsManager.Instance?.SetActionState(action_id!, finalState);
        AvatarController.Instance?.OnActionComplete(this, result);
        if (!string.IsNullOrEmpty(row?.navigation_id))
        {
            Account.AddNavigatedAction(row.navigation_id);
            Account.Save();
        }

        onActivationComplete?.Invoke(result);
        if (activating)
        {
            completedWhileActivating = result;
            return;
        }

        onActionCompleted?.Invoke(action_id, success);
    }

    /// <summary>A routine for the action's own object: waits the seconds of game time, then calls the callback once.</summary>
    public IEnumerator<object?> IEAction(float delay, System.Action? callback) => Tools.IEAction(delay, callback);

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

    /// <summary>
    /// Left during a close-up: the camera is put back at once where the player had it and the
    /// account stores that pose, so a game left mid-action resumes with the player's camera.
    /// </summary>
    public void AlarmRestoreCamera()
    {
        if (!mainCameraState.saved || cameraView is null)
        {
            return;
        }

        mainCameraState.saved = false;
        if (TouchObjectsController.MainCamera is null)
        {
            Account.SetAvatarCameraState(mainCameraState.position);
            Account.Save();
            return;
        }

        FocusOn(mainCameraState.position, mainCameraState.rotation, mainCameraState.fieldOfView, null, 0f);
        Account.SaveCurrentAvatarState();
    }

    /// <summary>Moves the main camera to the close-up of the action, keeping the pose it leaves.</summary>
    public void Focus(string? callback)
    {
        if (cameraView.Live() is not { } view || TouchObjectsController.MainCamera is not { } camera)
        {
            return;
        }

        mainCameraState.position = camera.Transform.Position;
        mainCameraState.rotation = camera.Transform.Rotation;
        mainCameraState.fieldOfView = camera.fieldOfView;
        mainCameraState.saved = true;
        FocusOn(view.Transform.Position, view.Transform.Rotation, view.fieldOfView, callback, cameraFocusTime);
    }

    /// <summary>Moves the main camera back to the pose it had before the close-up.</summary>
    public void UnFocus(string? callback)
    {
        if (cameraView is null || !mainCameraState.saved)
        {
            return;
        }

        FocusOn(mainCameraState.position, mainCameraState.rotation, mainCameraState.fieldOfView, callback, cameraFocusTime);
        mainCameraState.saved = false;
    }

    /// <summary>
    /// Moves the main camera to a pose: linearly over the time (0.5 s for a negative one), its
    /// field of view by a tween of the default length, or at once for a time of 0. The callback,
    /// a method of the action's object, runs when the move ends.
    /// </summary>
    public void FocusOn(Vector3 pos, Quaternion rot, float fov, string? callback, float time)
    {
        if (TouchObjectsController.MainCamera is not { } camera)
        {
            return;
        }

        var t = time < 0f ? cameraFocusTime : time;
        var target = camera.GameObject;
        if (t <= 0f)
        {
            camera.Transform.SetPositionAndRotation(pos, rot);
            camera.fieldOfView = fov;
            return;
        }

        var move = Tween.Hash("position", pos, "time", t, "easetype", "linear");
        if (callback is not null)
        {
            move["oncompletetarget"] = GameObject;
            move["oncomplete"] = callback;
        }

        Tween.MoveTo(target, move);
        Tween.RotateTo(target, Tween.Hash("rotation", rot.EulerAngles, "time", t, "easetype", "linear"));
        Tween.ValueTo(target, Tween.Hash("from", camera.fieldOfView, "to", fov, "onupdatetarget", GameObject, "onupdate", nameof(SetCameraFOV)));
    }

    /// <summary>Sets the main camera's field of view; each step of the close-up's field-of-view tween calls it by name.</summary>
    public void SetCameraFOV(float fov)
    {
        if (TouchObjectsController.MainCamera is { } camera)
        {
            camera.fieldOfView = fov;
        }
    }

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

    protected override void OnApplicationQuit() => DoOnDestroy();

    protected override void OnDestroy()
    {
        DoOnDestroy();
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

    /// <summary>Performs the result at once without a dialog; with one, the conversation begins with its pose, sound and close-up.</summary>
    private void PerformOrOpen(string? dialog_id, int result)
    {
        if (string.IsNullOrEmpty(dialog_id))
        {
            DoAction(result);
            if (result > 0 && completedWhileActivating is null)
            {
                Focus(null);
            }

            return;
        }

        if (MenuDialog.Instance is not { } popup)
        {
            Log.Warning("Action.Activate: there is no dialog popup for " + dialog_id);
            OnActionComplete(-1);
            return;
        }

        ieOpenDialog?.Stop();
        ieOpenDialog = null;
        if (popup.isOn)
        {
            // Another conversation is on show: this one begins once it has ended, so that the
            // other keeps its callback and its close-up.
            ieOpenDialog = StartRoutine(OpenDialogWhenFree(popup, dialog_id));
            return;
        }

        OpenDialog(popup, dialog_id);
    }

    private IEnumerator<object?> OpenDialogWhenFree(MenuDialog popup, string dialog_id)
    {
        yield return new WaitUntil(() => !IsAlive(popup) || popup is { isOn: false, isBusy: false });
        ieOpenDialog = null;
        if (!IsAlive(popup))
        {
            OnActionComplete(-1);
            yield break;
        }

        OpenDialog(popup, dialog_id);
    }

    private void OpenDialog(MenuDialog popup, string dialog_id)
    {
        SetTrigger(triggerDialog);
        AvatarController.Instance?.OnActionDialog(this);
        PlayAudio(audioDialog);
        talking = true;
        popup.SwitchOn();
        popup.Set(dialog_id, OnDialogComplete);
        Focus(null);
    }

    /// <summary>
    /// The hour a success sets: the row's, except that a gate into a night location is passed at
    /// night. The hunters' rows send the caught player back into the night at 21 o'clock, which
    /// still counts as day and would send him on to the day twin and back again.
    /// </summary>
    private static float HourOnArrival(float hour, string? gate_location_id)
    {
        var gate = Locations.Instance?.GetLocation(gate_location_id);
        var intoTheNight = !string.IsNullOrEmpty(gate?.id_day);
        var countsAsDay = hour >= Account.dayHourFrom && hour <= Account.dayHourTo;
        return intoTheNight && countsAsDay ? Account.dayHourTo + FirstMinuteOfTheNight : hour;
    }

    /// <summary>A delayed step on the root, which outlives the scene; on the action's own object when there is no root.</summary>
    private Routine RunOnRoot(float delay, System.Action step)
    {
        var host = (Behaviour?)Root.Instance ?? this;
        return host.StartRoutine(Tools.IEAction(delay, step));
    }

    /// <summary>Takes one unit of a required tool; the inventory panel shows it leave from the action's place.</summary>
    private void RemoveOneUnit(ToolType tool)
    {
        Account.RemoveTool(new ToolReport(tool, CurrentPosition(), false, true));
        Account.Save();
    }

    private void GiveAwardTools(List<ToolType>? tools)
    {
        for (var i = 0; i < (tools?.Count ?? 0); i++)
        {
            var tool = tools![i];
            RunOnRoot(i * ToolStepSeconds, () =>
            {
                Account.AddTool(new ToolReport(tool, CurrentPosition(), false, false), true);
                Account.Save();
            });
        }
    }

    /// <summary>Where the action stands; after its object is gone, where it stood last.</summary>
    private Vector3 CurrentPosition() => IsAlive(this) ? Transform.Position : lastPostion;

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
