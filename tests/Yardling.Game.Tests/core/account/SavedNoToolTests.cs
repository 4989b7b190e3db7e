/*
 * Checks how loading a save treats tool names that stand for no tool: they are dropped, and one
 * warning tells how many. A test seeds the save through WorldGame, starts the game in its first
 * location, then compares the account's list, the engine log and, where names were dropped, the
 * cells of the tool panel. The save is seeded before the start, because it is loaded during the
 * start.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

/// <summary>A saved inventory holding the names that stand for no tool, NONE and UNKNOWN: they have no cell to show in.</summary>
[Collection(TestCollections.EngineState)]
public sealed class SavedNoToolTests : IDisposable
{
    private readonly WorldGame game = new();

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void They_leave_the_inventory_at_load_with_one_warning_and_the_panel_shows_only_real_tools()
    {
        WorldGame.SeedSave(account => account.tools = [ToolType.NONE, ToolType.ScaryLom, ToolType.UNKNOWN, ToolType.NONE, ToolType.Bottle_1]);

        game.StartInFirstLocation();

        Assert.Equal([ToolType.ScaryLom, ToolType.Bottle_1], Account.GetTools());
        // The count of 3 is NONE twice plus UNKNOWN. Comparing the whole filtered list also fails
        // on a second warning about tools.
        Assert.Equal(
            ["Account.Load: 3 saved tools are no tools (NONE, UNKNOWN); they are dropped"],
            Harness.Log.Where(line => line.Level >= LogLevel.Warning && line.Message.Contains("tool", StringComparison.Ordinal)).Select(line => line.Message));
        Assert.Equal([ToolType.ScaryLom, ToolType.Bottle_1], ToolPanel.Instance!.GetComponentsInChildren<ToolCell>().Select(cell => cell.GetToolType()));
    }

    [Fact]
    public void A_save_without_them_loads_without_a_word_of_tools()
    {
        WorldGame.SeedSave(account => account.tools = [ToolType.ScaryLom]);

        game.StartInFirstLocation();

        Assert.Equal([ToolType.ScaryLom], Account.GetTools());
        Assert.DoesNotContain(Harness.Log, line => line.Level >= LogLevel.Warning && line.Message.Contains("tool", StringComparison.Ordinal));
    }
}
