/*
 * Pins down the geometry and state rules that decide when the avatar can use an action, on the
 * small AvatarScene and not in the full game. Place puts an action from a table row on the scene
 * and runs a frame so that it has started. Tests then move the avatar's body or the action, set
 * states through the graph, or call the action directly, and read the outcome from its fields, the
 * avatar's queue and the log. Reach is judged while frames run, so a moved body needs a frame
 * before isReached is read.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.World;

/// <summary>How the avatar meets the scene's actions: where it stands to use them, when it counts as within reach, and its taps on them.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ActionReachTests : IDisposable
{
    private readonly AvatarScene scene = new();

    public void Dispose() => scene.Dispose();

    private EngineHarness Harness => scene.Harness;

    /// <summary>
    /// The target place is assigned before the frame runs, so the action starts with it. Without
    /// standHere no target place is set, and the standing point is worked out from the object
    /// itself.
    /// </summary>
    private Action Place(string row, Vector3 position, Vector3? standHere = null)
    {
        var action = AvatarScene.AddAction(row, position);
        if (standHere is { } place)
        {
            action.targetPlace = new GameObject("stand here");
            action.targetPlace.Transform.Position = place;
        }

        Harness.RunFrame();
        return action;
    }

    [Fact]
    public void The_target_point_is_the_target_place_moved_onto_the_walk_graph_and_kept_until_the_object_moves()
    {
        var action = Place("action-makulatura-1", new Vector3(6f, 0f, 20f), new Vector3(6f, 0f, 16f));
        var place = action.targetPlace!;

        // The place at z 16 lies off the walk graph, so the point is pulled back to z 12 with x
        // unchanged.
        Assert.Equal(new Vector3(6f, 0f, 12f), action.TargetPoint);
        place.Transform.Position = new Vector3(5f, 0f, 5f);
        // Moving the place alone changes nothing, because the point is kept from the first
        // reading.
        Assert.Equal(new Vector3(6f, 0f, 12f), action.TargetPoint);

        // A shift of the action itself by 0.02 is enough to have the point worked out afresh, and
        // it then follows the place to (5, 0, 5).
        action.Transform.Position = new Vector3(6f, 0f, 20.02f);
        Harness.RunFrame();

        Assert.Equal(new Vector3(5f, 0f, 5f), action.TargetPoint);
    }

    [Fact]
    public void A_standing_place_a_hair_above_the_ground_stays_where_it_stands_inside_the_walk_graph()
    {
        // A walking figure's height drifts by rounding; it must not be moved onto the graph's border.
        var action = Place("action-makulatura-1", new Vector3(6f, 0f, 20f), new Vector3(5f, 0.00001f, 5f));

        Assert.Equal(new Vector3(5f, 0f, 5f), action.TargetPoint);
    }

    [Fact]
    public void Without_a_target_place_the_avatar_stands_the_radius_before_the_object()
    {
        var action = Place("action-makulatura-1", new Vector3(6f, 0f, 8f));

        // The avatar at the origin sees the object about 37 degrees right of forward, which turns forward by a hair.
        Assert.True(Vector3.Distance(new Vector3(6f, 0f, 8.1f), action.TargetPoint) < 0.005f);
        // Seen from the origin, an object at x 6, z 8 lies atan(6 / 8) = 36.87 degrees to the
        // right of forward.
        Assert.Equal(36.87f, action.AvatarRotation.y, 2);
    }

    [Theory]
    [InlineData(0.09f, true)]
    [InlineData(0.1f, false)]
    public void Reach_is_strictly_nearer_than_the_radius(float distance, bool reached)
    {
        // The object is 1 away but its standing place is the origin, so reach is measured from the
        // standing place: 0.09 is inside the radius, and exactly 0.1 is already outside.
        var action = Place("action-makulatura-1", new Vector3(0f, 0f, 1f), Vector3.Zero);

        Assert.Equal(reached, action.IsActionReached(new Vector3(-distance, 0f, 0f)));
    }

    [Fact]
    public void An_action_with_a_negative_radius_is_always_within_reach()
    {
        var action = Place("action-exam-fitness-done", new Vector3(6f, 0f, 12f));

        // The avatar is about 154 units from the object here, so distance plays no part when the
        // radius is -1.
        Assert.True(action.IsActionReached(new Vector3(-100f, 0f, -100f)));
        Assert.Equal(-1f, action.Radius);
    }

    [Fact]
    public void An_object_without_a_collider_cannot_be_reached_and_a_hidden_one_only_while_it_is_ready()
    {
        // The object is made by hand and passed in so that it carries no collider.
        var bare = new GameObject("bare");
        var uncollided = AvatarScene.AddAction("action-makulatura-1", Vector3.Zero, bare);
        var hidden = Place("action-get-E-1", new Vector3(0f, 0f, 0.05f));

        Assert.False(uncollided.IsReadyToReach());
        Assert.False(hidden.IsReadyToReach());
        // The same object becomes reachable through its state alone; nothing about its position or
        // collider changes in between.
        AvatarScene.SetGraphState("action-get-E-1", State.Ready);
        Assert.True(hidden.IsReadyToReach());
    }

    [Fact]
    public void Entering_reach_tells_the_avatar_each_time_and_leaving_it_shows_the_state_again()
    {
        AvatarScene.SetGraphState("action-makulatura-1", State.Ready);
        var action = Place("action-makulatura-1", new Vector3(0f, 0f, -0.05f));
        // Place has already run a frame, and the object is 0.05 from the avatar at the origin, so
        // the first reach has happened.
        Assert.True(action.isReached);
        Harness.RunFrame();

        scene.Body.Transform.Position = new Vector3(3f, 0f, 0f);
        Harness.RunFrame();
        Assert.False(action.isReached);
        scene.Body.Transform.Position = Vector3.Zero;
        Harness.RunFrame();

        // One message for the first reach and one for the return. The extra frame spent standing
        // within reach adds none, so the message marks entering and not staying.
        Assert.Equal(2, Harness.Log.Count(e => e.Message == "action is reached: action-makulatura-1"));
    }

    [Fact]
    public void A_switched_off_action_runs_no_reach_test()
    {
        // Place is not used because it runs a frame, in which the action would be reached before
        // it could be switched off.
        var action = AvatarScene.AddAction("action-makulatura-1", new Vector3(0f, 0f, -0.05f));
        action.Enabled = false;

        Harness.RunFrames(3);

        Assert.False(action.isReached);
        Assert.False(Harness.LogContains("action is reached"));
    }

    [Fact]
    public void An_action_that_activates_when_ready_is_queued_as_it_turns_ready()
    {
        var action = Place("action-paineer-manager-veteran", new Vector3(6f, 0f, 12f));
        Assert.Null(scene.Avatar.actionsToActivate);

        // No frame runs between this and the assertions, so the state change itself must put the
        // action in the queue.
        AvatarScene.SetGraphState("action-paineer-manager-veteran", State.Ready);

        Assert.Equal([action], scene.Avatar.actionsToActivate!);
        Assert.Equal(State.Ready, action.state);
    }

    [Fact]
    public void A_tap_on_a_busy_action_is_ignored()
    {
        var action = Place("action-makulatura-1", new Vector3(6f, 0f, 8f));
        action.isBusy = true;

        action.OnTap();

        // The tap is still logged on arrival; the refusal comes afterwards and leaves the avatar
        // without a target.
        Assert.True(Harness.LogContains("OnTap: action=action-makulatura-1 isBusy=True"));
        Assert.True(Harness.LogContains("!!! action action-makulatura-1 is busy!"));
        Assert.Null(scene.Avatar.targetAction);
    }

    [Fact]
    public void The_scene_list_keeps_live_actions_in_the_order_they_started()
    {
        var first = Place("action-makulatura-1", new Vector3(6f, 0f, 8f));
        var gone = Place("action-makulatura-2", new Vector3(6f, 0f, 9f));
        GameObject.Destroy(gone.GameObject);
        // The frame that Place runs here also lets the destroyed action drop out before the list
        // is compared.
        var last = Place("action-phone-open", new Vector3(6f, 0f, 10f));

        Assert.Equal([first, last], Action.actionsOnScene!);
    }

    [Fact]
    public void A_row_that_refuses_before_its_required_actions_does_nothing_but_report_the_refusal()
    {
        var action = Place("action-knife-game", new Vector3(6f, 0f, 8f));
        var row = action.action!;
        // This row is shared table data, so the flag is cleared again in the finally block
        // whatever the assertions do.
        row.lock_on_noready = true;
        try
        {
            var heard = new List<bool>();
            action.onActionActivated += (_, success) => heard.Add(success);

            Assert.False(action.Activate(null));

            // The refusal is told twice, by the return value and by one event with success false,
            // while no dialog starts and the body stays idle.
            Assert.Equal([false], heard);
            Assert.False(Harness.LogContains("action dialog started"));
            Assert.Equal(PersonState.Idle, scene.Body.State);
        }
        finally
        {
            row.lock_on_noready = false;
        }
    }

    [Fact]
    public void The_avatar_body_is_not_solid_while_an_action_with_a_dialog_runs()
    {
        // The action runs a dialog, so the popup and the Ready state are set up before it is
        // activated.
        scene.AddConversationPopup();
        AvatarScene.SetGraphState("action-souzpechat", State.Ready);
        var action = Place("action-souzpechat", new Vector3(6f, 0f, 8f));

        action.Activate(null);
        Assert.False(scene.Body.GetComponent<Collider>()!.Enabled);
        // Gravity goes off together with the collider, since a body that is no longer solid would
        // otherwise fall through the ground.
        Assert.False(scene.Body.GetComponent<Rigidbody>()!.UseGravity);

        // Ends the dialog directly with answer 1, which comes back as the result in the completion
        // log line.
        action.OnDialogComplete(1);

        Assert.True(scene.Body.GetComponent<Collider>()!.Enabled);
        Assert.True(scene.Body.GetComponent<Rigidbody>()!.UseGravity);
        Assert.True(Harness.LogContains("OnActionComplete: name=action-souzpechat, result=1", LogLevel.Info));
    }
}
