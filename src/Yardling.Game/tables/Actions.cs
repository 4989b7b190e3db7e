using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Tables;

/// <summary>
/// The action table: every quest step of the story, one row each, read from "tables/actions.txt"
/// the first time the class is used. The order is the table's: the action graph is built in it and
/// every lookup returns the first match in it. Nothing changes the rows afterwards.
/// </summary>
public static class Actions
{
    public const string ResourcePath = "tables/actions.txt";

    public static readonly List<RecordAction> actions_list = ActionTableFile.Parse(EmbeddedTable.ReadText(ResourcePath), ResourcePath);

    public static RecordAction? GetAction(string action_id) => actions_list.Find(a => a.id == action_id);

    public static RecordAction? GetAction(int index) => index >= 0 && index < actions_list.Count ? actions_list[index] : null;

    /// <summary>The first row that awards the tool.</summary>
    public static RecordAction? GetAction(ToolType tool) => actions_list.Find(a => a.award_tools?.Contains(tool) == true);

    public static RecordAction? GetActionByDialogId(string dialog_id) =>
        actions_list.Find(a => a.ready_dialog_id == dialog_id || a.unavailable_dialog_id == dialog_id);

    public static RecordAction? GetActionByNavigationId(string navigation_id) => actions_list.Find(a => a.navigation_id == navigation_id);

    public static RecordAction? GetFirstAction() => actions_list.Find(a => a.gameStart);

    public static RecordAction? GetLastAction() => actions_list.Find(a => a.gameOver);

    public static int GetActionIndex(string action_id) => actions_list.FindIndex(a => a.id == action_id);

    /// <summary>The table's own list; callers only read it.</summary>
    public static List<RecordAction> GetActions() => actions_list;

    public static List<string> GetActionsIds() => actions_list.Select(a => a.id!).ToList();

    /// <summary>The rows that send the player to the location, in table order; none (not an empty list) when no row does.</summary>
    public static List<RecordAction>? GetGatesTo(string location_id)
    {
        var gates = actions_list.FindAll(a => a.gate_location_id == location_id);
        return gates.Count > 0 ? gates : null;
    }

    /// <summary>The field-wise sum of every row's award, as a new amount.</summary>
    public static Money GetTotalAward()
    {
        var total = new Money();
        foreach (var award in actions_list.Select(a => a.award).OfType<Money>())
        {
            total = total.Add(award);
        }

        return total;
    }

    /// <summary>
    /// All prerequisites of the action: its own required ids first, then each one's prerequisites
    /// depth-first, without repeats. None when the action requires nothing; none, and an error in the
    /// log, when the table lacks it.
    /// </summary>
    public static List<string>? GetPrevoiusIds(string action_id)
    {
        var action = GetAction(action_id);
        if (action is null)
        {
            Log.Error("no actions found for action_id=" + action_id);
            return null;
        }

        if (action.required_ids is null)
        {
            return null;
        }

        var result = new List<string>(action.required_ids);
        foreach (var required in action.required_ids)
        {
            var deeper = GetPrevoiusIds(required);
            if (deeper is null)
            {
                continue;
            }

            foreach (var id in deeper)
            {
                if (!result.Contains(id))
                {
                    result.Add(id);
                }
            }
        }

        return result;
    }

    /// <summary>The ids of every other row whose prerequisites hold the action, in table order.</summary>
    public static List<string> GetNextIds(string action_id) =>
        actions_list.Where(a => a.id != action_id && GetPrevoiusIds(a.id!)?.Contains(action_id) == true).Select(a => a.id!).ToList();

    /// <summary>
    /// One pass from the front: an id swaps places with the next one when the next one is among its
    /// prerequisites. Changes the given list and returns it.
    /// </summary>
    public static List<string> SortBySequence(List<string> actions_ids)
    {
        for (var i = 0; i + 1 < actions_ids.Count; i++)
        {
            if (GetPrevoiusIds(actions_ids[i])?.Contains(actions_ids[i + 1]) == true)
            {
                (actions_ids[i], actions_ids[i + 1]) = (actions_ids[i + 1], actions_ids[i]);
            }
        }

        return actions_ids;
    }
}
