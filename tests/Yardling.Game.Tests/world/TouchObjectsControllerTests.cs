/*
 * Sends pointer input to a real TouchObjectsController, one frame at a time, and compares the
 * calls that come out. A test changes the input through Frame or Press, the harness runs the
 * frame, and the touchable boxes and the handlers added by Subscribe write into one shared list,
 * so the order between object calls and screen-wide events can be checked too. Times follow from
 * the frame length of 0.125 s and distances from the 1920 x 1080 screen. A new box takes part
 * after the next frame has started it.
 */
using System.Globalization;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;
using Yardling.Engine.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The touch controller on a 1920 x 1080 screen, frames of 0.125 s, a camera looking at a box
/// that covers the screen's centre (about 310 pixels around it) and nothing at the corner.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class TouchObjectsControllerTests : IDisposable
{
    private static readonly Vector2 Centre = new(960f, 540f);
    private static readonly Vector2 Corner = new(100f, 100f);
    /// <summary>
    /// About 2203 pixels; pinch rates are distances divided by this.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(1920f * 1920f + 1080f * 1080f);

    private readonly EngineHarness harness;
    private readonly InputSystem input;
    private readonly List<string> calls = [];
    private readonly TouchObjectsController controller;
    private readonly RecordingTouchObject box;

    public TouchObjectsControllerTests()
    {
        harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, ScreenWidth = 1920, ScreenHeight = 1080 },
            typeof(TouchObjectsController).Assembly) { FrameSeconds = 0.125f };
        input = harness.Runtime.Module<InputSystem>();
        // The controller is made before the box: a touchable object that starts while there is no
        // controller logs an error and gets no global calls.
        controller = new GameObject("touch").AddComponent<TouchObjectsController>();
        var camera = new GameObject("camera") { Tag = Camera.MainCameraTag };
        // Ten units back along z, so a smaller z is nearer the camera: an object at z = -3 hides
        // the box at 0.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        box = AddTouchable("box", Vector3.Zero);
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The press lasts two frames, 0.25 s. On release the object's own calls come first, then the
    /// screen tap, then the global release.
    /// </summary>
    [Fact]
    public void A_short_still_press_taps_the_object_then_the_screen_then_releases()
    {
        Subscribe(tap: true, release: true);

        var first = Frame(() => input.PointerDown(0, Centre, isMouse: true));
        var held = Frame();
        var released = Frame(() => input.PointerUp(0, Centre, isMouse: true));

        Assert.Equal(["box.OnTouch", "box.OnPress", "box.OnGlobalTouch"], first);
        Assert.Equal(["box.OnTouch", "box.OnGlobalTouch"], held);
        Assert.Equal(["box.OnRelease", "box.OnTap", "tap (960, 540)", "box.OnGlobalRelease", "release (960, 540)"], released);
        // With no finger down, the release event still comes in the next frame, while the box
        // heard OnGlobalRelease just once.
        Assert.Equal(["release (960, 540)"], Frame());
    }

    /// <summary>
    /// The hold is frames x 0.125 s and the tap time 0.5 s. Four frames make exactly 0.5 s, where
    /// the object tap has run out but the screen tap still counts. Beyond that there is one slide
    /// for each frame over four: five frames give 1, eight give 4, with a step of zero because the
    /// finger rests.
    /// </summary>
    [Theory]
    [InlineData(2, true, true, 0)]
    [InlineData(4, false, true, 0)]
    [InlineData(5, false, false, 1)]
    [InlineData(8, false, false, 4)]
    public void The_object_tap_must_end_within_the_tap_time_the_screen_tap_may_end_on_it_and_longer_presses_slide_each_frame(int frames, bool objectTap, bool screenTap, int slides)
    {
        Subscribe(tap: true, slide: true);

        var seen = Press(Centre, frames);

        Assert.Equal(objectTap, seen.Contains("box.OnTap"));
        Assert.Equal(screenTap, seen.Contains("tap (960, 540)"));
        Assert.Equal(slides, seen.Count(c => c == "slide (0, 0)"));
        Assert.Contains("box.OnRelease", seen);
    }

    /// <summary>
    /// A hundredth of 1080 is 10.8, cut to 10 whole pixels, and the move must stay below that. So
    /// 10.5 fails although it is less than 10.8. The object tap has a wider limit and still comes
    /// in these cases.
    /// </summary>
    [Theory]
    [InlineData(9.9f, true)]
    [InlineData(10f, false)]
    [InlineData(10.5f, false)]
    public void The_screen_tap_must_end_less_than_a_hundredth_of_the_smaller_side_in_whole_pixels_from_its_start(float moved, bool screenTap)
    {
        Subscribe(tap: true, slide: true);

        var seen = Press(Centre, 3, moveBy: new Vector2(moved, 0f));

        Assert.Equal(screenTap, seen.Any(c => c.StartsWith("tap ", StringComparison.Ordinal)));
        Assert.Contains("box.OnTap", seen);
        Assert.DoesNotContain(seen, c => c.StartsWith("slide", StringComparison.Ordinal));
    }

    /// <summary>
    /// A tenth of 1080 is 108, and a move of exactly that is not yet a slide. At 108.5 one slide
    /// carries the whole way from the start; the still frame and the release after it add none.
    /// </summary>
    [Theory]
    [InlineData(108f, false)]
    [InlineData(108.5f, true)]
    public void A_touch_slides_once_it_moves_more_than_a_tenth_of_the_smaller_side_and_then_no_longer_taps_the_object(float moved, bool slides)
    {
        Subscribe(slide: true);

        var seen = Press(Centre, 3, moveBy: new Vector2(0f, moved));

        Assert.Equal(slides ? ["slide (0, " + moved.ToString(CultureInfo.InvariantCulture) + ")"] : [], seen.Where(c => c.StartsWith("slide", StringComparison.Ordinal)));
        Assert.Equal(!slides, seen.Contains("box.OnTap"));
    }

    [Fact]
    public void A_hitch_longer_than_the_tap_time_lengthens_it_to_the_frame()
    {
        // Raised above 0.7 so that the long frame below is not cut down to the clock's usual
        // maximum.
        harness.Runtime.Clock.MaximumDeltaTime = 1f;
        Subscribe(tap: true);
        Frame(() => input.PointerDown(0, Centre, isMouse: true));

        input.PointerUp(0, Centre, isMouse: true);
        calls.Clear();
        // The frame is run directly because Frame uses the fixed 0.125 s. At 0.7 s it is longer
        // than the 0.5 s tap time, yet the press still counts as a tap.
        harness.RunFrame(0.7f);

        Assert.Contains("tap (960, 540)", calls);
    }

    /// <summary>
    /// The host tells when the finger went down and up: a quick tap whose release reaches the game
    /// six frames (0.75 s) late taps, and a press held 0.7 s at the finger whose press and release
    /// reach the game together does not.
    /// </summary>
    [Theory]
    [InlineData(false, 0.1f, 6, true)]
    [InlineData(false, 0.7f, 0, false)]
    [InlineData(false, 0.1f, 0, true)]
    [InlineData(true, 0.1f, 6, true)]
    [InlineData(true, 0.7f, 0, false)]
    public void A_touch_is_timed_as_the_finger_made_it_however_late_it_reaches_the_game(bool isMouse, float heldAtFinger, int framesLate, bool taps)
    {
        Subscribe(tap: true);
        // A second of play goes by first, so that a press dated 0.7 s back still falls after the
        // start.
        harness.RunFrames(8);
        var now = harness.Runtime.Clock.RealTime;
        // With no late frames the press is dated back by the hold, which puts the release at
        // exactly now. Otherwise the press is dated now, and a release dated 0.1 s later is handed
        // over after the press frame and six more.
        var pressedAt = now - (framesLate == 0 ? heldAtFinger : 0f);

        input.PointerDown(0, Centre, isMouse, pressedAt);
        var seen = Frame();
        for (var frame = 0; frame < framesLate; frame++)
        {
            seen.AddRange(Frame());
        }

        input.PointerUp(0, Centre, isMouse, pressedAt + heldAtFinger);
        seen.AddRange(Frame());
        // A second frame is collected so that the result does not depend on which of the two
        // brings the tap.
        seen.AddRange(Frame());

        Assert.Equal(taps, seen.Contains("box.OnTap"));
        Assert.Equal(taps, seen.Contains("tap (960, 540)"));
        Assert.Contains("box.OnRelease", seen);
    }

    [Fact]
    public void Sliding_onto_an_object_touches_it_without_a_press_and_sliding_off_and_back_touches_it_out_and_in()
    {
        Frame(() => input.PointerDown(0, Corner, isMouse: true));
        var onto = Frame(() => input.PointerMove(0, Centre, isMouse: true));
        var off = Frame(() => input.PointerMove(0, Corner, isMouse: true));
        var back = Frame(() => input.PointerMove(0, Centre, isMouse: true));
        var released = Frame(() => input.PointerUp(0, Centre, isMouse: true));

        Assert.Equal(["box.OnTouch"], onto.Where(c => !c.Contains("Global", StringComparison.Ordinal)));
        Assert.Equal(["box.OnTouchOut"], off.Where(c => !c.Contains("Global", StringComparison.Ordinal)));
        Assert.Equal(["box.OnTouch"], back.Where(c => !c.Contains("Global", StringComparison.Ordinal)));
        // This list is compared whole, unlike the three before it, so it also shows that a touch
        // which began off the box ends in a release without a tap.
        Assert.Equal(["box.OnRelease", "box.OnGlobalRelease"], released);
    }

    [Fact]
    public void Two_fingers_pinch_the_objects_out_report_the_change_of_distance_over_the_diagonal_and_release_each_frame()
    {
        Subscribe(tap: true, release: true, pinch: true);
        Frame(() => input.PointerDown(1, Centre, isMouse: false));

        var begins = Frame(() => input.PointerDown(2, Centre + new Vector2(200f, 0f), isMouse: false));
        var spreads = Frame(() => input.PointerMove(2, Centre + new Vector2(400f, 0f), isMouse: false));

        // The second finger ends the first one's touch: the box is touched out and the screen tap
        // is reported although no finger was lifted. No pinch comes yet, as there is no earlier
        // distance to compare with.
        Assert.Equal(["box.OnTouchOut", "tap (960, 540)", "box.OnGlobalRelease", "release (960, 540)"], begins);
        // The fingers go from 200 to 400 pixels apart, so the rate is 200 / 2203, about 0.0908.
        Assert.Equal("pinch " + (200f / Diagonal).ToString("0.0000", CultureInfo.InvariantCulture), spreads[0]);
        Assert.Equal(["release (960, 540)"], spreads[1..]);
    }

    [Fact]
    public void The_mouse_with_Left_Control_adds_a_second_point_mirrored_through_the_centre_to_pinch_with()
    {
        Subscribe(pinch: true);
        input.KeyDown(KeyCode.LeftControl);
        Frame(() => input.PointerDown(0, Centre + new Vector2(100f, 0f), isMouse: true));

        var seen = Frame(() => input.PointerMove(0, Centre + new Vector2(150f, 0f), isMouse: true));

        // The mirrored point doubles the mouse's offset: the distance grows from 200 to 300
        // pixels, a change of 100 / 2203, about 0.0454.
        Assert.Equal(["pinch " + (100f / Diagonal).ToString("0.0000", CultureInfo.InvariantCulture)], seen);
        // Despite its name this field holds the whole distance over the diagonal, 300 / 2203 or
        // about 0.1362, and not the change that the event reports.
        Assert.Equal(2f * 150f / Diagonal, controller.lastPinchPunchRate, 0.0001f);
    }

    [Fact]
    public void Without_a_pinch_handler_two_points_touch_each_object_under_them_once_per_point()
    {
        var second = AddTouchable("second", new Vector3(-7f, 0f, 0f));
        harness.RunFrame();
        input.KeyDown(KeyCode.LeftControl);

        // The centre mirrored through itself is the centre again, so both points lie on the box.
        // It is touched and pressed twice but gets one global touch.
        var seen = Frame(() => input.PointerDown(0, Centre, isMouse: true));

        Assert.Equal(2, seen.Count(c => c == "box.OnTouch"));
        Assert.Equal(2, seen.Count(c => c == "box.OnPress"));
        Assert.Equal(1, seen.Count(c => c == "box.OnGlobalTouch"));
        Assert.DoesNotContain(seen, c => c.StartsWith("second.OnTouch", StringComparison.Ordinal));
        Assert.NotNull(second);
    }

    [Fact]
    public void While_locked_a_resting_finger_reaches_nothing_but_lifting_it_still_releases_and_taps()
    {
        Subscribe(release: true);
        Frame(() => input.PointerDown(0, Centre, isMouse: true));
        controller.Lock();

        var locked = Frame();
        var lifted = Frame(() => input.PointerUp(0, Centre, isMouse: true));

        // The first locked frame tells the box of a global release though the finger is still
        // down. The lift then brings OnRelease and OnTap, since the press lasted 0.25 s, and a new
        // press under the lock does not reach the box.
        Assert.Equal(["box.OnGlobalRelease", "release (960, 540)"], locked);
        Assert.Equal(["box.OnRelease", "box.OnTap", "release (960, 540)"], lifted);
        Assert.Equal(["release (960, 540)"], Frame(() => input.PointerDown(0, Centre, isMouse: true)));
    }

    /// <summary>A finger lifted under a lock is judged by when it was lifted, not by the last frame before the lock.</summary>
    [Theory]
    [InlineData(false, 0.3f, true)]
    [InlineData(false, 0.7f, false)]
    [InlineData(true, 0.7f, false)]
    public void A_finger_lifted_under_a_lock_taps_only_within_the_tap_time_of_its_press(bool isMouse, float held, bool taps)
    {
        harness.RunFrames(8);
        var pressedAt = harness.Runtime.Clock.RealTime;
        Frame(() => input.PointerDown(0, Centre, isMouse, pressedAt));
        controller.Lock();
        // With the press frame this makes seven frames, 0.875 s, before the lift arrives. That is
        // past the tap time in every case, so a tap for 0.3 s can come only from the times given
        // with the input.
        for (var frame = 0; frame < 6; frame++)
        {
            Frame();
        }

        var lifted = Frame(() => input.PointerUp(0, Centre, isMouse, pressedAt + held));
        lifted.AddRange(Frame());

        Assert.Contains("box.OnRelease", lifted);
        Assert.Equal(taps, lifted.Contains("box.OnTap"));
    }

    [Fact]
    public void The_lock_is_one_flag_so_one_unlock_ends_it_however_often_it_was_set()
    {
        controller.Lock();
        controller.Lock();
        Assert.True(controller.IsLocked);

        controller.Unlock();
        Assert.False(controller.IsLocked);
    }

    [Fact]
    public void While_an_interface_element_is_selected_touch_frames_only_release()
    {
        Subscribe(release: true);
        Frame(() => input.PointerDown(0, Centre, isMouse: true));
        var events = new GameObject("events").AddComponent<EventSystem>();
        events.SetSelected(new GameObject("button"));

        var first = Frame();
        var next = Frame();

        // As under a lock, the box hears the global release once, while the screen-wide event
        // repeats in each frame the element stays selected.
        Assert.Equal(["box.OnGlobalRelease", "release (960, 540)"], first);
        Assert.Equal(["release (960, 540)"], next);
    }

    [Fact]
    public void Without_a_camera_each_point_logs_an_error_and_the_object_under_the_touch_is_touched_out()
    {
        Frame(() => input.PointerDown(0, Centre, isMouse: true));
        // Destroyed at once, so the next frame already runs without a camera. One point in one
        // frame gives one error line.
        Component.DestroyImmediate(Camera.Main!.GameObject);

        var seen = Frame();

        Assert.Contains("box.OnTouchOut", seen);
        Assert.Single(harness.Log, e => e.Message == "no camera was found!" && e.Level == LogLevel.Error);
        Assert.Null(controller.HitObject(Centre, 0f));
    }

    [Fact]
    public void HitObject_casts_a_sphere_of_the_radius_when_it_is_above_zero()
    {
        // This is 390 pixels from the centre, some 80 past the box's edge. Three units of the box
        // span about 310 pixels, so the gap is roughly 0.8 of a unit: a ray misses, a sphere of
        // radius 1 reaches it.
        var beside = new Vector2(1350f, 540f);

        Assert.Null(controller.HitObject(beside, 0f));
        Assert.Same(box.GameObject, controller.HitObject(beside, 1f));
    }

    [Fact]
    public void A_second_controller_destroys_its_own_object_and_the_first_keeps_working()
    {
        var second = new GameObject("second touch");
        second.AddComponent<TouchObjectsController>();

        // No frame has run since the component was added, so the second controller gives way as
        // soon as it is added.
        Assert.True(second.IsDestroyed);
        Assert.Same(controller, TouchObjectsController.Instance);
        Assert.True(harness.LogContains("TouchObjectController.Instance already exists!", LogLevel.Error));
    }

    [Fact]
    public void An_object_that_starts_without_a_controller_is_still_hit_but_hears_no_global_calls()
    {
        Component.DestroyImmediate(controller.GameObject);
        Assert.Equal(TouchObject.NULL_VECTOR, TouchObject.TouchPosScreen);
        var lonely = AddTouchable("lonely", new Vector3(0f, 0f, -3f));
        harness.RunFrame();
        Assert.True(harness.LogContains("No TouchObjectsController on the scene!", LogLevel.Error));

        var fresh = new GameObject("new touch").AddComponent<TouchObjectsController>();
        var seen = Frame(() => input.PointerDown(0, Centre, isMouse: true));

        Assert.Same(fresh, TouchObjectsController.Instance);
        // The new controller finds the object by its ray, but registration happened at the
        // object's start and is not made up for later. The older box, registered with the
        // destroyed controller, hears no global calls either.
        Assert.Equal(["lonely.OnTouch", "lonely.OnPress"], seen);
        Assert.NotNull(lonely);
    }

    [Fact]
    public void Destroyed_touchable_objects_are_dropped_from_the_registry()
    {
        var gone = AddTouchable("gone", new Vector3(7f, 0f, 0f));
        harness.RunFrame();
        Assert.Equal(2, controller.RegisteredTouchObjects.Count);

        Component.Destroy(gone.GameObject);
        harness.RunFrame();
        // The touch is at the empty corner, so the list shows just who gets the global call: the
        // box, and no longer the destroyed object.
        var seen = Frame(() => input.PointerDown(0, Corner, isMouse: true));

        Assert.Equal(["box.OnGlobalTouch"], seen);
        Assert.Equal([box], controller.RegisteredTouchObjects);
    }

    [Fact]
    public void A_tap_calls_the_listeners_the_scene_bound_to_the_object()
    {
        var tapped = new List<TouchObject>();
        box.onItemTap = new UiEvent<TouchObject>();
        box.onItemTap.AddListener(tapped.Add);

        Press(Centre, 1);

        Assert.Equal([box], tapped);
    }

    [Fact]
    public void A_destroyed_touchable_object_is_let_go_when_the_next_one_registers_even_without_a_touch()
    {
        var gone = AddAndDestroy("gone");
        // Registering this object is what must drop the destroyed one; no pointer input is sent in
        // this test.
        AddTouchable("next", new Vector3(-7f, 0f, 0f));
        harness.RunFrame();

        // The second collection takes what the first left waiting for its finalizer.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive, "the registry still holds a destroyed object");
    }

    /// <summary>
    /// Kept out of line so that no local variable of the calling test holds the object and keeps it
    /// alive through the collection. The caller gets a weak reference for the same reason.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference AddAndDestroy(string name)
    {
        var touchable = AddTouchable(name, new Vector3(7f, 0f, 0f));
        harness.RunFrame();
        Component.Destroy(touchable.GameObject);
        harness.RunFrame();
        return new WeakReference(touchable);
    }

    /// <summary>
    /// The caller must run a frame afterwards, since the object registers with the controller when
    /// it starts.
    /// </summary>
    private RecordingTouchObject AddTouchable(string name, Vector3 position)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        gameObject.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 2f);
        var touchable = gameObject.AddComponent<RecordingTouchObject>();
        touchable.calls = calls;
        return touchable;
    }

    /// <summary>
    /// Subscribing to the pinch is more than recording: with a handler two points pinch and the
    /// objects are touched out, without one both points touch what lies under them.
    /// </summary>
    private void Subscribe(bool tap = false, bool release = false, bool slide = false, bool pinch = false)
    {
        if (tap)
        {
            TouchObjectsController.onGlobalTap += pos => calls.Add("tap " + Text(pos));
        }

        if (release)
        {
            TouchObjectsController.onGlobalRelease += pos => calls.Add("release " + Text(pos));
        }

        if (slide)
        {
            TouchObjectsController.onGlobalSlide += step => calls.Add("slide " + Text(step));
        }

        if (pinch)
        {
            TouchObjectsController.onGlobalPinchPunch += rate => calls.Add("pinch " + rate.ToString("0.0000", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// The invariant culture keeps the decimal point, so "108.5" matches the expected text on a
    /// machine that writes a comma.
    /// </summary>
    private static string Text(Vector2 point) =>
        "(" + point.x.ToString(CultureInfo.InvariantCulture) + ", " + point.y.ToString(CultureInfo.InvariantCulture) + ")";

    /// <summary>Runs one frame after the input change and gives back the calls made during it.</summary>
    private List<string> Frame(Action? change = null)
    {
        change?.Invoke();
        // Cleared after the input change, so just the calls of the frame itself are returned, and
        // as a copy, because the next Frame empties the shared list.
        calls.Clear();
        harness.RunFrame();
        return [.. calls];
    }

    /// <summary>A mouse press held for so many frames, moved in its middle frame when asked, then released; every call made meanwhile.</summary>
    private List<string> Press(Vector2 at, int frames, Vector2 moveBy = default)
    {
        var seen = Frame(() => input.PointerDown(0, at, isMouse: true));
        for (var i = 1; i < frames; i++)
        {
            // The move goes out in the second held frame. With three frames a still one follows
            // it; with one frame the loop does not run and a move would show only in the release.
            seen.AddRange(Frame(i == 1 && moveBy != Vector2.Zero ? () => input.PointerMove(0, at + moveBy, isMouse: true) : null));
        }

        seen.AddRange(Frame(() => input.PointerUp(0, at + moveBy, isMouse: true)));
        return seen;
    }
}
