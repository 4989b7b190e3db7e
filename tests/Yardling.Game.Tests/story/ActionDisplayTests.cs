/*
 * Places actions in an avatar scene, controls their state in the graph and checks what the scene
 * then shows. Where a test needs a certain state from the start, it sets the graph before the
 * action is added, then runs a frame so that the action can show it. The hidden action test
 * changes the graph afterwards instead, to see a live action react. Account and graph are reached
 * through static members, so the class shares the engine state collection, whose tests do not run
 * in parallel with each other.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Tests.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

/// <summary>How an action shows its graph state: triggers, its own and its listed objects' visibility, its stored pose and its sounds.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ActionDisplayTests : IDisposable
{
    private readonly AvatarScene scene = new();

    public void Dispose() => scene.Dispose();

    private EngineHarness Harness => scene.Harness;

    /// <summary>
    /// Wires the animator and both object lists before a frame has run, so the action has them when
    /// it first shows its state. The null in hideOnDone makes the tests that use this helper also
    /// cover an empty entry in the list.
    /// </summary>
    private static (Action Action, Animator Animator, GameObject Before, GameObject After) Build(string action_id)
    {
        var action = AvatarScene.AddAction(action_id, new Vector3(1f, 0f, 1f));
        var animator = action.GameObject.AddComponent<Animator>();
        action.animator = animator;
        var before = new GameObject("shown before");
        var after = new GameObject("shown after");
        action.hideOnDone = [before, null];
        action.unhideOnDone = [after];
        return (action, animator, before, after);
    }

    [Theory]
    [InlineData(State.Unavailable, "idle", true, false, true)]
    [InlineData(State.Ready, "ready", true, false, true)]
    [InlineData(State.Done, "done", false, true, false)]
    public void Each_state_fires_its_trigger_and_shows_the_objects_of_before_or_after_done(State state, string trigger, bool before, bool after, bool selfShown)
    {
        // A row that waits for another action and hides itself once done.
        if (state != State.Unavailable)
        {
            // Unavailable is what the graph gives this row by itself, so only the other two states
            // have to be set.
            AvatarScene.SetGraphState("action-exam-history", state);
        }

        var (action, animator, shownBefore, shownAfter) = Build("action-exam-history");
        Harness.RunFrame();

        // Reads the last trigger, so one fired earlier would not disturb the result.
        Assert.Equal(trigger, animator.TriggerHistory[^1]);
        Assert.Equal(before, shownBefore.ActiveSelf);
        Assert.Equal(after, shownAfter.ActiveSelf);
        Assert.Equal(selfShown, action.GameObject.ActiveSelf);
        Assert.Equal(state, action.State);
    }

    [Fact]
    public void A_hidden_action_turns_up_when_the_graph_makes_it_ready()
    {
        var (action, _, _, _) = Build("action-get-E-1");
        Harness.RunFrame();
        Assert.False(action.GameObject.ActiveSelf);

        AvatarScene.SetGraphState("action-get-E-1", State.Ready);

        // No frame runs between the graph change and this check: the action has to react inside
        // the call, while its own object is still inactive.
        Assert.True(action.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_home_pose_is_stored_the_first_time_the_action_shows_ready_and_then_the_stored_place_wins()
    {
        AvatarScene.SetGraphState("action-makulatura-1", State.Ready);
        var home = new GameObject("home");
        home.Transform.Position = new Vector3(3f, 0f, 4f);
        var action = AvatarScene.AddAction("action-makulatura-1", new Vector3(1f, 0f, 1f));
        action.transformFrom = home;
        Harness.RunFrame();
        Assert.Equal(new Vector3(3f, 0f, 4f), action.Transform.Position);
        Assert.Equal("location-1", Account.GetPlace("action-makulatura-1")!.location_id);

        // Moving home after the first frame tells the two sources apart. A check that read home
        // again would put the action at (5, 0, 5), while the stored place keeps it at (3, 0, 4).
        home.Transform.Position = new Vector3(5f, 0f, 5f);
        action.CheckState(true);

        Assert.Equal(new Vector3(3f, 0f, 4f), action.Transform.Position);
    }

    [Fact]
    public void An_unavailable_action_goes_home_without_storing_its_pose()
    {
        var home = new GameObject("home");
        home.Transform.Position = new Vector3(3f, 0f, 4f);
        // No graph state is set here, so the row is still unavailable when the action first shows
        // itself.
        var action = AvatarScene.AddAction("action-knife-game", new Vector3(1f, 0f, 1f));
        action.transformFrom = home;
        Harness.RunFrame();

        Assert.Equal(new Vector3(3f, 0f, 4f), action.Transform.Position);
        Assert.Null(Account.GetPlace("action-knife-game"));
    }

    [Fact]
    public void The_idle_sound_plays_when_the_idle_trigger_is_new_and_a_clip_still_playing_is_not_restarted()
    {
        var (action, _, _, _) = Build("action-knife-game");
        var idle = new AudioClip("sounds/idle", 3f);
        action.audioIdle = idle;
        Harness.RunFrame();
        Assert.True(Harness.LogContains("->->-> Action.PlayAudio: name=action-knife-game clip=sounds/idle"));

        action.SetTrigger(action.triggerIdle);
        action.PlayAudio(idle);

        // One line comes from the first frame and one from the direct PlayAudio call, which is
        // then ignored because the 3 second clip is still running. A third line would mean that
        // setting the same trigger again had tried to play the clip too.
        Assert.Equal(2, Harness.Log.Count(e => e.Message.Contains("clip=sounds/idle", StringComparison.Ordinal)));
        Assert.Single(Harness.Log, e => e.Message == "->->-> Action.PlayAudio igonred");
        action.PlayAudio(null);
        Assert.True(Harness.LogContains("clip=null"));
    }

    [Fact]
    public void The_navigation_lookup_finds_the_last_registered_live_action_with_that_entry()
    {
        var first = AvatarScene.AddAction("action-box-tv-noready", new Vector3(1f, 0f, 1f));
        var second = AvatarScene.AddAction("action-box-tv", new Vector3(2f, 0f, 1f));
        Harness.RunFrame();

        // Both rows lead to the same navigation entry, so the order of registration decides and
        // the action added last is found.
        Assert.Same(second, Action.GetActionOnSceneByNavigationId("navigation-box-tv"));
        GameObject.Destroy(second.GameObject);
        // The destruction gets a frame to take effect before the lookup has to fall back to the
        // first action.
        Harness.RunFrame();
        Assert.Same(first, Action.GetActionOnSceneByNavigationId("navigation-box-tv"));
        Assert.Null(Action.GetActionOnSceneByNavigationId("navigation-nowhere"));
    }
}
