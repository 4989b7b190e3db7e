using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Physics;

namespace Yardling.Bench.Physics;

/// <summary>
/// One cast across a location of 500 colliders (boxes, balls and upright capsules on a 25 x 20
/// grid, a few of them turned), as a tap or a ground probe makes it. Goal: under 20 µs a ray.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmark
{
    private const int Columns = 25;
    private const int Rows = 20;

    private Runtime runtime = null!;
    private PhysicsWorld world = null!;
    private Ray across;
    private Transform mover = null!;
    private float sway;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new EngineOptions { PersistentDataPath = Path.GetTempPath() });
        Runtime.Current = runtime;
        world = runtime.Module<PhysicsWorld>();
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                Place(row, column);
            }
        }

        mover = new GameObject("walker").Transform;

        // From a camera's height down across the grid toward the far corner, past most colliders.
        across = new Ray(new Vector3(-5f, 8f, -5f), new Vector3(Columns * 3f, -8.5f, Rows * 3f));
        runtime.Tick(1f / 60f);
        if (!world.Raycast(across, out _))
        {
            throw new InvalidOperationException("the benchmark ray should hit something");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => runtime.Dispose();

    [Benchmark]
    public bool Raycast() => world.Raycast(across, out _);

    [Benchmark]
    public bool SphereCast() => world.SphereCast(across, 0.3f, out _);

    /// <summary>The first cast after something in the scene moved, which gathers the colliders' bounds again.</summary>
    [Benchmark]
    public bool RaycastAfterAMove()
    {
        sway = -sway + 0.01f;
        mover.Position = new Vector3(sway, 0f, 0f);
        return world.Raycast(across, out _);
    }

    private static void Place(int row, int column)
    {
        var index = row * Columns + column;
        var gameObject = new GameObject($"collider {index}");
        gameObject.Transform.Position = new Vector3(column * 3f, 0.5f + (index % 3) * 0.25f, row * 3f);
        switch (index % 3)
        {
            case 0:
                var box = gameObject.AddComponent<BoxCollider>();
                box.Size = new Vector3(1f + (index % 5) * 0.2f, 1f, 1f);
                gameObject.Transform.Rotation = Quaternion.Euler(0f, index % 7 * 13f, 0f);
                break;
            case 1:
                gameObject.AddComponent<SphereCollider>().Radius = 0.4f + (index % 4) * 0.1f;
                break;
            default:
                var capsule = gameObject.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 1.8f;
                break;
        }
    }
}
