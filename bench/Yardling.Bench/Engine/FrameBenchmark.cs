/*
 * Times single ticks of a runtime filled once in setup, each measured frame going on from the
 * state the last one left.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Routines;

namespace Yardling.Bench.Engine;

/// <summary>One frame of 1,000 active behaviours and 200 running routines. Goal: under 0.2 ms.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private Runtime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new EngineOptions { PersistentDataPath = Path.GetTempPath() });
        // Set before the objects are made, as their constructor is handed no runtime.
        Runtime.Current = runtime;
        for (var i = 0; i < 1000; i++)
        {
            var spinner = new GameObject($"spinner {i}").AddComponent<Spinner>();
            if (i < 200)
            {
                spinner.StartRoutine(Tick());
            }
        }

        // One tick runs unmeasured, keeping first-frame work out of the figures.
        runtime.Tick(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public void Frame() => runtime.Tick(1f / 60f);

    private static IEnumerator Tick()
    {
        // Yielded again each round, so the endless loop creates no new waits; 0.05 s spans about
        // three 1/60 s frames.
        var wait = new WaitSeconds(0.05f);
        while (true)
        {
            yield return null;
            yield return wait;
        }
    }

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += 1f;
    }
}
