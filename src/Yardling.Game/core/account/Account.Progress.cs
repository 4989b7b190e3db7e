using System.Globalization;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// The player's progress: the saved action states, the navigated actions, the tutorials seen,
/// the tasks, and the locations open.
/// </summary>
public static partial class Account
{
    /// <summary>
    /// Stores an action's state as the last record of the saved states, replacing every earlier
    /// record of the action. Done also marks the saved records of every action it requires,
    /// directly or not, Done in place. The first completion of an action raises <see cref="onActionFirstDone"/>.
    /// </summary>
    public static void SetActionState(string? action_id, RecordAction.State action_state, long stateDate)
    {
        if (action_id is null)
        {
            return;
        }

        if (action_state == RecordAction.State.Done
            && GetSavedActionState(action_id)?.state is not (RecordAction.State.Done or RecordAction.State.Restarted))
        {
            onActionFirstDone?.Invoke(action_id);
        }

        var prerequisites = Actions.GetPrevoiusIds(action_id);
        var states = Current.actions_states ??= [];
        var markPrerequisites = action_state == RecordAction.State.Done && prerequisites is not null;
        var replaced = 0;
        for (var i = 0; i < states.Count; i++)
        {
            var saved = states[i];
            if (saved is null)
            {
                continue;
            }

            if (string.Equals(saved.action_id, action_id, StringComparison.Ordinal))
            {
                saved.state = action_state;
                saved.stateDate = stateDate;
                replaced++;
            }
            else if (markPrerequisites && prerequisites!.Contains(saved.action_id!))
            {
                saved.state = RecordAction.State.Done;
            }
        }

        if (replaced > 1)
        {
            Log.Error(action_id + " records found: " + replaced.ToString(CultureInfo.InvariantCulture));
        }

        states.RemoveAll(saved => saved is not null && string.Equals(saved.action_id, action_id, StringComparison.Ordinal));
        states.Add(new RecordActionState { action_id = action_id, state = action_state, stateDate = stateDate });
    }

    /// <summary>The first saved record of the action that is not Unavailable; the stored record itself.</summary>
    public static RecordActionState? GetSavedActionState(string? action_id) =>
        record?.actions_states?.Find(saved => saved is not null
            && string.Equals(saved.action_id, action_id, StringComparison.Ordinal)
            && saved.state != RecordAction.State.Unavailable);

    public static List<RecordActionState>? GetSavedActionStates() => record?.actions_states;

    public static bool IsGameOver() =>
        record?.actions_states?.Exists(saved => saved is not null
            && saved.state == RecordAction.State.Done
            && Actions.GetAction(saved.action_id!)?.gameOver == true) ?? false;

    // Navigation, tutorials, tasks, locations.

    public static void AddNavigatedAction(string navigation_id)
    {
        if (record is not null)
        {
            AddOnce(record.actions_navigated ??= [], navigation_id);
        }
    }

    public static List<string>? NavigatedActions => record?.actions_navigated;

    public static bool IsTutorDone(TutorType tutor) => record?.done_helps?.Contains((int)tutor) ?? false;

    public static void DoneTutor(TutorType tutor)
    {
        if (record is not null)
        {
            AddOnce(record.done_helps ??= [], (int)tutor);
        }
    }

    public static void RemoveTutor(TutorType tutor) => record?.done_helps?.Remove((int)tutor);

    public static List<string>? GetTasksIds() => record?.tasks_ids;

    public static bool HasTask(string task_id) => record?.tasks_ids?.Contains(task_id) ?? false;

    public static void AddTask(string task_id)
    {
        if (record is null)
        {
            Log.Error("Account.AddTask error: record is null");
            return;
        }

        AddOnce(record.tasks_ids ??= [], task_id);
    }

    /// <summary>Moves the task from the active to the done list; it joins the done list even when it was not active.</summary>
    public static void DoneTask(string task_id)
    {
        var account = Current;
        account.tasks_ids?.Remove(task_id);
        AddOnce(account.done_tasks_ids ??= [], task_id);
    }

    public static bool IsTaskDone(string task_id) => record?.done_tasks_ids?.Contains(task_id) ?? false;

    /// <summary>Adds a location to the open ones on its first visit, reporting the visit first.</summary>
    public static void OpenLocation(string location_id)
    {
        var account = Current;
        if (account.locations_open?.Contains(location_id) == true)
        {
            return;
        }

        onLocationOpened?.Invoke(location_id);
        (account.locations_open ??= []).Add(location_id);
    }

    public static bool IsLocationOpen(string location_id) => record?.locations_open?.Contains(location_id) ?? false;

    public static bool IsLocationOwned(string location_id) => IsLocationOpen(location_id);

    public static string? GetCurrentLocationId() => record?.curr_location_id;

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
