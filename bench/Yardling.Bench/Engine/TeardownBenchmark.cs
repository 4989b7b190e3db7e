using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Physics;
using Yardling.Engine.Rendering;

namespace Yardling.Bench.Engine;

/// <summary>
/// A location's teardown: 300 objects, each drawn and solid, destroyed as one tree while 300 others
/// (the interface, the persistent objects) stay, with the lists the renderer and the physics keep.
/// </summary>
[MemoryDiagnoser]
public class TeardownBenchmark
{
    private Runtime runtime = null!;
    private GameObject location = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new EngineOptions { PersistentDataPath = Path.GetTempPath() });
        Runtime.Current = runtime;
        for (var i = 0; i < 300; i++)
        {
            new GameObject($"kept {i}").AddComponent<MeshRenderer>();
        }

        _ = runtime.Tracked<MeshRenderer>();
        _ = runtime.Tracked<Collider>();
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [IterationSetup]
    public void Build()
    {
        location = new GameObject("location");
        for (var i = 0; i < 300; i++)
        {
            var house = new GameObject($"house {i}");
            house.AddComponent<MeshRenderer>();
            house.AddComponent<BoxCollider>();
            house.Transform.SetParent(location.Transform, worldPositionStays: false);
        }
    }

    [Benchmark]
    public void DestroyLocation() => GameObject.DestroyImmediate(location);
}
