/*
 * Checks which pointer events reach which element, and in what order, from the press to the
 * release. Most tests put a PointerRecorder or a button on a box, play a gesture and compare the
 * recorder's journal or a click count with the expected one. Follow plays a path one step at a
 * time, while tests about timing queue raw pointer input themselves and choose when a frame runs.
 * The later tests cover what happens when handlers or the event system are disabled, when a
 * listener throws and when a scene file does the wiring.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

/// <summary>
/// EventSystem.Current and the scene registry are static, so these tests share a collection with
/// the other engine tests, and xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PointerEventTests : IDisposable
{
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Paths are "x,y" points parted by spaces. A move of about 6 stays a tap, while 20 starts a
    /// drag, whose first step is written twice, as begin and as drag at the same point. Resting on
    /// a point adds no drag. On release the order is up, click, end; the click is left out when the
    /// pointer is off the box, which spans 50 to 350, but up and end still arrive.
    /// </summary>
    [Theory]
    [InlineData("tap", "100,100", "down 100,100|up 100,100|click 100,100")]
    [InlineData("a jiggle under the threshold", "100,100 105,104", "down 100,100|up 105,104|click 105,104")]
    [InlineData("a drag ending on the element", "100,100 105,100 130,100 150,120", "down 100,100|begin 130,100|drag 130,100|drag 150,120|up 150,120|click 150,120|end 150,120")]
    [InlineData("a drag ending off the element", "100,100 300,100 600,600", "down 100,100|begin 300,100|drag 300,100|drag 600,600|up 600,600|end 600,600")]
    [InlineData("a drag resting still", "100,100 120,100 120,100 130,100", "down 100,100|begin 120,100|drag 120,100|drag 130,100|up 130,100|click 130,100|end 130,100")]
    public void A_finger_presses_drags_and_releases_an_element_in_order(string name, string path, string expected)
    {
        var recorder = ui.Box(name, 50f, 50f, 300f, 300f).GameObject.AddComponent<PointerRecorder>();

        Follow(path);

        Assert.Equal(expected, string.Join("|", recorder.Journal));
    }

    /// <summary>A busy host may take a press in one frame with the moves that followed it: the press is still where the pointer went down, and the moves drag from there.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moves_in_the_frame_of_the_press_follow_a_press_where_the_pointer_went_down(bool isMouse)
    {
        var recorder = ui.Box("dial", 50f, 50f, 300f, 300f).GameObject.AddComponent<PointerRecorder>();

        // The press and both moves wait for the same frame. By then the pointer is at 130, yet the
        // press has to be reported at 100. The move to 108 is too short to start the drag, so it
        // leaves no entry.
        ui.Input.PointerDown(0, new Vector2(100f, 100f), isMouse);
        ui.Input.PointerMove(0, new Vector2(108f, 100f), isMouse);
        ui.Input.PointerMove(0, new Vector2(130f, 100f), isMouse);
        ui.Frame();
        ui.Input.PointerUp(0, new Vector2(130f, 100f), isMouse);
        ui.Frame();

        Assert.Equal("down 100,100|begin 130,100|drag 130,100|up 130,100|click 130,100|end 130,100", string.Join("|", recorder.Journal));
    }

    /// <summary>A page that draws seldom sends a finger's moves in bunches: each is a step of the drag, so a turn is followed all the way round.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Moves_that_arrive_together_are_each_a_step_of_the_drag(bool isMouse)
    {
        var recorder = ui.Box("dial", 50f, 50f, 300f, 300f).GameObject.AddComponent<PointerRecorder>();

        ui.Input.PointerDown(0, new Vector2(100f, 100f), isMouse);
        ui.Frame();
        ui.Input.PointerMove(0, new Vector2(130f, 100f), isMouse);
        ui.Input.PointerMove(0, new Vector2(160f, 100f), isMouse);
        ui.Input.PointerMove(0, new Vector2(190f, 130f), isMouse);
        // The release is 10 across and 30 up from the last move, so it counts as a drag step of
        // its own before the up.
        ui.Input.PointerUp(0, new Vector2(200f, 160f), isMouse);
        ui.Frame();
        ui.Frame();

        Assert.Equal("down 100,100|begin 130,100|drag 130,100|drag 160,100|drag 190,130|drag 200,160|up 200,160|click 200,160|end 200,160", string.Join("|", recorder.Journal));
    }

    [Fact]
    public void A_drag_of_a_list_under_a_button_takes_the_press_from_the_button_so_it_does_not_click()
    {
        var list = ui.Box("list", 0f, 0f, 500f, 500f).GameObject.AddComponent<PointerRecorder>();
        var button = ui.Box("row button", 100f, 100f, 200f, 50f, list).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // The first move of 80 starts a drag. The button handles presses but not drags, so the
        // drag goes to the list behind it and the press is given up. The list hears no down, up or
        // click, since the press was the button's.
        Follow("150,120 150,200 150,260");

        Assert.Equal(0, clicks);
        Assert.Equal("begin 150,200|drag 150,200|drag 150,260|end 150,260", string.Join("|", list.Journal));
    }

    /// <summary>
    /// One case has everything in order, and each of the others changes one thing, so a click count
    /// of 1 there shows which condition failed. A path of one point presses and releases in place.
    /// </summary>
    [Theory]
    [InlineData("pressed and released on it", "150,120", true, true, true, 1)]
    [InlineData("released off it", "150,120 600,600", true, true, true, 0)]
    [InlineData("not interactable", "150,120", false, true, true, 0)]
    [InlineData("in a group that is not interactable", "150,120", true, false, true, 0)]
    [InlineData("disabled", "150,120", true, true, false, 0)]
    public void A_button_clicks_once_when_a_press_begins_and_ends_on_it(string name, string path, bool interactable, bool groupInteractable, bool enabled, int expectedClicks)
    {
        var panel = ui.Element(name, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero);
        panel.GameObject.AddComponent<CanvasGroup>().interactable = groupInteractable;
        var button = ui.Box("ok", 100f, 100f, 200f, 50f, panel).GameObject.AddComponent<Button>();
        button.interactable = interactable;
        button.Enabled = enabled;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Follow(path);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void The_mouse_clicks_like_a_finger()
    {
        var button = ui.Box("ok", 100f, 100f, 200f, 50f).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        ui.Input.PointerDown(0, new Vector2(150f, 120f), isMouse: true);
        // The press and the release are queued with no frame between them, and a press this short
        // still has to count as one click, even with the small shift of 2 by 1.
        ui.Input.PointerUp(0, new Vector2(152f, 121f), isMouse: true);
        ui.Frame();
        ui.Frame();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_handler_receives_nothing_and_its_events_go_to_the_nearest_live_handler_above()
    {
        var tray = ui.Box("tray", 0f, 0f, 500f, 500f).GameObject.AddComponent<PointerRecorder>();
        var loaf = ui.Box("loaf", 100f, 100f, 100f, 100f, tray).GameObject.AddComponent<PointerRecorder>();
        loaf.Enabled = false;

        // The press lands on the loaf, but with its recorder disabled the whole gesture, click
        // included, climbs to the tray.
        Follow("150,150 200,150");

        Assert.Empty(loaf.Journal);
        Assert.Equal("down 150,150|begin 200,150|drag 200,150|up 200,150|click 200,150|end 200,150", string.Join("|", tray.Journal));
    }

    [Fact]
    public void A_handler_disabled_during_its_drag_hears_no_more_of_it()
    {
        var loaf = ui.Box("loaf", 100f, 100f, 100f, 100f).GameObject.AddComponent<PointerRecorder>();
        ui.Down(150f, 150f);
        ui.MoveTo(180f, 150f);

        // The drag has begun, so the loaf would normally hear the next move, the release and the
        // end. None of them reaches it, and the event is not written even as an end.
        loaf.Enabled = false;
        ui.MoveTo(190f, 150f);
        ui.Up(190f, 150f);

        Assert.Equal("down 150,150|begin 180,150|drag 180,150", string.Join("|", loaf.Journal));
    }

    [Fact]
    public void A_press_selects_the_button_under_it_and_a_press_on_nothing_clears_the_selection()
    {
        var button = ui.Box("ok", 100f, 100f, 200f, 50f).GameObject.AddComponent<Button>();
        // The icon is placed from the button's lower left corner, so it spans 110 to 130, and the
        // press at 115 lands on it while the button above it is the one selected.
        ui.Box("icon", 10f, 10f, 20f, 20f, button);

        ui.Down(115f, 115f);
        Assert.Same(button.GameObject, ui.Events.CurrentSelected);
        ui.Up(115f, 115f);
        Assert.Same(button.GameObject, ui.Events.CurrentSelected);

        ui.Tap(700f, 700f);
        Assert.Null(ui.Events.CurrentSelected);

        ui.Down(150f, 120f);
        // Deactivating the selected button clears the selection at once, with no frame in between.
        button.GameObject.SetActive(false);
        Assert.Null(ui.Events.CurrentSelected);
    }

    [Fact]
    public void Without_an_event_system_the_elements_hear_nothing()
    {
        var recorder = ui.Box("target", 50f, 50f, 300f, 300f).GameObject.AddComponent<PointerRecorder>();
        ui.Events.Enabled = false;

        ui.Tap(100f, 100f);

        Assert.Empty(recorder.Journal);
        Assert.Null(EventSystem.Current);
    }

    [Fact]
    public void A_drag_ends_without_a_click_when_the_event_system_goes_away()
    {
        var loaf = ui.Box("loaf", 100f, 100f, 100f, 100f).GameObject.AddComponent<PointerRecorder>();
        ui.Down(150f, 150f);
        ui.MoveTo(180f, 150f);

        // The pointer is still over the loaf, yet the gesture closes with up and end and no click.
        // The release that follows adds nothing to the journal.
        ui.Events.Enabled = false;
        ui.Frame();
        ui.Up(180f, 150f);

        Assert.Equal("down 150,150|begin 180,150|drag 180,150|up 180,150|end 180,150", string.Join("|", loaf.Journal));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_still_hear_the_event()
    {
        // Turned off because the listener below throws on purpose; the exception is looked for in
        // the log instead.
        ui.Harness.FailOnUnhandledExceptions = false;
        var target = ui.Box("target", 50f, 50f, 300f, 300f).GameObject;
        var button = target.AddComponent<Button>();
        button.onClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        // Sits on the same object as the button, so its click shows that the exception did not
        // stop the event from reaching other handlers.
        var recorder = target.AddComponent<PointerRecorder>();

        ui.Tap(100f, 100f);

        Assert.Contains("click 100,100", recorder.Journal);
        Assert.True(ui.Harness.LogContains("broken listener"));
    }

    [Fact]
    public void A_button_bound_by_a_scene_file_calls_its_method_and_the_scene_lays_its_rectangles_out()
    {
        // The button's call names its target by the component id "menu" and its method by the
        // string "OnOk", so renaming either means changing both ends.
        Yardling.Engine.Scenes.Scenes.Registry.Register("menu", () => """
            {
              "objects": [
                { "name": "events", "components": [ { "type": "EventSystem" } ] },
                { "name": "interface", "components": [ { "type": "Canvas" }, { "type": "CanvasScaler", "fields": { "matchWidthOrHeight": 1 } } ],
                  "children": [
                    { "name": "menu", "components": [ { "type": "CountingMenu", "id": "menu" } ] },
                    { "name": "ok", "components": [
                        { "type": "RectTransform", "fields": { "AnchorMin": [1, 0], "AnchorMax": [1, 0], "Pivot": [1, 0], "AnchoredPosition": [-20, 20], "SizeDelta": [200, 80] } },
                        { "type": "Image", "fields": { "color": "#00FF00" } },
                        { "type": "Button", "fields": { "onClick": { "calls": [ { "target": "menu", "method": "OnOk" } ] } } } ] } ] }
              ]
            }
            """);
        // Has to come before the load, so that the type name "CountingMenu" in the scene can be
        // resolved to the class in this assembly.
        ui.Harness.Runtime.ComponentTypes.AddAssembly(typeof(CountingMenu).Assembly);
        Assert.True(Yardling.Engine.Scenes.Scenes.LoadScene("menu"));
        ui.Frame();

        var ok = GameObject.Find("interface/ok")!.GetComponent<RectTransform>()!;
        // Anchor and pivot are at the lower right corner, so the left edge is 1024 - 20 - 200 =
        // 804. The tap at 900, 50 falls inside.
        Assert.Equal(new Rect(804f, 20f, 200f, 80f), ok.ScreenRect);
        ui.Tap(900f, 50f);

        Assert.Equal(1, GameObject.FindObjectOfType<CountingMenu>()!.Oks);
    }

    /// <summary>
    /// Presses at the first point, moves through the rest and releases at the last one, which the
    /// pointer has already reached, so the release adds no movement. A path needs at least one
    /// point.
    /// </summary>
    private void Follow(string path)
    {
        var points = path.Split(' ').Select(p => p.Split(',').Select(float.Parse).ToArray()).ToList();
        ui.Down(points[0][0], points[0][1]);
        foreach (var point in points.Skip(1))
        {
            ui.MoveTo(point[0], point[1]);
        }

        ui.Up(points[^1][0], points[^1][1]);
    }
}

/// <summary>
/// Counts the calls that arrive through the scene's button, so a test can tell one call from none
/// or two.
/// </summary>
public sealed class CountingMenu : Behaviour
{
    public int Oks { get; private set; }

    public void OnOk() => Oks++;
}
