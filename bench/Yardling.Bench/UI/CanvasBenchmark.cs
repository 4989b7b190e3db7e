/*
 * Setup builds one canvas under its own runtime and lays it out once; the benchmarks then reuse
 * that tree, so no element is created while timing. LayoutAndHitTest times a layout and two hit
 * tests together, while LayoutOnly and HitOnly time each half alone. The methods that hit test
 * return their last result, so that the work can't be dropped as unused.
 */
using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.UI;

namespace Yardling.Bench.UI;

/// <summary>
/// Laying out and hit testing a canvas of 200 elements: ten stacked panels of a background, a
/// title and eighteen rows of a picture or a label, on a scaled 2048 x 1536 screen. Goal: under
/// 0.2 ms.
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmark
{
    private Runtime runtime = null!;
    private UiSystem ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new EngineOptions { PersistentDataPath = Path.GetTempPath() });
        Runtime.Current = runtime;
        runtime.Module<InputSystem>().SetScreenSize(2048, 1536);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        var elements = 0;
        for (var p = 0; p < 10; p++)
        {
            // Anchors are fractions of the canvas, so the panels stand side by side at full
            // height: panel 4 spans 0.4 to 0.5 of the width, 819.2 to 1024 of 2048 pixels, and so
            // takes in both touches at x 1000.
            var panel = Element($"panel {p}", canvas.RectTransform, new Vector2(p * 0.1f, 0f), new Vector2((p + 1) * 0.1f, 1f));
            panel.GameObject.AddComponent<Image>();
            var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
            group.spacing = 2f;
            group.padding = new Padding { top = 4f, left = 4f, right = 4f };
            var title = Element("title", panel, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
            title.text = "A title long enough to wrap";
            elements += 2;
            // The loop steps both counters, so a panel adds 2 + 18 = 20 elements and ten panels
            // give the 200 checked below.
            for (var r = 0; r < 18; r++, elements++)
            {
                var row = Element($"row {r}", panel, Vector2.Zero, Vector2.Zero);
                row.SizeDelta = new Vector2(0f, 30f);
                if (r % 2 == 0)
                {
                    row.GameObject.AddComponent<Image>();
                }
                else
                {
                    row.GameObject.AddComponent<Text>().text = $"row {r}";
                }
            }
        }

        if (elements != 200)
        {
            throw new InvalidOperationException($"{elements} elements");
        }

        ui = runtime.Module<UiSystem>();
        // HitOnly never lays out by itself, so its touches depend on the positions computed here.
        ui.Layout();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>One layout, then one touch that hits a row and one that misses every row.</summary>
    [Benchmark]
    public Graphic? LayoutAndHitTest()
    {
        ui.Layout();
        _ = ui.HitTest(new Vector2(1000f, 1400f));
        return ui.HitTest(new Vector2(1000f, 10f));
    }

    [Benchmark]
    public void LayoutOnly() => ui.Layout();

    [Benchmark]
    public Graphic? HitOnly()
    {
        _ = ui.HitTest(new Vector2(1000f, 1400f));
        return ui.HitTest(new Vector2(1000f, 10f));
    }

    /// <summary>
    /// Zero SizeDelta makes the rectangle span exactly its anchors, as the panels need; the rows
    /// overwrite it afterwards with a height of 30.
    /// </summary>
    private static RectTransform Element(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
