/*
 * Drives the avatar of an AvatarScene by taps and checks its route, its stops, its stamina and
 * what it does with the actions it reaches. A tap on the ground or on an action out of reach
 * starts a tween on the body, which ends at the goal, in the reach of an action or at an obstacle.
 * A reached target goes into the avatar's queue, and the following frame works that queue off.
 * Several tests therefore check the queue before running one more frame; with the frame first it
 * would already be null.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Records;
using Yardling.Game.World;
using Yardling.Testing;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The avatar, the account and the current location are reached through static members, so these
/// tests share a collection, whose tests do not run in parallel with each other.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class AvatarTests : IDisposable
{
    private readonly AvatarScene scene = new();

    public void Dispose() => scene.Dispose();

    private EngineHarness Harness => scene.Harness;

    private AvatarController Avatar => scene.Avatar;

    private Vector3 BodyPosition => scene.Body.Transform.Position;

    /// <summary>
    /// Moving counts the tweens on the body, so this waits until none is left, whatever ended the
    /// run.
    /// </summary>
    private void RunUntilStopped() => Harness.RunUntil(() => !scene.Moving, 10f, "the avatar stops");

    [Fact]
    public void A_tap_on_the_ground_runs_the_avatar_along_its_route_and_the_stop_saves_its_pose()
    {
        var passed = new List<Vector3>();
        // Puts the ground point under the screen's centre, where Tap presses.
        scene.LookAt(new Vector3(6f, 0f, 8f));

        Harness.Step("tap the ground", scene.Tap);
        Harness.Step("run until the avatar stops", () => Harness.RunUntil(() =>
        {
            // The wait condition doubles as a recorder of the way. It samples positions between
            // steps, so the corner is looked for within a small distance and not exactly.
            passed.Add(BodyPosition);
            return !scene.Moving;
        }, 5f, "the avatar stops"));

        Harness.Step("assert the route and the saved pose", () =>
        {
            // The route leaves the first strip at the corner (4, 2) where the two strips cross.
            Assert.Contains(passed, p => Vector3.Distance(p, new Vector3(4f, 0f, 2f)) < 0.07f);
            PointAssert.Near(new Vector3(6f, 0f, 8f), BodyPosition);
            Assert.Equal(PersonState.Idle, scene.Body.State);
            Assert.Equal(["idle", "run", "idle"], scene.Walk.Animator.TriggerHistory);
            var saved = Account.GetAvatarState()!;
            Assert.Equal("location-1", saved.location_id);
            Assert.Equal(BodyPosition, saved.position);
            Assert.Equal(scene.Body.Transform.Rotation, saved.rotation);
            Assert.Equal(scene.Camera.Transform.Position, saved.cam_position);
        });
    }

    [Fact]
    public void A_tap_off_the_area_runs_to_the_nearest_walkable_point()
    {
        var pointer = new GameObject("tap pointer");
        Avatar.tapPointer = pointer.Transform;

        // The point is 3 above the ground and 8 beyond the second strip, which ends at z = 12. The
        // pointer keeps the tapped x and z at ground height, while the avatar goes only to the
        // strip's edge.
        Avatar.OnTargetTapPoint(new Vector3(6f, 3f, 20f));
        RunUntilStopped();

        Assert.Equal(new Vector3(6f, 0f, 20f), pointer.Transform.Position);
        PointAssert.Near(new Vector3(6f, 0f, 12f), BodyPosition);
    }

    [Fact]
    public void A_tap_where_the_avatar_stands_does_not_move_it()
    {
        // The goal equals the start, so there is no route to run; this must count as nothing to do
        // and not as a route error.
        Avatar.OnTargetTapPoint(Vector3.Zero);

        Assert.False(scene.Moving);
        Assert.False(Harness.LogContains("walker: route in null or empty", LogLevel.Error));
        Assert.Equal(PersonState.Idle, scene.Body.State);
    }

    /// <summary>
    /// The costs are for 10 s: running takes 0.05 a second and walking 0.001.
    /// </summary>
    [Theory]
    [InlineData(PersonState.Run, 0.5f)]
    [InlineData(PersonState.Walk, 0.01f)]
    [InlineData(PersonState.Idle, 0f)]
    public void Moving_costs_stamina_every_second_and_standing_costs_none(PersonState state, float cost)
    {
        var before = Account.Stamina;
        // Sets the state without a route, so the cost is shown to depend on the state and not on
        // the distance covered.
        Avatar.SetState(state, null);

        Harness.RunFor(10f);

        // Single-precision steps of a 60th of a second round a little at every frame.
        Assert.InRange(before - Account.Stamina, cost * 0.97f, cost * 1.03f + 1e-6f);
    }

    [Fact]
    public void A_tapped_action_out_of_reach_is_run_to_and_activated_in_the_frame_after_the_avatar_reaches_it()
    {
        AvatarScene.SetGraphState("action-makulatura-1", State.Ready);
        var action = AvatarScene.AddAction("action-makulatura-1", new Vector3(6f, 0f, 8f));
        var heard = new List<string>();
        action.onActionActivated += (id, success) => heard.Add($"activated {id} {success}");
        action.onActionCompleted += (id, success) => heard.Add($"completed {id} {success}");
        // From straight above, the tap's ray meets the action's box, 1 high, before it meets the
        // ground.
        scene.LookAt(new Vector3(6f, 0f, 8f));
        Harness.RunFrame();

        Harness.Step("tap the action", scene.Tap);
        // The tap only remembers the target; the action is not activated until the avatar has come
        // to it.
        Assert.Same(action.GameObject, Avatar.targetAction);
        Harness.Step("run until the action is reached", () => Harness.RunUntil(() => Harness.LogContains("action is reached: action-makulatura-1"), 5f, "the action is reached"));

        // Reaching the target ends the run, clears the target and fills the queue in one step. The
        // state is Unknown because the pose is left to the action that follows.
        Harness.Step("the stop queues the target's reached action and stands without a pose", () =>
        {
            Assert.False(scene.Moving);
            Assert.Null(Avatar.targetAction);
            Assert.Equal([action], Avatar.actionsToActivate!);
            Assert.Equal(PersonState.Unknown, scene.Body.State);
            Assert.True(action.DistanceToAction(BodyPosition) < 0.1f);
        });
        Harness.Step("the next frame activates it", () => Harness.RunFrame());
        Harness.Step("assert it was performed at once and the avatar is free", () =>
        {
            // With no dialog to wait for, the one frame empties the queue, activates, completes
            // and releases the avatar.
            Assert.Null(Avatar.actionsToActivate);
            Assert.Equal(["activated action-makulatura-1 True", "completed action-makulatura-1 True"], heard);
            Assert.False(Avatar.isLocked);
            Assert.False(action.isBusy);
            Assert.Contains("do", scene.Walk.Animator.TriggerHistory);
        });
    }

    [Fact]
    public void A_tap_on_an_action_within_reach_queues_it_without_moving_even_while_locked()
    {
        // The action stands 0.1 from the avatar, which is already within its reach.
        var action = AvatarScene.AddAction("action-makulatura-1", new Vector3(0f, 0f, -0.1f));
        Harness.RunFrame();
        Avatar.Lock(true);

        Avatar.OnActionTap(action);

        // The lock holds back movement but not queuing. No frame has run since the tap, so the
        // queue is still there to be seen.
        Assert.Equal([action], Avatar.actionsToActivate!);
        Assert.False(scene.Moving);
        Assert.True(Harness.LogContains("AvatarController.OnActionTap: action-makulatura-1 isReached=True dist="));
    }

    [Fact]
    public void While_locked_taps_do_not_move_the_avatar_until_it_is_unlocked()
    {
        Avatar.Lock(true);
        // The same goal is tapped before and after unlocking, so the lock alone makes the
        // difference.
        Avatar.OnTargetTapPoint(new Vector3(6f, 0f, 0f));
        Assert.False(scene.Moving);

        Avatar.Lock(false);
        Avatar.OnTargetTapPoint(new Vector3(6f, 0f, 0f));
        Assert.True(scene.Moving);
    }

    [Fact]
    public void A_missing_action_is_reported()
    {
        Avatar.OnActionTap(null);

        Assert.True(Harness.LogContains("AvatarController.OnActionTap: action is null", LogLevel.Error));
    }

    [Fact]
    public void Passing_another_action_on_the_way_stops_the_avatar_there_and_queues_nothing_of_it()
    {
        AvatarScene.SetGraphState("action-makulatura-2", State.Ready);
        // It stands 0.1 beside the straight way from the origin to the target at x = 6, so the
        // avatar enters its reach at about half way.
        var passed = AvatarScene.AddAction("action-makulatura-2", new Vector3(3f, 0f, -0.1f));
        passed.avatarRotation = new Vector3(0f, 90f, 0f);
        var target = AvatarScene.AddAction("action-makulatura-1", new Vector3(6f, 0f, 0f));
        Harness.RunFrame();

        Avatar.OnActionTap(target);
        Harness.RunUntil(() => !scene.Moving, 5f, "the avatar stops");

        Assert.InRange(BodyPosition.x, 2.5f, 3.2f);
        Assert.Null(Avatar.targetAction);
        // The stop leaves an empty queue, because the action reached is not the target; the next
        // frame turns the empty queue into null.
        Assert.Empty(Avatar.actionsToActivate!);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), scene.Body.Transform.Rotation) < 0.01f, "the avatar turns to the action it passed");
        Harness.RunFrame();
        Assert.Null(Avatar.actionsToActivate);
        Assert.False(Harness.LogContains("Action.Activate"));
    }

    [Fact]
    public void A_ready_action_that_lacks_its_tools_and_has_nothing_to_say_leaves_the_avatar_in_its_last_pose()
    {
        AvatarScene.SetGraphState("action-stekloman-2", State.Ready);
        var action = AvatarScene.AddAction("action-stekloman-2", new Vector3(6f, 0f, 0f));
        Harness.RunFrame();

        Avatar.OnActionTap(action);
        // The avatar still runs to the action; only in the frame after the stop is it found to
        // have nothing to offer, and the queue is dropped without a lock.
        RunUntilStopped();
        Harness.RunFrame();

        // The stop sends no trigger, so the model goes on running.
        Assert.Equal(PersonState.Unknown, scene.Body.State);
        Assert.Equal("run", scene.Walk.Animator.TriggerHistory[^1]);
        Assert.Null(Avatar.actionsToActivate);
        Assert.False(Avatar.isLocked);
        Assert.False(Harness.LogContains("Action.Activate"));
    }

    [Fact]
    public void A_queued_action_that_fails_at_once_locks_the_avatar_and_frees_it_within_the_same_step()
    {
        AvatarScene.SetGraphState("action-flower-water-6", State.Ready);
        var action = AvatarScene.AddAction("action-flower-water-6", new Vector3(0f, 0f, -0.1f));
        Harness.RunFrame();

        Avatar.OnActionTap(action);
        // Activation, failure and release all fall into this single frame.
        Harness.RunFrame();

        Assert.True(Harness.LogContains("action-flower-water-6 activated: fail"));
        Assert.False(Avatar.isLocked);
        Assert.Equal(PersonState.Idle, scene.Body.State);
        // The state is Idle again while the model still shows the failure, as the release does not
        // send a new trigger.
        Assert.Equal("fail", scene.Walk.Visual.currTrigger);
        Assert.False(action.isBusy);
    }

    [Fact]
    public void An_obstacle_ahead_stops_the_avatar_and_one_beside_its_way_does_not()
    {
        var beside = new GameObject("fence") { Tag = Person.ObstacleTag };
        beside.Transform.Position = new Vector3(1.25f, 1f, 0.75f);
        // The fence covers x from -1 to 3.5 and z from 0.3 to 1.2, so it runs along the way at z =
        // 0 without reaching it.
        beside.AddComponent<BoxCollider>().Size = new Vector3(4.5f, 2f, 0.9f);
        var ahead = new GameObject("wall") { Tag = Person.ObstacleTag };
        ahead.Transform.Position = new Vector3(5f, 1f, 0f);
        // The near face of the wall is at x = 4.5, across the way. The avatar must halt 0.25 to
        // 0.4 short of it, far from its goal at x = 7.
        ahead.AddComponent<BoxCollider>().Size = new Vector3(1f, 2f, 2f);

        Avatar.OnTargetTapPoint(new Vector3(7f, 0f, 0f));
        RunUntilStopped();

        Assert.InRange(BodyPosition.x, 4.1f, 4.25f);
        Assert.True(Harness.LogContains("obstacle collided: dir="));
        Assert.Equal(PersonState.Idle, scene.Body.State);
        // A stop at an obstacle saves the pose just as an arrival does.
        Assert.Equal(BodyPosition, Account.GetAvatarState()!.position);
    }

    [Fact]
    public void A_second_avatar_is_reported_and_the_first_stays_registered()
    {
        // No frame is run: the second avatar is reported as soon as the component is added.
        new GameObject("another avatar").AddComponent<AvatarController>();

        Assert.True(Harness.LogContains("AvatarController is already on scene!", LogLevel.Error));
        Assert.Same(Avatar, AvatarController.Instance);
    }

    [Fact]
    public void The_avatar_wears_the_saved_skin_when_it_starts()
    {
        RegisterSkin("pioneer");
        // The skin must be registered and saved before the new avatar starts, since it dresses its
        // body at that time.
        Account.SetAvatarSkin(AvatarSkinType.Pioneer);
        // Lends the next avatar a body of its own, led by a plain PersonController.
        var other = new WalkScene<PersonController>(new Vector3(0f, 0f, 5f), "0 0 1 1");
        GameObject.Destroy(Avatar.GameObject);
        // The frame lets the destroyed avatar give up its registration; otherwise the next one
        // would be reported as a second avatar.
        Harness.RunFrame();
        var avatar = new GameObject("next avatar").AddComponent<AvatarController>();
        avatar.avatar = other.Body;

        Harness.RunFrame();

        Assert.Same(avatar, AvatarController.Instance);
        Assert.Equal("pioneer", other.Body.visual!.Name);
    }

    /// <summary>
    /// Registers a bare model with an animator and a visual. The name serves both as the resource
    /// path and as the object's name, which is how a test recognises the skin. In this raw string
    /// doubled braces insert a value and single ones are plain JSON.
    /// </summary>
    internal void RegisterSkin(string visual) => Harness.Runtime.Resources.Register("avatars/" + visual, Template.FromText("avatars/" + visual, $$"""
        { "name": "{{visual}}", "components": [
            { "type": "Animator", "id": "animator" },
            { "type": "PersonVisual", "fields": { "animator": "animator" } } ] }
        """));
}
