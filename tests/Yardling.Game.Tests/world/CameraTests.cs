/*
 * Exercises the orbit camera CameraRotor3D together with its zoom, its avatar-following variant
 * and the orthographic Camera2D. Rotor builds a camera with body, ball and rotor around the shared
 * target, and Zoom adds the pinch zoom to it. A test then either runs frames or calls a rotor
 * method directly, and reads the body's velocity, since slides and following both act on the
 * camera by pushing that body. Calling UpdateTargetFollow directly keeps the clock and the camera
 * still, so the push can be compared with a goal worked out by hand.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The orbit camera on a 1920 x 1080 screen, in frames of one physics step (0.02 s): a ball of
/// radius 0.3 on a body without gravity or drag, 5 units behind and 0 above a target at (0, 1, 0).
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// The screen size matters to the expected numbers: slides are measured against its width and
    /// pinches against its diagonal.
    /// </summary>
    private readonly EngineHarness harness = new(
        folder => new EngineOptions { PersistentDataPath = folder, ScreenWidth = 1920, ScreenHeight = 1080 },
        typeof(CameraRotor3D).Assembly) { FrameSeconds = 0.02f };

    private readonly Transform target;

    /// <summary>
    /// xUnit makes a new instance for each test, so harness and target are fresh. Field
    /// initialisers run before this body, so the engine exists when the target is created.
    /// </summary>
    public CameraTests()
    {
        target = new GameObject("target").Transform;
        target.Position = new Vector3(0f, 1f, 0f);
    }

    public void Dispose() => harness.Dispose();

    private static Rigidbody Body(CameraRotor3D rotor) => rotor.GetComponent<Rigidbody>()!;

    /// <summary>A camera at the position with its body and ball, and a rotor of the kind following the target.</summary>
    private T Rotor<T>(Vector3 position, float followSpeed = 100f)
        where T : CameraRotor3D, new()
    {
        var camera = new GameObject("main camera") { Tag = Camera.MainCameraTag };
        // Kept inactive while it is put together, so that the rotor wakes only with its body, ball
        // and target in place and can measure its distance at once.
        camera.SetActive(false);
        camera.Transform.Position = position;
        camera.AddComponent<Camera>();
        var body = camera.AddComponent<Rigidbody>();
        body.UseGravity = false;
        camera.AddComponent<SphereCollider>().Radius = 0.3f;
        var rotor = camera.AddComponent<T>();
        rotor.target = target;
        rotor.impulseRate = 50f;
        // Following gives no push for a horizontal error up to a hundredth of this value: 1 unit
        // at the default 100, but 10000 units at 1e6. Tests of slides pass 1e6 so that the
        // velocity they read comes from the slide alone.
        rotor.followSpeed = followSpeed;
        camera.SetActive(true);
        return rotor;
    }

    [Fact]
    public void A_rotor_with_a_target_measures_its_distance_and_offset_and_looks_at_it_when_it_is_made()
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -5f));

        Assert.True(rotor.isInited);
        Assert.Equal(5f, rotor.TargetDist);
        // The offset points from the camera to the target: (0, 1, 0) minus (0, 1, -5).
        Assert.Equal(new Vector3(0f, 0f, 5f), rotor.targetDV);
        Assert.Equal(0.3f, rotor.Radius);
        Assert.True(Vector3.Distance(rotor.Transform.Forward, Vector3.Forward) < 1e-4f);
    }

    [Fact]
    public void A_rotor_whose_target_comes_later_initialises_in_its_first_frame_with_one()
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -5f));
        // Clearing both fields puts the rotor, already initialised by Rotor, back to the state of
        // one that has never had a target.
        rotor.target = null;
        rotor.isInited = false;
        harness.RunFrames(3);
        Assert.False(rotor.isInited);

        rotor.target = target;
        harness.RunFrame();

        Assert.True(rotor.isInited);
    }

    /// <summary>
    /// Only the horizontal part counts: 960 of 1920 pixels is a share of 0.5, while 300 pixels
    /// straight up or down push nothing.
    /// </summary>
    [Theory]
    [InlineData(1920f, 0f, 1f)]
    [InlineData(960f, 0f, 0.5f)]
    [InlineData(0f, 300f, 0f)]
    [InlineData(-1920f, 100f, -1f)]
    public void A_slide_pushes_the_camera_along_its_right_axis_by_the_share_of_the_screen_width(float dx, float dy, float share)
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -5f), followSpeed: 1e6f);

        rotor.OnGlobalSlide(new Vector2(dx, dy));
        harness.RunFrame();

        // One physics step of a force of 50 per whole screen width on a body of 1 kg.
        var velocity = Body(rotor).Velocity;
        Assert.Equal(share * 50f * 0.02f, velocity.x, 4);
        Assert.Equal(0f, velocity.y, 4);
    }

    [Fact]
    public void A_locked_rotor_ignores_slides_and_neither_follows_nor_turns_until_it_is_unlocked()
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -5f));
        rotor.Lock(true);

        rotor.OnGlobalSlide(new Vector2(1920f, 0f));
        // The target is now about 7.8 away instead of 5, far enough for a push but too near for
        // the jump that a distant move causes.
        target.Position = new Vector3(6f, 1f, 0f);
        harness.RunFrames(5);
        Assert.Equal(Vector3.Zero, Body(rotor).Velocity);
        Assert.True(Vector3.Distance(rotor.Transform.Forward, Vector3.Forward) < 1e-4f);

        rotor.Lock(false);
        harness.RunFrame();

        Assert.True(rotor.Transform.Forward.x > 0.5f, "the unlocked camera turned to the target");
        Assert.True(Body(rotor).Velocity.x > 0f, "the unlocked camera follows the target");
    }

    [Fact]
    public void A_target_moved_far_makes_the_camera_jump_after_it_once_and_later_far_moves_are_followed()
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -5f));
        harness.RunFrame();

        // The distance grows from 5 to about 30.4, so the camera is put at the old offset from the
        // target, (30, 1, 0) minus (0, 0, 5).
        target.Position = new Vector3(30f, 1f, 0f);
        harness.RunFrame();

        Assert.Equal(new Vector3(30f, 1f, -5f), rotor.Transform.Position);
        Assert.Equal(Vector3.Zero, rotor.targetDV);
        Assert.Single(harness.Log, e => e.Message == "--- target relocated ---");

        // As far a move as the first, but the offset is zero since the jump, and this time the
        // camera is pushed instead of placed.
        target.Position = new Vector3(60f, 1f, 0f);
        harness.RunFrame();

        Assert.NotEqual(new Vector3(60f, 1f, -5f), rotor.Transform.Position);
        Assert.Single(harness.Log, e => e.Message == "--- target relocated ---");
        Assert.True(Body(rotor).Velocity.x > 0f);
    }

    [Fact]
    public void A_target_moved_less_than_ten_units_further_away_is_followed_on_the_line_of_sight_in_the_ground_plane()
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -5f));
        // The distance becomes the square root of 90, about 9.49, which is some 4.5 further and
        // still below the jump.
        target.Position = new Vector3(0f, 4f, 4f);

        rotor.UpdateTargetFollow();

        // The goal lies 5 from the target toward the camera; only the horizontal part of the error counts.
        var toCamera = (new Vector3(0f, 1f, -5f) - target.Position).Normalized;
        var goal = target.Position + toCamera * 5f;
        var velocity = Body(rotor).Velocity;
        Assert.Equal(0f, velocity.y);
        // The velocity equals the error: the goal's z is about -0.74 and the camera's is -5, which
        // gives about 4.26 units a second.
        Assert.Equal(goal.z + 5f, velocity.z, 3);
        // The next step is due after the error divided by the follow speed, here about 0.043 s.
        Assert.Equal(Time.GameTime + MathF.Abs(goal.z + 5f) / 100f, rotor.timeUpdateTargetFollow, 4);
    }

    [Fact]
    public void Behind_a_running_avatar_is_where_the_camera_goes_while_a_walking_one_keeps_the_bearing()
    {
        var body = new GameObject("avatar").AddComponent<Person>();
        // Done before the rotor is made, because the rotor takes its avatar from what the target
        // hangs on.
        target.SetParent(body.Transform);
        // The target stands straight above the body's origin, so this turn changes the way the
        // avatar faces but not where the target is.
        body.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        // A 3-4-5 triangle: the camera starts exactly 5 from the target.
        var rotor = Rotor<CameraRotor3D>(new Vector3(-3f, 1f, -4f));
        Assert.Same(body, rotor.avatar);

        body.state = PersonState.Run;
        rotor.UpdateTargetFollow();

        // Running along +x, the goal is 5 behind the target: (-5, 1, 0); the error from the camera is (-2, 0, 4).
        Assert.True(Vector3.Distance(new Vector3(-2f, 0f, 4f), Body(rotor).Velocity) < 1e-3f);

        // Cleared so that the velocity read below comes from the second push only.
        Body(rotor).Velocity = Vector3.Zero;
        body.state = PersonState.Walk;
        // The first push set the next step's time ahead and the clock stands still here, so
        // without a time in the past the second call would do nothing.
        rotor.timeUpdateTargetFollow = -1f;
        // Twice the present distance puts the walking goal at (-6, 1, -8), which is (-3, 0, -4)
        // from the camera.
        rotor.TargetDist = 10f;
        rotor.UpdateTargetFollow();

        // Walking, the goal is 10 from the target on the line toward the camera: the camera backs off along it.
        var back = Body(rotor).Velocity;
        Assert.True(Vector3.Distance(new Vector3(-3f, 0f, -4f), back) < 1e-3f, $"the camera moves by {back}");
    }

    [Fact]
    public void A_horizontal_error_within_a_hundredth_of_the_follow_speed_gets_no_push_and_the_next_step_waits_its_share()
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -5f));
        // The goal moves to z = -4.5, an error of 0.5 against the limit of 100 / 100 = 1.
        target.Position = new Vector3(0f, 1f, 0.5f);
        var now = Time.GameTime;

        rotor.UpdateTargetFollow();
        // This call falls within the wait set by the first, so it must leave both velocity and
        // time as they are.
        rotor.UpdateTargetFollow();

        Assert.Equal(Vector3.Zero, Body(rotor).Velocity);
        // The wait is 0.5 / 100 = 0.005 s, counted even though no push was given.
        Assert.Equal(now + 0.005f, rotor.timeUpdateTargetFollow, 5);
    }

    [Fact]
    public void A_push_toward_a_wall_within_two_radii_slides_along_it_at_the_same_speed()
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -5f));
        var wall = new GameObject("wall");
        // The wall is 0.2 thick, so its near face is at x = 0.6, two ball radii from the camera.
        wall.Transform.Position = new Vector3(0.7f, 1f, -5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 4f, 4f);

        var along = rotor.CorrectDirection(new Vector3(3f, 0f, 4f));
        var away = rotor.CorrectDirection(new Vector3(-3f, 0f, 4f));

        // The part of the push into the wall is dropped and the rest is stretched to the old
        // length: (3, 0, 4) has length 5 and becomes (0, 0, 5).
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 5f), along) < 1e-3f, $"the push became {along}");
        Assert.Equal(new Vector3(-3f, 0f, 4f), away);
    }

    /// <summary>
    /// A rate of 1 stands for 8 units of distance and 30 degrees of view, the full widths of the
    /// bounds 2 to 10 and 50 to 80. So 0.1 gives 6 - 0.8 = 5.2 and 60 - 3 = 57, while 1 would give
    /// -2 and 30 and is held at 2 and 50.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5.2f, 57f)]
    [InlineData(-0.1f, 6.8f, 63f)]
    [InlineData(1f, 2f, 50f)]
    [InlineData(-1f, 10f, 80f)]
    public void A_pinch_step_moves_the_distance_and_the_field_of_view_together_within_their_bounds(float rate, float distance, float fieldOfView)
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -6f));
        var zoom = Zoom(rotor, 60f);
        harness.RunFrame();

        zoom.OnGlobalPinchPunch(rate);

        Assert.Equal(distance, rotor.TargetDist, 4);
        Assert.Equal(fieldOfView, rotor.GetComponent<Camera>()!.fieldOfView, 4);
    }

    [Fact]
    public void Fingers_on_the_screen_turn_the_camera_and_zoom_it_through_the_touch_controller()
    {
        // Pointer input reaches the rotor and the zoom through this controller, unlike in the
        // tests that call their handlers directly.
        new GameObject("touch").AddComponent<TouchObjectsController>();
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -6f), followSpeed: 1e6f);
        var zoom = Zoom(rotor, 60f);
        var input = harness.Runtime.Module<Yardling.Engine.Input.InputSystem>();
        harness.RunFrame();

        // One finger slid half the screen's width to the right.
        input.PointerDown(0, new Vector2(500f, 540f), isMouse: false);
        // A frame between pointer events lets the press be seen before the finger moves.
        harness.RunFrame();
        input.PointerMove(0, new Vector2(1460f, 540f), isMouse: false);
        harness.RunFrames(2);
        // Two frames have run, but the slide of 960 pixels pushes just once: 0.5 * 50 * 0.02 =
        // 0.5.
        Assert.Equal(0.5f * 50f * 0.02f, Body(rotor).Velocity.x, 3);
        input.PointerUp(0, new Vector2(1460f, 540f), isMouse: false);
        harness.RunFrame();

        // Two fingers spread by a tenth of the screen's diagonal.
        var diagonal = MathF.Sqrt(1920f * 1920f + 1080f * 1080f);
        input.PointerDown(1, new Vector2(900f, 540f), isMouse: false);
        harness.RunFrame();
        input.PointerDown(2, new Vector2(1000f, 540f), isMouse: false);
        harness.RunFrame();
        // The gap between the fingers grows from 100 pixels by a tenth of the diagonal, about 220,
        // which is a pinch rate of 0.1 and gives the same 5.2 and 57 as the direct call.
        input.PointerMove(2, new Vector2(1000f + 0.1f * diagonal, 540f), isMouse: false);
        harness.RunFrame();

        Assert.Equal(5.2f, rotor.TargetDist, 3);
        Assert.Equal(57f, zoom.cameraFOV!.fieldOfView, 3);
    }

    [Fact]
    public void At_the_nearest_zoom_spreading_further_changes_nothing_and_a_far_start_is_pulled_in_by_the_first_pinch()
    {
        var near = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -2f));
        var zoom = Zoom(near, 50f);
        zoom.OnGlobalPinchPunch(0.3f);
        Assert.Equal((2f, 50f), (near.TargetDist, near.GetComponent<Camera>()!.fieldOfView));

        // Beyond the far bound of 10. Even a pinch that zooms out, to 12.08, ends at 10, because
        // the bounds are applied to the result.
        near.TargetDist = 12f;
        zoom.OnGlobalPinchPunch(-0.01f);

        Assert.Equal(10f, near.TargetDist);
    }

    [Fact]
    public void The_zoom_pulls_a_field_of_view_beyond_its_bounds_in_when_it_starts()
    {
        var rotor = Rotor<CameraRotor3D>(new Vector3(0f, 1f, -6f));

        var zoom = Zoom(rotor, 95f);
        // No pinch is made: the first frame alone brings 95 down to 80.
        harness.RunFrame();

        Assert.Equal(80f, zoom.cameraFOV!.fieldOfView);
    }

    [Fact]
    public void The_avatar_rotor_follows_the_camera_point_of_the_avatar_once_the_avatar_is_there()
    {
        Account.Init();
        var rotor = Rotor<CameraRotorAvatar3D>(new Vector3(0f, 1f, -5f));
        // Rotor has set the target field, yet Target is null: this kind gets it from the avatar's
        // cameraTarget, and there is no avatar so far.
        Assert.Null(rotor.Target);
        Assert.False(rotor.isInited);

        var avatar = new GameObject("avatar");
        var body = avatar.AddComponent<Person>();
        target.SetParent(body.Transform);
        body.cameraTarget = target;
        avatar.AddComponent<AvatarController>().avatar = body;
        harness.RunFrame();

        Assert.Same(target, rotor.Target);
        Assert.True(rotor.isInited);
        Assert.Same(body, rotor.avatar);
    }

    [Theory]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    [InlineData(768, 1024)]
    public void An_orthographic_camera_keeps_half_the_design_screen_height_on_every_screen(int width, int height)
    {
        // Set before Camera2D is added, since that sets the size at once.
        harness.Runtime.App.ScreenWidth = width;
        harness.Runtime.App.ScreenHeight = height;
        var camera = new GameObject("interface camera").AddComponent<Camera>();
        camera.orthographicSize = 5f;

        camera.GameObject.AddComponent<Camera2D>();
        Assert.True(camera.orthographic);
        // 384 is half of 768, whatever the screen's own height or shape.
        Assert.Equal(384f, camera.orthographicSize);

        // A size changed from outside lasts only until the next frame, so it is renewed and not
        // just set at the start.
        camera.orthographicSize = 100f;
        harness.RunFrame();
        Assert.Equal(384f, camera.orthographicSize);
    }

    /// <summary>
    /// Sets the view before adding the component and joins camera and rotor by hand. A view out of
    /// bounds stays so until a frame runs or a pinch comes.
    /// </summary>
    private static CameraFieldOfView Zoom(CameraRotor3D rotor, float fieldOfView)
    {
        var camera = rotor.GetComponent<Camera>()!;
        camera.fieldOfView = fieldOfView;
        var zoom = rotor.GameObject.AddComponent<CameraFieldOfView>();
        zoom.cameraFOV = camera;
        zoom.cameraRotor = rotor;
        return zoom;
    }
}
