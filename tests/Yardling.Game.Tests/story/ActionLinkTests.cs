/*
 * Builds nodes directly from handmade rows, with no manager, and counts how often a change of one
 * node makes another check itself. Dependant creates the node under test and links it with
 * FindConnections; the test then subscribes to its activation event, changes the linked node and
 * reads the count. Subscribing after the linking means that only checks caused by the later change
 * are counted. The remaining tests cover nodes without a row or a record and the rules of
 * IsAllDone and IsAllFailed.
 */
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

/// <summary>
/// How a node listens to the nodes its row names, on rows made for the test. The dependant also
/// asks to be activated when "action-b" has failed, and "action-b" always has: every check the
/// dependant makes then shows as one activation request.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ActionLinkTests : IDisposable
{
    /// <summary>
    /// Declared first because field initializers run in the order of their text: the harness must
    /// exist before the nodes are made.
    /// </summary>
    private readonly EngineHarness harness = PhoneHarness.Create();
    private readonly ActionNode linked = Node(new RecordAction { id = "action-a" });
    private readonly ActionNode failed = Node(new RecordAction { id = "action-b" });

    /// <summary>
    /// Runs after the field initializers and before a test builds its dependant, so this failure is
    /// in place when the links are made and is not counted.
    /// </summary>
    public ActionLinkTests() => failed.SetState(State.Failed);

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Each required or done-on entry is a link of its own, while both kinds of activation share
    /// one. So "required done-on" gives 1 + 1 = 2 checks, "activate-on activate-on-fail" gives 1,
    /// and all but done-on together give 1 + 1 = 2. The last size is one higher than the named
    /// kinds suggest, because "action-b" is in that list too.
    /// </summary>
    public static TheoryData<string, int, int[]> Links => new()
    {
        // The row's lists naming "action-a", the checks one change of it causes, and the sizes of
        // readyRequired, doneRequired, activateToRequired and activateToRequiredFailed.
        { "", 0, [0, 0, 0, 1] },
        { "required", 1, [1, 0, 0, 1] },
        { "done-on", 1, [0, 1, 0, 1] },
        { "required done-on", 2, [1, 1, 0, 1] },
        { "activate-on", 1, [0, 0, 1, 1] },
        { "activate-on-fail", 1, [0, 0, 0, 2] },
        { "activate-on activate-on-fail", 1, [0, 0, 1, 2] },
        { "required activate-on activate-on-fail", 2, [1, 0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Links))]
    public void A_node_checks_once_per_link_with_one_shared_link_for_both_kinds_of_activation(string kinds, int checks, int[] listSizes)
    {
        var dependant = Dependant(kinds.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var requests = 0;
        dependant.onActionActivateRequired += _ => requests++;

        linked.SetState(State.Failed);

        Assert.Equal(checks, requests);
        Assert.Equal(
            listSizes,
            new[] { dependant.readyRequired, dependant.doneRequired, dependant.activateToRequired, dependant.activateToRequiredFailed }.Select(list => list?.Count ?? 0));
        // The sizes above count a missing list as 0; this adds that a list without links is null
        // and not empty. The fourth list is left out since it holds at least "action-b".
        Assert.All(new[] { dependant.readyRequired, dependant.doneRequired, dependant.activateToRequired }, list => Assert.True(list is null || list.Count > 0));
    }

    [Theory]
    [InlineData("required done-on")]
    [InlineData("activate-on activate-on-fail")]
    [InlineData("required activate-on activate-on-fail")]
    public void A_destroyed_node_hears_nothing_more(string kinds)
    {
        var dependant = Dependant(kinds.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var requests = 0;
        dependant.onActionActivateRequired += _ => requests++;

        dependant.Destroy();
        linked.SetState(State.Failed);
        // The dependant was linked to this node as well, through the list for failed rows, so both
        // sources have to be silent after Destroy.
        failed.SetState(State.Failed);

        Assert.Equal(0, requests);
    }

    [Fact]
    public void A_row_that_names_no_other_row_links_to_nothing_not_even_itself()
    {
        var lone = Node(new RecordAction { id = "action-lone" });

        // The candidates include the node itself and a null entry; neither may become a link or
        // break the search.
        lone.FindConnections([lone, linked, null!]);

        Assert.Null(lone.readyRequired);
        Assert.Null(lone.activateToRequiredFailed);
    }

    [Fact]
    public void A_node_without_a_row_has_no_record_and_links_to_nothing()
    {
        // Created from an id for which there is no row. Its action_id then stays null, and
        // GetStateState answers Unavailable although there is no state record.
        var unknown = new ActionNode("action-nowhere");

        unknown.FindConnections([linked]);

        Assert.Null(unknown.action_id);
        Assert.Null(unknown.GetState());
        Assert.Equal(State.Unavailable, unknown.GetStateState());
    }

    /// <summary>
    /// A missing list is not done, but an empty one is, since no node in it speaks against it.
    /// Restarted does not count as done, so one such node is enough to fail the whole list.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(new State[0], true)]
    [InlineData(new[] { State.Done, State.Done }, true)]
    [InlineData(new[] { State.Done, State.Ready }, false)]
    [InlineData(new[] { State.Done, State.Restarted }, false)]
    public void All_done_asks_every_node_of_a_list_that_exists(State[]? states, bool allDone)
    {
        var nodes = states?.Select((state, i) =>
        {
            var node = Node(new RecordAction { id = "action-" + i });
            node.SetState(state);
            return node;
        }).ToList();

        Assert.Equal(allDone, ActionNode.IsAllDone(nodes));
    }

    [Fact]
    public void A_node_without_a_record_is_not_done()
    {
        Assert.False(ActionNode.IsAllDone([Node(new RecordAction { id = "action-fresh" })]));
        Assert.False(ActionNode.IsAllFailed([Node(new RecordAction { id = "action-fresh" })]));
    }

    private static ActionNode Node(RecordAction row) => new(row);

    private ActionNode Dependant(string[] kinds)
    {
        // Gives null for a kind that was not asked for, as in a row without that list, instead of
        // an empty list.
        List<string>? Names(string kind) => kinds.Contains(kind) ? ["action-a"] : null;
        var row = new RecordAction
        {
            id = "action-dependant",
            required_ids = Names("required"),
            done_on_ids = Names("done-on"),
            activate_on_ids = Names("activate-on"),
            activate_on_fail_ids = [.. Names("activate-on-fail") ?? [], "action-b"],
        };
        var dependant = Node(row);
        // The dependant is among its own candidates, so the expected list sizes also prove that it
        // does not link to itself.
        dependant.FindConnections([linked, failed, dependant]);
        return dependant;
    }
}
