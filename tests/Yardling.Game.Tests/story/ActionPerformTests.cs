/*
 * Activates or answers single actions in an avatar scene and checks what reaches the account, the
 * graph, the listeners and the camera, and at what game time. Most tests use Place to set the
 * graph state, add the action and run its first frame, then call Activate, DoAction,
 * UseRequiredTools, OnDialogComplete or OnActionComplete, whichever step they are about. An answer
 * of 1 stands for success, while 0 and negative answers stand for failure. Time passes only
 * through the harness, so delays can be measured closely.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Tests.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

/// <summary>What an action does once it is activated: its duration, the tools and money it gives and takes, its report, and what it leaves for its destruction.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ActionPerformTests : IDisposable
{
    private readonly AvatarScene scene = new();
    private readonly List<(float Time, ToolReport? Report)> toolEvents = [];

    public ActionPerformTests()
    {
        // Notes the game time at which each report is heard, which lets the tests measure the gaps
        // between tools. Reports caused by a test's own setup are collected too.
        Account.onToolsChanged += report => toolEvents.Add((Harness.GameTime, report));
    }

    public void Dispose() => scene.Dispose();

    private EngineHarness Harness => scene.Harness;

    private static State? GraphState(string action_id) => AvatarScene.Graph.GetActionState(action_id)?.state;

    /// <summary>
    /// The graph state is set before the action exists, so its first frame already finds it. The
    /// state is Ready unless told otherwise; the test of an action that is not ready adds its
    /// action by hand for that reason.
    /// </summary>
    private Action Place(string action_id, State graphState = State.Ready)
    {
        AvatarScene.SetGraphState(action_id, graphState);
        var action = AvatarScene.AddAction(action_id, new Vector3(1f, 0f, 1f));
        Harness.RunFrame();
        return action;
    }

    /// <summary>
    /// The second number is the expected delay. A duration of 0 or less completes inside DoAction,
    /// so -1 expects 0 as well.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    public void A_success_completes_after_its_duration_or_inside_the_performance(float duration, float completesAfter)
    {
        var action = Place("action-makulatura-1");
        action.actionSuccessDuration = duration;
        var completed = new List<float>();
        action.onActionCompleted += (_, success) => completed.Add(Harness.GameTime);
        var answered = Harness.GameTime;

        action.DoAction(1);
        // For 1.5 seconds nothing may have completed at 1.45, and the completion must be there by
        // 1.55. For the other two cases no frame runs before the result is checked.
        if (completesAfter > 0f)
        {
            Assert.Empty(completed);
            Harness.RunFor(completesAfter - 0.05f);
            Assert.Empty(completed);
            Harness.RunFor(0.1f);
        }

        Assert.Single(completed);
        Assert.InRange(completed[0] - answered, completesAfter - 0.001f, completesAfter + 0.06f);
        Assert.Equal(State.Done, GraphState("action-makulatura-1"));
    }

    [Fact]
    public void A_failure_without_a_duration_completes_once_before_its_sound_and_shows_the_action_ready_again()
    {
        var action = Place("action-souzpechat");
        action.audioFail = new Engine.Content.AudioClip("sounds/fail", 0.4f);
        // DoAction is called without Activate here, so the busy mark is set by hand to see that
        // the completion clears it.
        action.isBusy = true;
        var completions = 0;
        // A success would add 100 and a failure adds 1, so a total of 1 proves a single failure
        // and no success.
        action.onActionCompleted += (_, success) => completions += success ? 100 : 1;

        action.DoAction(-1);
        Harness.RunFor(1f);

        Assert.Equal(1, completions);
        Assert.False(action.isBusy);
        Assert.Equal(State.Ready, GraphState("action-souzpechat"));
        var log = Harness.Log.Select(e => e.Message).ToList();
        Assert.True(log.FindIndex(m => m.StartsWith("OnActionComplete: name=action-souzpechat", StringComparison.Ordinal)) < log.FindIndex(m => m.Contains("clip=sounds/fail", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_action_not_ready_without_a_dialog_for_that_fails_at_once_and_is_left_free()
    {
        // The phone in the box is not ready before its door is open, and has nothing to say then.
        var phone = AvatarScene.AddAction("action-phone-call", new Vector3(1f, 0f, 1f));
        Harness.RunFrame();
        var heard = new List<string>();
        phone.onActionActivated += (_, success) => heard.Add("activated " + success);
        phone.onActionCompleted += (_, success) => heard.Add("completed " + success);

        Assert.False(phone.Activate(null));

        // Both events are heard before Activate returns, the activation before the completion,
        // with no frame run in between.
        Assert.Equal(["activated False", "completed False"], heard);
        Assert.False(phone.isBusy);
        Assert.Equal(State.Failed, GraphState("action-phone-call"));
    }

    [Fact]
    public void Three_award_tools_arrive_a_fifth_of_a_second_apart_each_with_its_own_report_from_the_action()
    {
        var action = Place("action-get-bottles-pile");
        var done = Harness.GameTime;

        action.DoAction(1);
        Harness.RunFor(0.6f);

        Assert.Equal([ToolType.Bottle_1, ToolType.Bottle_1, ToolType.Bottle_2], toolEvents.Select(e => e.Report!.tool));
        Assert.All(toolEvents, e => Assert.False(e.Report!.remove || e.Report.isScreenPos));
        Assert.All(toolEvents, e => Assert.Equal(new Vector3(1f, 0f, 1f), e.Report!.pos));
        // The three reports are due 0, 0.2 and 0.4 seconds after the success, and each may be up
        // to 0.02 late. The run of 0.6 seconds covers them all.
        var gaps = toolEvents.Select(e => e.Time - done).ToList();
        Assert.InRange(gaps[0], 0f, 0.02f);
        Assert.InRange(gaps[1], 0.2f, 0.22f);
        Assert.InRange(gaps[2], 0.4f, 0.42f);
        Assert.Equal(2, Account.GetToolsCount(ToolType.Bottle_1));
    }

    [Fact]
    public void Required_tools_are_taken_a_fifth_of_a_second_apart_and_held_back_until_the_completion()
    {
        Account.AddTool(new Dictionary<ToolType, int> { [ToolType.Makulatura] = 3 });
        // Drops the reports caused by filling the account, so that toolEvents[0] is the first
        // removal.
        toolEvents.Clear();
        var action = Place("action-get-book");

        action.UseRequiredTools();

        // The full amount is noted as soon as the method returns, before time has passed for the
        // removals. It stays there until the action completes, so a failure knows what to give
        // back.
        Assert.Equal(new Dictionary<ToolType, int> { [ToolType.Makulatura] = 3 }, action.tools_withdrawed);
        Harness.RunFor(0.5f);
        Assert.Equal(3, toolEvents.Count(e => e.Report is { remove: true, tool: ToolType.Makulatura }));
        // Three removals 0.2 seconds apart put 0.4 seconds between the first and the last.
        Assert.InRange(toolEvents[2].Time - toolEvents[0].Time, 0.38f, 0.42f);
        Assert.Equal(0, Account.GetToolsCount(ToolType.Makulatura));
    }

    [Fact]
    public void A_row_that_takes_every_unit_held_takes_all_five_and_pays_for_each()
    {
        Account.AddTool(new Dictionary<ToolType, int> { [ToolType.Bottle_1] = 5 });
        var kopecks = Account.GetMoney()!.ingame;
        var action = Place("action-stekloman-1");

        action.DoAction(1);
        Harness.RunFor(1.2f);

        Assert.Equal(0, Account.GetToolsCount(ToolType.Bottle_1));
        // Five bottles bring 100 kopecks together, which is 20 for each.
        Assert.Equal(kopecks + 100, Account.GetMoney()!.ingame);
        // The completion clears the note of withdrawn tools, so there is nothing left to give back
        // later.
        Assert.Null(action.tools_withdrawed);
    }

    [Fact]
    public void An_award_without_required_tools_is_paid_once_at_the_success()
    {
        var kopecks = Account.GetMoney()!.ingame;
        var action = Place("action-tescha-dialog");

        action.UseRequiredTools();
        // With no tools required nothing is noted as withdrawn, yet the 4 kopecks are already in
        // the account when the method returns.
        Assert.Null(action.tools_withdrawed);
        Assert.Equal(kopecks + 4, Account.GetMoney()!.ingame);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_dialog_that_fails_after_the_tools_were_taken_gives_them_back_with_their_award_money_taken_back(int answer)
    {
        scene.AddConversationPopup();
        Account.AddTool(ToolType.Vympel, false);
        var kopecks = Account.GetMoney()!.ingame;
        var action = Place("action-veteran");

        Assert.True(action.Activate(null));
        // Gives the removal time to run; by then the tool is gone and its 207 kopecks are paid,
        // although the dialog has no answer yet.
        Harness.RunFrames(2);
        Assert.Equal(0, Account.GetToolsCount(ToolType.Vympel));
        Assert.Equal(kopecks + 207, Account.GetMoney()!.ingame);

        action.OnDialogComplete(answer);

        // The failed answer undoes both halves of the exchange: the tool count goes from 1 to 0
        // and back to 1, and the money from its start to 207 more and back again.
        Assert.Equal(1, Account.GetToolsCount(ToolType.Vympel));
        Assert.Equal(kopecks, Account.GetMoney()!.ingame);
        Assert.Null(action.tools_withdrawed);
        Assert.Equal(State.Ready, GraphState("action-veteran"));
    }

    [Fact]
    public void Leaving_before_a_taken_tools_removal_has_run_neither_loses_nor_doubles_the_tool()
    {
        Account.AddTool(ToolType.Vympel, false);
        var action = Place("action-veteran");

        action.Activate(null);
        // Destroyed before a frame has run, so the removal is still pending. A count of 0
        // afterwards would mean that it ran without a return, and 2 that the tool was returned
        // without having been taken.
        GameObject.Destroy(action.GameObject);
        Harness.RunFrames(3);

        Assert.Equal(1, Account.GetToolsCount(ToolType.Vympel));
    }

    [Fact]
    public void Quitting_during_the_dialog_of_a_row_that_takes_its_tools_first_gives_them_back()
    {
        Account.AddTool(ToolType.Vympel, false);
        var action = Place("action-veteran");
        action.Activate(null);
        // After these two frames the tool has left the account, as in the dialog test above, so
        // quitting has to put it back and not merely cancel a removal.
        Harness.RunFrames(2);

        Harness.Runtime.Quit();

        Assert.Equal(1, Account.GetToolsCount(ToolType.Vympel));
    }

    [Fact]
    public void A_success_that_sets_the_hour_and_adds_stamina_waits_until_the_action_is_gone()
    {
        var action = Place("action-box-tv");
        var hour = Account.DayHour;
        // Lowers the stamina first so that the 5 points gained can be seen below the limit of 10:
        // from 10 it falls to 4 and must end at 9.
        Account.AddStamina(-6f);
        var stamina = Account.Stamina;

        action.DoAction(1);
        Harness.RunFrame();
        Assert.Equal(hour, Account.DayHour);

        // Hour and stamina are expected only once the action's object is destroyed; until then the
        // hour has to stay as it was.
        GameObject.Destroy(action.GameObject);
        Harness.RunFrame();

        Assert.Equal(7f, Account.DayHour);
        Assert.Equal(Math.Min(10f, stamina + 5f), Account.Stamina, 3);
    }

    [Fact]
    public void A_success_that_breaks_the_others_first_fails_a_busy_action_in_its_duration()
    {
        var other = Place("action-makulatura-1");
        // Two seconds keep this action inside its duration when the breaker succeeds, since no
        // time is run between the two beyond the frame in Place.
        other.actionSuccessDuration = 2f;
        other.isBusy = true;
        other.DoAction(1);
        var breaker = Place("action-hunter-1-fail");
        var order = new List<string>();
        other.onActionCompleted += (id, success) => order.Add(id + " " + success);
        breaker.onActionCompleted += (id, success) => order.Add(id + " " + success);

        breaker.DoAction(1);
        // Runs past the two seconds of the broken action, so a late second completion would turn
        // up in the list.
        Harness.RunFor(3f);

        Assert.Equal(["action-makulatura-1 False", "action-hunter-1-fail True"], order);
        Assert.Null(other.ieAction);
        Assert.Equal(0, Account.GetToolsCount(ToolType.Makulatura));
    }

    [Fact]
    public void A_success_reports_to_the_graph_and_the_navigation_journal_and_a_failure_only_to_the_graph()
    {
        var results = new List<int>();
        var action = Place("action-box-tv-noready");
        action.onActivationComplete = results.Add;

        action.OnActionComplete(-1);
        Assert.Equal(State.Ready, GraphState("action-box-tv-noready"));
        // Looks at the account's saved states as well, so the return to ready is known to be
        // stored and not only held by the graph.
        Assert.Contains(Account.GetSavedActionStates()!, s => s.action_id == "action-box-tv-noready" && s.state == State.Ready);

        action.OnActionComplete(1);
        Assert.Equal(State.Done, GraphState("action-box-tv-noready"));
        // The callback receives the raw answers, -1 and then 1, in the order in which the
        // completions were reported.
        Assert.Equal([-1, 1], results);
        Assert.Contains("navigation-box-tv", Account.NavigatedActions!);
    }

    [Fact]
    public void A_successful_dialog_with_a_mini_game_plays_it_and_the_game_result_completes_the_action()
    {
        var action = Place("action-makulatura-1");
        var game = new GameObject("game").AddComponent<MiniGame>();
        action.miniGame = game;
        Harness.RunFrame();

        action.OnDialogComplete(1);
        Assert.Same(action, game.action);
        // The successful dialog only starts the game. The action stays ready in the graph until
        // the game reports its own result.
        Assert.Equal(State.Ready, GraphState("action-makulatura-1"));

        // Calls the game's callback directly, so the test needs no actual play to deliver a
        // success.
        game.onComplete!(1);
        Assert.Equal(State.Done, GraphState("action-makulatura-1"));
    }

    [Fact]
    public void A_close_up_moves_the_camera_to_the_view_and_the_completion_moves_it_back()
    {
        scene.AddConversationPopup();
        var view = new GameObject("view").AddComponent<Camera>();
        // Switched off, so this camera only supplies the pose and field of view that the scene's
        // camera moves to.
        view.Enabled = false;
        view.Transform.Position = new Vector3(2f, 3f, -1f);
        view.fieldOfView = 40f;
        var action = Place("action-souzpechat");
        action.cameraView = view;
        // Taken before Activate, because the move to the close-up starts from there and the way
        // back must end there.
        var start = scene.Camera.Transform.Position;

        Assert.True(action.Activate(null));
        Harness.RunFor(0.55f);
        Assert.True(Vector3.Distance(view.Transform.Position, scene.Camera.Transform.Position) < 0.01f);

        action.OnDialogComplete(-1);
        // The way back is given 1.1 seconds after the answer. The saved mark must be cleared by
        // then, so that no old camera state is left to restore.
        Harness.RunFor(1.1f);
        Assert.True(Vector3.Distance(start, scene.Camera.Transform.Position) < 0.01f);
        Assert.False(action.mainCameraState.saved);
    }

    [Fact]
    public void An_action_destroyed_during_its_close_up_puts_the_camera_back_at_once_and_saves_that_pose()
    {
        var view = new GameObject("view").AddComponent<Camera>();
        view.Enabled = false;
        view.Transform.Position = new Vector3(2f, 3f, -1f);
        var action = Place("action-souzpechat");
        action.cameraView = view;
        var start = scene.Camera.Transform.Position;
        action.Activate(null);
        // Shorter than the 0.55 seconds after which the test above expects the camera at the view,
        // so the destruction falls early in the close-up.
        Harness.RunFor(0.3f);

        GameObject.Destroy(action.GameObject);
        Harness.RunFrame();

        // Only one frame has passed since the destruction, so the camera must jump back instead of
        // travelling. The account has to hold the same starting position, not one from the
        // close-up.
        Assert.True(Vector3.Distance(start, scene.Camera.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(start, Account.GetAvatarState()!.cam_position) < 0.01f);
    }
}
