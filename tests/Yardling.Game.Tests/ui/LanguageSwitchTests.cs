/*
 * Follows one language change through the running game: the HUD, the open task list, the pause
 * menu, the next conversation and the save. The steps build on each other, since the task list
 * opened in the first stays open under the pause menu in the second, and both are closed before
 * the conversation. Buttons are pressed through the input system, and Settle waits out a menu's
 * movement before the next step relies on it.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.UI;
using Yardling.Game.Core.Records;
using Yardling.Game.Story;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Action = Yardling.Game.Story.Action;

namespace Yardling.Game.Tests.UI;

/// <summary>The language switched in the pause menu of the real game, in the yard, by clicks.</summary>
[Collection(TestCollections.EngineState)]
public sealed class LanguageSwitchTests : IDisposable
{
    private readonly WorldGame game = new();

    public LanguageSwitchTests()
    {
        game.StartInYard();
        WorldGame.StopClock();
    }

    public void Dispose() => game.Dispose();

    private EngineHarness Harness => game.Harness;

    private void Click(Button button)
    {
        // The button must carry an Image, whose centre on the screen is the point pressed.
        var centre = button.GetComponent<Image>()!.ScreenRect.Center;
        var input = Harness.Runtime.Module<InputSystem>();
        input.PointerDown(0, centre, isMouse: true);
        Harness.RunFrame();
        input.PointerUp(0, centre, isMouse: true);
        Harness.RunFrame();
    }

    /// <summary>
    /// Waits until the menu is no longer busy, for 1 at the longest; it does not tell open from
    /// closed, so callers check isOn where that matters.
    /// </summary>
    private void Settle(Menu popup) => Harness.RunUntil(() => !popup.isBusy, 1f, popup.Name + " has settled");

    /// <summary>
    /// Inactive canvases are searched too, and Single fails unless exactly one has the name.
    /// </summary>
    private static Canvas Canvas(string name) =>
        WorldGame.Root.GetComponentsInChildren<Canvas>(includeInactive: true).Single(canvas => canvas.Name == name);

    private static string[] ShownTexts(Component under) =>
        [.. under.GetComponentsInChildren<Text>().Where(text => text.IsActiveAndEnabled).Select(text => text.text)];

    /// <summary>
    /// Read anew at each use, so it gives the titles of the moment; a list without items counts as
    /// empty.
    /// </summary>
    private static string[] TaskRows =>
        [.. (MenuTasks.Instance!.items ?? []).Where(row => row.GameObject.ActiveSelf).Select(row => row.textTitle!.text)];

    [Fact]
    public void English_chosen_in_the_pause_menu_redraws_the_HUD_and_the_open_task_list_at_once_speaks_in_the_next_conversation_and_is_kept()
    {
        var pause = MenuPause.Instance!;
        var tasks = MenuTasks.Instance!;
        // Declared outside the steps because the first fills it and the second compares its length
        // with the English rows.
        string[] russianRows = [];
        Harness.Step("a new player's game speaks Russian", () =>
        {
            Assert.Equal(Language.Russian, Account.language);
            Assert.Contains("Навигация", ShownTexts(Canvas("Hud")));
            Click(StartScenePopups.ButtonNamed(Canvas("Hud"), "TasksButton"));
            Settle(tasks);
            russianRows = TaskRows;
            Assert.NotEmpty(russianRows);
        });

        Harness.Step("English is chosen in the pause menu opened over the task list", () =>
        {
            Click(StartScenePopups.ButtonNamed(Canvas("Popups"), "PauseButton"));
            Settle(pause);
            var russian = pause.GetComponentsInChildren<ButtonLanguage>().Single(button => button.language == Language.Russian);
            // The same button is held and looked at again after the click, to see its mark go off.
            Assert.True(russian.signOn!.ActiveSelf);

            Click(StartScenePopups.ButtonNamed(pause, "LanguageEnglish"));

            // Nothing is waited for here: the two frames run by Click must be enough to redraw
            // everything checked below.
            Assert.Equal(Language.English, Account.language);
            Assert.True(pause.isOn);
            Assert.False(russian.signOn.ActiveSelf);
            Assert.Contains("Quit the game", ShownTexts(pause));
            Assert.Contains("Navigation", ShownTexts(Canvas("Hud")));
            Assert.True(tasks.isOn);
            Assert.Equal(russianRows.Length, TaskRows.Length);
            // Ё and ё are listed by themselves because they lie outside the ranges А-Я and а-я.
            Assert.All(TaskRows, title => Assert.DoesNotMatch("[А-Яа-яЁё]", title));
        });

        Harness.Step("the next conversation is in English", () =>
        {
            Click(StartScenePopups.ButtonNamed(pause, "Close"));
            Settle(pause);
            tasks.SwitchOff();
            Settle(tasks);
            var keeper = GameObject.FindObjectsOfType<Action>().Single(action => action.action_id == "action-dvornik");
            // The tap on the keeper is handed straight to the avatar's controller, so no screen
            // point has to be found for him.
            AvatarController.Instance!.OnActionTap(keeper);
            Harness.RunUntil(() => MenuDialog.Instance is { isOn: true, items.Count: > 0 }, 30f, "the yard keeper speaks");
            var first = MenuDialog.Instance!.items[0].text!.text;
            Assert.DoesNotMatch("[А-Яа-яЁё]", first);
            // A text without any letters would pass the check above, so a Latin letter is required
            // as well.
            Assert.Matches("[A-Za-z]", first);
        });

        Harness.Step("the choice outlives the game: it is in the save the next start reads", () =>
        {
            Harness.Runtime.App.Quit();
            // The statics are cleared between quitting and reading again; otherwise the language
            // still in memory could pass for the saved one.
            Account.ResetStatics();
            Account.Init();
            Assert.Equal(Language.English, Account.language);
        });
    }
}
