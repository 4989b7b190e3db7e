/*
 * Clicks popup buttons during the open animation and checks that the press is kept and acted on
 * once the popup is open. ClickAsSoonAsShown waits until a hit test at the button's centre reaches
 * the button, then clicks it. The tests that expect a close assert isBusy around the click, to
 * prove that the animation was still running, and then run frames until isOn falls. Most of them
 * end by checking that the touch controller is no longer locked, as a lock left behind would
 * outlive the popup.
 */
using Yardling.Engine.UI;
using Yardling.Game.Services;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>
/// A player who taps a popup's button as soon as it appears, while its open animation still runs,
/// is heard: the popup closes once it is open and the button's follow-up runs once.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PopupOpeningPressTests
{
    /// <summary>
    /// Each row gives the popup class, the name of the button's object and the follow-up expected.
    /// The names vary by popup: "Buy" runs the OK action, and "Close" runs the cancel action.
    /// </summary>
    [Theory]
    [InlineData(typeof(MenuMessage), "Ok", "ok")]
    [InlineData(typeof(MenuSubmit), "Ok", "ok")]
    [InlineData(typeof(MenuSubmit), "Cancel", "cancel")]
    [InlineData(typeof(MenuError), "Cancel", "cancel")]
    [InlineData(typeof(MenuMoney), "Ok", "ok")]
    [InlineData(typeof(MenuIAP), "Buy", "ok")]
    [InlineData(typeof(MenuReward), "Cancel", "cancel")]
    [InlineData(typeof(MenuEnter), "Ok", "ok")]
    [InlineData(typeof(MenuToolAbout), "Close", "cancel")]
    [InlineData(typeof(MenuHelp), "Close", "cancel")]
    public void A_click_on_a_button_while_the_popup_opens_closes_it_once_open_and_runs_that_button_s_follow_up_once(Type type, string button, string expected)
    {
        using var game = new StartScenePopups();
        // Instance is a static property read by reflection, hence the null target; the scene above
        // has to be built first so that a popup is registered.
        var popup = (Menu)type.GetProperty("Instance")!.GetValue(null)!;
        var ran = new List<string>();
        // Both actions write to one list, so a wrong follow-up and a doubled one both show: two
        // runs would give "ok", "ok".
        popup.SwitchOn("a message", () => ran.Add("ok"), () => ran.Add("cancel"));

        ClickAsSoonAsShown(game, popup, button);
        // A second click on the same button within the animation must not queue a second
        // follow-up.
        game.Click(StartScenePopups.ButtonNamed(popup, button));
        // Guards the test itself: had the popup finished opening, the clicks would be ordinary
        // ones and the test would pass without proving anything.
        Assert.True(popup.isBusy, "the clicks came after the open animation, so they show nothing");
        game.Harness.RunUntil(() => !popup.isOn, 2f, popup.Name + " has closed");

        Assert.Equal([expected], ran);
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    /// <summary>
    /// These popups are opened without a message or actions, so only the close and the released
    /// lock are checked.
    /// </summary>
    [Theory]
    [InlineData(typeof(MenuPause), "Close")]
    [InlineData(typeof(MenuTasks), "Close")]
    [InlineData(typeof(MenuNavigation), "Close")]
    [InlineData(typeof(MenuBank), "Close")]
    public void A_click_on_the_close_button_while_the_popup_opens_closes_it_once_open(Type type, string button)
    {
        using var game = new StartScenePopups();
        var popup = (Menu)type.GetProperty("Instance")!.GetValue(null)!;
        popup.SwitchOn();

        ClickAsSoonAsShown(game, popup, button);
        Assert.True(popup.isBusy, "the click came after the open animation, so it shows nothing");
        game.Harness.RunUntil(() => !popup.isOn, 2f, popup.Name + " has closed");

        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    [Fact]
    public void Restart_clicked_while_the_pause_menu_opens_closes_it_once_open_and_then_asks_to_confirm()
    {
        using var game = new StartScenePopups();
        var pause = MenuPause.Instance!;
        pause.SwitchOn();

        ClickAsSoonAsShown(game, pause, "Restart");
        game.Harness.RunUntil(() => !pause.isOn, 2f, "the pause menu has closed");

        // The confirmation must already be on when the pause menu is first seen closed; no further
        // frame is run in between.
        Assert.True(MenuSubmit.Instance!.isOn);
    }

    [Fact]
    public void A_popup_that_leaves_the_screen_while_it_opens_forgets_the_click_and_opens_again_as_asked()
    {
        using var game = new StartScenePopups();
        var popup = MenuSubmit.Instance!;
        popup.SwitchOn("first", () => { }, () => { });
        ClickAsSoonAsShown(game, popup, "Ok");

        // Switching the object off and on in mid-animation must drop the remembered click.
        popup.GameObject.SetActive(false);
        popup.GameObject.SetActive(true);
        popup.SwitchOn("second", () => { }, () => { });
        // Runs well past the opening, so a click left over from "first" would have had time to
        // close "second".
        game.Harness.RunFor(1.5f);

        Assert.True(popup.isOn);
        Assert.False(popup.isBusy);
    }

    [Fact]
    public void OK_clicked_as_soon_as_the_welcome_shows_while_the_first_location_still_fades_in_closes_it()
    {
        using var game = new WorldGame();
        game.AddLocationScenes(WorldGame.LocationIds);
        game.Boot();
        var welcome = MenuMessage.Instance!;
        var overlay = Darkness.Instance!;
        var ok = StartScenePopups.ButtonNamed(welcome, "Ok");

        // Waits for both conditions at once: the overlay is still fading down, and a tap at the
        // button's centre already gets through it.
        game.Harness.RunUntil(() => overlay.state == DarknesState.FadingDown && TapReaches(ok), 0.5f, "OK can be tapped while the location fades in");
        // Proves the click comes at the awkward moment, with the overlay still partly visible and
        // the popup still opening.
        Assert.True(overlay.GetComponent<CanvasGroup>()!.alpha > 0f && welcome.isBusy, "the click comes while the welcome opens under the fade overlay");
        StartScenePopups.Click(game.Harness, ok);
        game.Harness.RunUntil(() => !welcome.isOn, 2f, "the welcome message has closed");

        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    /// <summary>A player's click on the button as soon as it is on the screen where a tap reaches it.</summary>
    private static void ClickAsSoonAsShown(StartScenePopups game, Menu popup, string name)
    {
        var button = StartScenePopups.ButtonNamed(popup, name);
        // The short limit is part of the test: a button that became reachable only late in the
        // opening would time out here.
        game.Harness.RunUntil(() => button.IsActiveAndEnabled && TapReaches(button), 0.2f, name + " can be tapped");
        game.Click(button);
    }

    /// <summary>
    /// A hit on a child of the button, such as its label, counts as reaching it; no hit at all, or
    /// a hit on something lying over it, does not.
    /// </summary>
    private static bool TapReaches(Button button) =>
        EventSystem.Current!.HitTest(button.GetComponent<Image>()!.ScreenRect.Center) is { } hit && hit.Transform.IsChildOf(button.Transform);
}
