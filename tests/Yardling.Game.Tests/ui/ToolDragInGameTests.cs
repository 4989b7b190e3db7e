/*
 * Drags a bottle's picture out of the inventory in the running game and lets it go at awkward
 * moments: after the scene has changed, between two scenes, under an open message, and on an
 * object whose popup is absent. Each test first gets a settled picture and its screen point from
 * BottleInTheInventory, then presses, slides and releases through the player. The results are read
 * from the lock of the touch controller, the tool counts and the harness log. The game and the
 * player are built anew for each test.
 */
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>A tool's picture dragged out of the inventory panel of the running game while the panel is rebuilt under the finger.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ToolDragInGameTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly Player player;

    public ToolDragInGameTests()
    {
        player = new Player(game.Harness);
        game.StartInYard();
        // With the clock stopped, nightfall comes when a test sets the day hour itself.
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_tool_held_while_night_falls_and_let_go_in_the_night_yard_leaves_the_yard_free_to_tap()
    {
        // Seen before, so no first-visit message opens there and takes the lock.
        Account.OpenLocation("location-1-night");
        var picture = BottleInTheInventory(out var from);
        var to = from + new Vector2(300f, -200f);

        player.Press(from);
        player.SlideTo(from, to, 6);
        // Dragging takes the lock, so the check after the release proves that it was given back
        // and not that it was never held.
        Assert.True(TouchObjectsController.Instance!.IsLocked);

        Account.SetDayHour(22f);
        Harness.RunUntil(() => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance!.state == DarknesState.Clear, 10f, "the night yard has faded in");
        player.Release(to);

        Assert.Equal(0, Menu.OpenMenuCount());
        // A different picture in the cell shows that the panel was rebuilt during the drag, so the
        // release had to free the yard although the picture first pressed had been replaced.
        Assert.NotSame(picture, ToolPanel.Instance!.GetCell(ToolType.Bottle_1)!.icon);
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    [Fact]
    public void A_tool_let_go_between_the_two_yards_as_night_falls_stays_and_looks_for_no_camera()
    {
        Account.OpenLocation("location-1-night");
        BottleInTheInventory(out var from);
        var to = from + new Vector2(300f, -200f);
        // Remembers the length of the log, so that the check below reads just the entries written
        // from the press on.
        var log = Harness.Log.Count;

        player.Press(from);
        player.SlideTo(from, to, 6);
        Account.SetDayHour(22f);
        // Waits for the gap in which no main camera exists; releasing later would let the drop
        // find the night yard's camera and leave the case untested.
        Harness.RunUntil(() => Camera.Main is null, 10f, "the day yard has gone under the dark screen");
        player.Release(to);
        Harness.RunUntil(() => Scenes.ActiveSceneName == "location-1-night" && Darkness.Instance!.state == DarknesState.Clear, 10f, "the night yard has faded in");

        Assert.DoesNotContain(Harness.Log.Skip(log), entry => entry.Message == "no camera was found!");
        Assert.Equal(1, Account.GetToolsCount(ToolType.Bottle_1));
    }

    [Fact]
    public void Letting_a_tool_go_while_a_message_is_open_leaves_the_yard_locked_under_the_message()
    {
        var picture = BottleInTheInventory(out var from);
        var to = from + new Vector2(300f, -200f);

        player.Press(from);
        player.SlideTo(from, to, 6);
        var message = MenuMessage.Instance!;
        message.SwitchOn("a message", static () => { }, null);
        // The drag and the message both want the yard locked, so ending the drag must not undo the
        // lock that the message still needs. Closing the message is what frees the yard.
        player.Release(to);

        Assert.True(message.isOn);
        Assert.True(TouchObjectsController.Instance!.IsLocked);
        game.CloseWelcome();
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    [Fact]
    public void A_bottle_dropped_on_the_glass_return_booth_in_a_game_without_the_conversation_popup_stays_and_the_drop_is_not_learned()
    {
        WorldGame.RemovePopup<MenuDialog>();
        var hint = ToolDropHint();
        BottleInTheInventory(out var from);
        var booth = GameObject.Find("glass-return booth")!;
        // Walks to 3 units left of the booth to bring it into view, as the drop needs a point on
        // the screen that lies on it.
        player.WalkTo(booth.Transform.Position - new Vector3(3f, 0f, 0f), 1.5f);
        Assert.True(player.FindOnScreen(booth, out var to), "the glass-return booth is not on the screen");
        // The hint has to be showing before the drop, or finding it still there afterwards would
        // prove nothing.
        Assert.True(hint.visual!.ActiveSelf);
        var log = Harness.Log.Count;

        player.Press(from);
        player.SlideTo(from, to, 8);
        player.Release(to);
        Harness.RunFor(1f);

        // The action itself reports success, and the missing popup is met only after that. The
        // tool must therefore survive a drop that was accepted but could not be carried through,
        // both in the account and in its cell.
        Assert.Contains(Harness.Log.Skip(log), entry => entry.Message == "action-stekloman-1 activated: success");
        Assert.Contains(Harness.Log.Skip(log), entry => entry.Message.StartsWith("Action.Activate: there is no dialog popup for", StringComparison.Ordinal));
        Assert.False(TutorManager.IsTutorDone(TutorType.ToolCell));
        Assert.True(hint.visual!.ActiveSelf);
        Assert.Equal(1, Account.GetToolsCount(ToolType.Bottle_1));
        Assert.Equal(1, ToolPanel.Instance!.GetCell(ToolType.Bottle_1)!.GetCount());
    }

    /// <summary>A hint that teaches dropping tools, on the inventory's canvas as a build with one has it, shown by the next frame.</summary>
    private Tutor ToolDropHint()
    {
        var hint = new GameObject("tool drop hint");
        hint.Transform.SetParent(ToolPanel.Instance!.Transform.Parent, worldPositionStays: false);
        var visual = new GameObject("tool drop hint bubble");
        visual.Transform.SetParent(hint.Transform, worldPositionStays: false);
        var tutor = hint.AddComponent<Tutor>();
        tutor.tutorType = TutorType.ToolCell;
        tutor.visual = visual;
        // The type and the visual are set before this frame, so the hint has both when it first
        // updates.
        Harness.RunFrame();
        return tutor;
    }

    /// <summary>Gives the player a bottle and waits until its picture has landed in its cell and can be touched there.</summary>
    private Engine.UI.RawImage BottleInTheInventory(out Vector2 point)
    {
        Account.AddTool(ToolType.Bottle_1, true);
        // The count turns to 1 when the flying picture lands, but the picture may not be touchable
        // yet. The second wait therefore asks the UI what lies at the picture's own position, and
        // the point is read only once the answer is the picture itself.
        Harness.RunUntil(() => ToolPanel.Instance!.GetCell(ToolType.Bottle_1) is { } cell && cell.GetCount() == 1, 3f, "the bottle is in the inventory");
        var picture = ToolPanel.Instance!.GetCell(ToolType.Bottle_1)!.icon!;
        var ui = Harness.Runtime.Module<Engine.UI.UiSystem>();
        Harness.RunUntil(() => ui.HitTest(Game.Core.Tools.CanvasToScreen(picture.RectTransform))?.GameObject == picture.GameObject, 2f, "the bottle's picture has settled in its cell");
        point = Game.Core.Tools.CanvasToScreen(picture.RectTransform);
        return picture;
    }
}
