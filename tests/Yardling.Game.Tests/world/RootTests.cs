/*
 * Runs the started game through its root object and checks session time, quitting, restarts, the
 * back and pause controls and the clean-up of event systems. Each test gets a fresh WorldGame,
 * already standing in the first location, and moves it on by running frames, since popups, the
 * overlay and location changes need time to finish. Account, Location and Darkness are reached
 * through static members, so the class belongs to the engine state collection and disposes its
 * game after each test. Claims about saving are checked against the account read back from the
 * store.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

[Collection(TestCollections.EngineState)]
public sealed class RootTests : IDisposable
{
    private readonly WorldGame game = new();

    public RootTests()
    {
        // Set before the start so that the start-up runs at this step too. A quarter is exact in
        // binary, so summed frame times can be compared without a tolerance.
        game.Harness.FrameSeconds = 0.25f;
        game.StartInFirstLocation();
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void Quitting_adds_exactly_the_session_time_to_the_stored_total_and_a_later_disable_adds_only_what_passed_since()
    {
        // Brings the session to 100 seconds whatever the start-up took: with a game time of 3 and
        // a session begun at 1 it runs 98, ending at 101.
        Harness.RunFor(100f - Harness.GameTime + WorldGame.Root.startSessionTime);
        var before = Account.GetStoredTotalGameDuration();

        Harness.Runtime.Quit();
        Assert.Equal(before + 100f, Account.GetStoredTotalGameDuration());
        // The total must be in the saved account as well as in memory, since nothing can write it
        // after a real quit.
        Assert.Equal(before + 100f, ReadSavedAccount().totalGameDuration);
        Assert.True(Harness.LogContains("Root.OnApplicationQuit"));
        Assert.True(Harness.LogContains("MiniGame.OnQuitApplication"));

        Harness.RunFor(5f);
        WorldGame.Root.Enabled = false;
        // Only the 5 seconds since the quit are added; counting the whole session again would give
        // 205.
        Assert.Equal(before + 105f, ReadSavedAccount().totalGameDuration);
        Assert.Equal(before + 105f, WorldGame.Root.TotalGameDuration);
    }

    [Fact]
    public void QuitGame_asks_the_platform_to_quit()
    {
        var quits = 0;
        Harness.Runtime.App.QuitRequested += () => quits++;

        WorldGame.Root.QuitGame();

        Assert.Equal(1, quits);
        Assert.True(Harness.Runtime.App.IsQuitting);
    }

    /// <summary>
    /// In-game money ends as the larger of the old amount and the start amount 5: 3 and 0 become 5,
    /// 250 stays, and 5 stays 5 instead of adding up to 10. The other two currencies are carried
    /// over.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 5, 0, 0)]
    [InlineData(250, 2, 4, 250, 2, 4)]
    [InlineData(5, 0, 0, 5, 0, 0)]
    [InlineData(0, 0, 0, 5, 0, 0)]
    public void A_restart_keeps_the_money_earned_beyond_the_start_amount_in_a_new_game_in_the_first_location(int ingame, int real, int special, int keptIngame, int keptReal, int keptSpecial)
    {
        // Location, money, tools and hour are all moved away from a new game's values, so anything
        // the restart leaves behind shows up below.
        game.SwitchTo("location-3");
        Account.record!.money = new Money { ingame = ingame, real = real, special = special };
        Account.AddTool(ToolType.Bottle_1, false);
        Account.SetDayHour(23f);

        WorldGame.Root.RestartGame(false);
        // The old location has to be gone first, or the next wait could be met by the one still
        // standing.
        game.Harness.RunUntil(() => Location.currentLocation is null, 2f, "the location is gone behind the overlay");
        game.WaitForClearLocation("the new game has faded in");

        var money = Account.GetMoney()!;
        Assert.Equal((keptIngame, keptReal, keptSpecial), (money.ingame, money.real, money.special));
        var saved = ReadSavedAccount().money!;
        Assert.Equal((keptIngame, keptReal, keptSpecial), (saved.ingame, saved.real, saved.special));
        // The start amount itself stays 5 even when 250 was carried over.
        Assert.Equal((5, 0, 0), (Account.onStartMoney.ingame, Account.onStartMoney.real, Account.onStartMoney.special));
        Assert.Empty(Account.GetTools() ?? []);
        // The clock went on from the new game's 17:00 while the screen cleared.
        Assert.Equal(17f, Account.DayHour, 0.1f);
        Assert.Equal("location-1", Location.currentLocation!.location_id);
        Assert.Null(Root.PreviousLocationId);
    }

    [Fact]
    public void Two_restarts_in_a_row_with_the_money_untouched_leave_the_start_amount()
    {
        // One restart cannot show whether the start amount piles up; with two, a sum would have
        // grown beyond 5.
        for (var i = 0; i < 2; i++)
        {
            WorldGame.Root.RestartGame(false);
            game.Harness.RunFor(1f);
            game.WaitForClearLocation("the new game has faded in");
        }

        Assert.Equal(5, Account.GetMoney()!.ingame);
    }

    [Fact]
    public void A_restart_shows_the_welcome_message_again_and_queues_no_first_task_check()
    {
        var message = WorldGame.Popup<MenuMessage>();

        WorldGame.Root.RestartGame(false);
        Harness.RunUntil(() => message.isOn, 2f, "the welcome message is open");
        Harness.RunUntil(() => Location.currentLocation is not null, 2f, "the first location is up again");

        Assert.Equal(RecordLocalization.GetStringLoc("txt_welcome_message").getString(), message.textMessage!.text);
        // The handler is looked for by method name, so renaming CheckTasksStates would let this
        // pass without checking anything. No subscribers at all counts as an empty list.
        Assert.DoesNotContain(Darkness.onOffComplete?.GetInvocationList() ?? [], callback => callback.Method.Name == "CheckTasksStates");
    }

    [Fact]
    public void A_restart_that_must_be_confirmed_asks_first_and_changes_nothing_when_cancelled()
    {
        var submit = WorldGame.Popup<MenuSubmit>();
        game.SwitchTo("location-3");
        // An amount other than 5 tells an untouched game from a restarted one, and after the
        // confirmed restart shows that the money was kept.
        Account.record!.money!.ingame = 40;

        WorldGame.Root.RestartGame();
        Assert.True(submit.isOn);
        Assert.Equal(RecordLocalization.GetStringLoc("txt_restart_game_warning").getString(), submit.textMessage!.text);
        Assert.NotNull(submit.onOkAction);
        Choose(submit, submit.onCancelAction);

        Assert.Equal(("location-3", 40), (Location.currentLocation!.location_id, Account.GetMoney()!.ingame));
        // A clear overlay shows that the cancelled restart did not even begin to darken the
        // screen.
        Assert.Equal(DarknesState.Clear, WorldGame.Overlay.state);

        WorldGame.Root.RestartGame();
        Choose(submit, submit.onOkAction);
        Harness.RunFor(1f);
        game.WaitForClearLocation("the new game has faded in");
        Assert.Equal(("location-1", 40), (Location.currentLocation!.location_id, Account.GetMoney()!.ingame));
    }

    [Fact]
    public void Without_a_confirmation_popup_a_restart_that_must_be_confirmed_is_not_made()
    {
        WorldGame.RemovePopup<MenuSubmit>();
        game.SwitchTo("location-3");

        WorldGame.Root.RestartGame();
        // Long enough for a restart, had one begun, to have taken the player out of location-3.
        Harness.RunFor(3f);

        Assert.True(Harness.LogContains("Root.RestartGame: there is no confirmation popup to ask with, so the game is not restarted", LogLevel.Warning));
        Assert.Equal("location-3", Location.currentLocation!.location_id);
    }

    [Fact]
    public void Back_opens_the_pause_menu_only_when_no_popup_is_open_and_Home_and_Menu_only_log()
    {
        var pause = WorldGame.Popup<MenuPause>();
        var message = WorldGame.Popup<MenuMessage>();
        // Any open popup will do here; the second passed it needs to open is run before the key is
        // pressed.
        message.SwitchOn("a message", () => { }, null);
        Harness.RunFor(1f);

        Press(KeyCode.Escape);
        Assert.False(pause.isOn);

        message.SwitchOff();
        Harness.RunFor(1f);
        Press(KeyCode.Escape);
        Assert.True(pause.isOn);
        // Both presses are logged, including the first one, which opened nothing.
        Assert.Equal(2, Harness.Log.Count(e => e.Message == "Menu.onAndroidEscape"));

        Press(KeyCode.Home);
        Press(KeyCode.Menu);
        Assert.True(Harness.LogContains("Menu.onAndroidHome"));
        Assert.True(Harness.LogContains("Menu.onAndroidMenu"));
        // The one open menu is the pause menu, so Home and Menu opened none.
        Assert.Equal(1, Menu.OpenMenuCount());
    }

    [Fact]
    public void The_pause_button_opens_the_pause_menu_unless_it_is_on_and_without_one_does_nothing()
    {
        // With the popup gone, the button and the Escape key must both pass without an exception.
        WorldGame.RemovePopup<MenuPause>();
        WorldGame.Root.PauseButton();
        Press(KeyCode.Escape);

        var pause = WorldGame.AddPopup<MenuPause>();
        Account.developerMode = true;
        var developerTool = new GameObject("console button");
        developerTool.SetActive(false);
        // The null entry checks that opening the menu skips empty places in the list while still
        // switching on the real tool.
        pause.developerTools = [developerTool, null];
        WorldGame.Root.PauseButton();
        Assert.True(pause.isOn);
        Assert.True(developerTool.ActiveSelf);
        Assert.True(TouchObjectsController.Instance!.IsLocked);

        Harness.RunFor(1f);
        WorldGame.Root.PauseButton();
        Assert.True(pause.isOn);
        Assert.Equal(1, Menu.OpenMenuCount());
    }

    [Fact]
    public void CheckEventSystems_keeps_the_first_one_directly_under_the_root_and_destroys_the_others()
    {
        var root = WorldGame.Root;
        // Removed at once, because a system still present during the check below could be taken
        // for the first one.
        Component.DestroyImmediate(root.GetComponentInChildren<EventSystem>()!.GameObject);
        var panel = new GameObject("panel");
        panel.Transform.SetParent(root.Transform, worldPositionStays: false);
        // Its panel is attached before the other two systems, so it comes first in the hierarchy
        // although it lies a level deeper; being kept, it must move up from the panel to the root.
        var kept = AddEventSystem("nested events", panel.Transform);
        AddEventSystem("second events", root.Transform);
        AddEventSystem("third events", root.Transform);

        root.CheckEventSystems();
        // A frame passes before the children are counted, so that destruction put off to the
        // frame's end has taken place.
        Harness.RunFrame();

        Assert.Same(kept, root.eventSystem);
        Assert.Same(root.Transform, kept.Transform.Parent);
        Assert.Equal([kept], root.GetComponentsInChildren<EventSystem>());
        Assert.True(Harness.LogContains("destroy eventSystem: second events"));
        Assert.True(Harness.LogContains("destroy eventSystem: third events"));
    }

    private static EventSystem AddEventSystem(string name, Transform parent)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        return gameObject.AddComponent<EventSystem>();
    }

    /// <summary>
    /// Decrypts the stored account anew instead of using Account.record, so a change that was never
    /// saved fails the test.
    /// </summary>
    private RecordAccount ReadSavedAccount() =>
        (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Account.FileName)!;

    /// <summary>Presses one of the popup's buttons once it has opened: its follow-up runs after the close.</summary>
    private void Choose(Menu popup, Action? choice)
    {
        Harness.RunFor(0.5f);
        // The follow-up must be set before SwitchOff, as it runs with the close. The waits on
        // either side let the popup finish opening and then closing.
        popup.onKillAction = choice;
        popup.SwitchOff();
        Harness.RunFor(0.5f);
    }

    /// <summary>
    /// Down and up fall in separate frames, so the game sees a full press and the next press of the
    /// same key counts as new.
    /// </summary>
    private void Press(KeyCode key)
    {
        var input = Harness.Runtime.Module<InputSystem>();
        input.KeyDown(key);
        Harness.RunFrame();
        input.KeyUp(key);
        Harness.RunFrame();
    }
}
