/*
 * Drops tools on a box that carries one or two actions and checks which action is activated and
 * what happens to the cell and its picture. Each test adds actions to the box, fills the inventory
 * with Hold, drags from the picture's position and then reads the cells and the log. The order in
 * which actions are added matters, because the first one is the fallback.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Testing;
using static Yardling.Game.Tests.UI.InventoryScreen;

namespace Yardling.Game.Tests.UI;

/// <summary>Dragging a tool's picture out of its cell and dropping it on the box in front of the camera.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ToolDropTests : IDisposable
{
    private const string Paper = "action-makulatura-1";
    private const string StoreRoom = "action-podsobka-open";

    private readonly InventoryScreen screen = new();

    public void Dispose() => screen.Dispose();

    private EngineHarness Harness => screen.Harness;

    [Theory]
    [InlineData(ToolType.KeyPodsobka, StoreRoom)]
    [InlineData(ToolType.Book, Paper)]
    public void A_drop_activates_the_objects_action_that_needs_the_tool_else_its_first(ToolType tool, string activated)
    {
        // The key must reach the second action, which needs it, while the book is needed by
        // neither and so falls to the first.
        screen.AddAction(Paper, successDuration: 1f);
        screen.AddAction(StoreRoom, successDuration: 1f);
        screen.Hold(tool);
        var before = Harness.Log.Count;

        screen.Drag(PictureOf(tool), Centre);

        var activations = Harness.Log.Skip(before).Where(entry => entry.Message.StartsWith("Action.Activate", StringComparison.Ordinal)).ToList();
        Assert.Equal("Action.Activate action_id=" + activated + " state=Ready", Assert.Single(activations).Message);
    }

    [Fact]
    public void A_taken_drop_leaves_the_picture_where_it_fell_and_a_unit_less_until_the_action_completes()
    {
        screen.AddAction(Paper, successDuration: 1f);
        screen.Hold(ToolType.Book, ToolType.Book);

        screen.Drag(PictureOf(ToolType.Book), Centre);
        // A frame passes before the cell is read: one of the two books is out, and the cell has no
        // live picture because it still lies where it fell.
        Harness.RunFrame();

        Assert.Equal([(ToolType.Book, 1)], Cells);
        Assert.Null(CellOf(ToolType.Book).icon.Live());
        Assert.True(Harness.LogContains("Cell : Book OnDrag: state=Release pos=" + Centre.ToString()));

        // Just over the action's 1 s, after which the cell is back to both books and has a picture
        // again.
        Harness.RunFor(1.1f);

        // The bundle of papers awards its own tool as it completes; the book's cell is what matters here.
        Assert.Equal([(ToolType.Book, 2)], Cells.Where(cell => cell.Tool == ToolType.Book));
        Assert.NotNull(CellOf(ToolType.Book).icon.Live());
    }

    [Fact]
    public void An_action_that_completes_inside_the_drop_leaves_the_account_s_true_counts()
    {
        // With no duration given, the action completes during the release itself, so the rebuilt
        // cell must not be lowered afterwards by the drop.
        screen.AddAction(Paper);
        screen.Hold(ToolType.Book);

        screen.Drag(PictureOf(ToolType.Book), Centre);
        Harness.RunFrame();

        Assert.Equal([(ToolType.Book, 1)], Cells.Where(cell => cell.Tool == ToolType.Book));
        Assert.NotNull(CellOf(ToolType.Book).icon.Live());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drop_on_nothing_or_on_an_action_that_refuses_sends_the_picture_back_to_its_cell(bool onTheBox)
    {
        screen.AddAction(StoreRoom, successDuration: 1f);
        screen.Hold(ToolType.Book);
        var home = PictureOf(ToolType.Book);

        // The box refuses the book, since its action needs another tool; the other point misses
        // the box.
        screen.Drag(home, onTheBox ? Centre : new Vector2(900f, 700f));
        Harness.RunFor(1f);

        Assert.Equal([(ToolType.Book, 1)], Cells);
        Assert.Equal(home, PictureOf(ToolType.Book));
        // Tells the two cases apart: on the box the action was tried and refused, beside it none
        // was tried.
        Assert.Equal(onTheBox, Harness.LogContains("Action.Activate action_id=" + StoreRoom));
    }
}
