/*
 * Times three uses of the encrypted XML store: writing a large account, reading it back and
 * reading a file with extremely deep nesting. Setup creates a temporary folder, makes it the
 * runtime's persistent data path and puts both files there, so the two loading benchmarks do not
 * depend on Save having run. Cleanup removes the folder with everything in it.
 */
using BenchmarkDotNet.Attributes;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Bench.Store;

/// <summary>
/// Saving and loading a late-game account through the scrambled save file: 300 action states,
/// 80 tools and full lists. The game saves after nearly every change. Goal: under 2 ms each. And
/// refusing a save with 200,000 elements nested in one value, as the game's start reads it (ready
/// to mend what it cannot read): goal under 100 ms, so no save holds the start up.
/// </summary>
[MemoryDiagnoser]
public class StoreBenchmark
{
    private const string FileName = "account.save";
    private const string NestedFileName = "nested.save";
    /// <summary>
    /// Depth, not length, is the point: each level is an element opened inside the one before.
    /// </summary>
    private const int NestedLevels = 200_000;
    private Runtime runtime = null!;
    private string folder = null!;
    private RecordAccount account = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A fresh, uniquely named folder keeps runs apart and lets Cleanup delete it whole.
        folder = Directory.CreateTempSubdirectory("yardling-bench-").FullName;
        runtime = new Runtime(new EngineOptions { PersistentDataPath = folder, Platform = RuntimePlatform.Android });
        Runtime.Current = runtime;
        account = LateGameAccount();
        // Load reads this file, so it must exist before measuring starts.
        XMLStoreClass.SaveToEncrypted(account, FileName);
        // All opening tags come first, then all closing ones, so the XML is well formed: 200,000
        // times 3 plus 200,000 times 4 characters, 1.4 million inside score.
        var nested = "<RecordAccount><score>" + string.Concat(Enumerable.Repeat("<a>", NestedLevels)) + string.Concat(Enumerable.Repeat("</a>", NestedLevels)) + "</score></RecordAccount>";
        // The text is encoded and written directly, since no account object could be serialised
        // into this shape.
        File.WriteAllText(Path.Combine(folder, NestedFileName), XMLStoreClass.CodeString(nested));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The runtime is disposed before the folder it was given as its data path is deleted.
        runtime.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public void Save() => XMLStoreClass.SaveToEncrypted(account, FileName);

    [Benchmark]
    public object? Load() => XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName);

    /// <summary>
    /// Unlike Load, passes a callback; it does nothing, so its own work adds nothing to the time.
    /// </summary>
    [Benchmark]
    public object? RefuseNested() => XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), NestedFileName, static _ => { });

    private static RecordAccount LateGameAccount()
    {
        // The index at the end keeps each id unique while the location repeats: 25 gives
        // "action-location-2-step-25". The state cycles through the values -1 to 2. The query is
        // lazy and runs when it is spread into actions_states below.
        var states = Enumerable.Range(0, 300).Select(i => new RecordActionState
        {
            action_id = $"action-location-{i % 23}-step-{i}",
            state = (RecordAction.State)(i % 4 - 1),
            stateDate = 134000000000000000 + i * 10_000_000L,
        });
        // Fills the lists with made-up but distinct entries, for example 23 + 12 = 35 open
        // locations, so the saved file has a realistic bulk. Only the tools come from the game's
        // own table, so their number follows that table.
        return new RecordAccount
        {
            money = new Money { ingame = 1234, real = 2 },
            current_build = 38,
            installed_build = 30,
            musicOn = true,
            soundOn = true,
            language = Language.Russian,
            tools = [.. RecordTool.tools.Select(tool => tool.type)],
            actions_states = [.. states],
            locations_open = [.. Enumerable.Range(1, 23).Select(i => $"location-{i}"), .. Enumerable.Range(1, 12).Select(i => $"location-{i}-night")],
            actions_navigated = [.. Enumerable.Range(0, 60).Select(i => $"nav-action-{i}")],
            avatar_state = new RecordAvatarState
            {
                position = new Vector3(12.25f, 0.01f, -33.5f),
                rotation = Quaternion.Euler(0f, 135f, 0f),
                cam_position = new Vector3(4f, 18f, -40f),
                location_id = "location-17-night",
            },
            avatar_skin = 4,
            iap_ads_time = 134000000000000000,
            stamina = 7.318f,
            stamina_date = 134000000000000000,
            dayHour = 22.75f,
            totalGameDuration = 86400.5f,
            tasks_ids = [.. Enumerable.Range(0, 7).Select(i => $"task-open-{i}")],
            done_tasks_ids = [.. Enumerable.Range(0, 70).Select(i => $"task-done-{i}")],
            done_helps = [1, 2, 3, 4, 5, 6, 7, 8],
            places = [.. Enumerable.Range(0, 20).Select(i => new RecordPlace
            {
                id = $"place-{i}",
                position = new Vector3(i, 0f, -i),
                rotation = Quaternion.Euler(0f, i * 10f, 0f),
                location_id = $"location-{i % 23 + 1}",
            })],
        };
    }
}
