/*
 * Checks how a canvas gets its scale and size from the screen, which canvas an element belongs to,
 * and the order in which canvases are drawn. Each test builds its own UiFixture, because the
 * screen size is part of the case, sets up scalers or canvases, and runs a frame before reading
 * the results.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Testing;

namespace Yardling.Engine.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class CanvasTests
{
    /// <summary>
    /// The reference is 1024 by 768. Match 0 takes the width ratio, 1280 / 1024 = 1.25, and match 1
    /// the height ratio, 720 / 768 = 0.9375. Match 0.5 blends them geometrically: ratios 2 and 1
    /// give the square root of 2, not 1.5. A screen of no size falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 1024, 768, 1f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 2048, 1536, 2f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 1280, 720, 1.25f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 1f, 1280, 720, 0.9375f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0.5f, 2048, 768, 1.4142135f)]
    [InlineData(CanvasScaleMode.ScaleWithScreenSize, 0f, 0, 0, 1f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 0f, 2048, 1536, 1.5f)]
    public void The_scale_follows_the_screen_against_the_reference_resolution(CanvasScaleMode mode, float match, int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        var scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = mode;
        scaler.matchWidthOrHeight = match;
        // Set in all cases, but only the constant pixel size mode may use it; the others would
        // show 1.5 if it leaked in.
        scaler.scaleFactor = 1.5f;

        ui.Frame();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        if (width > 0)
        {
            Assert.Equal(new Vector2(width / expected, height / expected), ui.Canvas.Size);
        }
    }

    /// <summary>
    /// The scale is the smaller of the two ratios, with the reference turned upright for an upright
    /// screen: 390 by 844 is held against 768 by 1024, and 390 / 768 = 0.5078 is less than 844 /
    /// 1024.
    /// </summary>
    [Theory]
    [InlineData(1024, 768, 1f)]
    [InlineData(1280, 800, 1.0416666f)]
    [InlineData(390, 844, 0.5078125f)]
    [InlineData(844, 390, 0.5078125f)]
    [InlineData(768, 1024, 1f)]
    [InlineData(2048, 768, 1f)]
    public void An_expanding_canvas_holds_the_whole_reference_turned_to_the_screen(int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        var scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        scaler.screenMatchMode = CanvasScreenMatchMode.Expand;
        // Expanding must ignore this blend; otherwise 2048 by 768 would give about 1.414 instead
        // of 1.
        scaler.matchWidthOrHeight = 0.5f;

        ui.Frame();

        Assert.Equal(expected, ui.Canvas.ScaleFactor, 4);
        var size = ui.Canvas.Size;
        Assert.True(MathF.Max(size.x, size.y) >= 1024f - 0.01f && MathF.Min(size.x, size.y) >= 768f - 0.01f, $"the canvas {size} is smaller than the reference");
    }

    [Fact]
    public void A_canvas_below_another_is_an_element_of_it_and_both_name_the_topmost_as_root()
    {
        using var ui = new UiFixture(2048, 1536);
        var panel = ui.Element("panel", size: new(200f, 100f));
        var inner = panel.GameObject.AddComponent<Canvas>();
        var label = ui.Element("label", panel, anchorMin: Vector2.Zero, anchorMax: Vector2.One, size: Vector2.Zero).GameObject.AddComponent<Text>();
        ui.Frame();

        Assert.False(inner.IsRootCanvas);
        Assert.Same(ui.Canvas, inner.RootCanvas);
        // The graphic names the topmost canvas, while its rect transform names the nearest one,
        // the inner canvas.
        Assert.Same(ui.Canvas, label.Canvas);
        Assert.Same(inner, label.RectTransform.Canvas);
        // At scale 2 the centred panel is 400 by 200 pixels, so it starts at (2048 - 400) / 2 =
        // 824 and (1536 - 200) / 2 = 668; the label stretches over it.
        Assert.Equal(new Rect(824f, 668f, 400f, 200f), label.ScreenRect);
        Assert.Equal([ui.Canvas], ui.Ui.Canvases);
    }

    [Fact]
    public void A_camera_canvas_covers_its_cameras_screen_like_an_overlay_and_draws_beneath_every_overlay()
    {
        using var ui = new UiFixture(1280, 720);
        var camera = new GameObject("camera").AddComponent<Camera>();
        var world = UiFixture.NewCanvas("world canvas", sortingOrder: 5);
        world.renderMode = CanvasRenderMode.ScreenCamera;
        world.worldCamera = camera;
        var marker = ui.Box("marker", 0f, 0f, 100f, 100f, world);
        ui.Box("hud", 0f, 0f, 50f, 50f);
        ui.Frame();

        // The list runs from the bottom up. The camera canvas comes first in spite of its sorting
        // order of 5, so the hud wins the hit test where both boxes lie.
        Assert.Equal([world, ui.Canvas], ui.Ui.Canvases);
        Assert.Same(camera, world.DrawingCamera);
        Assert.Equal(new Rect(0f, 0f, 125f, 125f), marker.ScreenRect);
        Assert.Equal("hud", ui.Ui.HitTest(new Vector2(10f, 10f))?.Name);

        // Without a camera the canvas counts as an overlay, and its sorting order now puts it on
        // top.
        world.worldCamera = null;
        ui.Frame();
        Assert.Equal([ui.Canvas, world], ui.Ui.Canvases);
    }
}
