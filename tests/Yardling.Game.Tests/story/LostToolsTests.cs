/*
 * Checks how tools that finished actions gave, but the inventory lacks, are found and handed back.
 * Each test but the first saves a set of done actions before the engine starts, then asks the
 * graph to collect or check the lost tools. Results are compared with the returned dictionary, the
 * log and the account's inventory.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Testing;
using static Yardling.Game.Tests.Story.QuestEngine;
using State = Yardling.Game.Core.Records.RecordAction.State;

namespace Yardling.Game.Tests.Story;

[Collection(TestCollections.EngineState)]
public sealed class LostToolsTests : IDisposable
{
    private readonly QuestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Built from the log at each reading, so lines written since the last one are included.
    /// </summary>
    private List<string> InfoLines => [.. engine.Harness.Log.Where(entry => entry.Level == LogLevel.Info).Select(entry => entry.Message)];

    [Fact]
    public void A_new_game_has_lost_nothing()
    {
        engine.Start();
        var before = engine.Harness.Log.Count;

        Assert.Null(Graph.CollectLostTools());
        Assert.Equal(["collected tools count: 0", "no lost tools"], InfoLines[before..]);
    }

    /// <summary>
    /// The paper drive: three bundles of waste paper (one each) traded for a book, and the
    /// motorcyclist's five bottles, all done for good; the pile of bottles restarts, so what it
    /// gave is not counted.
    /// </summary>
    private static void PlayThePaperDrive()
    {
        // The bottle pile is saved as done too, so that its absence from the collected lines shows
        // that it was left out.
        foreach (var id in new[] { "action-makulatura-1", "action-makulatura-2", "action-makulatura-3", "action-get-book", "action-moto-bottles", "action-get-bottles-pile" })
        {
            Saved(id, State.Done, Now);
        }
    }

    [Fact]
    public void What_done_actions_gave_and_did_not_take_back_is_lost_when_the_inventory_lacks_it_bottles_aside()
    {
        PlayThePaperDrive();
        engine.Start();
        var before = engine.Harness.Log.Count;

        var lost = Graph.CollectLostTools();

        // The actions gave 3 bundles, 1 book and 5 bottles, 9 in all. The bundles went for the
        // book and bottles are set aside, which leaves one book missing.
        Assert.Equal(new Dictionary<ToolType, int> { [ToolType.Book] = 1 }, lost);
        Assert.Equal(
            [
                "action-makulatura-1 tools.count=1", "action-makulatura-2 tools.count=1", "action-makulatura-3 tools.count=1",
                "action-get-book tools.count=1", "action-moto-bottles tools.count=5",
                "collected tools count: 9", "1", "1", "lost tools count: 1",
            ],
            InfoLines[before..]);
    }

    [Fact]
    public void A_held_tool_is_not_lost()
    {
        PlayThePaperDrive();
        // The book is in the account before the check, so the same story now leaves nothing
        // missing.
        Account.AddTool(ToolType.Book, false);
        engine.Start();

        Assert.Null(Graph.CollectLostTools());
        Assert.True(engine.Harness.LogContains("lost tools count: 0"));
    }

    [Theory]
    [InlineData(false, new ToolType[0])]
    [InlineData(true, new[] { ToolType.Book })]
    public void Checking_lists_the_lost_tools_and_gives_them_back_only_when_asked(bool restore, ToolType[] held)
    {
        PlayThePaperDrive();
        engine.Start();
        var announced = 0;
        // Counts the announcements, which tell a real return of tools from a mere listing.
        Account.onToolsChanged += _ => announced++;

        Graph.CheckLostTools(restore);

        Assert.True(engine.Harness.LogContains("lost tool: Book count=1"));
        // GetTools may return null for an empty inventory, which is compared here as an empty
        // list.
        Assert.Equal(held, Account.GetTools() ?? []);
        // Restoring announces the change once, and a check without it leaves the inventory
        // unannounced and untouched.
        Assert.Equal(restore ? 1 : 0, announced);
    }
}
