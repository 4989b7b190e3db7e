using Yardling.Engine.Diagnostics;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Story;

/// <summary>
/// One action of the table in the action graph: its row, its state record and its links to the
/// actions it waits for. A node listens to the nodes it links to and re-checks itself whenever one
/// of them has a state set; its own changes go to its listeners in the order they subscribed, the
/// dependent nodes first and the manager, which stores the change, last.
/// </summary>
public class ActionNode
{
    /// <summary>The nodes of the row's required ids: all Done before the action is Ready.</summary>
    public List<ActionNode>? readyRequired;

    /// <summary>The nodes of the row's done-on ids: all Done make the action Done by itself.</summary>
    public List<ActionNode>? doneRequired;

    /// <summary>The nodes of the row's activate-on ids: all Done ask for the action's activation.</summary>
    public List<ActionNode>? activateToRequired;

    /// <summary>The nodes of the row's activate-on-fail ids: all Failed ask for the action's activation.</summary>
    public List<ActionNode>? activateToRequiredFailed;

    public RecordAction? action;

    /// <summary>
    /// The state; at first the account's own saved record of the action (not a copy) when it has
    /// one that is not Unavailable, else none until the first state is set.
    /// </summary>
    public RecordActionState? state;

    /// <summary>The waiting restart of a Done action; none while no restart waits.</summary>
    public Routine? ieCheckState;

    // Counts the states set, so that a check can tell that its activation request already set one.
    private int statesSet;

    public ActionNode(RecordAction? action)
    {
        this.action = action;
        if (action is not null)
        {
            state = Account.GetSavedActionState(action.id);
        }
    }

    public ActionNode(string action_id)
        : this(Actions.GetAction(action_id))
    {
    }

    public delegate void OnActionStateChanged(RecordActionState state);

    public delegate void OnActionActivateRequired(ActionNode node);

    public event OnActionStateChanged? onActionStateChanged;

    /// <summary>Raised at every check of a node whose activation rule holds; the manager is its one handler.</summary>
    public event OnActionActivateRequired? onActionActivateRequired;

    public string? action_id => action?.id;

    /// <summary>Whether every node of the list has a record in the state; false for no list.</summary>
    public static bool IsAllState(List<ActionNode>? nodes, RecordAction.State state) =>
        nodes is not null && nodes.TrueForAll(node => node.state is not null && node.state.state == state);

    public static bool IsAllDone(List<ActionNode>? nodes) => IsAllState(nodes, RecordAction.State.Done);

    public static bool IsAllFailed(List<ActionNode>? nodes) => IsAllState(nodes, RecordAction.State.Failed);

    public RecordActionState? GetState() => state;

    public RecordAction.State GetStateState() => state?.state ?? RecordAction.State.Unavailable;

    /// <summary>
    /// Links the node to the nodes its row names, listening to each: once per required link,
    /// once per done-on link, and once for a node named by either or both activation lists.
    /// </summary>
    public void FindConnections(List<ActionNode> nodes)
    {
        if (action is null
            || (action.required_ids is null && action.done_on_ids is null && action.activate_on_ids is null && action.activate_on_fail_ids is null))
        {
            return;
        }

        foreach (var node in nodes)
        {
            var id = node?.action_id;
            if (id is null)
            {
                continue;
            }

            if (action.required_ids?.Contains(id) == true)
            {
                Link(ref readyRequired, node!);
            }

            if (action.done_on_ids?.Contains(id) == true)
            {
                Link(ref doneRequired, node!);
            }

            var activatesOnDone = action.activate_on_ids?.Contains(id) == true;
            var activatesOnFail = action.activate_on_fail_ids?.Contains(id) == true;
            if (activatesOnDone)
            {
                (activateToRequired ??= []).Add(node!);
            }

            if (activatesOnFail)
            {
                (activateToRequiredFailed ??= []).Add(node!);
            }

            if (activatesOnDone || activatesOnFail)
            {
                node!.onActionStateChanged += OnActionStateChangedEvent;
            }
        }
    }

