using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Account = Yardling.Game.Core.Accounts.Account;

namespace Yardling.Bench.Accounts;

/// <summary>
/// The game's save of a late-game account (300 action states, every tool, full lists), as the
/// game calls it after nearly every change, in its two parts: <see cref="Account.Save"/> on the
/// frame (writing the account out), and the file writer's thread replacing the file with it and
/// flushing it. Goal: under 2 ms a save on the frame. "disk" keeps the save folder on the disk, so
/// the writer pays for flushing the new file to it; "memory" keeps it on a RAM file system, where
/// the flush costs next to nothing.
/// </summary>
[MemoryDiagnoser]
public class AccountBenchmark
{
    private Runtime runtime = null!;
    private string folder = null!;
    private string path = null!;
    private byte[] content = null!;

    [Params("disk", "memory")]
    public string Storage { get; set; } = "disk";

    [GlobalSetup]
    public void Setup()
    {
        var parent = Storage == "memory" && Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        folder = Directory.CreateDirectory(Path.Combine(parent, "yardling-bench-" + Guid.NewGuid().ToString("N"))).FullName;
        runtime = new Runtime(new EngineOptions { PersistentDataPath = folder, Platform = RuntimePlatform.Android });
        Runtime.Current = runtime;
        Account.Init();
        PlayLateGame();
        Account.Save();
        path = Path.Combine(folder, Account.FileName);
        runtime.Module<FileWriter>().WaitFor(path);
        content = File.ReadAllBytes(path);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>The frame's part; the writer takes the newest save meanwhile on its own thread.</summary>
    [Benchmark]
    public void SaveOnTheFrame() => Account.Save();

    [Benchmark]
    public void ChangeAndSaveOnTheFrame()
    {
        Account.AddStamina(-0.001f);
        Account.Save();
    }

    /// <summary>The writer's part: the save's file replaced and flushed, as on the writer's thread.</summary>
    [Benchmark]
    public void WriteOnTheWriter() => AtomicFile.Write(path, stream => stream.Write(content));

    private static void PlayLateGame()
    {
        Account.AddMoney(new Money { ingame = 1229, real = 2 }, 1);
        foreach (var tool in RecordTool.tools)
        {
            Account.AddTool(tool.type, false);
        }

        Account.record!.actions_states = [.. Enumerable.Range(0, 300).Select(i => new RecordActionState
        {
            action_id = $"action-location-{i % 23}-step-{i}",
            state = (RecordAction.State)(i % 4 - 1),
            stateDate = 134000000000000000 + i * 10_000_000L,
        })];
        foreach (var i in Enumerable.Range(1, 23))
        {
            Account.record.locations_open ??= [];
            Account.record.locations_open.Add($"location-{i}");
        }

        foreach (var i in Enumerable.Range(0, 60))
        {
            Account.AddNavigatedAction($"nav-action-{i}");
        }

        foreach (var i in Enumerable.Range(0, 70))
        {
            Account.AddTask($"task-{i}");
            Account.DoneTask($"task-{i}");
        }

        foreach (var tutor in Enum.GetValues<TutorType>().Skip(1))
        {
            Account.DoneTutor(tutor);
        }

        Account.SetAvatarState("location-17-night", new Vector3(12.25f, 0.01f, -33.5f), Quaternion.Euler(0f, 135f, 0f), new Vector3(4f, 18f, -40f));
        foreach (var i in Enumerable.Range(0, 20))
        {
            Account.AddPlace(new RecordPlace { id = $"place-{i}", position = new Vector3(i, 0f, -i), location_id = $"location-{i % 23 + 1}" });
        }

        Account.SetDayHour(22.75f);
        Account.AddTotalGameDuration(86400.5f);
    }
}
