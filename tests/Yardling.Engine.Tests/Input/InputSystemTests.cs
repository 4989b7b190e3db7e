/*
 * Checks how raw pointer and key reports become the per-frame state that game code reads. A test
 * reports changes to the input module as a host would, runs frames, and reads the result through
 * the static facade or the module itself. The rule behind most cases is that a press and its
 * release are never merged into one frame: what arrives together is spread over the following
 * frames, while moves are folded into the frame of the change they follow. Timing, passed points,
 * cancelling and stray reports are covered as well.
 */
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Input;

[Collection(TestCollections.EngineState)]
public sealed class InputSystemTests : IDisposable
{
    private readonly EngineHarness harness = new();
    private readonly InputSystem input;

    /// <summary>
    /// Fetches the module from the running harness, so that reports go into the same runtime that
    /// the static facade reads.
    /// </summary>
    public InputSystemTests() => input = harness.Runtime.Module<InputSystem>();

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_touch_begins_moves_rests_and_ends_over_frames()
    {
        input.PointerDown(3, new Vector2(10, 10), isMouse: false);
        harness.RunFrame();
        // The full name is needed because the plain word Input would resolve to this test
        // namespace, which ends in the same name.
        Assert.Equal(TouchPhase.Began, Yardling.Engine.Input.Input.GetTouch(0).Phase);

        input.PointerMove(3, new Vector2(15, 12), isMouse: false);
        harness.RunFrame();
        var moved = Yardling.Engine.Input.Input.GetTouch(0);
        // The movement is measured from the previous frame's position: (15, 12) minus (10, 10)
        // gives (5, 2).
        Assert.Equal((TouchPhase.Moved, new Vector2(5, 2)), (moved.Phase, moved.DeltaPosition));

        // Nothing was reported for this frame, so the finger rests instead of repeating its last
        // movement.
        harness.RunFrame();
        Assert.Equal(TouchPhase.Stationary, Yardling.Engine.Input.Input.GetTouch(0).Phase);

        input.PointerUp(3, new Vector2(15, 12), isMouse: false);
        harness.RunFrame();
        Assert.Equal(TouchPhase.Ended, Yardling.Engine.Input.Input.GetTouch(0).Phase);
        // The ended touch stays readable for one frame and is dropped in the next.
        harness.RunFrame();
        Assert.Equal(0, Yardling.Engine.Input.Input.TouchCount);
    }

    [Fact]
    public void A_click_that_arrives_within_one_frame_is_seen_down_then_up()
    {
        input.PointerDown(0, new Vector2(100, 50), isMouse: true);
        // Both reports are in before a frame runs; the release has to wait, or polling code would
        // miss the click.
        input.PointerUp(0, new Vector2(100, 50), isMouse: true);

        harness.RunFrame();
        Assert.True(Yardling.Engine.Input.Input.GetMouseButtonDown(0));
        Assert.True(Yardling.Engine.Input.Input.GetMouseButton(0));
        Assert.False(Yardling.Engine.Input.Input.GetMouseButtonUp(0));

        // In the release frame the button already counts as not held.
        harness.RunFrame();
        Assert.False(Yardling.Engine.Input.Input.GetMouseButton(0));
        Assert.True(Yardling.Engine.Input.Input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(100, 50), Yardling.Engine.Input.Input.MousePosition);
    }

    [Fact]
    public void Two_fingers_are_reported_in_finger_order()
    {
        // Finger 7 goes down before finger 2, so the expected order can only come from sorting by
        // finger id.
        input.PointerDown(7, new Vector2(1, 1), isMouse: false);
        input.PointerDown(2, new Vector2(2, 2), isMouse: false);
        harness.RunFrame();
        Assert.Equal([2, 7], new[] { Yardling.Engine.Input.Input.GetTouch(0).FingerId, Yardling.Engine.Input.Input.GetTouch(1).FingerId });
    }