    /// <summary>A linked node has had a state set: re-check this one.</summary>
    public void OnActionStateChangedEvent(RecordActionState? changed)
    {
        if (changed is not null)
        {
            CheckState();
        }
    }

    /// <summary>
    /// Re-evaluates the node. A Done action restarts once its restart delay has passed in real
    /// time since its Done date, or waits for the rest in game time; any other state asks for
    /// activation when due, then becomes Done when its done-on actions are, else Ready when its
    /// required actions are (set again even when it already is Ready). A state set while the
    /// activation ran (an action that completes at once) stands.
    /// </summary>
    public void CheckState()
    {
        if (GetStateState() == RecordAction.State.Done)
        {
            CheckRestart();
            return;
        }

        var setBefore = statesSet;
        CheckActivationRequired();
        if (statesSet != setBefore)
        {
            return;
        }

        if (doneRequired is not null && IsAllDone(doneRequired))
        {
            SetState(RecordAction.State.Done);
        }
        else if (readyRequired is null || IsAllDone(readyRequired))
        {
            SetState(RecordAction.State.Ready);
        }
    }

    /// <summary>
    /// Sets the state, keeping the saved date when the account already holds the action in this
    /// state (a Done action's date is the start of its restart delay), and announces it.
    /// </summary>
    public void SetState(RecordAction.State newState)
    {
        statesSet++;
        var record = state ??= new RecordActionState { action_id = action_id };
        record.state = newState;
        var saved = Account.GetSavedActionState(action_id);
        record.stateDate = saved is not null && saved.state == newState ? saved.stateDate : Time.UtcNow.ToFileTimeUtc();
        onActionStateChanged?.Invoke(record);
    }

    /// <summary>Asks for the action's activation when it is not Done and all its activate-on actions are Done, or all its activate-on-fail ones Failed.</summary>
    public void CheckActivationRequired()
    {
        if (GetStateState() != RecordAction.State.Done
            && onActionActivateRequired is not null
            && (IsAllDone(activateToRequired) || IsAllFailed(activateToRequiredFailed)))
        {
            onActionActivateRequired(this);
        }
    }

    /// <summary>The restart wait: the rest of the delay in game time, then a new check.</summary>
    public IEnumerator<object?> IECheckState(float delay)
    {
        yield return new WaitSeconds(delay);
        ieCheckState = null;
        CheckState();
    }

    /// <summary>Stops the waiting restart and stops listening to the linked nodes.</summary>
    public void Destroy()
    {
        if (ieCheckState is not null)
        {
            ieCheckState.Stop();
            ieCheckState = null;
        }

        Unlink(readyRequired);
        Unlink(doneRequired);
        Unlink(activateToRequired);
        Unlink(activateToRequiredFailed);
    }

    private void CheckRestart()
    {
        var restartDelay = action?.restart_delay ?? -1f;
        if (restartDelay < 0f)
        {
            return;
        }

        var elapsed = (Time.UtcNow - FileTime.ToDateTime(state!.stateDate)).TotalSeconds;
        if (elapsed >= restartDelay)
        {
            Log.Info(action_id + ": restart");
            SetState(RecordAction.State.Ready);
            return;
        }

        if (ieCheckState is not null)
        {
            Log.Info("ieCheckState != null");
            return;
        }

        var manager = ActionsManager.Instance;
        if (manager is null)
        {
            // Nothing is left waiting, so the next check may schedule the restart again.
            Log.Error("ActionsManager.Instance is null");
            return;
        }

        ieCheckState = manager.StartRoutine(IECheckState((float)(restartDelay - elapsed)));
    }

    private void Link(ref List<ActionNode>? links, ActionNode node)
    {
        (links ??= []).Add(node);
        node.onActionStateChanged += OnActionStateChangedEvent;
    }

    private void Unlink(List<ActionNode>? links)
    {
        if (links is null)
        {
            return;
        }

        foreach (var node in links)
        {
            node.onActionStateChanged -= OnActionStateChangedEvent;
        }
    }
}
