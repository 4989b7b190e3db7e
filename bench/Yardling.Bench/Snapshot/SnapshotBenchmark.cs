/*
 * Measures how long it takes to snapshot a changing scene and compare it with the snapshot before.
 * Setup builds the scene, ticks the runtime once and keeps a first snapshot as the baseline. The
 * measured method then changes the scene, takes a new snapshot, computes the difference and makes
 * the new snapshot the next baseline, so state carries over from call to call. The movers, the
 * timer and the bar it changes are picked out while the scene is built, so it searches for
 * nothing.
 */
using BenchmarkDotNet.Attributes;
using Yardling.Engine.Animation;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Engine.UI;

namespace Yardling.Bench.Snapshot;

/// <summary>
/// A snapshot of a location of 300 objects (houses with windows, walkers, lamps) under an
/// interface of 200 elements (panels, pictures, labels), and its difference from the snapshot
/// before, with a tenth of the objects moved and a timer label and a bar changed. Goal: under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class SnapshotBenchmark
{
    /// <summary>
    /// Counts the camera and the sun too, so the loop in Setup creates 298 objects.
    /// </summary>
    private const int ObjectCount = 300;
    private const int ElementCount = 200;

    /// <summary>
    /// Filled with the objects whose index ends in 4: 4, 14, up to 294, which makes 30.
    /// </summary>
    private readonly List<Transform> movers = [];
    private Runtime runtime = null!;
    private SnapshotRecorder recorder = null!;
    private DrawableSnapshot previous = null!;
    private Text timer = null!;
    private Image bar = null!;
    /// <summary>
    /// Grows with every measured call and is not reset between iterations; the movement, the timer
    /// and the bar all derive from it.
    /// </summary>
    private float step;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new EngineOptions { PersistentDataPath = Path.GetTempPath() });
        Runtime.Current = runtime;
        new GameObject("main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new GameObject("sun").AddComponent<Light>();
        Transform? house = null;
        for (var i = 0; i < ObjectCount - 2; i++)
        {
            var gameObject = new GameObject($"object {i}");
            // Lays the objects out in rows of 20: object 25 stands at x = 5, z = 1.
            gameObject.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            var renderer = gameObject.AddComponent<MeshRenderer>();
            renderer.shape = PrimitiveShape.Box;
            renderer.materials.Add(new Material { color = new Color(0.5f, 0.4f, 0.3f, 1f) });
            // Index 0 of each ten becomes the parent of the next three, so house is set before it
            // is first used; 6 to 9 stay plain boxes.
            switch (i % 10)
            {
                case 0:
                    house = gameObject.Transform;
                    break;
                case 1 or 2 or 3:
                    gameObject.Transform.SetParent(house, worldPositionStays: true);
                    break;
                case 4:
                    gameObject.AddComponent<Animator>().controller = new AnimatorController { states = [new AnimatorState { name = "walk" }] };
                    movers.Add(gameObject.Transform);
                    break;
                case 5:
                    gameObject.AddComponent<Light>().type = LightType.Point;
                    break;
            }
        }

        BuildInterface();
        runtime.Tick(1f / 60f);
        recorder = runtime.Module<SnapshotRecorder>();
        previous = recorder.Take();
        // Cameras are listed apart from the other objects, hence the sum. A scene that shows fewer
        // or more than intended stops the run here instead of yielding a misleading time.
        if (previous.Objects.Count + previous.Cameras.Count != ObjectCount || previous.Interface.Elements.Count != ElementCount)
        {
            throw new InvalidOperationException($"the scene shows {previous.Objects.Count + previous.Cameras.Count} objects and {previous.Interface.Elements.Count} elements");
        }
    }

    /// <summary>Twenty panels of ten elements: a back, a bar, six pictures and two labels.</summary>
    private void BuildInterface()
    {
        var canvas = new GameObject("hud").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<CanvasScaler>();
        for (var p = 0; p < ElementCount / 10; p++)
        {
            // Five panels to a row: panel 7 lies at (400, 190), and its size leaves a gap of 10 to
            // its neighbours.
            var panel = Element($"panel {p}", canvas.Transform, new Vector2(p % 5 * 200f, p / 5 * 190f), new Vector2(190f, 180f));
            panel.GameObject.AddComponent<Image>();
            var fill = Element($"bar {p}", panel.Transform, new Vector2(5f, 5f), new Vector2(180f, 10f)).GameObject.AddComponent<Image>();
            fill.type = ImageType.Filled;
            // Overwritten for every panel, as timer is below, so the benchmark ends up changing
            // the bar and the second label of the last panel.
            bar = fill;
            for (var i = 0; i < 6; i++)
            {
                Element($"picture {p}.{i}", panel.Transform, new Vector2(5f + i * 30f, 20f), new Vector2(28f, 28f)).GameObject.AddComponent<Image>();
            }

            for (var i = 0; i < 2; i++)
            {
                timer = Element($"label {p}.{i}", panel.Transform, new Vector2(5f, 60f + i * 50f), new Vector2(180f, 45f)).GameObject.AddComponent<Text>();
                timer.text = "Tasks <color=#FF0000FF>3</color> of 77";
            }
        }
    }

    private static RectTransform Element(string name, Transform parent, Vector2 lowerLeft, Vector2 size)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        var rect = gameObject.AddComponent<RectTransform>();
        // With anchors and pivot all at zero, the size is absolute and the position is the offset
        // from the parent's lower left corner.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = lowerLeft;
        return rect;
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public SnapshotDifference SnapshotAndDifference()
    {
        // Advancing first gives each call new values, so the difference has changes to find.
        step += 0.01f;
        foreach (var mover in movers)
        {
            // Adds the growing step, not a constant: three calls from the start move an object by
            // 0.01 + 0.02 + 0.03 = 0.06.
            mover.LocalPosition += new Vector3(step, 0f, 0f);
        }

        // Wraps at 60: a step of 0.615 gives 61 % 60 = 1, shown as "17:01".
        timer.text = $"17:{(int)(step * 100) % 60:00}";
        bar.fillAmount = step % 1f;
        var current = recorder.Take();
        var difference = current.DifferenceFrom(previous);
        previous = current;
        // Returned so that the work counts as used and cannot be optimised away.
        return difference;
    }
}
