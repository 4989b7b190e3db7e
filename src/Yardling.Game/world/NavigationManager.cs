using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.World;

/// <summary>
/// The navigation journal: the navigation ids of the actions the player has met, kept in the
/// account, which the navigation menu lists to walk back to places quickly. It answers for the
/// current scene: which of the journal's ids have an action here, sorted by their titles, and
/// which scene action to walk to. It keeps nothing of its own between calls.
/// </summary>
public sealed class NavigationManager
{
    private static NavigationManager? instance;

    private NavigationManager()
    {
    }

    public static NavigationManager? Instance => instance;

    /// <summary>Makes the journal unless it exists, then brings it up to date with the saved action states.</summary>
    public static void Init()
    {
        instance ??= new NavigationManager();
        instance.CheckNavigationIds();
    }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    /// <summary>Records the navigation id of every action that was done, failed or restarted, then saves.</summary>
    public void CheckNavigationIds()
    {
        foreach (var saved in Account.GetSavedActionStates() ?? [])
        {
            if (saved?.state is not (RecordAction.State.Failed or RecordAction.State.Done or RecordAction.State.Restarted))
            {
                continue;
            }

            var navigation_id = saved.action_id is null ? null : Actions.GetAction(saved.action_id)?.navigation_id;
            if (!string.IsNullOrEmpty(navigation_id))
            {
                Account.AddNavigatedAction(navigation_id);
            }
        }

        Account.Save();
    }

    /// <summary>
    /// The scene actions with the navigation id, in registry order, leaving out inactive ones when
    /// asked; none when no scene action has the id, empty when all of them were left out.
    /// </summary>
    public List<Action>? GetActionsByNavigation(string? navigation_id, bool activeSelfOnly)
    {
        List<Action>? found = null;
        foreach (var action in SceneActions(navigation_id))
        {
            found ??= [];
            if (!activeSelfOnly || action.GameObject.ActiveSelf)
            {
                found.Add(action);
            }
        }

        return found;
    }

    /// <summary>The first scene action with the id whose object is active; else the last inactive one; none when none has the id.</summary>
    public Action? GetActionByNavigation(string? navigation_id)
    {
        Action? inactive = null;
        foreach (var action in SceneActions(navigation_id))
        {
            if (action.GameObject.ActiveSelf)
            {
                return action;
            }

            inactive = action;
        }

        return inactive;
    }

    /// <summary>The journal's ids that have an action in this scene, sorted by their titles in the player's language.</summary>
    public List<string> CollectNavigationIds()
    {
        var ids = (Account.NavigatedActions ?? []).Where(id => GetActionByNavigation(id) is not null).ToList();
        if (ids.Count > 0)
        {
            ids.Sort(ActionsComparer);
        }

        return ids;
    }

    /// <summary>An id without a table row sorts before one with a row; otherwise the localized titles decide, in the device's culture.</summary>
    private static int ActionsComparer(string nav_id1, string nav_id2)
    {
        var action1 = Actions.GetActionByNavigationId(nav_id1);
        var action2 = Actions.GetActionByNavigationId(nav_id2);
        if (action1 is null || action2 is null)
        {
            return action1 is not null ? 1 : -1;
        }

        return string.Compare(Title(action1), Title(action2), Time.Culture, CompareOptions.None);
    }

    private static string? Title(RecordAction action) => action.key_title is null ? null : RecordLocalization.GetStringLoc(action.key_title).getString();

    /// <summary>The live scene actions whose row has the navigation id, in registry order.</summary>
    private static IEnumerable<Action> SceneActions(string? navigation_id) =>
        (Action.actionsOnScene ?? []).Where(action => IsLive(action) && action.action is { } row && row.navigation_id == navigation_id);

    private static bool IsLive(Action? action) => action.Live() is not null;
}
