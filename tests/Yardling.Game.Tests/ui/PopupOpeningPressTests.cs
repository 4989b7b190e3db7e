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
        var popup = (Menu)type.GetProperty("Instance")!.GetValue(null)!;
        var ran = new List<string>();
        popup.SwitchOn("a message", () => ran.Add("ok"), () => ran.Add("cancel"));

        game.Click(StartScenePopups.ButtonNamed(popup, button));
        Assert.True(popup.isBusy, "the click came after the open animation, so it shows nothing");
        game.Click(StartScenePopups.ButtonNamed(popup, button));
        game.Harness.RunUntil(() => !popup.isOn, 2f, popup.Name + " has closed");

        Assert.Equal([expected], ran);
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    [Fact]
    public void A_popup_that_leaves_the_screen_while_it_opens_forgets_the_click_and_opens_again_as_asked()
    {
        using var game = new StartScenePopups();
        var popup = MenuSubmit.Instance!;
        popup.SwitchOn("first", () => { }, () => { });
        game.Click(StartScenePopups.ButtonNamed(popup, "Ok"));

        popup.GameObject.SetActive(false);
        popup.GameObject.SetActive(true);
        popup.SwitchOn("second", () => { }, () => { });
        game.Harness.RunFor(1.5f);

        Assert.True(popup.isOn);
        Assert.False(popup.isBusy);
    }
}
