/*
 * Checks how a finished action becomes ready again: after a short delay, after a day-long one
 * counted on the UTC clock, from a saved completion, and across a rebuild of the graph. Most tests
 * start the QuestEngine, perform an action, move game time or the UTC clock on, and then read the
 * action's state. They also read the node's ieCheckState, which holds the pending wait and is null
 * when nothing waits. Looking a node up needs a started graph, so the test without one creates its
 * own node.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Story;
using Yardling.Game.Tables;
using Yardling.Game.World;
using Yardling.Testing;
using static Yardling.Game.Tests.Story.QuestEngine;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

/// <summary>
/// Graph, Account and ActionsManager are reached statically, and xUnit runs the tests of one
/// collection one after another, so they do not disturb each other's state.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ActionRestartTests : IDisposable
{
    private const string ToiletDoor = "action-door-toilet-male";
    private const string Bottle = "action-get-bottle1-1";
    private readonly QuestEngine engine = new();

    public void Dispose() => engine.Dispose();

    private EngineHarness Harness => engine.Harness;

    private static ActionNode NodeOf(string action_id) => Graph.actionsNodes!.First(node => node.action_id == action_id);

    [Fact]
    public void A_done_action_restarts_after_its_delay_and_is_stored_ready()
    {
        engine.Start();
        Assert.Equal(5f, Actions.GetAction(ToiletDoor)!.restart_delay);

        Perform(ToiletDoor, success: true);
        // 4.9 seconds stay just under the delay of 5, so the door must still be done; the half
        // second allowed next spans the moment it restarts.
        Harness.RunFor(4.9f);
        Assert.Equal(State.Done, StateOf(ToiletDoor));

        Harness.RunUntil(() => StateOf(ToiletDoor) == State.Ready, 0.5f, "the door restarts");
        Assert.Equal((ToiletDoor, State.Ready), engine.Stored[^1]);
        Assert.True(Harness.LogContains(ToiletDoor + ": restart", LogLevel.Info));
        Assert.Null(NodeOf(ToiletDoor).ieCheckState);
        Assert.True(engine.SaveFileMatchesAccount());
    }

    [Fact]
    public void A_day_long_delay_counts_real_time_also_while_the_game_is_closed()
    {
        engine.Start();
        Perform(Bottle, success: true);

        Graph.Restart();
        Assert.Equal(State.Done, StateOf(Bottle));
        Assert.NotNull(NodeOf(Bottle).ieCheckState);

        // The jump moves only the UTC clock and runs no frames, so it is the second Restart that
        // finds the 86400 seconds elapsed.
        Harness.UtcClock.Jump(TimeSpan.FromSeconds(86400));
        Graph.Restart();

        Assert.Equal(State.Ready, StateOf(Bottle));
        Assert.Null(NodeOf(Bottle).ieCheckState);
    }

    [Fact]
    public void A_saved_completion_older_than_its_delay_is_ready_from_the_build()
    {
        // The completion must be saved before Start, because the build of the graph is what judges
        // its age.
        Saved(Bottle, State.Done, (Harness.UtcClock.UtcNow - TimeSpan.FromDays(2)).ToFileTimeUtc());

        engine.Start();

        Assert.Equal(State.Ready, StateOf(Bottle));
        Assert.True(Harness.LogContains(Bottle + ": restart"));
    }

    [Fact]
    public void A_second_check_while_a_restart_waits_starts_no_second_wait()
    {
        engine.Start();
        Perform(ToiletDoor, success: true);
        var wait = NodeOf(ToiletDoor).ieCheckState;

        NodeOf(ToiletDoor).CheckState();

        Assert.Same(wait, NodeOf(ToiletDoor).ieCheckState);
        Assert.True(Harness.LogContains("ieCheckState != null", LogLevel.Info));
        // Six seconds outlast the delay of 5, so a second wait would have logged its own restart
        // by now.
        Harness.RunFor(6f);
        Assert.Single(Harness.Log, entry => entry.Message == ToiletDoor + ": restart");
    }

    [Fact]
    public void A_restart_that_cannot_wait_for_lack_of_a_graph_can_wait_at_a_later_check()
    {
        var node = new ActionNode(ToiletDoor);
        node.SetState(State.Done);

        node.CheckState();
        node.CheckState();

        Assert.Equal(2, Harness.Log.Count(entry => entry.Level == LogLevel.Error && entry.Message == "ActionsManager.Instance is null"));
        // If the first failed check had left a wait behind, the second would have logged this line
        // instead of repeating the error.
        Assert.False(Harness.LogContains("ieCheckState != null"));
        Assert.Null(node.ieCheckState);

        new GameObject("Root").AddComponent<Root>();
        ActionsManager.Init();
        node.CheckState();
        Assert.NotNull(node.ieCheckState);
        Harness.RunUntil(() => node.GetStateState() == State.Ready, 6f, "the door restarts");
    }

    [Fact]
    public void A_ready_dependant_stays_ready_when_the_action_it_needs_restarts()
    {
        engine.Start();
        const string Locker = "action-time-door-locker";
        const string Door = "action-time-door-enter";

        Perform(Locker, success: true);
        Assert.Equal(State.Ready, StateOf(Door));

        Harness.RunUntil(() => StateOf(Locker) == State.Ready, 6f, "the locker restarts");
        Assert.Equal(State.Ready, StateOf(Door));
    }

    [Fact]
    public void A_rebuild_stops_every_waiting_restart()
    {
        engine.Start();
        Perform(ToiletDoor, success: true);
        // The wait is taken before the rebuild, so that the old one can be examined afterwards.
        var wait = NodeOf(ToiletDoor).ieCheckState!;

        Graph.Restart();

        Assert.False(wait.IsRunning);
    }
}
