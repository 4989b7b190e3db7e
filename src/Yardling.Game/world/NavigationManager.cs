using Yardling.Engine.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.World;

/// <summary>
/// The navigation journal: the navigation ids of the actions the player has met, kept in the
/// account, which the navigation menu lists to walk back to places quickly.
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
}