    [Fact]
    public void A_key_is_pressed_for_exactly_one_frame_and_held_until_released()
    {
        input.KeyDown(KeyCode.Escape);
        harness.RunFrame();
        Assert.True(Yardling.Engine.Input.Input.GetKeyDown(KeyCode.Escape));
        // The key is still down but the press is no longer new, so just the held query stays true.
        harness.RunFrame();
        Assert.False(Yardling.Engine.Input.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Yardling.Engine.Input.Input.GetKey(KeyCode.Escape));
        input.KeyUp(KeyCode.Escape);
        harness.RunFrame();
        Assert.True(Yardling.Engine.Input.Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Yardling.Engine.Input.Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void A_tap_that_arrives_within_one_frame_begins_in_one_frame_and_ends_in_the_next()
    {
        input.PointerDown(1, new Vector2(10, 10), isMouse: false);
        // The move joins the press in its frame: the touch begins at (14, 13) with a movement of
        // (4, 3) from where it went down.
        input.PointerMove(1, new Vector2(14, 13), isMouse: false);
        input.PointerUp(1, new Vector2(14, 13), isMouse: false);

        harness.RunFrame();
        // No time was given with the reports, so the touch carries the real time of the frame that
        // took the change.
        var began = harness.Runtime.Clock.RealTime;
        Assert.Equal(new Touch(1, TouchPhase.Began, new Vector2(14, 13), new Vector2(4, 3)) { BeganTime = began, Time = began }, Yardling.Engine.Input.Input.GetTouch(0));

        harness.RunFrame();
        var ended = harness.Runtime.Clock.RealTime;
        // The finger lifts where it already was, so the movement is zero; BeganTime still names
        // the first frame.
        Assert.Equal(new Touch(1, TouchPhase.Ended, new Vector2(14, 13), Vector2.Zero) { BeganTime = began, Time = ended }, Yardling.Engine.Input.Input.GetTouch(0));

        harness.RunFrame();
        Assert.Equal(0, Yardling.Engine.Input.Input.TouchCount);
    }

    /// <summary>The host tells when each change happened; a change that waits for a later frame keeps its time.</summary>
    [Fact]
    public void A_touch_and_the_mouse_keep_the_times_the_host_gives_them_over_the_frames_they_wait()
    {
        // Explicit times must win over the clock. The press frame also takes the move, so its
        // touch began at 2 and was last changed at 2.05.
        input.PointerDown(1, new Vector2(10, 10), isMouse: false, time: 2f);
        input.PointerMove(1, new Vector2(12, 10), isMouse: false, time: 2.05f);
        input.PointerUp(1, new Vector2(12, 10), isMouse: false, time: 2.1f);
        input.PointerDown(0, new Vector2(10, 10), isMouse: true, time: 3f);
        input.PointerUp(0, new Vector2(10, 10), isMouse: true, time: 3.05f);

        harness.RunFrame();
        var pressed = Yardling.Engine.Input.Input.GetTouch(0);
        Assert.Equal((TouchPhase.Began, 2f, 2.05f), (pressed.Phase, pressed.BeganTime, pressed.Time));
        Assert.Equal((true, 3f), (input.MouseWentDown, input.MousePressTime));

        // The releases waited one frame, yet they report 2.1 and 3.05 as given and not the time of
        // this frame.
        harness.RunFrame();
        var lifted = Yardling.Engine.Input.Input.GetTouch(0);
        Assert.Equal((TouchPhase.Ended, 2f, 2.1f), (lifted.Phase, lifted.BeganTime, lifted.Time));
        Assert.Equal((true, 3.05f), (input.MouseWentUp, input.MouseReleaseTime));
    }

    /// <summary>Moves that reach one frame together end where the last one does, and the frame keeps the way there, oldest first.</summary>
    [Fact]
    public void Moves_that_arrive_together_keep_the_points_they_passed()
    {
        input.PointerDown(1, new Vector2(0, 0), isMouse: false);
        harness.RunFrame();
        input.PointerMove(1, new Vector2(1, 1), isMouse: false);
        input.PointerMove(1, new Vector2(2, 2), isMouse: false);
        input.PointerMove(1, new Vector2(3, 3), isMouse: false);
        // Within one frame the moves and the release can be taken together, since the finger was
        // already down in the frame before.
        input.PointerUp(1, new Vector2(4, 4), isMouse: false);
        input.PointerDown(0, new Vector2(0, 0), isMouse: true);
        input.PointerMove(0, new Vector2(5, 5), isMouse: true);
        input.PointerMove(0, new Vector2(6, 6), isMouse: true);
        harness.RunFrame();

        var touch = Yardling.Engine.Input.Input.GetTouch(0);
        // The touch ends at the release point, and the movement covers the whole way from (0, 0).
        Assert.Equal((TouchPhase.Ended, new Vector2(4, 4), new Vector2(4, 4)), (touch.Phase, touch.Position, touch.DeltaPosition));
        // The release point is the touch's position and so isn't repeated among the passed points.
        Assert.Equal([new Vector2(1, 1), new Vector2(2, 2), new Vector2(3, 3)], touch.PassedPositions);
        // The press point is kept apart from the current position, because the mouse moved on
        // within the same frame.
        Assert.Equal((new Vector2(0, 0), new Vector2(6, 6)), (input.MousePressPosition, input.MousePosition));
        // The last move, (6, 6), is the position itself, which leaves one passed point.
        Assert.Equal([new Vector2(5, 5)], input.MousePassedPositions);

        // Passed points belong to one frame; without new moves the list must be empty again.
        harness.RunFrame();
        Assert.Empty(input.MousePassedPositions);
    }

    [Fact]
    public void A_way_longer_than_a_frame_keeps_is_thinned_evenly_and_still_ends_where_the_pointer_is()
    {
        input.PointerDown(1, new Vector2(0, 0), isMouse: false);
        harness.RunFrame();
        // One move per unit of x, so a gap between kept points tells directly how many were
        // dropped.
        for (var x = 1; x <= 1000; x++)
        {
            input.PointerMove(1, new Vector2(x, 0), isMouse: false);
        }

        harness.RunFrame();
        var passed = Yardling.Engine.Input.Input.GetTouch(0).PassedPositions;
        // Thinning may not leave fewer than half of the allowed points, or the way would become
        // too coarse.
        Assert.InRange(passed.Count, InputSystem.MaxPassedPositions / 2, InputSystem.MaxPassedPositions);
        Assert.Equal(new Vector2(1000, 0), Yardling.Engine.Input.Input.GetTouch(0).Position);
        // Pairs each point with its successor. A difference above 0 proves the order, and one of
        // at most 8 means no more than seven neighbouring points are missing between two kept
        // ones.
        Assert.True(passed.Zip(passed.Skip(1)).All(pair => pair.Second.x - pair.First.x is > 0f and <= 8f), "the way is kept in order with no gap wider than the thinning makes");
    }

    [Fact]
    public void A_cancelled_touch_is_reported_once_and_then_gone()
    {
        input.PointerDown(4, new Vector2(5, 5), isMouse: false);
        harness.RunFrame();

        // A cancel carries no position; the touch gets its own phase so that callers can tell it
        // from a normal lift.
        input.PointerCancel(4, isMouse: false);
        harness.RunFrame();
        Assert.Equal(TouchPhase.Canceled, Yardling.Engine.Input.Input.GetTouch(0).Phase);

        harness.RunFrame();
        Assert.Equal(0, Yardling.Engine.Input.Input.TouchCount);
    }

    [Fact]
    public void Moves_and_releases_of_fingers_that_never_went_down_are_ignored()
    {
        // No press was reported for finger 9, so neither call may create a touch.
        input.PointerMove(9, new Vector2(1, 1), isMouse: false);
        input.PointerUp(9, new Vector2(1, 1), isMouse: false);

        harness.RunFrame();

        Assert.Equal(0, Yardling.Engine.Input.Input.TouchCount);
    }

    [Fact]
    public void The_mouse_moves_without_a_press_and_a_second_press_waits_for_the_first_release()
    {
        // Unlike a finger, the mouse has a position without being pressed.
        input.PointerMove(0, new Vector2(30, 40), isMouse: true);
        harness.RunFrame();
        Assert.Equal(new Vector2(30, 40), Yardling.Engine.Input.Input.MousePosition);
        Assert.False(Yardling.Engine.Input.Input.GetMouseButton(0));

        input.PointerDown(0, new Vector2(30, 40), isMouse: true);
        input.PointerUp(0, new Vector2(31, 40), isMouse: true);
        // Press, release and press again are three changes of one button, so they need three
        // frames.
        input.PointerDown(0, new Vector2(50, 60), isMouse: true);
        var frames = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 3; i++)
        {
            harness.RunFrame();
            frames.Add((Yardling.Engine.Input.Input.GetMouseButtonDown(0), Yardling.Engine.Input.Input.GetMouseButton(0), Yardling.Engine.Input.Input.GetMouseButtonUp(0)));
        }

        Assert.Equal([(true, true, false), (false, false, true), (true, true, false)], frames);
        // The second press was at a different place, and its position applies once that press has
        // been taken.
        Assert.Equal(new Vector2(50, 60), Yardling.Engine.Input.Input.MousePosition);
        Assert.False(Yardling.Engine.Input.Input.GetMouseButton(1));
    }

    [Fact]
    public void Key_taps_that_arrive_within_one_frame_are_spread_one_change_a_frame()
    {
        // Another key's press shares the first frame with Escape: changes are spread for each key
        // by itself, not across the whole keyboard.
        input.KeyDown(KeyCode.LeftControl);
        input.KeyDown(KeyCode.Escape);
        input.KeyUp(KeyCode.Escape);
        input.KeyDown(KeyCode.Escape);
        var frames = new List<(bool Down, bool Held, bool Up)>();
        for (var i = 0; i < 3; i++)
        {
            harness.RunFrame();
            frames.Add((Yardling.Engine.Input.Input.GetKeyDown(KeyCode.Escape), Yardling.Engine.Input.Input.GetKey(KeyCode.Escape), Yardling.Engine.Input.Input.GetKeyUp(KeyCode.Escape)));
        }

        Assert.Equal([(true, true, false), (false, false, true), (true, true, false)], frames);
        Assert.True(Yardling.Engine.Input.Input.GetKey(KeyCode.LeftControl));
        // Two more frames have passed since this key went down, so it is held but no longer newly
        // pressed.
        Assert.False(Yardling.Engine.Input.Input.GetKeyDown(KeyCode.LeftControl));
    }
}
