/*
 * Checks what Account.SetActionState does to the saved action records and to analytics. A call
 * replaces the action's records with one new record at the end of the list; when the state is Done
 * it also marks saved prerequisites done and reports a first completion. The tests plant records
 * directly through Save, make one call, then read the list, the recorded events and the log. The
 * last test covers IsGameOver, which depends on the same records.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Tables;
using Yardling.Game.Tests.Core.Store;
using Yardling.Game.Tests.Services;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

[Collection(TestCollections.EngineState)]
public sealed class ActionStateTests : IDisposable
{
    /// <summary>
    /// Has prerequisites that themselves require others, which the test of the whole chain needs.
    /// </summary>
    private const string Palace = "action-pioneer-palace";
    private const string Other = "action-underconstruction";
    private readonly EngineHarness harness = PhoneHarness.Create();
    private readonly RecordingAnalytics analytics;

    public ActionStateTests()
    {
        Account.Init();
        // Installed after Init, so the recorded lines come from the test's own calls.
        analytics = RecordingAnalytics.Install();
    }

    public void Dispose() => harness.Dispose();

    private static List<RecordActionState> Saved => Account.GetSavedActionStates()!;

    /// <summary>
    /// Adds to the record directly, bypassing SetActionState, so nothing is replaced, reported or
    /// passed on to prerequisites. This also lets a test plant two records of one action.
    /// </summary>
    private static RecordActionState Save(string id, RecordAction.State state, long date)
    {
        var record = new RecordActionState { action_id = id, state = state, stateDate = date };
        (Account.record!.actions_states ??= []).Add(record);
        return record;
    }

    /// <summary>
    /// Null stands for an action with no record yet. Restarted counts as completed before, so
    /// finishing it again is not reported, whereas Failed is still open.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(RecordAction.State.Unavailable, true)]
    [InlineData(RecordAction.State.Ready, true)]
    [InlineData(RecordAction.State.Failed, true)]
    [InlineData(RecordAction.State.Done, false)]
    [InlineData(RecordAction.State.Restarted, false)]
    public void Only_the_first_completion_of_an_action_is_reported(RecordAction.State? saved, bool reported)
    {
        if (saved is { } state)
        {
            Save(Other, state, 1);
        }

        Account.SetActionState(Other, RecordAction.State.Done, 2);

        Assert.Equal(reported ? ["actions_done action_id=" + Other] : [], analytics.Lines);
    }

    [Fact]
    public void A_second_completion_in_a_row_is_not_reported_again()
    {
        Account.SetActionState(Other, RecordAction.State.Done, 1);
        Account.SetActionState(Other, RecordAction.State.Done, 2);

        Assert.Single(analytics.Sent);
    }

    [Fact]
    public void A_new_state_replaces_every_record_of_the_action_with_one_new_record_at_the_end()
    {
        var first = Save(Other, RecordAction.State.Ready, 1);
        Save(Palace, RecordAction.State.Ready, 2);
        Save(Other, RecordAction.State.Failed, 3);

        Account.SetActionState(Other, RecordAction.State.Ready, 40);

        // The records dated 1 and 3 give way to a single one dated 40, placed behind Palace, which
        // keeps its own place and date.
        Assert.Equal([(Palace, RecordAction.State.Ready, 2L), (Other, RecordAction.State.Ready, 40L)], Saved.Select(s => (s.action_id, s.state, s.stateDate)));
        Assert.DoesNotContain(first, Saved);
        // Finding more than one record is logged as an error with their number, but the call still
        // tidies them up.
        Assert.Equal("action-underconstruction records found: 2", Assert.Single(harness.Log, l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void Completing_an_action_marks_every_saved_prerequisite_done_and_leaves_their_dates()
    {
        var prerequisites = Actions.GetPrevoiusIds(Palace)!;
        var direct = Actions.GetAction(Palace)!.required_ids!;
        // Guards the test itself: with none but direct prerequisites in the table, it could pass
        // without the chain being followed.
        Assert.Contains(prerequisites, id => !direct.Contains(id));
        // The last prerequisite is left without a record, to show that completing an action
        // updates existing records and adds none for its prerequisites.
        var unsaved = prerequisites[^1];
        foreach (var (id, date) in prerequisites.SkipLast(1).Select((id, i) => (id, 100L + i)))
        {
            Save(id, RecordAction.State.Ready, date);
        }

        // An action outside the chain, which must stay Ready.
        Save(Other, RecordAction.State.Ready, 7);

        Account.SetActionState(Palace, RecordAction.State.Done, 500);

        // Numbers the ids as the loop above did, so the first is expected at 100 and the next at
        // 101; a date of 500 would mean the call's own date had been copied.
        Assert.All(prerequisites.SkipLast(1).Select((id, i) => (id, date: 100L + i)), expected =>
        {
            var saved = Assert.Single(Saved, s => s.action_id == expected.id);
            Assert.Equal((RecordAction.State.Done, expected.date), (saved.state, saved.stateDate));
        });
        Assert.DoesNotContain(Saved, s => s.action_id == unsaved);
        Assert.Equal(RecordAction.State.Ready, Saved.Single(s => s.action_id == Other).state);
        Assert.Equal((Palace, RecordAction.State.Done, 500L), (Saved[^1].action_id, Saved[^1].state, Saved[^1].stateDate));
    }

    [Theory]
    [InlineData(RecordAction.State.Ready)]
    [InlineData(RecordAction.State.Failed)]
    public void A_state_other_than_done_leaves_the_prerequisites_alone(RecordAction.State state)
    {
        var prerequisite = Actions.GetPrevoiusIds(Palace)![0];
        Save(prerequisite, RecordAction.State.Ready, 5);

        Account.SetActionState(Palace, state, 6);

        // The prerequisite was saved first and the new record goes to the end, so it is still at
        // index 0.
        Assert.Equal(RecordAction.State.Ready, Saved[0].state);
    }

    [Fact]
    public void No_id_stores_nothing()
    {
        Account.SetActionState(null, RecordAction.State.Done, 1);

        // The list stays null, not empty, because it is made when the first state is stored.
        Assert.Null(Account.GetSavedActionStates());
        Assert.Empty(analytics.Sent);
    }

    [Fact]
    public void An_action_the_table_lacks_is_stored_all_the_same_after_the_tables_error()
    {
        Account.SetActionState("action-nowhere", RecordAction.State.Ready, 3);

        Assert.Equal("action-nowhere", Assert.Single(Saved).action_id);
        // The table logs its error once and the state is stored regardless, so progress does not
        // depend on the table knowing the id.
        Assert.Equal("no actions found for action_id=action-nowhere", Assert.Single(harness.Log, l => l.Level == LogLevel.Error).Message);
    }

    [Fact]
    public void The_game_is_not_over_while_no_completed_action_ends_it()
    {
        Assert.False(Account.IsGameOver());
        foreach (var action in Actions.GetActions())
        {
            Save(action.id!, RecordAction.State.Done, 1);
        }

        // The expected answer comes from the table, so the test holds whether or not it contains
        // an action that ends the game.
        Assert.Equal(Actions.GetActions().Exists(a => a.gameOver), Account.IsGameOver());
    }
}
