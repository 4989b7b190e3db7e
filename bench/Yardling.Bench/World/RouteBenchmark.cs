using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;

namespace Yardling.Bench.World;

/// <summary>
/// A tap's route search across a location's walk graph of 40 squares: an 8 x 5 grid of squares
/// of 12 x 12 units, 10 apart, so that each overlaps its neighbours on every side and corner.
/// Goal: under 50 µs a route.
/// </summary>
[MemoryDiagnoser]
public class RouteBenchmark
{
    private const int Columns = 8;
    private const int Rows = 5;

    private Runtime runtime = null!;
    private MovingSquares area = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new EngineOptions { PersistentDataPath = Path.GetTempPath() });
        Runtime.Current = runtime;
        var root = new GameObject("walk area");
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var corner = WayPoint(root, $"square-{row}-{column}", new Vector3(column * 10f, 0f, row * 10f));
                var far = WayPoint(root, $"far-{row}-{column}", new Vector3(column * 10f + 12f, 0f, row * 10f + 12f));
                corner.next = [far];
            }
        }

        area = root.AddComponent<MovingSquares>();
        if (area.squares!.Count != Columns * Rows || Across() is not { Count: > 2 })
        {
            throw new InvalidOperationException("the benchmark area should be 40 linked squares");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    /// <summary>From one corner of the area to the opposite one, through the most squares.</summary>
    [Benchmark]
    public List<Vector3>? Across() => area.GetDirection(new Vector3(1f, 0f, 1f), new Vector3(Columns * 10f + 1f, 0f, Rows * 10f + 1f));

    /// <summary>A few squares along one row, to a target off the area.</summary>
    [Benchmark]
    public List<Vector3>? AlongARow() => area.GetDirection(new Vector3(3f, 0f, 25f), new Vector3(45f, 0f, 70f));

    private static MovingPathPoint WayPoint(GameObject root, string name, Vector3 position)
    {
        var point = new GameObject(name);
        point.Transform.SetParent(root.Transform);
        point.Transform.Position = position;
        return point.AddComponent<MovingPathPoint>();
    }
}
