/*
 * Drives the pause menu of the start scene through its buttons and checks what happens during and
 * after its close. The constructor opens the menu by way of the scene's pause button and lets it
 * settle, so each test starts with an open, idle menu. Follow-ups such as quitting, the restart
 * question or the feedback form must wait for the close to complete. Tests therefore look just
 * before that moment, at 0.45 s, or let the menu settle and then look at the other popup.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.Core.Localization;
using Yardling.Game.Services;
using Yardling.Game.Tests.Services;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class MenuPauseTests : IDisposable
{
    private readonly StartScenePopups game = new();
    private readonly MenuPause pause;

    public MenuPauseTests()
    {
        // The instance exists once the scene in the game field has been built, and field
        // initializers run before this constructor body.
        pause = MenuPause.Instance!;
        WorldGame.Root.PauseButton();
        game.Settle(pause);
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_developer_button_switches_the_mode_at_once_shows_it_by_its_opacity_and_leaves_the_menu_open()
    {
        var developerTool = new Engine.Core.GameObject("console button");
        // The null entry checks that switching the mode passes over an empty slot and still
        // reaches the console button.
        pause.developerTools = [developerTool, null];
        var button = StartScenePopups.ButtonNamed(pause, "Developer");

        button.onClick.Invoke();
        // No frame is run between the click and this check, so mode, opacity and tool must all
        // change within the click itself. The first click turns the mode on, which shows that it
        // starts off.
        Assert.Equal((true, 1f, true), (Account.developerMode, pause.buttonDeveloper!.alpha, developerTool.ActiveSelf));
        button.onClick.Invoke();

        Assert.Equal((false, 0.3f, false), (Account.developerMode, pause.buttonDeveloper.alpha, developerTool.ActiveSelf));
        Assert.Equal(["developerMode=True", "developerMode=False"], Harness.Log.Select(e => e.Message).Where(m => m.StartsWith("developerMode=", StringComparison.Ordinal)));
        Assert.True(pause.isOn);
    }

    [Fact]
    public void Quit_quits_the_game_only_once_the_menu_has_closed()
    {
        StartScenePopups.ButtonNamed(pause, "Quit").onClick.Invoke();
        // At 0.45 s the close is still running. The next 0.1 s takes the total to 0.55 s, past its
        // end, so the quit is pinned between the two.
        Harness.RunFor(0.45f);
        Assert.False(Harness.Runtime.App.IsQuitting);

        Harness.RunFor(0.1f);
        Assert.True(Harness.Runtime.App.IsQuitting);
        Assert.False(pause.isOn);
    }

    [Fact]
    public void Restart_asks_once_the_menu_has_closed_and_Cancel_leaves_the_game_as_it_was()
    {
        var submit = MenuSubmit.Instance!;
        // A recognisable amount: if Cancel restarted the game after all, the purse would not be
        // expected to hold 40 still.
        Account.GetMoney()!.ingame = 40;

        StartScenePopups.ButtonNamed(pause, "Restart").onClick.Invoke();
        Harness.RunFor(0.45f);
        Assert.False(submit.isOn);
        // Finishes the close begun above. Only then may the question be on, with the menu off.
        game.Settle(pause);
        Assert.Equal((false, true), (pause.isOn, submit.isOn));
        Assert.Equal(Localized("txt_restart_game_warning"), submit.textMessage!.text);

        game.Settle(submit);
        game.Click(StartScenePopups.ButtonNamed(submit, "Cancel"));
        // Leaves two seconds in which a restart or a fade to darkness would show before the
        // location, the money and the darkness are checked.
        Harness.RunFor(2f);

        Assert.False(submit.isOn);
        Assert.Equal(("location-1", 40), (Location.currentLocation!.location_id, Account.GetMoney()!.ingame));
        Assert.Equal(DarknesState.Clear, Darkness.Instance!.state);
    }

    [Fact]
    public void Mail_opens_the_feedback_form_once_the_menu_has_closed_and_without_one_only_closes_the_menu()
    {
        // Mail is set up first, so the missing form is the only reason why nothing opens in the
        // first half.
        MailSettings.Write(Harness.DataFolder);
        WorldGame.RemovePopup<MenuEmail>();
        StartScenePopups.ButtonNamed(pause, "Mail").onClick.Invoke();
        game.Settle(pause);
        Assert.False(pause.isOn);
        Assert.True(Harness.LogContains("MenuPause.MailUs: there is no feedback form to open", LogLevel.Warning));

        var form = WorldGame.AddPopup<MenuEmail>();
        // The menu closed in the first half, so it has to be opened and settled again before
        // MailUs can close it.
        WorldGame.Root.PauseButton();
        game.Settle(pause);
        pause.MailUs();
        // Straight after the call the form must still be off, because it waits for the menu to
        // close.
        Assert.False(form.isOn);
        game.Settle(pause);

        Assert.Equal((false, true), (pause.isOn, form.isOn));
    }

    [Fact]
    public void Mail_without_mail_set_up_says_so_once_the_menu_has_closed_with_one_button_and_opens_no_form()
    {
        var error = MenuError.Instance!;

        game.Click(StartScenePopups.ButtonNamed(pause, "Mail"));
        game.Settle(pause);
        // The message opens after the menu has closed, and its OK button is clicked below, so the
        // wait covers its own opening too.
        Harness.RunUntil(() => error.isOn && !error.isBusy, 2f, "the message is shown");

        Assert.False(pause.isOn);
        Assert.False(MenuEmail.Instance!.isOn);
        Assert.Equal(error.Prefix() + Localized("txt_mail_not_set_up"), error.textMessage!.text);
        // Pins the Russian wording itself. The comparison above would also pass if both sides fell
        // back to the same wrong text.
        Assert.Equal("Почта в этой игре не настроена, поэтому сообщение не отправить", Localized("txt_mail_not_set_up"));
        // Buttons are filtered by being active in the whole hierarchy, so a hidden Cancel button
        // is not counted.
        var shown = error.GetComponentsInChildren<Button>().Where(button => button.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(["Ok"], shown.Select(button => button.Name));
        Assert.Equal(Localized("txt_ok"), PopupTexts.LabelOf(error.buttonOk)!.text);

        game.Click(shown[0]);
        Harness.RunUntil(() => !error.isOn && !error.isBusy, 2f, "the message has closed");
        // Once the message has closed nothing may keep the world locked, neither the menu nor the
        // message.
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    [Fact]
    public void Escape_while_the_menu_is_open_does_nothing()
    {
        var input = Harness.Runtime.Module<InputSystem>();
        input.KeyDown(KeyCode.Escape);
        // Key down and key up fall in separate frames, as in a real key press. The second that
        // follows is longer than a close, so a started close would show.
        Harness.RunFrame();
        input.KeyUp(KeyCode.Escape);
        Harness.RunFor(1f);

        Assert.True(pause.isOn);
        Assert.Equal(1, Menu.OpenMenuCount());
    }

    private static string? Localized(string key) => RecordLocalization.GetStringLoc(key).getString();
}
