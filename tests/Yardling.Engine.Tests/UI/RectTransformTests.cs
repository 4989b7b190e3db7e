/*
 * Checks how anchors, pivot, position and size become a rectangle on the screen, and how to get
 * back from screen or world positions to those values. Sizes are in canvas units, and the expected
 * values show the canvas scaling by the screen's width over 1024, so many tests use a 2048 by 1536
 * screen, where one unit is two pixels. Unlike tests with a shared fixture, each one here makes
 * its own, because the screen size differs. Float results are compared through AssertRect and
 * AssertNear where rounding may show.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class RectTransformTests
{
    /// <summary>
    /// A centred element of 100 by 50 starts at 512 - 50 = 462 and 384 - 25 = 359. With stretched
    /// anchors the size is what is added to the anchored span, so -20 gives a width of 1024 - 20 =
    /// 1004. On the wide screen the scale is 1280 / 1024 = 1.25: the bar's top is 720 - 8 * 1.25 =
    /// 710, its height 75 and its bottom 635.
    /// </summary>
    [Theory]
    // name, screen, anchor min, anchor max, pivot, anchored position, size delta, expected screen rectangle (x, y, w, h)
    [InlineData("centred", 1024, 768, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 462f, 359f, 100f, 50f)]
    [InlineData("centred", 2048, 1536, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 924f, 718f, 200f, 100f)]
    [InlineData("lower left", 1024, 768, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData("lower left", 2048, 1536, 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 20f, 40f, 200f, 100f)]
    [InlineData("upper right", 1024, 768, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 100f, 814f, 658f, 200f, 100f)]
    [InlineData("upper right", 2048, 1536, 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 200f, 100f, 1628f, 1316f, 400f, 200f)]
    [InlineData("stretched with a margin", 1024, 768, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 1004f, 728f)]
    [InlineData("stretched with a margin", 2048, 1536, 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 20f, 40f, 2008f, 1456f)]
    [InlineData("top bar", 1024, 768, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 60f, 0f, 708f, 1024f, 60f)]
    [InlineData("top bar", 2048, 1536, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 60f, 0f, 1416f, 2048f, 120f)]
    [InlineData("top bar on a wide screen", 1280, 720, 0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -8f, 0f, 60f, 0f, 635f, 1280f, 75f)]
    public void Anchors_and_pivot_place_the_rectangle_on_the_screen(
        string name, int screenWidth, int screenHeight,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float x, float y, float width, float height,
        float expectedX, float expectedY, float expectedWidth, float expectedHeight)
    {
        using var ui = new UiFixture(screenWidth, screenHeight);
        var rect = ui.Element(name, anchorMin: new(minX, minY), anchorMax: new(maxX, maxY), pivot: new(pivotX, pivotY), position: new(x, y), size: new(width, height));

        ui.Frame();

        AssertRect(new Rect(expectedX, expectedY, expectedWidth, expectedHeight), rect.ScreenRect);
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rectangle_and_follows_it_when_the_screen_changes()
    {
        using var ui = new UiFixture();
        var panel = ui.Element("panel", anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: new(-200f, -200f));
        var badge = ui.Element("badge", panel, anchorMin: Vector2.One, pivot: Vector2.One, position: new(-5f, -5f), size: new(40f, 20f));
        ui.Frame();
        // The panel runs from 100, 100 to 924, 668. The badge's upper right corner is 5 inside
        // that, at 919, 663, and its size of 40 by 20 leads to 879, 643.
        AssertRect(new Rect(879f, 643f, 40f, 20f), badge.ScreenRect);

        ui.Input.SetScreenSize(2048, 1536);
        ui.Frame();

        AssertRect(new Rect(1758f, 1286f, 80f, 40f), badge.ScreenRect);
        // The position is kept in canvas units, so doubling the screen doubles the rectangle and
        // leaves this value alone.
        Assert.Equal(new Vector2(-5f, -5f), badge.AnchoredPosition);
    }

    [Fact]
    public void Offsets_are_the_corners_from_the_anchors_and_setting_them_moves_the_edges()
    {
        using var ui = new UiFixture();
        var rect = ui.Element("panel", anchorMin: new(0f, 0f), anchorMax: new(1f, 1f), pivot: new(0.5f, 1f), position: new(0f, -10f), size: new(-20f, -40f));
        // The lower offset is the position less size times pivot: 0 + 20 * 0.5 = 10 and -10 + 40 *
        // 1 = 30. The upper one adds size times the rest of the pivot: -10 across, and -10
        // upwards, where nothing is left to add.
        Assert.Equal((new Vector2(10f, 30f), new Vector2(-10f, -10f)), (rect.OffsetMin, rect.OffsetMax));

        rect.OffsetMin = new Vector2(50f, 100f);
        // Setting this corner must leave the other as it was. The edges are then 50 and 1024 - 60
        // = 964 across, and 100 and 768 upwards.
        rect.OffsetMax = new Vector2(-60f, 0f);
        ui.Frame();

        AssertRect(new Rect(50f, 100f, 1024f - 110f, 668f), rect.ScreenRect);
        Assert.Equal((new Vector2(50f, 100f), new Vector2(-60f, 0f)), (rect.OffsetMin, rect.OffsetMax));
    }

    [Fact]
    public void World_corners_run_from_lower_left_clockwise_and_turn_with_the_element()
    {
        using var ui = new UiFixture(2048, 1536);
        var rect = ui.Element("dial", position: new(100f, 0f), size: new(200f, 100f));
        ui.Frame();
        var corners = new Vector3[4];

        rect.GetWorldCorners(corners);
        // The centre is 1024 + 100 * 2 = 1224 across and 768 up, with half sizes of 200 and 100
        // pixels. The order is lower left, upper left, upper right, lower right.
        Assert.Equal([new(1024f, 668f, 0f), new(1024f, 868f, 0f), new(1424f, 868f, 0f), new(1424f, 668f, 0f)], corners);

        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        rect.GetWorldCorners(corners);
        // A quarter turn anticlockwise takes the offset of the lower left corner from -200, -100
        // to 100, -200, so it lands at 1324, 568. The corner keeps its index although it is no
        // longer the lower left one.
        AssertNear(new Vector3(1324f, 568f, 0f), corners[0]);
        AssertNear(new Vector3(1124f, 968f, 0f), corners[2]);
    }

    /// <summary>
    /// The pivot is at 1024, 768, and pixels are halved into units, so 100, 100 away becomes 50,
    /// 50. With a turn of 90 the offset 100, 0 is first turned back to 0, -100 and then halved to
    /// 0, -50.
    /// </summary>
    [Theory]
    [InlineData(0f, 1024f, 768f, 0f, 0f)]
    [InlineData(0f, 1124f, 868f, 50f, 50f)]
    [InlineData(0f, 924f, 718f, -50f, -25f)]
    [InlineData(90f, 1124f, 768f, 0f, -50f)]
    public void A_screen_point_becomes_a_point_of_the_rectangle_from_its_pivot(float turn, float screenX, float screenY, float localX, float localY)
    {
        using var ui = new UiFixture(2048, 1536);
        var rect = ui.Element("target", size: new(300f, 300f));
        rect.Transform.LocalEulerAngles = new Vector3(0f, 0f, turn);
        ui.Frame();

        Assert.True(rect.ScreenPointToLocalPoint(new Vector2(screenX, screenY), out var local));

        AssertNear(new Vector3(localX, localY, 0f), local);
    }

    [Fact]
    public void An_element_moved_through_its_transform_stays_there_and_its_anchored_position_follows()
    {
        using var ui = new UiFixture(2048, 1536);
        var rect = ui.Element("picture", anchorMin: Vector2.Zero, pivot: Vector2.Zero, position: new(10f, 10f), size: new(50f, 50f));
        ui.Frame();

        rect.Transform.Position += new Vector3(60f, 20f, 0f);
        // This frame would put the element back if layout still used the old anchored position. It
        // was at 20, 20 in pixels, so it is now at 80, 40, which is 40, 20 in units.
        ui.Frame();

        AssertRect(new Rect(80f, 40f, 100f, 100f), rect.ScreenRect);
        Assert.Equal(new Vector2(40f, 20f), rect.AnchoredPosition);

        rect.AnchoredPosition = new Vector2(0f, 0f);
        // Read without a frame, so setting the anchored position has to move the transform at
        // once.
        Assert.Equal(new Vector3(0f, 0f, 0f), rect.Transform.Position);
    }

    [Fact]
    public void An_object_put_under_a_canvas_without_a_rectangle_gets_one_and_stays_where_it_was()
    {
        using var ui = new UiFixture();
        var panel = ui.Element("panel", anchorMin: Vector2.Zero, pivot: Vector2.Zero, size: new(300f, 300f));
        ui.Frame();
        var effect = new GameObject("effect");
        effect.Transform.SetParent(panel.Transform, worldPositionStays: false);
        // The depth of -5 is part of the check: the rectangle added during the frame must keep all
        // three coordinates.
        effect.Transform.LocalPosition = new Vector3(40f, 50f, -5f);

        ui.Frame();

        Assert.NotNull(effect.GetComponent<RectTransform>());
        Assert.Equal(new Vector3(40f, 50f, -5f), effect.Transform.LocalPosition);
    }

    /// <summary>
    /// Compares the four values one by one with a tolerance of 0.01, since scaling can leave
    /// rounding errors that an exact comparison would reject.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(
            MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f &&
            MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, was {actual}");
    }

    /// <summary>
    /// Uses the length of the difference, so the tolerance covers all the axes together.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).Magnitude < 0.01f, $"expected {expected}, was {actual}");
}
