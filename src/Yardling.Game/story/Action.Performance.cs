using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Physics;
using Yardling.Engine.Timing;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.World;

namespace Yardling.Game.Story;

/// <summary>
/// Activating and performing the action: readiness, the success or the failure played on the
/// object and the avatar, breaking the other busy actions, and the completion that pays, charges,
/// sends through the gate and tells the task engine, the graph and the avatar.
/// </summary>
public partial class Action
{
    /// <summary>An hour's share that puts an hour just past the end of the day.</summary>
    private const float FirstMinuteOfTheNight = 1f / 60f;

    private bool activating;
    private int? completedWhileActivating;

    /// <summary>Whether the action is being performed, or its conversation is on show or waiting to be: it takes no second activation meanwhile.</summary>
    public bool IsUnderWay => isBusy || talking || ieOpenDialog is not null;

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

    /// <summary>
    /// Performs the action when it is ready (its success), else its failure, unless the row
    /// refuses to act before its required actions are done. An action with a dialog opens it
    /// first, with a close-up; one without performs at once. Returns whether it was ready and
    /// could be performed.
    /// </summary>
    public bool Activate(System.Action<int>? onActivationComplete)
    {
        Log.Info("Action.Activate action_id=" + action_id + " state=" + state);
        if (IsUnderWay)
        {
            // Asked for again by the graph, a tool or the phone while it goes on: one activation at
            // a time. The line differs from a refused tap's, which is the player's own.
            Log.Info("Action.Activate: " + action_id + " is under way");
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

        // A ready action that could not be performed (its dialog had no popup to open in) has failed.
        if (completed is < 1)
        {
            success = false;
        }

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
        SettleHeldBack();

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
}
