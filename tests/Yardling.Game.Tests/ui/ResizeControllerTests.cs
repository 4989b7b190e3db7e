/*
 * Checks that ResizeController pulls in the top and bottom edges of a stretched panel on a tall
 * screen and leaves the panel alone on others. The first test sets the screen size before the
 * engine starts; the second turns the screen while the panel is live and expects a new layout
 * after the next frame.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class ResizeControllerTests
{
    /// <summary>
    /// 1080 x 2160 has a height of twice its width and moves both edges; 1080 x 1920 (about 1.78)
    /// and 1024 x 768 move neither.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 75f, -60f)]
    [InlineData(1080, 1920, 0f, 0f)]
    [InlineData(1024, 768, 0f, 0f)]
    public void A_tall_screen_brings_the_panel_s_top_edge_down_and_its_bottom_edge_up(int width, int height, float bottomShift, float topShift)
    {
        using var harness = new EngineHarness(folder => new EngineOptions { PersistentDataPath = folder, ScreenWidth = width, ScreenHeight = height }, typeof(ResizeController).Assembly);
        var panel = new GameObject("panel");
        var rect = panel.AddComponent<RectTransform>();
        // With the anchors in the parent's corners, the offsets are distances from its edges. They
        // start non-zero to show that the shifts are added to them: 20 + 75 = 95 at the bottom,
        // -30 - 60 = -90 at the top.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(-10f, -30f);
        panel.AddComponent<ResizeController>();

        harness.RunFrame();

        Assert.Equal(new Vector2(10f, 20f + bottomShift), rect.OffsetMin);
        Assert.Equal(new Vector2(-10f, -30f + topShift), rect.OffsetMax);
    }

    [Fact]
    public void A_screen_turned_after_the_panel_started_lays_the_panel_out_again()
    {
        using var harness = new EngineHarness(folder => new EngineOptions { PersistentDataPath = folder, ScreenWidth = 2160, ScreenHeight = 1080 }, typeof(ResizeController).Assembly);
        var panel = new GameObject("panel");
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        panel.AddComponent<ResizeController>();
        harness.RunFrame();
        var input = harness.Runtime.Module<InputSystem>();

        input.SetScreenSize(1080, 2160);
        harness.RunFrame();
        // Taken before the screen turns back, since the next layout changes the offsets again.
        var upright = (rect.OffsetMin, rect.OffsetMax);
        input.SetScreenSize(2160, 1080);
        harness.RunFrame();

        Assert.Equal((new Vector2(0f, 75f), new Vector2(0f, -60f)), upright);
        // Back at exactly zero: the shifts are undone on a wide screen and do not pile up from one
        // turn to the next.
        Assert.Equal((Vector2.Zero, Vector2.Zero), (rect.OffsetMin, rect.OffsetMax));
    }
}
