using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Services;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

/// <summary>
/// The game started in its first location on an Apple phone, whose files stay in the harness's
/// data folder; the store behind it is the simulated one, asked for by the setting, which the test
/// tells how purchases end. Without a store, the build has none, as a player's build without the setting.
/// </summary>
internal sealed class StoreGame : IDisposable
{
    public StoreGame(RuntimePlatform platform = RuntimePlatform.IOS, Action? beforeBoot = null, bool withStore = true)
    {
        Game = new WorldGame(platform);
        if (withStore)
        {
            AskForTheSimulatedStore(Harness);
        }

        beforeBoot?.Invoke();
        Game.StartInFirstLocation();
    }

    public WorldGame Game { get; }

    public EngineHarness Harness => Game.Harness;

    public RecordingAnalytics Analytics => Game.Analytics!;

    /// <summary>The results the requesters heard, in order.</summary>
    public List<(string? Id, IAPResult Result)> Results { get; } = [];

    public void RecordResult(string? id, IAPResult result) => Results.Add((id, result));

    public void WaitUntilStoreReady() => Harness.RunUntil(IAP.IsReady, 5f, "the store has started");

    /// <summary>Runs until the requester has heard as many results and the overlay is clear.</summary>
    public void WaitForResults(int count) =>
        Harness.RunUntil(() => Results.Count >= count && Darkness.Instance?.state == DarknesState.Clear, 10f, count + " purchase results");

    /// <summary>The event lines a service still keeps, as "name field=value".</summary>
    public List<string> Buffered => [.. (Analytics.bufferEventList ?? []).Select(e => e.eventName + string.Concat(e.data.Select(d => " " + d.Key + "=" + d.Value)))];

    public static int Purse => Account.GetMoney()!.ingame;

    /// <summary>Writes the setting that starts the simulated store, before the game boots.</summary>
    public static void AskForTheSimulatedStore(EngineHarness harness)
    {
        File.WriteAllText(Path.Combine(harness.DataFolder, GameSettings.FileName), """{ "store_simulation": "succeed" }""");
        GameSettings.ResetStatics();
    }

    public void Dispose() => Game.Dispose();
}
