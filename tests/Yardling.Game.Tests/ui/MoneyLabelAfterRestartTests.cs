/*
 * Plays through a language change and a restart by tapping real buttons, then checks that the
 * purse text belongs to the new game. The constructor brings the game to the yard and stops its
 * clock. The test switches to English, keeps the purse text, confirms the restart and waits until
 * Russian is back and the yard has faded in. Each tap on a popup waits until that popup is open
 * and idle.
 */
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

/// <summary>The HUD's purse in the running game when a new game is begun from the pause menu.</summary>
[Collection(TestCollections.EngineState)]
public sealed class MoneyLabelAfterRestartTests : IDisposable
{
    private readonly WorldGame game = new();
    private readonly Player player;

    public MoneyLabelAfterRestartTests()
    {
        player = new Player(game.Harness);
        game.StartInYard();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    /// <summary>
    /// Searched again on every use, so after the restart it reads the label present at that time.
    /// Single also demands exactly one account-bound label for this currency.
    /// </summary>
    private static MoneyDisplay Purse =>
        WorldGame.Root.GetComponentsInChildren<MoneyDisplay>().Single(label => label.syncWithAccount && label.currency == Currency.Ingame);

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_game_played_in_English_and_restarted_from_the_pause_menu_shows_the_purse_in_the_new_games_russian()
    {
        var pause = MenuPause.Instance!;
        OpenPause();
        player.Tap(Button(pause, "LanguageEnglish"));
        player.Tap(Button(pause, "Close"));
        Harness.RunUntil(() => !pause.isOn, 2f, "the pause menu has closed");
        Assert.Equal(Language.English, Account.language);
        // Read after the menu has closed, as the English text to compare with at the end.
        var english = Purse.textCount!.text;

        OpenPause();
        player.Tap(Button(pause, "Restart"));
        var submit = MenuSubmit.Instance!;
        // The question opens only after the pause menu has closed, so the limit has to cover both
        // animations. A tap on a busy popup could come too early.
        Harness.RunUntil(() => submit is { isOn: true, isBusy: false }, 3f, "the restart is asked about");
        player.Tap(Button(submit, "Ok"));
        // The language serves as the sign that the new game has begun, since the old one was in
        // English. The yard still has to fade in after that.
        Harness.RunUntil(() => Account.language == Language.Russian, 5f, "the new game has begun");
        game.WaitForClearLocation("the new game's yard has faded in");
        game.CloseWelcome();

        Assert.Equal(Language.Russian, Account.language);
        Assert.Equal(Tools.IngameToString(Purse.currentValue, false), Purse.textCount!.text);
        // The check above compares the label with the current formatting. This one proves that the
        // text really changed from the English one.
        Assert.NotEqual(english, Purse.textCount!.text);
    }

    private void OpenPause()
    {
        player.Tap(Button(WorldGame.Root, "PauseButton"));
        // The pattern is false for a null instance, so the wait simply goes on until a menu
        // exists, is on and has finished opening.
        Harness.RunUntil(() => MenuPause.Instance is { isOn: true, isBusy: false }, 2f, "the pause menu has opened");
    }

    private static Button Button(Engine.Core.Component under, string name) =>
        under.GetComponentsInChildren<Button>().Single(button => button.Name == name);
}
