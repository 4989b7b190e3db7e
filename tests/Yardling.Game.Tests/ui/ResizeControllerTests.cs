using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class ResizeControllerTests
{
    [Theory]
    [InlineData(1080, 2160, 75f, -60f)]
    [InlineData(1080, 1920, 0f, 0f)]
    [InlineData(1024, 768, 0f, 0f)]
    public void A_tall_screen_brings_the_panel_s_top_edge_down_and_its_bottom_edge_up(int width, int height, float bottomShift, float topShift)
    {
        using var harness = new EngineHarness(folder => new EngineOptions { PersistentDataPath = folder, ScreenWidth = width, ScreenHeight = height }, typeof(ResizeController).Assembly);
        var panel = new GameObject("panel");
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(10f, 20f);
        rect.OffsetMax = new Vector2(-10f, -30f);
        panel.AddComponent<ResizeController>();

        harness.RunFrame();

        Assert.Equal(new Vector2(10f, 20f + bottomShift), rect.OffsetMin);
        Assert.Equal(new Vector2(-10f, -30f + topShift), rect.OffsetMax);
    }
}
