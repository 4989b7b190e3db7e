using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tables;
using Yardling.Game.World;
using Account = Yardling.Game.Core.Accounts.Account;

namespace Yardling.Bench.Story;

/// <summary>
/// One action completed as a scene action completes it: the task check with its Done state, then
/// the graph with the cascade through its dependants, their task checks and the save. The player
/// is late in the game: every action is Done but the completed one and those that wait on it, so
/// every dependant the completion opens is opened. "action-electric-pliers" and
/// "action-tarvik-dialog" store the most states of the table (8 each: the action and the six or
/// seven rows that need it), "action-classiki-game" restarts at once, "action-makulatura-1" opens
/// nothing. Goal: under 5 ms for the worst of them. Each iteration starts again from the same
/// account, rebuilt outside the measurement.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
[WarmupCount(40)]
[IterationCount(20)]
public class ActionCompletionBenchmark
{
    private Runtime runtime = null!;
    private string folder = null!;
    private List<RecordActionState> lateGameStates = null!;

    [Params("action-electric-pliers", "action-tarvik-dialog", "action-classiki-game", "action-makulatura-1")]
    public string ActionId { get; set; } = "action-electric-pliers";

    [Params("disk", "memory")]
    public string Storage { get; set; } = "disk";

    /// <summary>The states the completion stored, counted in the last iteration.</summary>
    public int StoredStates { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var parent = Storage == "memory" && Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        folder = Directory.CreateDirectory(Path.Combine(parent, "yardling-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        runtime = new Runtime(new EngineOptions { PersistentDataPath = folder, Platform = RuntimePlatform.Android });
        Runtime.Current = runtime;
        Account.Init();
        var waiting = WaitingOn(ActionId);
        var now = Time.UtcNow.ToFileTimeUtc();
        foreach (var row in Actions.actions_list.Where(row => !waiting.Contains(row.id!)))
        {
            Account.SetActionState(row.id, RecordAction.State.Done, now);
        }

        lateGameStates = Copy(Account.GetSavedActionStates()!);
        new GameObject("Root").AddComponent<Root>();
        ActionsManager.Init();
        TasksManager.Init();
        ActionsManager.Instance!.onActionStateChanged += _ => StoredStates++;
    }

    [IterationSetup]
    public void StartAgain()
    {
        Account.record!.actions_states = Copy(lateGameStates);
        Account.record.tasks_ids = null;
        Account.record.done_tasks_ids = null;
        ActionsManager.Instance!.Restart();
        TasksManager.Instance!.CheckTasksStates();
        StoredStates = 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {ActionId}: {StoredStates} states stored by one completion");
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Complete()
    {
        TasksManager.Instance!.OnActionStateChanged(new RecordActionState { action_id = ActionId, state = RecordAction.State.Done });
        ActionsManager.Instance!.SetActionState(ActionId, RecordAction.State.Done);
    }

    /// <summary>The action and every row that waits on it through any kind of link, directly or not.</summary>
    private static HashSet<string> WaitingOn(string action_id)
    {
        var waiting = new HashSet<string> { action_id };
        for (var grew = true; grew;)
        {
            grew = false;
            foreach (var row in Actions.actions_list.Where(row => !waiting.Contains(row.id!)))
            {
                string[] links = [.. row.required_ids ?? [], .. row.done_on_ids ?? [], .. row.activate_on_ids ?? [], .. row.activate_on_fail_ids ?? []];
                if (links.Any(waiting.Contains))
                {
                    waiting.Add(row.id!);
                    grew = true;
                }
            }
        }

        return waiting;
    }

    private static List<RecordActionState> Copy(List<RecordActionState> states) =>
        [.. states.Select(s => new RecordActionState { action_id = s.action_id, state = s.state, stateDate = s.stateDate })];
}
