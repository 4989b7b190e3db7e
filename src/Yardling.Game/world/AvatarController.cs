using System.Globalization;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.World;

/// <summary>
/// The player's avatar: the walker that taps move. A tap on the ground runs it to the nearest
/// walkable point; a tap on an action queues the action when the avatar already stands within
/// its reach, and otherwise runs it to the action's target point. When it stops, the reached
/// actions of the tapped object are queued; in the next frame one queued action is chosen by a
/// fixed preference and activated, and taps stop moving the avatar until the action completes.
/// It takes the poses the action asks for, wears the skins actions award and spends stamina
/// while it moves.
/// </summary>
public class AvatarController : PersonController
{
    private static AvatarController? instance;

    /// <summary>A marker put at every tapped point, at height 0.</summary>
    public Transform? tapPointer;

    /// <summary>The actions waiting for activation, handled and dropped in the next frame.</summary>
    public List<Action>? actionsToActivate;

    /// <summary>The object of the tapped action that the avatar runs to; cleared at every stop.</summary>
    public GameObject? targetAction;

    /// <summary>While set, taps do not move the avatar.</summary>
    public bool isLocked;

    // The end of the win pose that frees the avatar again; a new lock or activation cancels it.
    private Routine? ieWinUnlock;

    /// <summary>The avatar of the loaded location; absent once its scene is gone.</summary>
    public static AvatarController? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    private Vector3 BodyPosition => avatar.Live()?.Transform.Position ?? Vector3.Zero;

    /// <summary>A tap on an action: queued when already within reach, else the avatar runs to it.</summary>
    public void OnActionTap(Action? action)
    {
        if (action is null)
        {
            Log.Error("AvatarController.OnActionTap: action is null");
            return;
        }

        var position = BodyPosition;
        var reached = action.IsActionReached(position);
        Log.Info("AvatarController.OnActionTap: " + action.action_id + " isReached=" + reached + " dist=" + action.DistanceToAction(position).ToString(CultureInfo.InvariantCulture));
        if (reached)
        {
            AddToActivate(action);
            return;
        }

        targetAction = action.GameObject;
        OnTargetTapPoint(action.TargetPoint);
    }

    /// <summary>Queues an action for the next frame; none and actions shown as Done are ignored.</summary>
    public void AddToActivate(Action? action)
    {
        if (action is null || action.state == RecordAction.State.Done)
        {
            return;
        }

        (actionsToActivate ??= []).Add(action);
    }

    /// <summary>Runs to the walkable point nearest to the point taken at height 0, unless taps are locked.</summary>
    public void OnTargetTapPoint(Vector3 pos)
    {
        if (isLocked || movingPath.Live() is not { } walkGraph)
        {
            return;
        }

        var ground = new Vector3(pos.x, 0f, pos.z);
        if (tapPointer.Live() is { } marker)
        {
            marker.Position = ground;
        }

        var goal = walkGraph.GetNearestPoint(ground, false);
        route = walkGraph.GetDirection(BodyPosition, goal);
        if (RouteLength > 0f)
        {
            GoTo(route, PersonState.Run);
        }
    }

    /// <summary>A tap on the screen: runs to what the ray from the main camera meets, when it meets anything.</summary>
    public void OnTargetTapScreen(Vector2 posScreen)
    {
        var hit = Hit(posScreen, 0f);
        if (hit.Collider is not null)
        {
            OnTargetTapPoint(hit.Point);
        }
    }

