using BenchmarkDotNet.Attributes;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Engine.UI;
using Yardling.Web.Pages;

namespace Yardling.Bench.Snapshot;

/// <summary>
/// The host's part of a frame for one page where nothing moves: the snapshot of 10,000 still
/// objects (boxes, a light on every tenth) under 200 still interface elements, its difference from
/// the frame before and the message for the page. Goal: under 0.1 ms and under 4 KB allocated a
/// frame, as the cost should follow what changed, not what there is.
/// </summary>
[MemoryDiagnoser]
public class StillSceneBenchmark
{
    private const int ObjectCount = 10_000;
    private const int ElementCount = 200;

    private Runtime runtime = null!;
    private SnapshotRecorder recorder = null!;
    private FrameWriter writer = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new EngineOptions { PersistentDataPath = Path.GetTempPath() });
        Runtime.Current = runtime;
        new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        for (var i = 0; i < ObjectCount - 1; i++)
        {
            var gameObject = new GameObject($"object {i}");
            gameObject.Transform.Position = new Vector3(i % 100, 0f, i / 100);
            var renderer = gameObject.AddComponent<MeshRenderer>();
            renderer.shape = PrimitiveShape.Box;
            renderer.materials.Add(new Material { color = new Color(0.5f, 0.4f, 0.3f, 1f) });
            if (i % 10 == 5)
            {
                gameObject.AddComponent<Light>().type = LightType.Point;
            }
        }

        var canvas = new GameObject("hud").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        for (var i = 0; i < ElementCount; i++)
        {
            var gameObject = new GameObject($"element {i}");
            gameObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
            var rect = gameObject.AddComponent<RectTransform>();
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
            rect.SizeDelta = new Vector2(40f, 30f);
            rect.AnchoredPosition = new Vector2(i % 20 * 50f, i / 20 * 40f);
            if (i % 4 == 0)
            {
                gameObject.AddComponent<Text>().text = $"label {i}";
            }
            else
            {
                gameObject.AddComponent<Image>();
            }
        }

        runtime.Tick(1f / 60f);
        recorder = runtime.Module<SnapshotRecorder>();
        writer = new FrameWriter();
        var first = recorder.Take();
        if (first.Objects.Count + first.Cameras.Count != ObjectCount || first.Interface.Elements.Count != ElementCount)
        {
            throw new InvalidOperationException($"the scene shows {first.Objects.Count + first.Cameras.Count} objects and {first.Interface.Elements.Count} elements");
        }

        writer.Write(first);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        writer.Dispose();
        runtime.Dispose();
    }

    [Benchmark]
    public int SnapshotDifferenceAndMessage() => writer.Write(recorder.Take()).Length;

    /// <summary>The snapshot alone, to tell its share from that of the difference and the message.</summary>
    [Benchmark]
    public int Snapshot() => recorder.Take().Objects.Count;
}
