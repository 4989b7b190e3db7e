using BenchmarkDotNet.Attributes;
using Yardling.Engine.Animation;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;

namespace Yardling.Bench.Snapshot;

/// <summary>
/// A snapshot of a location of 300 objects (houses with windows, walkers, lamps) and its
/// difference from the snapshot before, with a tenth of the objects moved. Goal: under 1 ms.
/// </summary>
[MemoryDiagnoser]
public class SnapshotBenchmark
{
    private const int ObjectCount = 300;

    private readonly List<Transform> movers = [];
    private Runtime runtime = null!;
    private SnapshotRecorder recorder = null!;
    private DrawableSnapshot previous = null!;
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
            gameObject.Transform.Position = new Vector3(i % 20, 0f, i / 20);
            var renderer = gameObject.AddComponent<MeshRenderer>();
            renderer.shape = PrimitiveShape.Box;
            renderer.materials.Add(new Material { color = new Color(0.5f, 0.4f, 0.3f, 1f) });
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

        runtime.Tick(1f / 60f);
        recorder = runtime.Module<SnapshotRecorder>();
        previous = recorder.Take();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public SnapshotDifference SnapshotAndDifference()
    {
        step += 0.01f;
        foreach (var mover in movers)
        {
            mover.LocalPosition += new Vector3(step, 0f, 0f);
        }

        var current = recorder.Take();
        var difference = current.DifferenceFrom(previous);
        previous = current;
        return difference;
    }
}
