using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Game.Story;
using Yardling.Game.World;
using Account = Yardling.Game.Core.Accounts.Account;

namespace Yardling.Bench.Story;

/// <summary>
/// The action graph built for a new game, as at the first start and after every restart of the
/// game: 307 nodes linked to one another, and every action without prerequisites stored Ready
/// and saved. Each iteration starts from a new account's empty list of states.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
[WarmupCount(20)]
[IterationCount(10)]
public class GraphBuildBenchmark
{
    private Runtime runtime = null!;
    private string folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("yardling-bench-").FullName;
        runtime = new Runtime(new EngineOptions { PersistentDataPath = folder, Platform = RuntimePlatform.Android });
        Runtime.Current = runtime;
        Account.Init();
        new GameObject("Root").AddComponent<Root>();
        ActionsManager.Init();
    }

    [IterationSetup]
    public void NewGame() => Account.record!.actions_states = null;

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void BuildForNewGame() => ActionsManager.Instance!.Restart();
}
