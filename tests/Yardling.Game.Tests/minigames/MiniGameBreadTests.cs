/*
 * Plays the bread-sorting game by dragging loaves from the tray to the shelf zones and checks
 * placing, refilling, the win and the drop zones. Play starts the game through the counter's
 * action and waits until a tray can be read. The helpers find loaves by their active slots and
 * turn objects into screen points for the stage's drag. Progress is read from the interface, where
 * the count of placed loaves rises to countMax, at which point the game is won.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.MiniGames;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>
/// The packaged bread shelves, placed at a shop counter whose action carries them: six kinds of
/// loaf with two shelf places each, and a tray of three loaves. The player drags loaves with a
/// finger from the tray to the shelves.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class MiniGameBreadTests : IDisposable
{
    private readonly MiniGameStage stage = new("""
        { "id": "bread", "name": "bread", "template": "minigames/bread-shelves", "position": [0, 0, 0] },
        { "name": "counter", "position": [0, 0, 1], "components": [ { "type": "BoxCollider" }, { "type": "Action", "fields": { "action_id": "action-bread-game", "miniGame": "bread" } } ] }
        """);

    public void Dispose() => stage.Dispose();

    private MiniGameBreadUI Ui => MiniGameStage.Find<MiniGameBreadUI>("bread/bread interface");

    private MiniGameBread Play()
    {
        var game = stage.PlayFrom<MiniGameBread>("counter");
        stage.Until(() => game.isPlaying, 2f, "the camera reaches the shelves");
        // isPlaying turns true before the tests may rely on a tray; some of them take the first
        // loaf straight after this call.
        stage.Run(0.1f);
        return game;
    }

    /// <summary>
    /// A slot without a loaf is inactive, so the active slots are the loaves still to be placed.
    /// The list is a snapshot and does not shrink as they are dragged away.
    /// </summary>
    private List<MiniGameBread_Item> LoavesOnTray() => Ui.items.Where(item => item.GameObject.ActiveSelf).ToList();

    /// <summary>Drags the loaf from its slot to the centre of the zone of a kind.</summary>
    private void DragTo(MiniGameBread_Item loaf, MiniGameBreadType zone)
    {
        // The drag starts at the slot's item and ends at the first zone of the kind, whether or
        // not that is the loaf's own kind.
        var from = MiniGameStage.Centre(loaf.item!.GameObject);
        var to = MiniGameStage.Centre(Ui.ranges.First(r => r.breadType == zone).GameObject);
        stage.Drag(from, to);
    }

    /// <summary>Empties the tray onto the right shelves and waits for the next one.</summary>
    private int PlaceTray()
    {
        // Taken once before the drags, since placing a loaf hides its slot; the returned number is
        // therefore the size of the tray as dealt.
        var loaves = LoavesOnTray();
        foreach (var loaf in loaves)
        {
            DragTo(loaf, loaf.breadType);
        }

        return loaves.Count;
    }

    [Fact]
    public void Twelve_places_take_four_trays_of_three_and_the_last_loaf_placed_wins()
    {
        var game = Play();
        var trays = new List<int>();
        // The limit of six trays stops the loop if the count never reaches its maximum; the
        // expected game needs only four.
        while (Ui.count < Ui.countMax && trays.Count < 6)
        {
            stage.Until(() => LoavesOnTray().Count > 0, 2f, "a tray of loaves");
            trays.Add(PlaceTray());
            stage.Run(0.05f);
        }

        Assert.Equal([3, 3, 3, 3], trays);
        Assert.Equal(12, Ui.count);
        // The game is over as soon as the last loaf lies on its shelf, while the result waits for
        // the camera.
        Assert.False(game.IsActive);
        stage.Until(() => stage.Results.Count > 0, 2f, "the camera is back");
        Assert.Equal([1], stage.Results);
        Assert.True(stage.Harness.LogContains("win=True"));
    }

    [Fact]
    public void With_ten_places_free_the_fourth_tray_brings_one_loaf_and_hides_its_other_slots()
    {
        // Removed before the game starts, so that it deals for ten places: three full trays take
        // nine of them and leave one for the fourth.
        Ui.places.RemoveRange(10, 2);
        Play();

        for (var tray = 0; tray < 3; tray++)
        {
            stage.Until(() => LoavesOnTray().Count > 0, 2f, "a tray of loaves");
            Assert.Equal(3, PlaceTray());
        }

        stage.Until(() => LoavesOnTray().Count > 0, 2f, "the last tray");
        Assert.Single(LoavesOnTray());
        var free = Ui.places.Single(place => !place.IsFilled);
        // The loaf must match the one free place, since a loaf of another kind could never finish
        // the game.
        Assert.Equal(free.breadType, LoavesOnTray()[0].breadType);
    }

    [Fact]
    public void A_loaf_dropped_on_another_kinds_shelf_or_off_the_shelves_changes_nothing()
    {
        Play();
        var loaf = LoavesOnTray()[0];
        // Unknown is left out because it is no real kind of bread and would have no shelf to drop
        // on.
        var other = Enum.GetValues<MiniGameBreadType>().First(kind => kind != MiniGameBreadType.Unknown && kind != loaf.breadType);

        DragTo(loaf, other);
        // The start point is read again after the first drop, and the end point lies off the
        // shelves.
        stage.Drag(MiniGameStage.Centre(loaf.item!.GameObject), new Vector2(512f, 200f));

        Assert.Equal(0, Ui.count);
        Assert.True(loaf.GameObject.ActiveSelf);
        Assert.Equal(0f, Ui.progress!.Value);
        Assert.Empty(stage.Results);
    }

    [Fact]
    public void Two_loaves_of_one_kind_fill_that_kinds_places_in_shelf_order_and_the_bar_counts_them()
    {
        Play();
        foreach (var slot in Ui.items)
        {
            // Gives the three slots the same kind, whatever was dealt, so that three loaves
            // compete for two places.
            slot.Set(MiniGameBreadType.Student, null);
        }

        DragTo(Ui.items[2], MiniGameBreadType.Student);
        var students = Ui.places.Where(place => place.breadType == MiniGameBreadType.Student).ToList();
        // Only the first place in shelf order is filled, although the loaf came from the last
        // slot.
        Assert.Equal([true, false], students.Select(place => place.IsFilled));
        Assert.Equal(1f, Ui.progress!.Value);
        Assert.Equal(12f, Ui.progress.MaxValue);

        DragTo(Ui.items[0], MiniGameBreadType.Student);
        Assert.Equal([true, true], students.Select(place => place.IsFilled));

        // A third finds its shelf full: it is still taken off the tray, and counted.
        DragTo(Ui.items[1], MiniGameBreadType.Student);
        Assert.True(stage.Harness.LogContains("no free places for type Student"));
        // After three drags the count and the bar both show 2, the number of places that were
        // filled; the loaf without a place adds nothing to them.
        Assert.Equal(2, Ui.count);
        Assert.Equal(2f, Ui.progress.Value);
    }

    [Fact]
    public void The_shadow_fades_as_the_loaf_is_dragged_away_from_its_slot()
    {
        Play();
        var loaf = LoavesOnTray()[0];
        var from = MiniGameStage.Centre(loaf.item!.GameObject);

        // The loaf starts to move once the finger has gone 20 pixels, and then goes 50 more.
        stage.Drag([from, from + new Vector2(0f, 20f), from + new Vector2(0f, 45f), from + new Vector2(0f, 70f)]);

        // The finger travels 70 pixels, and less the first 20 that leaves 50, at which the shadow
        // is at half strength.
        Assert.Equal(0.5f, loaf.shadow!.alpha, 2);
    }

    /// <summary>
    /// The zone is 232 by 170 pixels, and the rows test just inside and exactly on its far edges.
    /// Leaving out the right and upper edges means that two touching zones cannot both claim a
    /// point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(231.9f, 169.9f, true)]
    [InlineData(232f, 50f, false)]
    [InlineData(50f, 170f, false)]
    [InlineData(-0.1f, 50f, false)]
    public void A_zone_holds_its_left_and_lower_edges_but_not_its_right_and_upper_ones(float dx, float dy, bool inside)
    {
        var zone = Ui.ranges[0];
        Span<Vector3> corners = stackalloc Vector3[4];
        zone.rect!.GetWorldCorners(corners);
        // The first corner is the lower left one, and the cast drops its z to give a screen point.
        var lowerLeft = (Vector2)corners[0];

        Assert.Equal(inside, zone.InRange(lowerLeft + new Vector2(dx, dy)));
    }
}