    /// <summary>
    /// Stops the avatar and queues the reached actions of the tapped object; it stands without a
    /// new pose when one of them is ready, so that the action's pose follows its running. The
    /// avatar's place is stored and saved.
    /// </summary>
    public override void StopMove(PersonState state)
    {
        var ready = false;
        if (targetAction.Live() is { } target)
        {
            var queue = actionsToActivate ??= [];
            var position = BodyPosition;
            foreach (var action in target.GetComponents<Action>())
            {
                if (!action.IsActionReached(position) || queue.Contains(action))
                {
                    continue;
                }

                queue.Add(action);
                if (ActionsManager.Instance?.GetActionState(action.action_id!)?.state is RecordAction.State.Ready or RecordAction.State.Restarted)
                {
                    ready = true;
                }
            }
        }

        targetAction = null;
        base.StopMove(ready ? PersonState.Unknown : PersonState.Idle);
        Account.SaveCurrentAvatarState();
        if (avatar.Live()?.GetComponent<Rigidbody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>An obstacle stops the avatar when it lies ahead along the leg under way; beside or behind, it walks on.</summary>
    public override void OnAvatarCollided(Vector3 dir, Collider? collider)
    {
        base.OnAvatarCollided(dir, collider);
        var left = currTarget - BodyPosition;
        var projection = Vector3.Project(left, dir).Normalized;
        if (Sign(projection.x) == Sign(dir.x) && Sign(projection.y) == Sign(dir.y) && Sign(projection.z) == Sign(dir.z))
        {
            Log.Info("obstacle collided: dir=" + dir + " proj=" + projection);
            StopMove(PersonState.Idle);
        }
    }

    /// <summary>The avatar came within an action's reach: it stops there and turns to the action.</summary>
    public void OnActionReached(Action action)
    {
        Log.Info("action is reached: " + action.action_id);
        StopMove(PersonState.Idle);
        TurnTo(action);
    }

    /// <summary>An action opens its dialog: the avatar turns to it and takes the dialog pose.</summary>
    public void OnActionDialog(Action action)
    {
        Log.Info("action dialog started: " + action.action_id);
        TurnTo(action);
        SetState(PersonState.Action, action.avatarTriggerDialog);
    }

    /// <summary>An action performs its success or failure: the avatar plays it, stands again after its duration, and taps stop moving it.</summary>
    public void OnActionActivated(Action action, bool success)
    {
        TurnTo(action);
        SetState(PersonState.Action, success ? action.avatarTriggerAction : action.avatarTriggerFail);
        if (!success)
        {
            SetState(PersonState.Idle, action.actionFailDuration);
        }
        else if (action.action is not { lock_avatar: true })
        {
            SetState(PersonState.Idle, action.actionSuccessDuration);
        }

        SetLocked(true);
    }

    /// <summary>
    /// An action completed: a success wears the skin it awards and plays the win pose (or frees
    /// the avatar at once, or keeps it locked when the row says so); a failure plays the fail
    /// trigger standing; either way taps move the avatar again.
    /// </summary>
    public void OnActionComplete(Action action, int result)
    {
        Log.Info("OnActionComplete  action_id=" + action.action_id + " result=" + result.ToString(CultureInfo.InvariantCulture));
        var row = action.action;
        if (result >= 1)
        {
            var skin = row?.award_avatar_skin ?? AvatarSkinType.Undefined;
            if (skin != AvatarSkinType.Undefined)
            {
                SetSkin(skin);
                Account.SetAvatarSkin(skin);
                Account.Save();
            }

            if (row is { lock_avatar: true })
            {
                return;
            }

            if (row is { no_win_animation: true })
            {
                SetLocked(false);
            }
            else
            {
                SetStateWin();
            }

            return;
        }

        if (result < 0)
        {
            SetState(PersonState.Idle, action.avatarTriggerFail);
        }

        SetLocked(false);
    }

    /// <summary>Sets the tap lock; for the scene's own interface and animation events.</summary>
    public void Lock(bool isLocked) => SetLocked(isLocked);

    /// <summary>The win pose: the model's win trigger, standing; taps move the avatar again once the pose has lasted.</summary>
    public void SetStateWin()
    {
        var model = avatar.Live()?.visual.Live();
        SetState(PersonState.Idle, model?.triggerWin);
        ieWinUnlock?.Stop();
        ieWinUnlock = IEAction(model?.stateWinDuration ?? PersonVisual.DefaultStateWinDuration, () =>
        {
            ieWinUnlock = null;
            isLocked = false;
        });
    }

    /// <summary>
    /// The action to activate from the queue: the first performable one that needs tools, else
    /// the first performable one that needs money the player has more than enough of, else the
    /// first performable one, else the first shown as Ready whose tools are held, else the first
    /// not Done that has a dialog for when it is not ready; none when no action passes.
    /// </summary>
    public Action? SelectActionToActivate(List<Action>? actionsToActivate)
    {
        if (actionsToActivate is not { Count: > 0 })
        {
            return null;
        }

        return actionsToActivate.Find(a => a.IsReadyToDo && a.action?.required_tools is not null)
            ?? actionsToActivate.Find(a => a.IsReadyToDo && a.action?.required_money is { } money && Account.GetMoney()?.More(money) == true)
            ?? actionsToActivate.Find(a => a.IsReadyToDo)
            ?? actionsToActivate.Find(a => a.state == RecordAction.State.Ready && (a.action?.required_tools is null || Account.HasTools(a.action.RequiredTools)))
            ?? actionsToActivate.Find(a => a.state != RecordAction.State.Done && !string.IsNullOrEmpty(a.action?.unavailable_dialog_id));
    }

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Log.Error("AvatarController is already on scene!");
            return;
        }

        Instance = this;
        Account.onAvatarStateWanted += SaveCurrentState;
    }

    /// <summary>Wears the saved skin, then stands as every walker starts.</summary>
    protected override void Start()
    {
        SetSkin(Account.GetAvatarSkin());
        base.Start();
    }

    /// <summary>Activates the best queued action and drops the rest, then spends stamina for walking or running.</summary>
    protected override void Update()
    {
        if (actionsToActivate is { } queue)
        {
            // A tap made before the player set off for another location is not taken up there.
            if (!Action.IsSceneBeingLeft && SelectActionToActivate(queue) is { } chosen)
            {
                SetLocked(true);

                // An action that set itself off as the avatar reached it is under way already:
                // the tap that brought the avatar there asks it once.
                if (!chosen.IsUnderWay)
                {
                    chosen.Activate(null);
                }
            }

            queue.Clear();
            actionsToActivate = null;
        }

        var state = avatar.Live()?.State;
        if (state == PersonState.Run)
        {
            Account.AddStamina(-Account.StaminaCostRun * Time.DeltaTime);
        }
        else if (state == PersonState.Walk)
        {
            Account.AddStamina(-Account.StaminaCostWalk * Time.DeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Account.onAvatarStateWanted -= SaveCurrentState;
    }

    /// <summary>Stores where the avatar stands in the current location and where the main camera is, and saves; without all four, nothing.</summary>
    private void SaveCurrentState()
    {
        var location = Location.currentLocation;
        var body = avatar.Live();
        var camera = Camera.Main;
        if (location is null || body is null || camera is null)
        {
            return;
        }

        Account.SetAvatarState(location.location_id, body.Transform.Position, body.Transform.Rotation, camera.Transform.Position);
        Account.Save();
    }

    private void SetLocked(bool value)
    {
        ieWinUnlock?.Stop();
        ieWinUnlock = null;
        isLocked = value;
    }

    private void TurnTo(Action action)
    {
        var rotation = action.AvatarRotation;
        if (rotation != Vector3.Zero && avatar.Live() is { } body)
        {
            body.Transform.Rotation = Quaternion.Euler(rotation);
        }
    }
}
