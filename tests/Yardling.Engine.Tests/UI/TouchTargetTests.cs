/*
 * Lays out a few buttons on a bar in a UiFixture, presses near them, and compares what got the
 * press with what should have. Buttons made by AddButton append their name to one shared list when
 * clicked, so that list shows which buttons fired, in what order and how often. xUnit builds a new
 * instance for every test case, so the list and the scene start fresh. The theory settles which
 * button wins for a point; the facts after it cover selection, a cover on top and a mask.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

/// <summary>
/// Buttons drawn smaller than a fingertip on a bar: a finger pressing beside one, within the
/// event system's minimum touch target centred on it, presses it; the mouse presses only what it
/// is on. Left: 30 x 30 at (100, 100); top: 30 x 30 at (100, 140), 10 px above it; wide: 120 x 30 at
/// (134, 100), right beside it; a bar behind them all.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class TouchTargetTests : IDisposable
{
    private readonly UiFixture ui = new();
    private readonly List<string> clicked = [];
    private readonly Image bar;

    /// <summary>
    /// The bar has to exist before the first AddButton call, which falls back to it as the parent.
    /// </summary>
    public TouchTargetTests()
    {
        bar = ui.Box("bar", 0f, 0f, 400f, 200f);
        AddButton("left", 100f, 100f, 30f, 30f);
        AddButton("top", 100f, 140f, 30f, 30f);
        AddButton("wide", 134f, 100f, 120f, 30f);
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The small button's centre is (115, 115). A finger at y 95, 20 px away, still hits and one at
    /// y 92, 23 px away, misses, so the target reaches at least 20 px but less than 23. In the gap
    /// the centres lie at y 115 and 155: y 134 is 19 px from the lower and 21 from the upper, and y
    /// 136 is the reverse.
    /// </summary>
    [Theory]
    [InlineData("a finger on the small button", 115f, 115f, false, "left")]
    [InlineData("a finger 5 px below the small button", 115f, 95f, false, "left")]
    [InlineData("a finger 5 px left of it", 95f, 115f, false, "left")]
    [InlineData("a finger beside it, in the wide button it is really on", 135f, 115f, false, "wide")]
    [InlineData("a finger in the gap, nearer the lower button's centre", 115f, 134f, false, "left")]
    [InlineData("a finger in the gap, nearer the upper button's centre", 115f, 136f, false, "top")]
    [InlineData("a finger 8 px below the small button, outside its target", 115f, 92f, false, "")]
    [InlineData("a finger 5 px below the wide button, which is wide enough but too low", 200f, 95f, false, "wide")]
    [InlineData("the mouse 5 px below the small button", 115f, 95f, true, "")]
    [InlineData("the mouse on the small button", 115f, 115f, true, "left")]
    public void A_touch_beside_a_small_button_presses_it_and_the_mouse_does_not(string name, float x, float y, bool isMouse, string expected)
    {
        Assert.NotNull(name);

        // Goes to the input directly because the fixture's Tap is always a finger. The frame
        // between press and release lets the press be handled before the release arrives.
        ui.Input.PointerDown(0, new Vector2(x, y), isMouse);
        ui.Frame();
        ui.Input.PointerUp(0, new Vector2(x, y), isMouse);
        ui.Frame();

        Assert.Equal(expected, string.Join(",", clicked));
    }

    [Fact]
    public void A_finger_beside_the_small_button_selects_it_so_the_world_does_not_take_the_touch()
    {
        // Only presses, without a release: the selection must already be made by the press.
        ui.Down(115f, 95f);

        Assert.Equal("left", ui.Events.CurrentSelected?.Name);
    }

    [Fact]
    public void A_cover_drawn_over_the_bar_keeps_the_touch_beside_a_small_button_for_itself()
    {
        // Made after the bar under the same canvas, so it is drawn above it. Its journal must show
        // the real touch point, not one moved to the button.
        var cover = ui.Box("cover", 0f, 0f, 1024f, 768f).GameObject.AddComponent<PointerRecorder>();

        ui.Tap(115f, 95f);

        Assert.Empty(clicked);
        Assert.Equal("down 115,95|up 115,95|click 115,95", string.Join("|", cover.Journal));
    }

    [Fact]
    public void A_small_button_in_a_masked_list_is_not_reached_from_outside_the_mask()
    {
        var list = ui.Box("list", 500f, 100f, 200f, 100f);
        list.GameObject.AddComponent<RectMask>();
        AddButton("row", 0f, 0f, 30f, 30f, list);

        // The row covers y 100 to 130, and so does the mask from 100 up. The first tap is 5 px
        // below both and must add nothing; the second is inside, so a single "row" proves that
        // only it counted.
        ui.Tap(515f, 95f);
        ui.Tap(515f, 105f);

        Assert.Equal("row", string.Join(",", clicked));
    }

    /// <summary>
    /// The position counts from the parent's lower-left corner; the bar's is at (0, 0), so on it
    /// these are canvas coordinates.
    /// </summary>
    private void AddButton(string name, float x, float y, float width, float height, Component? parent = null)
    {
        var button = ui.Box(name, x, y, width, height, parent ?? bar).GameObject.AddComponent<Button>();
        button.onClick.AddListener(() => clicked.Add(name));
    }
}
