/*
 * Drives the action graph through the QuestEngine helper and checks which states are stored, in
 * what order, and what reaches the account and its save file. A typical test calls Start, reports
 * a result with Perform or sets a state on the graph itself, then compares engine.Stored, a
 * running list of id and state pairs. That list is still empty after Start, and tests with several
 * steps clear it between them. Account data that the graph should be built from must be in place
 * before Start.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tables;
using Yardling.Game.Tests.Core.Accounts;
using Yardling.Game.World;
using Yardling.Testing;
using static Yardling.Game.Tests.Story.QuestEngine;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

[Collection(TestCollections.EngineState)]
public sealed class ActionGraphTests : IDisposable
{
    private const string PhoneOpen = "action-phone-open";
    private const string PhoneCall = "action-phone-call";
    private readonly QuestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_new_account_has_every_action_without_prerequisites_ready_and_saved_and_the_others_unavailable()
    {
        engine.Start();

        // The expected ids come from the table itself, so the test follows the rows when they
        // change. Both sides are sorted below because the order of saving does not matter here.
        var free = Actions.actions_list.Where(row => row.required_ids is null).Select(row => row.id).ToList();
        Assert.All(Actions.actions_list, row =>
            Assert.Equal(row.required_ids is null ? State.Ready : State.Unavailable, StateOf(row.id!)));
        Assert.Equal(free.Order(), SavedStates.Select(saved => saved.Id).Order());
        Assert.All(SavedStates, saved => Assert.Equal(State.Ready, saved.State));
        // Keeps the comparisons above from passing on an empty list: at least this row has to be
        // free.
        Assert.Contains("action-dvornik", free);
        Assert.True(engine.SaveFileMatchesAccount());
        Assert.DoesNotContain(engine.Harness.Log, entry => entry.Level != LogLevel.Info || entry.Message.Contains("restart", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_node_keeps_the_account_record_it_was_built_from_until_its_first_stored_change()
    {
        // Saved before Start, because the nodes pick up the account's records when the graph is
        // built.
        Saved("action-moto-bottles", State.Done, 1234);

        engine.Start();
        var saved = Account.GetSavedActionState("action-moto-bottles");

        // Node and account must share one record object, not two equal ones. The unchanged 1234
        // shows that building the graph did not give the record a new date.
        Assert.Same(saved, Graph.GetActionState("action-moto-bottles"));
        Assert.Equal(1234, saved!.stateDate);
    }

    [Fact]
    public void A_completion_opens_its_dependants_which_are_stored_before_the_completion_itself()
    {
        engine.Start();
        Assert.Equal(State.Unavailable, StateOf(PhoneCall));

        Perform(PhoneOpen, success: true);

        // The dependant is opened while the completion is still being worked through, so its entry
        // comes first. The account's saved states end with the same two entries in the same order.
        Assert.Equal([(PhoneCall, State.Ready), (PhoneOpen, State.Done)], engine.Stored);
        Assert.Equal([(PhoneCall, State.Ready), (PhoneOpen, State.Done)], SavedStates[^2..]);
        Assert.True(engine.SaveFileMatchesAccount());
    }

    [Fact]
    public void A_completion_writes_the_save_file_once_its_whole_cascade_has_run()
    {
        engine.Start();
        var before = SaveFile.ReadXml(engine.Harness);
        var fileDuringCascade = new List<string>();
        // Takes a copy of the save file's text at each reported change, which makes visible
        // whether anything was written halfway through the cascade.
        Graph.onActionStateChanged += _ => fileDuringCascade.Add(SaveFile.ReadXml(engine.Harness));

        Perform("action-electric-pliers", success: true);

        // One file reading per stored change, and more than five changes, so the comparison with
        // the earlier text below covers a real cascade and not an empty list.
        Assert.Equal(engine.Stored.Count, fileDuringCascade.Count);
        Assert.True(engine.Stored.Count > 5, "the pliers open the electrician's rows");
        Assert.All(fileDuringCascade, file => Assert.Equal(before, file));
        Assert.True(engine.SaveFileMatchesAccount());
    }

    [Fact]
    public void A_dependant_waits_until_every_one_of_its_prerequisites_is_done()
    {
        engine.Start();
        const string Dependant = "action-exam-history-ready";
        var prerequisites = Actions.GetAction(Dependant)!.required_ids!;
        Assert.Equal(3, prerequisites.Count);

        // The row needs three others. After the first and again after the second it must still be
        // unavailable; only the third, set below the loop, opens it.
        foreach (var prerequisite in prerequisites.SkipLast(1))
        {
            Graph.SetActionState(prerequisite, State.Done);
            Assert.Equal(State.Unavailable, StateOf(Dependant));
        }

        Graph.SetActionState(prerequisites[^1], State.Done);

        Assert.Equal(State.Ready, StateOf(Dependant));
    }

    [Fact]
    public void A_satisfied_dependant_is_stored_ready_again_at_every_change_of_what_it_needs_and_never_made_unavailable()
    {
        engine.Start();
        Perform(PhoneOpen, success: true);
        engine.Stored.Clear();

        Perform(PhoneOpen, success: true);
        // The call was ready already, yet it is stored once more, because its check runs on the
        // repeated completion and finds the prerequisite done.
        Assert.Equal([(PhoneCall, State.Ready), (PhoneOpen, State.Done)], engine.Stored);
        engine.Stored.Clear();

        Perform(PhoneOpen, success: false);
        // The call is missing from this list: with its prerequisite failed the check no longer
        // stores it, but it is not taken back either and stays ready. The phone box needs nothing
        // itself, so it goes from failed straight to ready.
        Assert.Equal([(PhoneOpen, State.Failed), (PhoneOpen, State.Ready)], engine.Stored);
        Assert.Equal(State.Ready, StateOf(PhoneCall));
    }

    [Fact]
    public void Completing_the_yard_keeper_chain_moves_its_actions_and_tasks_along()
    {
        Account.OpenLocation("location-1");
        engine.Start();
        // Fetched once and read after each step, so the steps rely on the account keeping this
        // same record object throughout.
        var tasks = Account.record!;

        engine.Harness.Step("the yard keeper sends the boy for clothes", () =>
        {
            Perform("action-dvornik", success: false);
            Assert.Equal([("action-dvornik", State.Failed), ("action-dvornik", State.Ready)], engine.Stored);
            // Sorted before comparing, so only the set of open tasks counts here. The lists of
            // done tasks further down are compared in order.
            Assert.Equal(["task-get-clothes", "task-leave-location-1"], tasks.tasks_ids!.Order());
        });
        engine.Harness.Step("the clothes cost a bottle of vodka", () =>
        {
            Perform("action-get-clothes", success: false);
            Assert.Contains("task-get-vodka", tasks.tasks_ids!);
        });
        engine.Harness.Step("the wine shop sells one and is ready to sell again", () =>
        {
            Account.AddTool(ToolType.Vodka, true);
            // Cleared after the vodka is added, so that the list holds only what the sale itself
            // stores.
            engine.Stored.Clear();
            Perform("action-wineshop-vodka", success: true);
            Assert.Equal([("action-wineshop-vodka", State.Done), ("action-wineshop-vodka", State.Ready)], engine.Stored);
            Assert.Equal(["task-get-vodka"], tasks.done_tasks_ids!);
        });
        engine.Harness.Step("the clothes are his, and the yard keeper is done with him", () =>
        {
            engine.Stored.Clear();
            Perform("action-get-clothes", success: true);
            // The row that was reported comes last: its completion first carries the yard keeper
            // and the exit lock to done, and only then is it stored itself.
            Assert.Equal(
                [("action-dvornik", State.Done), ("action-lock-exit-location-1", State.Done), ("action-get-clothes", State.Done)],
                engine.Stored);
            Assert.Equal(["task-get-vodka", "task-get-clothes"], tasks.done_tasks_ids!);
            Assert.Equal(["task-leave-location-1"], tasks.tasks_ids!);
        });
        Assert.True(engine.SaveFileMatchesAccount());
    }

    [Fact]
    public void A_failed_hunter_asks_for_its_fail_row_between_storing_its_failure_and_its_readiness()
    {
        engine.Start();
        // Starts at -1 so that a request that did not come can be told from one that came at count
        // 0.
        var requestedAt = -1;
        Graph.onActionActivateRequired += _ => requestedAt = engine.Stored.Count;

        Perform("action-hunter-1", success: false);

        Assert.Equal(["action-hunter-1-fail"], engine.ActivationRequests);
        Assert.Equal(
            [("action-hunter-1-fail", State.Ready), ("action-hunter-1", State.Failed), ("action-hunter-1-fail", State.Ready), ("action-hunter-1", State.Ready)],
            engine.Stored);
        // Zero means that no change had been reported to the listeners yet, so they hear of the
        // request before they hear of the failure.
        Assert.Equal(0, requestedAt);
        Assert.True(engine.Harness.LogContains("action-hunter-1-fail activation is required", LogLevel.Info));
    }

    [Fact]
    public void Without_a_listener_an_activation_request_is_neither_logged_nor_raised()
    {
        // Sets up the root and the manager by hand instead of calling Start, so no listener for
        // activation requests is attached.
        new GameObject("Root").AddComponent<Root>();
        ActionsManager.Init();

        Graph.SetActionState("action-hunter-1", State.Failed);

        Assert.False(engine.Harness.LogContains("activation is required"));
    }

    [Fact]
    public void A_failure_while_a_prerequisite_is_not_done_stays_failed_until_it_is()
    {
        engine.Start();

        Perform(PhoneCall, success: false);
        // Only the failure is stored, with no readiness after it as for the yard keeper, because
        // the phone box is not done. Completing the box then makes the failed call ready.
        Assert.Equal([(PhoneCall, State.Failed)], engine.Stored);

        Perform(PhoneOpen, success: true);
        Assert.Equal(State.Ready, StateOf(PhoneCall));
    }

    [Fact]
    public void An_action_that_restarts_at_once_is_stored_done_then_ready_in_one_call()
    {
        engine.Start();

        Perform("action-stekloman-1", success: true);

        // No frame runs after Perform, so both entries must have been stored before the call
        // returned.
        Assert.Equal([("action-stekloman-1", State.Done), ("action-stekloman-1", State.Ready)], engine.Stored);
        Assert.True(engine.Harness.LogContains("action-stekloman-1: restart"));
    }

    [Fact]
    public void Unknown_ids_change_nothing()
    {
        engine.Start();
        var saved = SavedStates;

        Graph.SetActionState("action-nowhere", State.Done);
        Graph.CheckActivationRequired("action-nowhere");

        Assert.Null(Graph.GetActionState("action-nowhere"));
        Assert.Empty(engine.Stored);
        Assert.Equal(saved, SavedStates);
    }

    [Fact]
    public void A_second_init_keeps_the_one_graph()
    {
        engine.Start();
        var first = Graph;

        ActionsManager.Init();

        Assert.Same(first, Graph);
        Assert.Single(Root.Instance!.GameObject.GetComponents<ActionsManager>());
    }

    [Fact]
    public void A_new_game_rebuilds_the_graph_from_the_reset_account_and_its_stores_reach_the_listeners()
    {
        engine.Start();
        Perform(PhoneOpen, success: true);
        Perform("action-door-toilet-male", success: true);
        // ToList copies the list, so the old nodes can still be examined after the reset has
        // replaced them.
        var oldNodes = Graph.actionsNodes!.ToList();
        engine.Stored.Clear();

        Account.Reset();

        Assert.Equal(State.Unavailable, StateOf(PhoneCall));
        Assert.Equal(State.Ready, StateOf("action-door-toilet-male"));
        // The listener was attached before the reset, so this entry shows that changes from the
        // rebuilt nodes still reach it.
        Assert.Contains((PhoneOpen, State.Ready), engine.Stored);
        Assert.All(oldNodes, node => Assert.Null(node.ieCheckState));
        Assert.DoesNotContain(Graph.actionsNodes!, oldNodes.Contains);
        // Gives a check left running by an old node six seconds to log its restart of the door,
        // which must not happen once the game has been reset.
        engine.Harness.RunFor(6f);
        Assert.False(engine.Harness.LogContains("action-door-toilet-male: restart"));
        Assert.True(engine.SaveFileMatchesAccount());
    }
}
