using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using GameAccount = Yardling.Game.Core.Account.Account;

namespace Yardling.Bench.Account;

/// <summary>
/// The game's save: <see cref="GameAccount.Save"/> of a late-game account (300 action states,
/// every tool, full lists), as the game calls it after nearly every change. Goal: under 2 ms a
/// save. "disk" keeps the save folder on the disk, so each save pays for flushing the new file
/// to it; "memory" keeps it on a RAM file system, where the flush costs next to nothing, which
/// shows what the save costs without it.
/// </summary>
[MemoryDiagnoser]
public class AccountBenchmark
{
    private Runtime runtime = null!;
    private string folder = null!;

    [Params("disk", "memory")]
    public string Storage { get; set; } = "disk";

    [GlobalSetup]
    public void Setup()
    {
        var parent = Storage == "memory" && Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        folder = Directory.CreateDirectory(Path.Combine(parent, "yardling-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        runtime = new Runtime(new EngineOptions { PersistentDataPath = folder, Platform = RuntimePlatform.Android });
        Runtime.Current = runtime;
        GameAccount.Init();
        PlayLateGame();
        GameAccount.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Save() => GameAccount.Save();

    [Benchmark]
    public void ChangeAndSave()
    {
        GameAccount.AddStamina(-0.001f);
        GameAccount.Save();
    }

    private static void PlayLateGame()
    {
        GameAccount.AddMoney(new Money { ingame = 1229, real = 2 }, 1);
        foreach (var tool in RecordTool.tools)
        {
            GameAccount.AddTool(tool.type, false);
        }

        GameAccount.record!.actions_states = [.. Enumerable.Range(0, 300).Select(i => new RecordActionState
        {
            action_id = $"action-location-{i % 23}-step-{i}",
            state = (RecordAction.State)(i % 4 - 1),
            stateDate = 134000000000000000 + i * 10_000_000L,
        })];
        foreach (var i in Enumerable.Range(1, 23))
        {
            GameAccount.record.locations_open ??= [];
            GameAccount.record.locations_open.Add($"location-{i}");
        }

        foreach (var i in Enumerable.Range(0, 60))
        {
            GameAccount.AddNavigatedAction($"nav-action-{i}");
        }

        foreach (var i in Enumerable.Range(0, 70))
        {
            GameAccount.AddTask($"task-{i}");
            GameAccount.DoneTask($"task-{i}");
        }

        foreach (var tutor in Enum.GetValues<TutorType>().Skip(1))
        {
            GameAccount.DoneTutor(tutor);
        }

        GameAccount.SetAvatarState("location-17-night", new Vector3(12.25f, 0.01f, -33.5f), Quaternion.Euler(0f, 135f, 0f), new Vector3(4f, 18f, -40f));
        foreach (var i in Enumerable.Range(0, 20))
        {
            GameAccount.AddPlace(new RecordPlace { id = $"place-{i}", position = new Vector3(i, 0f, -i), location_id = $"location-{i % 23 + 1}" });
        }

        GameAccount.SetDayHour(22.75f);
        GameAccount.AddTotalGameDuration(86400.5f);
    }
}
