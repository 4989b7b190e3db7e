/*
 * Checks that, when tools have no pictures, an award shows in its cell straight away, because
 * there is nothing to fly there.
 */
using Yardling.Engine.Mathematics;
using Yardling.Game.Core.Records;
using Yardling.Testing;
using static Yardling.Game.Tests.UI.InventoryScreen;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class ToolPanelWithoutPicturesTests : IDisposable
{
    private readonly InventoryScreen screen = new(withPictures: false);

    public void Dispose() => screen.Dispose();

    [Fact]
    public void An_award_whose_tool_has_no_picture_counts_at_once_without_a_flight()
    {
        screen.Hold(ToolType.Makulatura);

        Account.AddTool(new ToolReport(ToolType.Book, Vector3.Zero, false, false), true);

        // Read before any frame runs, so the book's count cannot come from a landing.
        Assert.Equal([(ToolType.Makulatura, 1), (ToolType.Book, 1)], Cells);
        screen.Harness.RunFrame();
        Assert.Empty(Flights);
        Assert.True(screen.Harness.LogContains("sprite for tool Book not found!"));
    }
}
