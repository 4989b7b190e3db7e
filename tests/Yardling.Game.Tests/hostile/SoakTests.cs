using System.Globalization;
using Xunit.Abstractions;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Hostile;

/// <summary>
/// The real game ticked fast through a few hundred location loads, walking in some and standing
/// idle in others: what stays alive after a full collection does not grow with the loads.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int WarmUpLoads = 20;
    private const int Loads = 300;

    /// <summary>What the live heap may grow by over all the loads: a load that kept its scene's objects would keep 60 KB or more, some 18 MB here.</summary>
    private const long GrowthBoundBytes = 1024 * 1024;

    [Fact]
    public void Live_memory_stays_flat_over_hundreds_of_location_loads_walking_and_idle()
    {
        using var game = new WorldGame();
        game.StartInYard();
        WorldGame.StopClock();
        string[] locations = ["location-2", "location-1"];
        var first = 0L;
        for (var load = 0; load < WarmUpLoads + Loads; load++)
        {
            if (load == WarmUpLoads)
            {
                first = LiveBytes(game);
            }

            game.SwitchTo(locations[load % 2]);
            if (load % 3 == 0 && AvatarController.Instance is { } avatar)
            {
                avatar.OnTargetTapPoint(avatar.Transform.Position + new Vector3(2f, 0f, 2f));
                game.Harness.RunFor(1.5f);
            }
            else
            {
                game.Harness.RunFor(0.5f);
            }
        }

        var last = LiveBytes(game);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"location loads: {Loads} after {WarmUpLoads} to warm up; live heap first {first / 1024.0:0} KB, last {last / 1024.0:0} KB, growth {(last - first) / 1024.0:0} KB"));
        Assert.True(last - first < GrowthBoundBytes, $"the live heap grew from {first} to {last} bytes");
    }

    /// <summary>The bytes alive after a full, compacting collection; the log, which keeps a bounded number of lines, is emptied first.</summary>
    private static long LiveBytes(WorldGame game)
    {
        game.Harness.Runtime.Logger.Clear();
        for (var pass = 0; pass < 3; pass++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }

        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
