/*
 * Checks the story tables against each other, without playing. Each test gathers ids, keys or
 * tools from one table and compares them with another, and the known exceptions are pinned by
 * exact lists and counts. Adding or removing rows can therefore fail a test although nothing is
 * broken; the expected values then have to change with the data. Success in a dialog is judged by
 * StorySolver.SuccessPath, so these tests and the solver agree on what can succeed.
 */
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;

namespace Yardling.Game.Tests.Story;

/// <summary>The rules that hold the action, dialog and task tables, the strings and the plan together.</summary>
public sealed class StoryTablesTests
{
    private static readonly HashSet<string> StoryKeys = StoryData.Strings.Select(r => r.Key).ToHashSet(StringComparer.Ordinal);

    [Fact]
    public void Every_dialog_an_action_names_is_in_the_table_the_two_of_the_night_bus_back_at_its_end()
    {
        var named = Actions.GetActions().SelectMany(a => new[] { a.ready_dialog_id, a.unavailable_dialog_id }).OfType<string>().Distinct(StringComparer.Ordinal).ToList();

        // Counts distinct ids, so a dialog shared by several actions adds one.
        Assert.Equal(282, named.Count);
        Assert.All(named, id => Assert.NotNull(Dialogs.GetDialog(id)));
        // The two have to stay the last entries: skipping 546 and finding exactly these two also
        // fixes the table at 548 dialogs.
        Assert.Equal(["dialog-action-go-bus-night-back", "dialog-action-go-bus-night-back-notready"], Dialogs.dialogs.Skip(546).Select(d => d.id));
        // This dialog id starts with "action-", unlike the two above, so the prefix does not tell
        // a dialog from an action.
        Assert.Equal("action-door-time-machine-notready", Actions.GetAction("action-door-time-machine")!.unavailable_dialog_id);
    }

    [Fact]
    public void Every_gate_leads_to_a_location_but_the_one_of_the_eighth_hunter()
    {
        var locations = StoryData.Plan.Locations.Select(l => l.Id).ToHashSet(StringComparer.Ordinal);
        var dangling = Actions.GetActions().Where(a => a.gate_location_id is not null && !locations.Contains(a.gate_location_id)).ToList();

        // Single fails if there is no dangling gate or more than one, so the index after it is
        // only read when exactly one exists.
        Assert.Equal(("action-hunter-8-fail", "location-20-night"), (Assert.Single(dangling).id, dangling[0].gate_location_id));
        Assert.Equal(35, locations.Count);
    }

    [Fact]
    public void Every_text_key_has_a_story_row_but_the_eight_the_table_was_designed_without()
    {
        var keys = Dialogs.dialogs.SelectMany(d => d.answers!.Select(a => a.text_key).Prepend(d.text_key)).OfType<string>().ToList();
        // Duplicates are kept on purpose, because the count is of uses: six keys are missing, two
        // of them used twice, which makes eight.
        var missing = keys.Where(k => !StoryKeys.Contains(k)).GroupBy(k => k).ToDictionary(g => g.Key, g => g.Count());

        Assert.Equal(
            new Dictionary<string, int>
            {
                ["text-dialog-action-school-wait-update-question"] = 1, ["text-dialog-action-school-wait-update-answer"] = 1,
                ["text-dialog-action-get-jar-answer2"] = 2, ["text-dialog-action-get-jar2-question"] = 2,
                ["text-dialog-action-get-jar-notready-answer"] = 1, ["text-dialog-action-get-jar-ready-answer"] = 1,
            },
            missing);
        Assert.All(Actions.GetActions().Select(a => a.key_title).OfType<string>(), key => Assert.Contains(key, StoryKeys));
        Assert.All(Tasks.GetTasks(), t => Assert.Contains(t.title_key!, StoryKeys));
        Assert.All(RecordTool.tools.Where(t => t.type != ToolType.Bottle_Milk), t => Assert.Contains(t.key_about, StoryKeys));
        // Pins the exception left out above: once the strings gain this key, this line fails and
        // the filter can go.
        Assert.DoesNotContain(RecordTool.GetTool(ToolType.Bottle_Milk)!.key_about, StoryKeys);
    }

