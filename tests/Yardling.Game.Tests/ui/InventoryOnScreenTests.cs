/*
 * Checks the inventory panel inside the full game: where its cells stand, what they show, and how
 * an awarded tool flies into a new cell with a trail of sparks. The constructor seeds the save and
 * starts the first location; the tests then read the panel through the static helpers of
 * InventoryScreen, without creating one. An award reaches its cell only after some frames, so
 * tests wait for the cell's count before they check the result.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>The game started through its own scenes on a 1920 x 1080 phone, with a save that holds two books and a bundle of paper.</summary>
[Collection(TestCollections.EngineState)]
public sealed class InventoryOnScreenTests : IDisposable
{
    private readonly WorldGame game = new();

    public InventoryOnScreenTests()
    {
        // The save must be written before the start that loads it. Each entry is one unit, so the
        // two Book entries end up in one cell with a count of 2.
        WorldGame.SeedSave(record => record.tools = [ToolType.Book, ToolType.Makulatura, ToolType.Book]);
        game.StartInFirstLocation();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_held_tools_stand_in_a_column_at_the_left_of_the_screen_with_their_pictures_and_counts()
    {
        var cells = InventoryScreen.Panel.GetCells();

        Assert.Equal([(ToolType.Book, 2), (ToolType.Makulatura, 1)], InventoryScreen.Cells);
        var drawn = game.Harness.Runtime.Module<UiSystem>().DrawOrder;
        foreach (var cell in cells)
        {
            var rect = cell.icon!.ScreenRect;
            Assert.InRange(rect.XMin, 0f, 200f);
            // Together with the line above, this keeps a picture's left edge within 200 pixels of
            // the screen's left and its lower edge between 0 and 930.
            Assert.InRange(rect.YMin, 0f, 1080f - 150f);
            Assert.Contains(cell.icon, drawn);
            Assert.Equal(cell.tool!.visual, cell.icon.TextureName);
        }

        // Screen y grows upwards, so the first cell lies wholly above the second.
        Assert.True(cells[0].icon!.ScreenRect.YMin > cells[1].icon!.ScreenRect.YMax);
        Assert.Equal("2", cells[0].countDisplay!.textCount!.text);
        Assert.True(cells[0].countDisplay!.GameObject.ActiveInHierarchy);
        // A single unit shows no number; the count appears on the Book cell, which holds two.
        Assert.False(cells[1].countDisplay!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_award_flies_into_a_new_cell_and_the_stamina_bar_shows_a_full_stamina()
    {
        Account.AddTool(new ToolReport(ToolType.Knife, new Vector3(0f, 1f, 0f), false, false), true);
        // Until the cell exists the lookup gives null, which is not equal to 1, so the wait simply
        // goes on.
        game.Harness.RunUntil(() => InventoryScreen.Panel.GetCell(ToolType.Knife)?.GetCount() == 1, 2f, "the knife lands in its cell");

        Assert.Equal([(ToolType.Book, 2), (ToolType.Makulatura, 1), (ToolType.Knife, 1)], InventoryScreen.Cells);
        var stamina = GameObject.FindObjectOfType<StaminaDisplay>()!;
        Assert.Equal(1f, stamina.filler!.fillAmount);
        Assert.Equal(StaminaDisplayZone.Run, stamina.zone);
    }

    [Fact]
    public void An_award_s_flight_trails_sparks_in_front_of_the_location_s_camera_that_die_out_after_it_lands()
    {
        Account.AddTool(new ToolReport(ToolType.Knife, new Vector3(0f, 1f, 0f), false, false), true);
        game.Harness.RunUntil(() => Trail() is { ParticleCount: > 0 }, 2f, "the flight's trail has sparks");

        var trail = Trail()!;
        var camera = Camera.Main!;
        Assert.True(trail.Transform.IsChildOf(camera.Transform));
        var seen = camera.WorldToScreenPoint(trail.Transform.Position);
        // The z of a screen point is the depth in front of the camera; a negative one would put
        // the sparks behind it.
        Assert.InRange(seen.z, 1f, 3f);

        game.Harness.RunUntil(() => InventoryScreen.Panel.GetCell(ToolType.Knife)?.GetCount() == 1, 2f, "the knife lands in its cell");
        // Waiting for the landing first shows that the trail goes away after it, within 2 more.
        game.Harness.RunUntil(() => Trail() is null, 2f, "the trail dies out");
    }

    /// <summary>
    /// Finds the trail by the end of its object's name and gives null when there is none, which is
    /// how the test sees that it has gone.
    /// </summary>
    private static ParticleSystem? Trail() =>
        GameObject.FindObjectsOfType<ParticleSystem>().FirstOrDefault(p => p.GameObject.Name.EndsWith("-Knife", StringComparison.Ordinal));
}
