/*
 * Builds cars and small props in code, runs frames and checks what they do: how far a car probes
 * ahead, when it halts, and which sounds are played. Car assembles an animated car with its sound
 * clips, Block puts a box in its way, and Played reads the started clips back from the audio
 * module. Expected sounds are therefore whole sequences in order, so an extra or repeated start
 * fails a test just as a missing one does.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The cars and the small props, at 60 frames a second. The car drives along +z from the origin
/// at 3 units a second by its animation; its bumper stands 2.5 ahead of it at the height of 1.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class ScenePropsTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(CarAnimatorController).Assembly);

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// Clips are told apart by object name only, so two sounding objects in one test need different
    /// names.
    /// </summary>
    private List<string> Played(string objectName) =>
        [.. harness.Runtime.Module<AudioModule>().Events.Where(e => e.Kind == AudioEventKind.Started && e.ObjectName == objectName).Select(e => e.Clip!)];

    /// <summary>
    /// Without a bumper the probe uses another distance; the start clip's length decides how long a
    /// test has to interfere while it plays.
    /// </summary>
    private static CarAnimatorController Car(bool withBumper = true, float startLength = 1f)
    {
        var car = new GameObject("car");
        // Kept inactive while it is put together, so the controller first wakes with its
        // animation, clips and bumper in place.
        car.SetActive(false);
        var path = car.AddComponent<KeyframeAnimation>();
        path.clip = new KeyframeClip
        {
            wrap = KeyframeWrap.Once,
            positionKeys = [new VectorKey { time = 0f, value = Vector3.Zero }, new VectorKey { time = 20f, value = new Vector3(0f, 0f, 60f) }],
        };
        var controller = car.AddComponent<CarAnimatorController>();
        controller.anime = path;
        controller.sphereCastRadius = 0.5f;
        controller.clipStart = new AudioClip("start", startLength);
        controller.clipRun = new AudioClip("run", 2f);
        controller.clipStop = new AudioClip("stop", 0.5f);
        controller.clipIdle = new AudioClip("idle", 2f);
        if (withBumper)
        {
            var bumper = new GameObject("bumper");
            bumper.Transform.SetParent(car.Transform, worldPositionStays: false);
            bumper.Transform.LocalPosition = new Vector3(0f, 1f, 2.5f);
            controller.bumper = bumper;
        }

        car.SetActive(true);
        return controller;
    }

    /// <summary>
    /// The box is centred at the bumper's height and is 0.5 deep, so its near face lies 0.25 before
    /// z: placed 3.8 ahead of the car, it is 3.8 - 0.25 - 2.5 = 1.05 from the bumper.
    /// </summary>
    private static GameObject Block(string name, float z, string tag = "Untagged")
    {
        var block = new GameObject(name) { Tag = tag };
        block.Transform.Position = new Vector3(0f, 1f, z);
        block.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 0.5f);
        return block;
    }

    /// <summary>
    /// Speed is the move per frame times the frame rate: 0.5 * 60 = 30. Five frames last 5/60 s,
    /// giving 30 * 5/60 = 2.5; at 5 frames a second they would last 1 s, so the delay is held at
    /// 0.5 and 2.5 * 0.5 = 1.25. At rest the distance is 1 with a bumper, and without one it is 3
    /// in both rows.
    /// </summary>
    [Theory]
    [InlineData(60, 0.5f, true, 30f, 5f / 60f, 2.5f)]
    [InlineData(60, 0.5f, false, 30f, 5f / 60f, 3f)]
    [InlineData(60, 0f, true, 0f, 5f / 60f, 1f)]
    [InlineData(60, 0f, false, 0f, 5f / 60f, 3f)]
    [InlineData(5, 0.5f, true, 2.5f, 0.5f, 1.25f)]
    public void The_probe_looks_as_far_ahead_as_the_car_goes_in_five_frames_but_never_beyond_half_a_second(int framesPerSecond, float perFrame, bool withBumper, float speed, float delay, float distance)
    {
        harness.FrameSeconds = 1f / framesPerSecond;
        var car = Car(withBumper);
        harness.RunFrame();

        // Set after the frame, which would otherwise replace it with the car's real move; the
        // three properties are then read without another frame.
        car.goVector = new Vector3(0f, 0f, perFrame);

        Assert.Equal(speed, car.Speed, 3);
        Assert.Equal(delay, car.CastDelay, 5);
        Assert.Equal(distance, car.CastDistance, 3);
    }

    [Fact]
    public void The_car_halts_for_an_obstacle_ahead_in_that_frame_and_drives_on_in_the_frame_its_way_is_free()
    {
        var car = Car();
        harness.RunFor(1f);
        Assert.Equal(1f, car.anime!.speed);

        // The car stands at z 3, its bumper at 5.5; a box comes into the way, its face 1.05 ahead of the bumper.
        var box = Block("box", car.Transform.Position.z + 3.8f);
        harness.RunFrame();
        Assert.Same(box.GetComponent<Collider>(), car.hasObstacle);
        Assert.Equal(0f, car.anime.speed);
        var halted = car.Transform.Position;
        var lastMove = car.goVector;
        harness.RunFor(1f);
        Assert.Equal(halted, car.Transform.Position);
        // While the car stands, its last move is kept and not overwritten with zero.
        Assert.Equal(lastMove, car.goVector);

        box.Transform.Position += new Vector3(10f, 0f, 0f);
        harness.RunFrame();
        Assert.Null(car.hasObstacle);
        Assert.Equal(1f, car.anime.speed);
        // The speed is back in the frame that finds the way free, but the movement is looked for
        // only after one more.
        harness.RunFrame();
        Assert.True(car.Transform.Position.z > halted.z);
    }

    [Fact]
    public void A_probe_that_meets_the_ground_first_reports_no_obstacle_even_with_one_behind_it()
    {
        var car = Car();
        harness.RunFor(1f);

        // The faces lie 0.75 and 1.45 ahead of the bumper, so the ground is met first and hides
        // the wall.
        Block("kerb", car.Transform.Position.z + 3.5f, tag: CarAnimatorController.GroundTag);
        Block("wall", car.Transform.Position.z + 4.2f);
        harness.RunFrame();

        Assert.Null(car.hasObstacle);
        Assert.Equal(1f, car.anime!.speed);
    }

    [Fact]
    public void A_car_that_moves_plays_its_start_then_runs_and_a_car_that_stops_during_the_start_stops_at_once_then_idles()
    {
        var car = Car();
        harness.RunFor(2f);

        // It stands in its first frame, before its animation has moved it.
        Assert.Equal(["idle", "start", "run"], Played("car"));

        // A start of 5 seconds is still playing when the animation is stopped after half a second.
        var stopped = Car(startLength: 5f);
        stopped.Name = "second car";
        harness.RunFor(0.5f);
        stopped.anime!.Stop();
        // Runs past the end of the 5 second start, so a "run" still waiting to follow it would be
        // heard and fail the list.
        harness.RunFor(6f);

        Assert.Equal(["idle", "start", "stop", "idle"], Played("second car"));
        Assert.Same(stopped.clipIdle, stopped.clipCurrent);
    }

    [Fact]
    public void The_animation_s_engine_start_does_not_restart_a_start_already_playing_nor_drop_its_follow_up()
    {
        var car = Car(startLength: 1f);
        harness.RunFor(0.5f);

        car.PlayAudioStart();
        // Ends at 1.2 seconds, just after the start's full second. A restart at 0.5 would add a
        // second "start" and hold "run" back until 1.5.
        harness.RunFor(0.7f);

        Assert.Equal(["idle", "start", "run"], Played("car"));
    }

    [Fact]
    public void The_door_sounds_play_on_the_doors_source_and_leave_the_engine_alone()
    {
        var car = Car();
        car.doorsAudioCource = new GameObject("doors").AddComponent<AudioSource>();
        car.clipDoorOpen = new AudioClip("door open", 0.4f);
        harness.RunFrame();
        // Remembered so that the door sound can be shown not to replace the engine's current clip.
        var engine = car.clipCurrent;

        car.PlayAudioDoorsOpen();
        harness.RunFrame();

        Assert.Equal(["door open"], Played("doors"));
        Assert.Same(engine, car.clipCurrent);
    }

    [Theory]
    [InlineData(0, "one")]
    [InlineData(1, null)]
    [InlineData(-1, null)]
    public void A_sound_set_plays_the_clip_at_the_index_and_nothing_for_an_index_outside_it(int index, string? played)
    {
        var player = new GameObject("player").AddComponent<AudioSetPlayer>();
        player.clips = [new AudioClip("one", 1f)];

        player.Play(index);
        harness.RunFrame();

        Assert.Equal(played is null ? [] : [played], Played("player"));
    }

    [Fact]
    public void The_second_sound_of_a_one_clip_set_and_any_sound_of_no_set_play_nothing()
    {
        var player = new GameObject("player").AddComponent<AudioSetPlayer>();
        // Played while no clips are assigned yet, which covers the missing set; Play2 below then
        // asks for an index just past the single clip.
        player.Play1();
        player.clips = [new AudioClip("one", 1f)];
        player.Play2();
        harness.RunFrame();

        Assert.Empty(Played("player"));
    }

    /// <summary>
    /// The playing speed is a thousandth of the speed along x and keeps its sign, so moving back
    /// plays at a negative speed.
    /// </summary>
    [Theory]
    [InlineData(500f, 0.5f)]
    [InlineData(-250f, -0.25f)]
    [InlineData(0f, 0f)]
    public void A_simple_animation_plays_at_the_speed_of_its_object_along_x(float unitsPerSecond, float speed)
    {
        var runner = new GameObject("runner");
        var animation = runner.AddComponent<KeyframeAnimation>();
        runner.AddComponent<AnimatorDepended>();
        // Lets the component see the starting position before the move is made.
        harness.RunFrame();

        // Scaled to one frame so that the move amounts to the given units per second; the shifts
        // along y and z must have no effect.
        runner.Transform.Position += new Vector3(unitsPerSecond * harness.FrameSeconds, 7f, 3f);
        harness.RunFrame();

        Assert.Equal(speed, animation.speed, 3);
    }
}
