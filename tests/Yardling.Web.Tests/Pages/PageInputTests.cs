/*
 * Feeds page events, written as JSON, through PageEvent.Read into PageInput and checks what the
 * engine's input system and screen report after a frame. No socket or hub takes part: the test
 * sends for up to two pages and steps the frames itself. What is sent shows in the engine after
 * the next frame, so the order of Send and Frame calls is the substance of each test. Pages count
 * y from the top of their window and the engine from the bottom of its screen, so expected heights
 * are the window's height less the y sent.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

/// <summary>
/// xUnit runs the classes of one collection one after another, so they never drive the engine at
/// the same time. It also builds a new instance for each case, so no finger, key or screen size
/// carries over.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PageInputTests : IDisposable
{
    /// <summary>
    /// Tells whose event it is. Pointer ids are a page's own and may repeat between pages, as 41
    /// and 3 do below.
    /// </summary>
    private const int PageOne = 1;
    private const int PageTwo = 2;

    private readonly EngineHarness harness = new();
    private readonly PageInput input = new();

    public void Dispose() => harness.Dispose();

    private InputSystem Engine => harness.Runtime.Module<InputSystem>();

    /// <summary>One frame of the loop: the engine's tick, then the pages' turn, as the hub does it.</summary>
    private void Frame()
    {
        harness.RunFrame();
        input.NextFrame(harness.Runtime);
    }

    /// <summary>
    /// Read gives null for a message that is no event; the tests that come through here send only
    /// events it knows, hence the null-forgiving mark.
    /// </summary>
    private void Send(int page, string json) => input.Apply(harness.Runtime, page, PageEvent.Read(System.Text.Encoding.UTF8.GetBytes(json))!);

    /// <summary>
    /// The mouse flag is spelled out because a C# bool would be written as True or False, which is
    /// not JSON.
    /// </summary>
    private static string Pointer(string type, int pointer, float x, float y, bool mouse = false, int width = 800, int height = 600) =>
        $$"""{"type":"{{type}}","pointer":{{pointer}},"mouse":{{(mouse ? "true" : "false")}},"x":{{x}},"y":{{y}},"width":{{width}},"height":{{height}}}""";

    [Fact]
    public void A_mouse_press_lands_on_the_screen_point_under_it_counted_from_the_lower_left()
    {
        Send(PageOne, Pointer("down", 1, 100f, 50f, mouse: true));
        harness.RunFrame();

        Assert.True(Engine.MouseWentDown);
        // 600 - 50 = 550. The press also brought the window's size, so no screen event was needed
        // before it.
        Assert.Equal(new Vector2(100f, 550f), Engine.MousePosition);
        Assert.Equal((800, 600), (harness.Runtime.App.ScreenWidth, harness.Runtime.App.ScreenHeight));
    }

    private static string Screen(int width, int height) => $$"""{"type":"screen","width":{{width}},"height":{{height}},"touch":true}""";

    private (int Width, int Height) GameScreen => (harness.Runtime.App.ScreenWidth, harness.Runtime.App.ScreenHeight);

    [Fact]
    public void The_games_screen_is_the_window_of_the_page_last_pressed_whatever_the_other_pages_send()
    {
        Send(PageOne, Screen(390, 844));
        Send(PageTwo, Screen(1280, 720));
        Frame();
        // Nobody has pressed yet: the first page to tell its size gets the screen, and the second
        // does not take it over.
        Assert.Equal((390, 844), GameScreen);

        // A move and a repeated size, but no press, so the screen stays with page one.
        Send(PageTwo, Pointer("move", 1, 600f, 300f, mouse: true, width: 1280, height: 720));
        Send(PageTwo, Screen(1280, 720));
        Frame();
        Assert.Equal((390, 844), GameScreen);

        Send(PageTwo, Pointer("down", 1, 600f, 300f, mouse: true, width: 1280, height: 720));
        Frame();
        Assert.Equal((1280, 720), GameScreen);
        // The window pressed is now the screen itself, so the point is only turned over: 720 - 300
        // = 420.
        Assert.Equal(new Vector2(600f, 420f), Engine.MousePosition);

        Send(PageOne, Screen(390, 844));
        Send(PageOne, Pointer("move", 7, 10f, 10f, width: 390, height: 844));
        Frame();
        Assert.Equal((1280, 720), GameScreen);

        // Page two lets go of its button first, so nothing is held elsewhere when page one's press
        // takes the screen back.
        Send(PageTwo, Pointer("up", 1, 600f, 300f, mouse: true, width: 1280, height: 720));
        Send(PageOne, Pointer("down", 7, 10f, 10f, width: 390, height: 844));
        Frame();
        Assert.Equal((390, 844), GameScreen);
    }

    /// <summary>
    /// First row: (640 - 473.65) / 0.853 = 195 across and (720 - 360) / 0.853 = 422 up. The second
    /// and third rows are the lower left and upper right corners of the picture. The last lies left
    /// of it, (100 - 473.65) / 0.853 = -438, and is not pulled in to the edge.
    /// </summary>
    [Theory]
    // The 390 x 844 screen fills the 720 px height of the 1280 x 720 window: 0.853 px a pixel, from x = 473.6.
    [InlineData(640f, 360f, 195f, 422f)]
    [InlineData(473.64f, 720f, 0f, 0f)]
    [InlineData(806.36f, 0f, 390f, 844f)]
    [InlineData(100f, 360f, -438f, 422f)]
    public void A_point_on_another_pages_window_is_found_on_the_games_screen_through_that_windows_fit(float x, float y, float screenX, float screenY)
    {
        Send(PageOne, Screen(390, 844));
        Send(PageTwo, Screen(1280, 720));

        // A move and not a press, since a press would make page two's window the screen and leave
        // no fit to test.
        Send(PageTwo, Pointer("move", 1, x, y, mouse: true, width: 1280, height: 720));
        Frame();

        Assert.Equal((390, 844), GameScreen);
        Assert.Equal(screenX, Engine.MousePosition.x, 0.1f);
        Assert.Equal(screenY, Engine.MousePosition.y, 0.1f);
    }

    [Fact]
    public void Fingers_of_every_page_get_the_lowest_free_finger_ids()
    {
        Send(PageOne, Pointer("down", 41, 10f, 10f));
        Send(PageOne, Pointer("down", 97, 20f, 10f));
        // The same pointer id as page one's first finger, yet a finger of its own: page and
        // pointer together tell fingers apart. The three get ids 0, 1 and 2.
        Send(PageTwo, Pointer("down", 41, 30f, 10f));
        Frame();
        Send(PageOne, Pointer("up", 41, 10f, 10f));
        // The lift is reported in one frame and another goes by before the next press, by which
        // time id 0 is free again.
        Frame();
        Frame();
        Send(PageTwo, Pointer("down", 5, 40f, 10f));
        Frame();

        var fingers = Engine.Touches.Select(t => (t.FingerId, t.Position.x, t.Phase)).ToList();
        // Page two's new finger takes the freed id 0, not 3, while the fingers still down keep
        // theirs.
        Assert.Equal([(0, 40f, TouchPhase.Began), (1, 20f, TouchPhase.Stationary), (2, 30f, TouchPhase.Stationary)], fingers);
    }

    [Fact]
    public void A_finger_moves_and_lifts_by_its_own_id_and_an_unknown_one_is_ignored()
    {
        Send(PageOne, Pointer("down", 8, 100f, 100f));
        harness.RunFrame();
        Send(PageOne, Pointer("move", 8, 130f, 90f));
        // Pointer 99 never went down, so neither its move nor its lift may touch finger 0, which
        // would otherwise be at another place or ended.
        Send(PageOne, Pointer("move", 99, 500f, 500f));
        Send(PageOne, Pointer("up", 99, 500f, 500f));
        harness.RunFrame();

        var touch = Assert.Single(Engine.Touches);
        // The position is 600 - 90 = 510 high. The page's y fell from 100 to 90, which on the
        // engine's screen is a move up, hence +10.
        Assert.Equal((0, TouchPhase.Moved, new Vector2(130f, 510f), new Vector2(30f, 10f)), (touch.FingerId, touch.Phase, touch.Position, touch.DeltaPosition));
    }

    [Fact]
    public void A_page_that_goes_away_lets_go_of_its_fingers_and_its_mouse_button_but_not_of_another_pages()
    {
        Send(PageOne, Pointer("down", 3, 100f, 100f));
        Send(PageOne, Pointer("down", 0, 300f, 300f, mouse: true));
        // Shares pointer id 3 with page one, so letting go by pointer id alone would cancel this
        // finger too.
        Send(PageTwo, Pointer("down", 3, 200f, 100f));
        harness.RunFrame();

        input.Forget(harness.Runtime, PageOne);
        harness.RunFrame();

        // The mouse takes no finger id, so page two's finger is 1 and not 2. Page one's finger is
        // cancelled, not ended as by a lift.
        Assert.Equal([(0, TouchPhase.Canceled), (1, TouchPhase.Stationary)], Engine.Touches.Select(t => (t.FingerId, t.Phase)));
        Assert.True(Engine.MouseWentUp);
        Assert.False(Engine.MouseHeld);
    }

    /// <summary>
    /// Width and height are taken or refused together: in the third row the good 800 is dropped
    /// along with the -5, and the screen stays at 1024 by 768, as it does for a zero or a far too
    /// large width.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(0, 600, 1024, 768)]
    [InlineData(800, -5, 1024, 768)]
    [InlineData(20000, 600, 1024, 768)]
    public void The_screen_takes_the_windows_size_when_it_is_believable(int width, int height, int expectedWidth, int expectedHeight)
    {
        Send(PageOne, $$"""{"type":"screen","width":{{width}},"height":{{height}},"touch":true}""");
        harness.RunFrame();

        Assert.Equal((expectedWidth, expectedHeight), (harness.Runtime.App.ScreenWidth, harness.Runtime.App.ScreenHeight));
        // Touch support is taken from the event even when its size is refused.
        Assert.True(Engine.TouchSupported);
    }

    [Theory]
    [InlineData("ArrowUp", KeyCode.UpArrow)]
    [InlineData("ArrowLeft", KeyCode.LeftArrow)]
    [InlineData("Enter", KeyCode.Return)]
    [InlineData("NumpadEnter", KeyCode.KeypadEnter)]
    [InlineData("Escape", KeyCode.Escape)]
    [InlineData("Home", KeyCode.Home)]
    [InlineData("ContextMenu", KeyCode.Menu)]
    [InlineData("ControlLeft", KeyCode.LeftControl)]
    [InlineData("Backspace", KeyCode.Backspace)]
    public void Keys_the_game_reads_go_down_and_up_by_their_keyboard_codes(string code, KeyCode key)
    {
        Send(PageOne, $$"""{"type":"key","code":"{{code}}","down":true}""");
        // A key that must press nothing in the engine.
        Send(PageOne, """{"type":"key","code":"KeyQ","down":true}""");
        harness.RunFrame();
        Assert.True(Engine.GetKeyDown(key));
        // Looks through all key codes, so that it fails if KeyQ got through or if one code pressed
        // two keys.
        Assert.Equal([key], Enum.GetValues<KeyCode>().Where(Engine.GetKey));

        Send(PageOne, $$"""{"type":"key","code":"{{code}}","down":false}""");
        harness.RunFrame();
        Assert.True(Engine.GetKeyUp(key));
    }

    [Fact]
    public void Typed_characters_reach_the_field_being_edited_without_control_characters()
    {
        new GameObject("events").AddComponent<EventSystem>();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var box = new GameObject("subject");
        box.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = box.AddComponent<RectTransform>();
        // With anchors and pivot at zero the box sits in the canvas's lower left corner, covering
        // 0 to 400 across and 0 to 50 up.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(400f, 50f);
        box.AddComponent<Image>();
        var field = box.AddComponent<InputField>();
        harness.RunFrame();
        // 600 - 590 = 10 up, so the tap falls inside the box. Press and lift get a frame each, and
        // the field must have the focus before any text is sent.
        Send(PageOne, Pointer("down", 1, 10f, 590f, width: 1024, height: 600));
        harness.RunFrame();
        Send(PageOne, Pointer("up", 1, 10f, 590f, width: 1024, height: 600));
        harness.RunFrame();

        // The escapes are read by the JSON parser, so the text arrives with a real bell character
        // and a line feed in it; both are dropped and the letters around them join up.
        Send(PageOne, "{\"type\":\"text\",\"text\":\"Pri\\u0007vet\\n\"}");
        harness.RunFrame();

        Assert.Equal("Privet", field.Text);
    }

    /// <summary>
    /// Cuts the closing brace off the plain pointer event and adds the time, in the page's
    /// milliseconds, before closing it again. Whatever is passed as moves goes in as it stands, so
    /// it has to begin with a comma.
    /// </summary>
    private static string Timed(string type, int pointer, float x, float y, double time, bool mouse = false, string moves = "") =>
        Pointer(type, pointer, x, y, mouse)[..^1] + $$""","time":{{time}}{{moves}}}""";

    /// <summary>The times the engine holds for the pointer's press and its latest change (for the mouse, its release).</summary>
    private (float Pressed, float Latest) PointerTimes(bool mouse) =>
        mouse ? (Engine.MousePressTime, Engine.MouseReleaseTime) : (Engine.Touches[0].BeganTime, Engine.Touches[0].Time);

    /// <summary>A quick tap, 0.1 s at the finger, whose release reaches the host 0.7 s after its press, keeps the page's times.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_whose_release_reaches_the_host_late_is_timed_as_the_page_saw_it(bool mouse)
    {
        harness.RunFrames(60);
        // Read before the press is sent, as the latest time the press may bear. The page's 81
        // 000.5 ms come from a clock of its own, so only differences between its times mean
        // anything here.
        var arrived = harness.Runtime.Clock.RealTime;
        Send(PageOne, Timed("down", 1, 100f, 100f, 81_000.5, mouse));
        Frame();
        // These frames are the 0.7 s of delay. A release timed by its arrival would make the tap
        // some seven times too long.
        for (var frame = 0; frame < 42; frame++)
        {
            Frame();
        }

        Send(PageOne, Timed("up", 1, 100f, 100f, 81_100.5, mouse));
        Frame();

        var (pressed, released) = PointerTimes(mouse);
        Assert.True(pressed <= arrived, $"the press is timed at {pressed}, after it reached the host at {arrived}");
        // 81 100.5 - 81 000.5 = 100 ms on the page's clock, which has to come out as 0.1 s on the
        // game's.
        Assert.Equal(0.1f, released - pressed, 0.001f);
        Assert.True(mouse ? Engine.MouseWentUp : Engine.Touches[0].Phase == TouchPhase.Ended);
    }

    /// <summary>A page's clock that runs ahead of the game's, or a time that goes back, never times a change in the future nor before the one before it.</summary>
    [Fact]
    public void A_pages_times_are_never_in_the_future_and_keep_their_order()
    {
        harness.RunFrames(60);
        Send(PageOne, Timed("down", 1, 100f, 100f, 2_000));
        Frame();
        // Claims to be 7 s after the press, though the game has run only one frame since; its time
        // has to be cut back to the present.
        Send(PageOne, Timed("move", 1, 110f, 100f, 9_000));
        var now = harness.Runtime.Clock.RealTime;
        Frame();
        var moved = Engine.Touches[0];
        // One second before the move by the page's clock. It may not be timed earlier than the
        // move, so it gets the move's own time.
        Send(PageOne, Timed("up", 1, 110f, 100f, 8_000));
        Frame();

        Assert.True(moved.Time <= now, $"the move is timed at {moved.Time}, after it reached the host at {now}");
        Assert.True(moved.Time > moved.BeganTime, "the move is timed after the press");
        Assert.Equal(moved.Time, Engine.Touches[0].Time);
    }

    /// <summary>A page that gives no times has its changes timed by the frames that take them, as before the pages told their times.</summary>
    [Fact]
    public void A_change_without_a_time_is_timed_by_the_frame_that_takes_it()
    {
        // Moves the clock off its start, so that a time left at zero cannot pass for the frame's.
        harness.RunFrames(10);
        Send(PageOne, Pointer("down", 1, 100f, 100f));
        Send(PageOne, Pointer("down", 2, 100f, 100f, mouse: true));
        Frame();

        var frameTime = harness.Runtime.Clock.RealTime;
        Assert.Equal((frameTime, frameTime), (Engine.Touches[0].BeganTime, Engine.MousePressTime));
    }

    /// <summary>A busy page hears a finger's moves merged into one for each frame it draws; the points merged reach the engine in order, each with its time.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_move_brings_the_points_the_page_merged_into_it(bool mouse)
    {
        Send(PageOne, Timed("down", 1, 100f, 100f, 1_000, mouse));
        Frame();
        // The points merged carry times between the press at 1 000 and the move's own 1 050,
        // oldest first.
        Send(PageOne, Timed("move", 1, 160f, 130f, 1_050, mouse, moves: ""","moves":[{"x":120,"y":100,"time":1016},{"x":140,"y":110,"time":1033}]"""));
        Frame();

        var (position, passed) = mouse ? (Engine.MousePosition, Engine.MousePassedPositions) : (Engine.Touches[0].Position, Engine.Touches[0].PassedPositions);
        Assert.Equal(new Vector2(160f, 470f), position);
        // Only the points on the way are listed, not the final one, and they are turned over like
        // any other: 600 - 100 = 500 and 600 - 110 = 490.
        Assert.Equal([new Vector2(120f, 500f), new Vector2(140f, 490f)], passed);
    }

    /// <summary>
    /// In turn: text that is no JSON, a known type with a word for a number, JSON that is no
    /// object, and an empty message. Each must give null and not throw.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"type\":\"down\",\"x\":\"far\"}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_message_that_is_no_event_reads_as_none(string message) =>
        Assert.Null(PageEvent.Read(System.Text.Encoding.UTF8.GetBytes(message)));
}
