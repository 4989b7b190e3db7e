/*
 * Plays the start scene's popups in the booted game, checking their place on the canvases, their
 * opening and closing by clicks, and the tool and coin pictures. Each test creates its own
 * StartScenePopups, which boots the game, waits for the first location and closes the welcome
 * message unless told otherwise; disposing it ends that game. Popups and controllers are then
 * reached through their static Instance properties, so these may be read only after the game has
 * started. Since popups are animated, a test lets one settle before it clicks inside it.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class StartScenePopupsTests
{
    [Theory]
    [InlineData(typeof(MenuPause))]
    [InlineData(typeof(MenuMessage))]
    [InlineData(typeof(MenuSubmit))]
    [InlineData(typeof(MenuError))]
    [InlineData(typeof(MenuMoney))]
    [InlineData(typeof(MenuIAP))]
    [InlineData(typeof(MenuToolAbout))]
    [InlineData(typeof(MenuReward))]
    [InlineData(typeof(MenuSelect))]
    [InlineData(typeof(MenuEnter))]
    [InlineData(typeof(MenuHelp))]
    public void Every_popup_stands_under_the_root_on_the_popup_canvas_above_the_HUD_closed_and_registered(Type type)
    {
        using var game = new StartScenePopups();
        // GetProperty without flags finds a public static property only on the type itself, not on
        // a base class. A popup type added to the rows must therefore declare its own Instance.
        var popup = (Menu)type.GetProperty("Instance")!.GetValue(null)!;
        var canvas = Canvas.NearestAbove(popup.Transform)!;

        Assert.Equal("Popups", canvas.Name);
        Assert.Same(WorldGame.Root.Transform, canvas.Transform.Parent);
        // The higher sorting order is what puts the popups in front of the HUD.
        Assert.True(canvas.sortingOrder > FindCanvas("Hud").sortingOrder);
        Assert.False(popup.isOn);
        // Closed means more than isOn being false: no graphic of the popup may be left drawing.
        Assert.DoesNotContain(popup.GetComponentsInChildren<Graphic>(), graphic => graphic.IsActiveAndEnabled);
    }

    [Fact]
    public void The_welcome_message_shows_its_text_on_a_dimmed_backdrop_and_a_click_on_OK_closes_it_and_frees_the_world()
    {
        using var game = new StartScenePopups(closeWelcome: false);
        var welcome = MenuMessage.Instance!;
        game.Harness.RunUntil(() => !welcome.isBusy, 1f, "the welcome message has opened");
        var drawn = welcome.GetComponentsInChildren<Graphic>().Where(graphic => graphic.IsActiveAndEnabled).ToList();
        // The backdrop must let the world show through, with an alpha above 0.3 and below 1, and
        // span at least 1920 across.
        Assert.Contains(drawn, graphic => graphic is Image { color.a: > 0.3f and < 1f } backdrop && backdrop.ScreenRect.width >= 1920f);
        // The length check keeps an empty message from passing.
        Assert.Contains(drawn, graphic => graphic is Text text && text.text == welcome.textMessage!.text && text.text.Length > 0);

        game.Harness.Step("a click on OK closes the welcome message", () =>
        {
            game.Click(StartScenePopups.ButtonNamed(welcome, "Ok"));
            // Gives the closing animation time to end before the graphics are checked.
            game.Harness.RunFor(0.6f);
            Assert.False(welcome.isOn);
            Assert.False(TouchObjectsController.Instance!.IsLocked);
            Assert.DoesNotContain(welcome.GetComponentsInChildren<Graphic>(), graphic => graphic.IsActiveAndEnabled);
        });
    }

    [Fact]
    public void The_pause_button_opens_the_pause_menu_and_its_close_button_closes_it_with_no_follow_up()
    {
        using var game = new StartScenePopups();
        var pause = MenuPause.Instance!;
        // The button is looked up under the popup canvas, and ButtonNamed fails unless exactly one
        // has this name.
        var pauseButton = StartScenePopups.ButtonNamed(FindCanvas("Popups"), "PauseButton");

        game.Click(pauseButton);
        // The menu counts as on straight after the click, while it may still be opening, so it has
        // to settle before Close is clicked.
        Assert.True(pause.isOn);
        game.Settle(pause);
        game.Click(StartScenePopups.ButtonNamed(pause, "Close"));
        game.Settle(pause);

        Assert.False(pause.isOn);
        // Closing the menu must leave the player in the same location with the world unlocked.
        Assert.Equal("location-1", Location.currentLocation!.location_id);
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    [Fact]
    public void The_icon_manager_gives_the_coins_and_a_packaged_picture_for_every_tool_of_the_catalogue()
    {
        using var game = new StartScenePopups();
        var sprites = SpritesManager.Instance!;
        var named = new List<string>();

        // Icons are handed over during the call, so the names gather in catalogue order. A tool
        // without a picture adds nothing, and the comparison with the full list then fails.
        foreach (var tool in RecordTool.tools)
        {
            sprites.RequestToolIcon((int)tool.type, texture => named.Add(texture.Name));
        }

        Assert.Equal(RecordTool.tools.Select(tool => tool.visual), named);
        Assert.Equal(("coin-real", "coin-ingame"), (sprites.CoinSprite(Currency.Real)!.Name, sprites.CoinSprite(Currency.Ingame)!.Name));
    }

    /// <summary>
    /// Inactive canvases are searched too, and a missing or duplicate name throws instead of
    /// returning a wrong canvas.
    /// </summary>
    private static Canvas FindCanvas(string name) =>
        WorldGame.Root.GetComponentsInChildren<Canvas>(includeInactive: true).Single(canvas => canvas.Name == name);
}