    [Fact]
    public void Every_tool_the_story_asks_for_is_given_somewhere_and_every_tool_given_is_asked_for_but_the_certificate()
    {
        var required = Actions.GetActions().SelectMany(a => a.required_tools ?? []).ToHashSet();
        var awarded = Actions.GetActions().SelectMany(a => a.award_tools ?? []).ToHashSet();

        // The first argument is the superset: each required tool must be among the awarded ones.
        // The next line looks the other way and allows one tool that is given but not asked for.
        Assert.Subset(awarded, required);
        Assert.Equal([ToolType.Gramota], awarded.Except(required));
        Assert.Equal("action-veteran-food", Assert.Single(Actions.GetActions(), a => a.award_tools?.Contains(ToolType.Gramota) == true).id);
        // Order sorts by enum value, so the expected pair has to follow the order of ToolType.
        Assert.Equal(
            [ToolType.Bottle_Milk, ToolType.Smenka],
            RecordTool.tools.Select(t => t.type).Where(t => !required.Contains(t) && !awarded.Contains(t)).Order());
    }

    [Fact]
    public void Buy_answers_sit_in_chains_of_actions_with_a_price()
    {
        foreach (var dialog in Dialogs.dialogs.Where(d => d.answers!.Exists(a => a.result == -2)))
        {
            // The answer may sit deep in a chain, while an action names only the first dialog, so
            // the root is looked up before the action.
            var action = Actions.GetActionByDialogId(Dialogs.GetDialogRoot(dialog.id!)!.id!);
            Assert.True(action?.required_money is not null, $"{dialog.id} offers coins for {action?.id}, which costs nothing");
        }
    }

    [Fact]
    public void No_not_ready_dialog_leads_to_a_success_and_every_ready_dialog_of_a_step_that_opens_more_can_succeed()
    {
        foreach (var action in Actions.GetActions().Where(a => a.unavailable_dialog_id is not null))
        {
            // Only a result of 1 or more counts as success, so an answer with -2 does not break
            // this rule.
            Assert.False(CanSucceed(action.unavailable_dialog_id!), $"the not-ready dialog of {action.id} can end in success");
        }

        // Collects the ids that other rows require or are activated by; links through done_on_ids
        // are not included.
        var waitedFor = Actions.GetActions().SelectMany(a => (a.required_ids ?? []).Concat(a.activate_on_ids ?? [])).ToHashSet(StringComparer.Ordinal);
        foreach (var action in Actions.GetActions().Where(a => waitedFor.Contains(a.id!) && a.ready_dialog_id is not null))
        {
            Assert.True(CanSucceed(action.ready_dialog_id!), $"{action.id} is waited for but its dialog never succeeds");
        }
    }

    [Fact]
    public void Thirteen_dialogs_are_reached_neither_from_an_action_nor_through_an_answer()
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var open = new Stack<string>(Actions.GetActions().SelectMany(a => new[] { a.ready_dialog_id, a.unavailable_dialog_id }).OfType<string>());
        while (open.TryPop(out var id))
        {
            // Add returns false for an id already reached, which keeps dialogs that lead back to
            // each other from looping forever.
            if (reached.Add(id))
            {
                foreach (var next in Dialogs.GetDialog(id)!.answers!.Select(a => a.next_dialog_id).OfType<string>())
                {
                    open.Push(next);
                }
            }
        }

        // Both sides are compared in sequence, so the expected ids must stay in ordinal order.
        Assert.Equal(
            ["dialog-action-factory-gates-dialog", "dialog-action-get-jar-notready", "dialog-action-get-jar-notready2", "dialog-action-get-jar-ready", "dialog-action-get-jar-ready2",
             "dialog-action-milk-n-vial4", "dialog-action-milk-n-vial5", "dialog-action-milk-n-vial6", "dialog-action-phone-2128506-notready", "dialog-action-stairs-set-ready",
             "dialog-girls-history-notready", "dialog-girls-history-notready2", "dialog-girls-history-notready3"],
            Dialogs.dialogs.Select(d => d.id!).Where(id => !reached.Contains(id)).Order(StringComparer.Ordinal));
    }

    private static bool CanSucceed(string dialogId) => StorySolver.SuccessPath(dialogId) is not null;
}
