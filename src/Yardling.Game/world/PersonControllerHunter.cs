using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Routines;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.World;

/// <summary>
/// A night hunter: every few seconds it asks the walk graph for a route that brings its target
/// place onto its target and walks it at its own speed. It halts while one of its actions is
/// under way and moves on after one completes. When the location starts with the avatar close
/// to its actions, they are switched off for 5 seconds before its patrol begins. While the
/// player cannot act (a popup holds the world's touches, he sleeps in a hiding place, or he is
/// on his way to another location) the hunter stands and its actions cannot be reached; it goes
/// on when he can act again.
/// </summary>
public class PersonControllerHunter : PersonController
{
    private const float WaitForAvatarSeconds = 5f;

    /// <summary>What the hunter pursues.</summary>
    public Transform? target;

    /// <summary>A point that goes with the hunter and is to be brought onto the target.</summary>
    public Transform? targetPlace;

    /// <summary>Seconds between two route searches.</summary>
    public float targetSearchDelay = 3f;

    /// <summary>The hunter's walking speed; the scene's animations may change it.</summary>
    public float avatarSpeed = 1f;

    /// <summary>Seconds between the hunter's steps; the scene's animations may change it.</summary>
    public float avatarStepDelay = 0.25f;

    /// <summary>The quest's actions that go with the hunter.</summary>
    public List<Action?>? actions;

    /// <summary>The held timer of the next route search.</summary>
    public Routine? ieCheckTarget;

    /// <summary>The held wait before the patrol, while the avatar starts close to the actions.</summary>
    public Routine? ieWaitForAvatarOut;

    /// <summary>The hunter stands because the player cannot act.</summary>
    public bool isHeld;

    /// <summary>The patrol has started: the actions are on unless the hunter is held.</summary>
    private bool patrolling;

    /// <summary>
    /// Whether the player cannot act: a popup that holds the world's touches is open (any of them,
    /// however the one lock flag they share was last set), he sleeps in a hiding place, or he is
    /// leaving the location.
    /// </summary>
    public static bool PlayerCannotAct =>
        Menu.OpenMenuList().Exists(static menu => menu.lockTouchObjects)
        || Root.Instance?.IsSwitchingLocation == true
        || Action.ActionsOnScene?.Exists(action => IsAlive(action) && action.isBusy && action.action?.actionType == RecordAction.Type.PlaceToHide) == true;

    /// <summary>Whether the avatar stands within twice the radius of one of the hunter's actions from its target point.</summary>
    public bool IsAvatarReached
    {
        get
        {
            if (AvatarController.Instance?.avatar.Live() is not { } body || actions is null)
            {
                return false;
            }

            var position = body.Transform.Position;
            return actions.Exists(action => action.Live() is { } live && Vector3.Distance(position, live.TargetPoint) <= live.Radius + live.Radius);
        }
    }

    /// <summary>Switches the hunter's actions on or off; an action switched off cannot be reached.</summary>
    public void ActionsEnable(bool enable)
    {
        foreach (var action in actions ?? [])
        {
            if (action.Live() is { } live)
            {
                live.Enabled = enable;
            }
        }
    }

    /// <summary>Switches the actions on, listens to them and starts searching for routes.</summary>
    public void StartPatrol()
    {
        StopWaitForAvatar();
        patrolling = true;
        ActionsEnable(!isHeld);
        avatarSpeedWalk = avatarSpeed;
        avatarStepDelayWalk = avatarStepDelay;
        foreach (var action in actions ?? [])
        {
            if (action.Live() is { } live)
            {
                live.onActionActivated += OnActionActivated;
                live.onActionCompleted += OnActionCompleted;
            }
        }

        CheckTarget();
    }

    public void StopWaitForAvatar()
    {
        ieWaitForAvatarOut?.Stop();
        ieWaitForAvatarOut = null;
    }

    /// <summary>
    /// Unless busy or the player cannot act, walks toward where the body must stand for the
    /// target place to be on the target, when that route is longer than half the way left; then
    /// schedules the next search.
    /// </summary>
    public void CheckTarget()
    {
        if (!isBusy && !PlayerCannotAct && avatar.Live() is { } body && target.Live() is { } pursued && targetPlace.Live() is { } place)
        {
            var offset = place.Position - body.Transform.Position;
            var goal = pursued.Position - offset;
            route = movingPath.Live()?.GetDirection(body.Transform.Position, goal);
            if (NodeSquare.GetDirectionLength(route) > offset.Magnitude / 2f)
            {
                GoTo(route, PersonState.Walk);
            }
        }

        ieCheckTarget?.Stop();
        ieCheckTarget = IEAction(targetSearchDelay, () =>
        {
            ieCheckTarget = null;
            CheckTarget();
        });
    }

    /// <summary>One of the hunter's actions began: the hunter halts where it is.</summary>
    public void OnActionActivated(string? action_id, bool success)
    {
        isBusy = true;
        StopMove(PersonState.Idle);
    }

    /// <summary>One of the hunter's actions completed: the hunter moves on at the next search.</summary>
    public void OnActionCompleted(string? action_id, bool success) => isBusy = false;

    protected override void OnEnable()
    {
        if (ieCheckTarget is null)
        {
            CheckTarget();
        }
    }

    protected override void OnDisable()
    {
        StopWaitForAvatar();
        ieCheckTarget?.Stop();
        ieCheckTarget = null;
    }

    protected override void Start()
    {
        base.Start();
        if (IsAvatarReached)
        {
            ActionsEnable(false);
            ieWaitForAvatarOut = IEAction(WaitForAvatarSeconds, StartPatrol);
            return;
        }

        StartPatrol();
    }

    /// <summary>Takes the speed and the step delay afresh, so that the scene's animations of them count from the next leg and step.</summary>
    protected override void Update()
    {
        avatarSpeedWalk = avatarSpeed;
        avatarStepDelayWalk = avatarStepDelay;
        if (PlayerCannotAct != isHeld)
        {
            SetHeld(!isHeld);
        }
    }

    /// <summary>Stands the hunter and switches its actions off while the player cannot act; afterwards switches them on again and searches at once.</summary>
    private void SetHeld(bool held)
    {
        isHeld = held;
        if (held)
        {
            if (!isBusy)
            {
                StopMove(PersonState.Idle);
            }

            if (patrolling)
            {
                ActionsEnable(false);
            }

            return;
        }

        if (patrolling)
        {
            ActionsEnable(true);
        }

        CheckTarget();
    }
}
