/*
 * Tests a PersonController moving its body: changes of state and their animator triggers, routes
 * walked leg by leg as tweens, step sounds, obstacles, skins, relocation and screen hits. The
 * constructor builds a WalkScene and runs one frame, so each test begins with the walker started
 * and the body standing idle at the origin. Tests give a route or a state, run game time through
 * the harness, then read the body's position and state, the log or the audio events. Expected
 * times follow from distance over speed, with a small margin because time advances in whole
 * frames.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Scenes;
using Yardling.Engine.Tweens;
using Yardling.Game.Core.Records;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class WalkerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the engine is up before the scene
    /// makes its first object. Xunit creates an instance per test, which gives each its own
    /// harness.
    /// </summary>
    private readonly EngineHarness harness = new(typeof(Person).Assembly);
    private readonly WalkScene<PersonController> scene;

    public WalkerTests()
    {
        scene = new WalkScene<PersonController>(Vector3.Zero, "-20 -20 20 20");
        // This frame lets the walker start, which sends the first idle trigger and hooks up the
        // obstacle handler.
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    private PersonController Walker => scene.Walker;

    /// <summary>
    /// Filters by the name of the body, the object the steps sound from. The list is built anew at
    /// each read, so a count taken earlier stays fixed while the game runs on.
    /// </summary>
    private List<AudioEvent> Steps => [.. harness.Runtime.Module<AudioModule>().Events.Where(e => e.Kind == AudioEventKind.Started && e.ObjectName == "body")];

    /// <summary>
    /// Each leg is a tween on the body object. The next leg has to begin in the frame in which the
    /// last one ends, or waiting for this to turn false would stop between legs.
    /// </summary>
    private bool Moving => Tween.Count(scene.Body.GameObject) > 0;

    /// <summary>Walks the route and gives the game time it took to reach its end.</summary>
    private float TimeToWalk(List<Vector3> route, PersonState state)
    {
        // Read before GoTo, because the first leg starts within that call.
        var start = harness.GameTime;
        Walker.GoTo(route, state);
        harness.RunUntil(() => !Moving, 20f, "the body stops");
        return harness.GameTime - start;
    }

    [Fact]
    public void The_walker_starts_by_standing_its_body_and_taking_its_obstacles()
    {
        Assert.Equal(PersonState.Idle, scene.Body.State);
        Assert.Equal(["idle"], scene.Animator.TriggerHistory);
        Assert.NotNull(scene.Body.onCollisionObstacle);
    }

    [Fact]
    public void A_trigger_is_sent_only_when_it_differs_from_the_last_one()
    {
        scene.Body.SetState(PersonState.Run, null);
        scene.Body.SetState(PersonState.Run, null);
        scene.Body.SetState(PersonState.Unknown, null);
        scene.Body.SetState(PersonState.Idle, null);
        scene.Body.SetState(PersonState.Action, "wave");

        // The first idle comes from the constructor's frame. The repeated Run and the Unknown
        // state add nothing, and Action sends the text passed with it as its trigger.
        Assert.Equal(["idle", "run", "idle", "wave"], scene.Animator.TriggerHistory);
        Assert.Equal(PersonState.Action, scene.Body.State);
    }

    [Fact]
    public void A_model_without_an_animator_is_reported_and_the_state_still_changes()
    {
        // Losing the animator costs only the trigger: the error is logged and the body's state is
        // set all the same.
        scene.Visual.animator = null;

        scene.Body.SetState(PersonState.Walk, null);

        Assert.True(harness.LogContains("PersonVisual.SetTrigger error: no animator found in model", LogLevel.Error));
        Assert.Equal(PersonState.Walk, scene.Body.State);
    }

    /// <summary>
    /// Running covers 4 units in 1 s, so its speed is 4 units a second; walking at 1.3 takes about
    /// 3.08 s.
    /// </summary>
    [Theory]
    [InlineData(PersonState.Run, 1f)]
    [InlineData(PersonState.Walk, 4f / 1.3f)]
    public void A_leg_of_4_units_takes_its_distance_over_the_speed_of_the_state(PersonState state, float seconds)
    {
        var time = TimeToWalk([new Vector3(4f, 0f, 0f)], state);

        Assert.InRange(time, seconds - 0.02f, seconds + 0.04f);
        PointAssert.Near(new Vector3(4f, 0f, 0f), scene.BodyPosition);
        Assert.Equal(PersonState.Idle, scene.Body.State);
    }

    [Fact]
    public void A_leg_climbs_to_the_surface_below_its_end_and_its_length_counts_the_climb()
    {
        // The block is 3 high around y = 1.5, so its top is at 3. The leg is then the slope over 4
        // along and 3 up, 5 units, which takes 1.25 s at the running speed instead of 1 s on the
        // flat.
        WalkScene<PersonController>.MakeGround("steps", new Vector3(4f, 1.5f, 0f), new Vector3(1f, 3f, 1f), "step-c");

        var time = TimeToWalk([new Vector3(4f, 0f, 0f)], PersonState.Run);

        PointAssert.Near(new Vector3(4f, 3f, 0f), scene.BodyPosition);
        Assert.InRange(time, 1.25f - 0.02f, 1.25f + 0.04f);
    }

    [Fact]
    public void A_leg_ends_at_the_body_s_own_height_over_anything_that_is_not_ground()
    {
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(4f, 0.5f, 0f);
        crate.AddComponent<BoxCollider>();

        // The crate has a collider but no Ground component, so its top is not taken as a surface.
        // The second call checks the bare ground, whose top is at 0 as well.
        Assert.Equal(0f, Walker.DefineY(4f, 0f));
        Assert.Equal(0f, Walker.DefineY(0f, 0f));
    }

    [Fact]
    public void Points_where_the_body_already_stands_are_passed_at_once()
    {
        Walker.GoTo([Vector3.Zero, new Vector3(4f, 0f, 0f)], PersonState.Run);
        Assert.True(Moving);
        // The first point equals the body's position and is dropped within GoTo, so the target is
        // already the second point before a frame has run.
        PointAssert.Near(new Vector3(4f, 0f, 0f), Walker.currTarget);

        // With each point dropped no leg is left, and the earlier move has to be stopped as well,
        // ending in Idle at once.
        Walker.GoTo([scene.BodyPosition, scene.BodyPosition], PersonState.Run);
        Assert.False(Moving);
        Assert.Equal(PersonState.Idle, scene.Body.State);
    }

    [Fact]
    public void The_pointer_shows_the_route_s_end_while_walking_and_an_empty_route_stops_the_body()
    {
        var pointer = new GameObject("pointer");
        Walker.pointer = pointer;

        Walker.GoTo([new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 2f)], PersonState.Run);
        Assert.True(pointer.ActiveSelf);
        // The pointer goes to the last point of the route, not to the end of the leg under way.
        Assert.Equal(new Vector3(3f, 0f, 2f), pointer.Transform.Position);

        // An empty route is the way to stop: it hides the pointer, ends the tween and sets the
        // body to Idle.
        Walker.MoveOnRoute([]);
        Assert.False(pointer.ActiveSelf);
        Assert.False(Moving);
        Assert.Equal(PersonState.Idle, scene.Body.State);
    }

    [Fact]
    public void A_new_route_during_a_move_starts_from_where_the_body_is_and_the_old_legs_are_never_walked()
    {
        Walker.GoTo([new Vector3(10f, 0f, 0f), new Vector3(10f, 0f, 10f)], PersonState.Run);
        // Half a second at 4 units a second brings the body to about x = 2, well short of the
        // first leg's end.
        harness.RunFor(0.5f);
        var turnedAt = scene.BodyPosition;

        var farthest = 0f;
        Walker.GoTo([new Vector3(turnedAt.x, 0f, -4f)], PersonState.Run);
        harness.RunUntil(() =>
        {
            // The new route runs along z only, so x must not grow again. A single further step of
            // the old tween would raise this maximum.
            farthest = MathF.Max(farthest, scene.BodyPosition.x);
            return !Moving;
        }, 5f, "the body stops");

        Assert.InRange(turnedAt.x, 1.8f, 2.2f);
        Assert.Equal(turnedAt.x, farthest);
        PointAssert.Near(new Vector3(turnedAt.x, 0f, -4f), scene.BodyPosition);
    }

    [Fact]
    public void Running_after_walking_keeps_one_loop_of_steps_and_the_next_leg_runs()
    {
        var start = harness.GameTime;
        Walker.GoTo([new Vector3(2.6f, 0f, 0f), new Vector3(6.6f, 0f, 0f)], PersonState.Walk);
        harness.RunFor(1f);
        // The leg under way keeps the speed it began with; the new state applies from the next leg
        // on. If the first leg sped up at once, the whole route would end before 3 s.
        Walker.SetState(PersonState.Run, null);
        harness.RunUntil(() => !Moving, 10f, "the body stops");

        // 2 s for the first leg at the walking speed, then 1 s for the second at the running speed.
        Assert.InRange(harness.GameTime - start, 2.98f, 3.06f);
        var times = Steps.Select(step => step.RealTime).ToList();
        // Compares each step with the one after it. If the walking loop kept going beside the
        // running one, steps of the two would fall closer together than 0.24 s.
        Assert.All(times.Zip(times.Skip(1)), pair => Assert.True(pair.Second - pair.First > 0.24f, $"steps at {pair.First} and {pair.Second}"));
        // Looks at the last 1.4 s or so, well after the change at 1 s, to check that steps go on
        // at the running pace.
        Assert.InRange(times.Count(t => t > start + 1.6f), 4, 7);
    }

    [Fact]
    public void A_delayed_change_of_state_comes_after_its_delay_unless_another_change_comes_first()
    {
        Walker.SetState(PersonState.Walk, 0.5f);
        harness.RunFor(0.4f);
        Assert.Equal(PersonState.Idle, scene.Body.State);
        // Brings the total to 0.55 s, just past the delay of 0.5 s.
        harness.RunFor(0.15f);
        Assert.Equal(PersonState.Walk, scene.Body.State);
        Assert.True(harness.LogContains("Walk delay=0.5"));

        Walker.SetState(PersonState.Idle, 0.5f);
        // The immediate change cancels the pending one. Otherwise the body would fall back to Idle
        // half a second later.
        Walker.SetState(PersonState.Action, "wave");
        harness.RunFor(1f);
        Assert.Equal(PersonState.Action, scene.Body.State);
    }

    [Fact]
    public void Steps_sound_from_the_surface_last_touched_even_over_something_that_is_not_ground()
    {
        // The surface is learned from contact, so some physics steps must pass before it can be
        // read.
        harness.RunFor(0.1f);
        Assert.Same(scene.Ground, scene.Body.CurrentGround);
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, -0.4f, 0f);
        crate.AddComponent<BoxCollider>();
        // The crate reaches up through the ground to touch the body. As it has no Ground
        // component, it does not replace the remembered surface.
        harness.RunFor(0.1f);

        Assert.Same(scene.Ground, scene.Body.CurrentGround);
        Assert.Contains(scene.Body.StepSound!.Name, new[] { "step-a", "step-b" });
    }

    [Fact]
    public void An_obstacle_is_reported_on_every_physics_step_while_moving_and_never_while_standing()
    {
        var reports = new List<Vector3>();
        // Takes the place of the walker's own handler, so that contacts are only recorded and the
        // walker does not react to them.
        scene.Body.onCollisionObstacle = (dir, _) => reports.Add(dir);
        var wall = new GameObject("wall") { Tag = Person.ObstacleTag };
        wall.Transform.Position = new Vector3(0.75f, 1f, 0f);
        wall.AddComponent<BoxCollider>();

        harness.RunFor(0.2f);
        Assert.Empty(reports);

        // Only the state changes and no route is given: it is the state that turns the reports on,
        // and the body stays against the wall.
        Walker.SetState(PersonState.Walk, null);
        harness.RunFor(0.2f);
        // About ten reports in 0.2 s, one per physics step of roughly 0.02 s. Their direction is
        // level and points towards the wall at positive x.
        Assert.InRange(reports.Count, 9, 12);
        Assert.All(reports, dir => Assert.Equal(0f, dir.y));
        Assert.All(reports, dir => Assert.True(dir.x > 0f));
    }

    [Fact]
    public void A_skin_without_a_row_or_without_its_model_keeps_the_current_model()
    {
        scene.Walker.SetSkin(AvatarSkinType.Undefined);
        // This skin's model has not been registered in this test, so loading it fails with an
        // error and the old model must survive.
        scene.Walker.SetSkin(AvatarSkinType.Pioneer);

        Assert.Same(scene.Visual, scene.Body.visual);
        Assert.True(harness.LogContains("no avatars with visual pioneer was loaded", LogLevel.Error));
    }

    [Fact]
    public void A_new_skin_takes_the_model_s_place_and_stands()
    {
        // The template names its own idle trigger, stand, so the history below shows that the new
        // model's setting is used and not the default idle.
        harness.Runtime.Resources.Register("avatars/pioneer", Template.FromText("avatars/pioneer", """
            { "name": "pioneer", "components": [
                { "type": "Animator", "id": "animator" },
                { "type": "PersonVisual", "fields": { "animator": "animator", "triggerIdle": "stand" } } ] }
            """));
        // A turned body makes the rotation check below meaningful, since an unturned model would
        // pass it otherwise.
        scene.Body.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);

        scene.Walker.SetSkin((short)AvatarSkinType.Pioneer);
        // Destroying the old model takes effect with the frame, so IsDestroyed is checked only
        // after one has run.
        harness.RunFrame();

        var model = scene.Body.visual!;
        Assert.Equal("pioneer", model.Name);
        Assert.Same(scene.Body.Transform, model.Transform.Parent);
        Assert.Equal(scene.Body.Transform.Rotation, model.Transform.Rotation);
        Assert.Equal(["stand"], model.animator!.TriggerHistory);
        Assert.True(scene.Visual.IsDestroyed);
    }

    [Fact]
    public void A_relocation_puts_the_body_on_the_walk_graph_and_the_walker_at_the_old_offset_past_it()
    {
        var displacements = new List<Vector3>();
        Walker.onAvatarRelocated += displacements.Add;

        // The area ends at x = 20, so the requested 30 is pulled back to its border while z stays
        // 5.
        Walker.RelocateAvatar(new Vector3(30f, 0f, 5f), Quaternion.Euler(0f, 180f, 0f));

        // The body started at the origin, so its new position and the displacement reported to
        // listeners are the same numbers.
        Assert.Equal(new Vector3(20f, 0f, 5f), scene.BodyPosition);
        // The walker stood 1 behind the body; it is placed at the body's new point plus that offset.
        Assert.Equal(new Vector3(20f, 0f, 6f), Walker.Transform.Position);
        Assert.Equal([new Vector3(20f, 0f, 5f)], displacements);
    }

    [Fact]
    public void The_route_length_runs_from_the_body_through_the_points_still_to_walk()
    {
        // Without a route the length is 0 and an error is logged, so this must come before a route
        // is given.
        Assert.Equal(0f, Walker.RouteLength);
        Assert.True(harness.LogContains("walker: route in null or empty", LogLevel.Error));

        Walker.GoTo([new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 4f)], PersonState.Run);

        // The end of the leg under way is no longer in the route: from the body straight to the next point.
        Assert.Equal(5f, Walker.RouteLength);
        // The static version measures only the list it is given, 3 + 4, whereas the 5 above is the
        // straight line from the origin to (3, 0, 4).
        Assert.Equal(7f, PersonController.GetRouteLength([Vector3.Zero, new Vector3(3f, 0f, 0f), new Vector3(3f, 0f, 4f)]));
    }

    [Fact]
    public void A_screen_hit_needs_a_main_camera()
    {
        var nothing = Walker.Hit(new Vector2(100f, 100f), 0f);
        Assert.Null(nothing.Collider);
        Assert.True(harness.LogContains("no camera was found!", LogLevel.Error));

        var camera = WalkScene<PersonController>.MakeCamera(new Vector3(5f, 30f, 5f));
        // The camera looks straight down, so the middle of the screen falls on the point below it,
        // (5, 0, 5), on the ground's top and clear of the body at the origin.
        var centre = new Vector2(harness.Runtime.App.ScreenWidth / 2f, harness.Runtime.App.ScreenHeight / 2f);
        var hit = Walker.Hit(centre, 0f);

        Assert.Same(scene.Ground.GameObject, hit.GameObject);
        PointAssert.Near(new Vector3(5f, 0f, 5f), hit.Point);
        Assert.Same(camera, Yardling.Engine.Cameras.Camera.Main);
    }

    [Fact]
    public void A_speed_of_zero_walks_nothing()
    {
        // A leg's time is distance over speed, which has no finite value at 0, so the walker must
        // not start a tween and ends in Idle.
        Walker.avatarSpeedRun = 0f;

        Walker.GoTo([new Vector3(4f, 0f, 0f)], PersonState.Run);
        harness.RunFor(0.5f);

        Assert.False(Moving);
        Assert.Equal(Vector3.Zero, scene.BodyPosition);
        Assert.Equal(PersonState.Idle, scene.Body.State);
    }

    [Fact]
    public void A_destroyed_walker_ends_its_loop_of_steps()
    {
        Walker.SetState(PersonState.Run, null);
        Assert.NotNull(Walker.ieStep);

        GameObject.Destroy(Walker.GameObject);
        // The destruction takes effect in this frame, so the steps are counted only afterwards; a
        // further second must then add none.
        harness.RunFrame();
        var stepsThen = Steps.Count;
        harness.RunFor(1f);

        Assert.Null(Walker.ieStep);
        Assert.Equal(stepsThen, Steps.Count);
    }
}
