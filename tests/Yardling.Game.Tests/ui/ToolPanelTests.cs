/*
 * Checks that the inventory panel keeps its cells in step with the account, how pictures fly in
 * and out of cells, and how taps on cells drive the tool description. Hold fills the inventory
 * through the shared screen; tests then change the account or call the panel directly and compare
 * the cells as pairs of tool and count, in order. Awards count when their picture lands, while
 * withdrawals count at once, so many checks depend on whether they come before or after a harness
 * run. AssertLooks adds the visible side, the picture's opacity and the count badge.
 */
using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Testing;
using static Yardling.Game.Tests.UI.InventoryScreen;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class ToolPanelTests : IDisposable
{
    private const ToolType A = ToolType.Book;
    private const ToolType B = ToolType.Makulatura;

    private readonly InventoryScreen screen = new();

    public void Dispose() => screen.Dispose();

    private EngineHarness Harness => screen.Harness;

    [Fact]
    public void A_rebuild_shows_one_cell_per_tool_in_the_order_of_first_appearance_with_its_count()
    {
        screen.Hold(A, B, A);

        Assert.Equal([(A, 2), (B, 1)], Cells);
        AssertLooks(A, picture: 1f, badge: "2");
        AssertLooks(B, picture: 1f, badge: null);
        Assert.Equal(RecordTool.GetTool(A)!.visual, CellOf(A).icon!.TextureName);

        // Taking one book from the list Book, Makulatura, Book leaves Makulatura ahead, so the
        // rebuild must swap the cells and not just lower a count.
        Account.RemoveTool(A, false);
        Panel.SynchAccount(null);
        Harness.RunFrame();

        Assert.Equal([(B, 1), (A, 1)], Cells);
        Assert.Equal(2, Panel.GetCells().Count);
    }

    [Fact]
    public void A_rebuild_with_no_inventory_list_leaves_the_panel_empty()
    {
        screen.Hold(A);
        Account.record!.tools = null;

        Panel.SynchAccount(null);
        Harness.RunFrame();

        Assert.Empty(Cells);
    }

    [Fact]
    public void An_award_makes_the_cell_at_once_but_counts_only_when_its_picture_lands_in_it()
    {
        screen.Hold(B);
        var startedAt = Time.RealTime;

        Account.AddTool(new ToolReport(A, Vector3.Zero, false, false), true);
        Harness.RunFrame();

        // The cell exists with a count of 0 and a fully transparent picture, holding the place to
        // which the flight is heading.
        Assert.Equal([(B, 1), (A, 0)], Cells);
        AssertLooks(A, picture: 0f, badge: null);
        var flight = Assert.Single(Flights);
        Harness.RunUntil(() => Time.RealTime - startedAt >= 0.49f, 1f, "just before the earliest landing");
        Assert.Equal(0, CellOf(A).GetCount());
        // Read before the landing, so the flight's target is compared with where the cell stood
        // while the picture was in the air.
        var landing = new Vector2(CellOf(A).Transform.Position.x, CellOf(A).Transform.Position.y);

        Harness.RunUntil(() => CellOf(A).GetCount() == 1, 1f, "the picture lands");

        // Landing is due 0.5 to 0.6 s after the award; four sixtieths of a second of slack make
        // the upper bound about 0.667 s.
        Assert.InRange(Time.RealTime - startedAt, 0.5f, 0.6f + 4f / 60f);
        Assert.Equal(landing, flight.target);
        AssertLooks(A, picture: 1f, badge: null);
        Assert.Contains("pulse", CellOf(A).GetComponent<Animator>()!.TriggerHistory);
        Harness.RunFrame();
        Assert.Empty(Flights);
    }

    [Fact]
    public void A_withdrawal_lowers_the_count_at_once_and_flies_the_picture_to_where_the_object_is_seen()
    {
        screen.Hold(A, A);
        var from = new Vector3(1f, 1f, 0f);
        // The screen point is worked out from the world position in the report, as the picture
        // flies across the screen to where the camera shows that position.
        var seen = screen.Camera.WorldToScreenPoint(from);
        var startedAt = Time.RealTime;

        Account.RemoveTool(new ToolReport(A, from, false, false));

        Assert.Equal([(A, 1)], Cells);
        var flight = Assert.Single(Flights);
        Harness.RunUntil(() => Flights.Count == 0, 2f, "the picture has flown off");
        Assert.InRange(Time.RealTime - startedAt, 0.5f, 1f + 4f / 60f);
        Assert.Equal(new Vector2(seen.x, seen.y), flight.target);
    }

    [Fact]
    public void A_withdrawal_of_a_tool_without_a_cell_flies_from_the_world_origin_and_leaves_the_cells_alone()
    {
        screen.Hold(B);
        // Puts the tool in the account's list without a rebuild, so the withdrawal finds a unit to
        // take but no cell to start the flight from.
        Account.record!.tools!.Add(A);

        Account.RemoveTool(new ToolReport(A, Vector3.Zero, false, false));

        Assert.Equal([(B, 1)], Cells);
        Assert.Equal(Vector3.Zero, Assert.Single(Flights).Transform.Position);
        Assert.True(Harness.LogContains("ToolPanel.RemoveTool cell=null"));
    }

    [Fact]
    public void An_arrival_for_a_tool_without_a_cell_heads_for_the_top_left_corner()
    {
        var flight = Panel.flyToolTemplate!;

        // Screen y grows upward, so on a screen 768 high the top left corner is (0, 768).
        Assert.Equal(new Vector2(0f, 768f), flight.GetToolPlace(ToolType.Knife));
        Assert.True(Harness.LogContains("no cells for Knife", Yardling.Engine.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_local_panel_neither_registers_nor_follows_the_account()
    {
        var local = new GameObject("local panel").AddComponent<ToolPanel>();
        Harness.RunFrame();

        // Neither a single report nor the null that asks for a full rebuild may give this panel
        // cells.
        local.SynchAccount(new ToolReport(A, Vector3.Zero, false, false));
        local.SynchAccount(null);

        Assert.NotSame(local, Panel);
        Assert.Empty(local.GetCells());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Removing_and_clearing_a_tool_take_its_cell_with_the_last_unit_or_at_once(bool clear)
    {
        screen.Hold(A, A, B);

        if (clear)
        {
            Panel.ClearTool(A);
        }
        else
        {
            // The first removal must only lower the count from 2 to 1; the cell goes with the
            // second. Clearing drops both units in one call.
            Panel.RemoveTool(A);
            Assert.Equal([(A, 1), (B, 1)], Cells);
            Panel.RemoveTool(A);
        }

        Harness.RunFrame();
        Assert.Equal([(B, 1)], Cells);
        // Removing a tool that has no cell, or no tool at all, must leave the other cells as they
        // are.
        Panel.RemoveTool(A);
        Panel.RemoveTool(ToolType.NONE);
        Assert.Equal([(B, 1)], Cells);
    }

    [Fact]
    public void A_click_on_a_cell_opens_the_tool_description_and_a_click_on_the_same_cell_closes_it()
    {
        var menu = AddToolAbout();
        screen.Hold(A, B);

        screen.Click(PictureOf(A));
        Assert.True(menu.IsOn);
        Assert.Equal(A, menu.CurrentTool);

        // Lets the description finish opening, since a tap during the opening is ignored and would
        // not close it.
        Harness.RunFor(0.6f);
        screen.Click(PictureOf(A));
        Harness.RunFor(0.6f);

        Assert.False(menu.IsOn);
    }

    [Fact]
    public void A_tap_on_another_cell_closes_the_description_and_opens_it_again_for_that_tool()
    {
        var menu = AddToolAbout();
        screen.Hold(A, B);
        CellOf(A).OnTap();
        Harness.RunFor(0.6f);

        CellOf(B).OnTap();
        // The description still belongs to the first tool while it closes; it changes to the
        // tapped tool when it opens again, here within 0.55 s.
        Assert.Equal(A, menu.CurrentTool);
        Harness.RunFor(0.55f);

        Assert.True(menu.IsOn);
        Assert.Equal(B, menu.CurrentTool);
    }

    [Fact]
    public void Taps_while_the_picture_is_dragged_or_the_description_is_still_opening_do_nothing()
    {
        var menu = AddToolAbout();
        screen.Hold(A, B);

        // The drag is begun and not ended, so the tap that follows falls in the middle of it.
        CellOf(A).OnIconDrag(DragState.Begin, Vector2.Zero);
        CellOf(A).OnTap();
        Assert.False(menu.IsOn);

        CellOf(B).OnTap();
        // If this second tap counted, it would close the description, as a tap on the same cell
        // does once it is open.
        CellOf(B).OnTap();
        Harness.RunFor(0.6f);

        Assert.True(menu.IsOn);
        Assert.Equal(B, menu.CurrentTool);
    }

    private static MenuToolAbout AddToolAbout()
    {
        var popup = new GameObject("MenuToolAbout");
        // Switched off while the menu is added, so that the menu first becomes active in one step
        // with its object complete.
        popup.SetActive(false);
        var menu = popup.AddComponent<MenuToolAbout>();
        popup.SetActive(true);
        return menu;
    }

    /// <summary>
    /// Compares the picture's alpha and the badge; a null badge means that the count display must
    /// be hidden, as it is for counts of 0 and 1.
    /// </summary>
    private static void AssertLooks(ToolType tool, float picture, string? badge)
    {
        var cell = CellOf(tool);
        Assert.Equal(picture, cell.icon!.color.a);
        var shown = cell.countDisplay!.GameObject.ActiveSelf;
        Assert.Equal(badge is not null, shown);
        if (badge is not null)
        {
            Assert.Equal(badge, cell.countDisplay.textCount!.text);
        }
    }
}
