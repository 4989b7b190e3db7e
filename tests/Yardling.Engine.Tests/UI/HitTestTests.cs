/*
 * Checks which element a touch meets, the order graphics are drawn in, and how canvas groups
 * combine their alphas. The constructor lays out overlapping boxes on two canvases and runs a
 * frame, which builds the drawing order; the tests then query points, indices and fingers against
 * that scene. Moving or adding a box there changes the expected names in several tests.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class HitTestTests : IDisposable
{
    private readonly UiFixture ui = new();

    public HitTestTests()
    {
        // back: 0..400 square; front: 200..400 over its upper right; front's label takes no touches;
        // glass: a see-through pane over 300..500 in a group that lets touches through; popup: a
        // later canvas over 350..450; hidden: a disabled image over 0..100.
        ui.Box("back", 0f, 0f, 400f, 400f);
        var front = ui.Box("front", 200f, 200f, 200f, 200f);
        var label = ui.Element("label", front, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).GameObject.AddComponent<Text>();
        label.raycastTarget = false;
        var glass = ui.Box("glass", 300f, 300f, 200f, 200f);
        glass.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var popupCanvas = UiFixture.NewCanvas("popup canvas", sortingOrder: 1);
        ui.Box("popup", 350f, 350f, 100f, 100f, popupCanvas);
        ui.Box("hidden", 0f, 0f, 100f, 100f).Enabled = false;
        ui.Frame();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// At (50, 50) the disabled image is passed over, and at (320, 320) the glass lies on top but
    /// lets the touch through to front. At (450, 320) only the glass is there, so nothing is hit.
    /// Far edges are outside: back ends before x = 400 and popup before 450.
    /// </summary>
    [Theory]
    [InlineData(50f, 50f, "back")]
    [InlineData(250f, 250f, "front")]
    [InlineData(199.9f, 250f, "back")]
    [InlineData(399.9f, 399.9f, "popup")]
    [InlineData(320f, 320f, "front")]
    [InlineData(450f, 320f, null)]
    [InlineData(420f, 420f, "popup")]
    [InlineData(450f, 450f, null)]
    [InlineData(400f, 100f, null)]
    [InlineData(-1f, 100f, null)]
    public void The_topmost_element_that_blocks_touches_is_hit(float x, float y, string? expected)
    {
        Assert.Equal(expected, ui.Ui.HitTest(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void Every_blocking_element_under_a_point_is_listed_topmost_first()
    {
        // Label and glass cover this point too, but neither takes touches, so they are missing
        // from the list.
        Assert.Equal(["popup", "front", "back"], ui.Ui.HitTestAll(new Vector2(380f, 380f)).Select(g => g.Name));
    }

    [Fact]
    public void Canvas_groups_multiply_their_alphas_down_to_a_group_that_ignores_its_parents()
    {
        var outer = ui.Element("outer", size: new(100f, 100f));
        outer.GameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = ui.Element("inner", outer);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;
        var picture = ui.Element("picture", inner).GameObject.AddComponent<Image>();
        picture.color = new Color(1f, 1f, 1f, 0.8f);

        // The product is 0.8 * 0.5 * 0.5. No frame is run between the changes below, so the alpha
        // must follow the groups at once.
        Assert.Equal(0.2f, picture.EffectiveAlpha, 5);
        innerGroup.ignoreParentGroups = true;
        // The inner group now cuts off the outer one, leaving 0.8 * 0.5.
        Assert.Equal(0.4f, picture.EffectiveAlpha, 5);
        innerGroup.Enabled = false;
        // The same number from other factors: a disabled group neither multiplies nor shields, so
        // the outer 0.5 applies again. With the shield still in force it would be 0.8.
        Assert.Equal(0.4f, picture.EffectiveAlpha, 5);
    }

    [Fact]
    public void Graphics_are_drawn_canvas_by_canvas_parents_before_children_in_sibling_order()
    {
        // The label and glass are drawn although they take no touches; popup comes last because
        // its canvas sorts later.
        Assert.Equal(["back", "front", "label", "glass", "popup"], ui.Ui.DrawOrder.Select(g => g.Name));
        // Only the image is disabled, not its object, so Find still reaches it; -1 marks a graphic
        // that is not drawn.
        Assert.Equal(-1, GameObject.Find("hidden")!.GetComponent<Image>()!.DrawIndex);
        Assert.Equal(Enumerable.Range(0, 5), ui.Ui.DrawOrder.Select(g => g.DrawIndex));
    }

    [Fact]
    public void A_graphic_destroyed_in_a_frame_has_left_the_drawing_order_when_the_frame_is_over()
    {
        GameObject.Destroy(GameObject.Find("canvas/front"));

        ui.Frame();

        // The label goes with its parent, and the remaining indices close up to 0, 1, 2 without
        // gaps.
        Assert.Equal(["back", "glass", "popup"], ui.Ui.DrawOrder.Select(g => g.Name));
        Assert.Equal([0, 1, 2], ui.Ui.DrawOrder.Select(g => g.DrawIndex));
    }

    [Fact]
    public void The_event_system_answers_whether_a_finger_is_over_an_element()
    {
        ui.Down(250f, 250f, finger: 3);
        Assert.True(ui.Events.IsPointerOverElement(3));
        Assert.True(ui.Events.IsAnyPointerOverElement());

        // No box reaches this point, so the finger is still down but over nothing. Finger 4 never
        // went down, and asking about it must answer false.
        ui.MoveTo(700f, 700f, finger: 3);
        Assert.False(ui.Events.IsPointerOverElement(3));
        Assert.False(ui.Events.IsPointerOverElement(4));
        Assert.False(ui.Events.IsAnyPointerOverElement());
    }
}
