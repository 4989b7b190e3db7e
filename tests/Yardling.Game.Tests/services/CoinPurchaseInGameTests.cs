/*
 * Plays a coin purchase through the interface of the running game: the purse on the HUD opens the
 * bank, the first pack's button buys it, and the message about the coins follows. The constructor
 * brings the game to the yard with the simulated store started, and BuyTheFirstPack is the path
 * both tests share. They differ in what the store answers, approval at once or a deferral the test
 * ends itself. Menus and the darkened screen change over several frames, so each tap or check
 * waits for the state it needs.
 */
using Yardling.Engine.Core;
using Yardling.Game.Core;
using Yardling.Game.Services;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

/// <summary>Coins bought in the bank of the running game, opened from the purse on the HUD.</summary>
[Collection(TestCollections.EngineState)]
public sealed class CoinPurchaseInGameTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a game of its own,
    /// which Dispose ends.
    /// </summary>
    private readonly WorldGame game = new();
    private readonly Player player;

    public CoinPurchaseInGameTests()
    {
        player = new Player(game.Harness);
        // Asked for before the yard is started, so that the game finds the request when it sets up
        // its store.
        StoreGame.AskForTheSimulatedStore(game.Harness);
        game.StartInYard();
        WorldGame.StopClock();
        // A purchase made before the store is ready ends as failed, so no test may begin earlier.
        game.Harness.RunUntil(IAP.IsReady, 5f, "the store has started");
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_coins_received_message_after_buying_a_pack_has_an_OK_button_that_closes_it_and_frees_the_yard()
    {
        var bank = MenuBank.Instance!;
        var received = MenuMoney.Instance!;
        var before = Account.GetMoney()!.ingame;

        BuyTheFirstPack();
        // Being on is not enough for the tap below: the menu must also have finished its opening
        // and the dark overlay must be gone.
        Harness.RunUntil(() => received is { isOn: true, isBusy: false } && Darkness.Instance!.state == DarknesState.Clear, 10f, "the coins received message is on show");

        Assert.True(Account.GetMoney()!.ingame > before);
        Assert.True(received.buttonOk!.ActiveInHierarchy);
        player.Tap(received.buttonOk.GetComponent<Engine.UI.Button>()!);
        Harness.RunUntil(() => !received.isOn, 2f, "the coins received message has closed");

        // Closing the message leaves the bank open behind it, and the yard is checked for its lock
        // only once no menu is left.
        bank.SwitchOff();
        Harness.RunUntil(() => Menu.OpenMenuCount() == 0, 2f, "the bank has closed");
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }

    [Fact]
    public void A_purchase_waiting_for_approval_clears_the_screen_at_once_and_the_coins_come_when_it_is_approved()
    {
        SimulatedStore.purchaseOutcome = StorePurchaseOutcome.Defer;
        var before = Account.GetMoney()!.ingame;

        BuyTheFirstPack();
        // This wait has to come first. The screen may still be clear just after the tap, so
        // waiting for a clear screen alone could end before the purchase has even reached the
        // store.
        Harness.RunUntil(() => SimulatedStore.Current!.Deferred.Count == 1, 3f, "the purchase waits for approval");
        Harness.RunUntil(() => Darkness.Instance!.state == DarknesState.Clear, 3f, "the screen has cleared");
        // A deferred purchase credits nothing yet; the purse grows only after the approval below.
        Assert.Equal(before, Account.GetMoney()!.ingame);

        SimulatedStore.Current!.FinishDeferred(approved: true);
        Harness.RunUntil(() => MenuMoney.Instance is { isOn: true, isBusy: false }, 5f, "the coins received message is on show");
        Assert.True(Account.GetMoney()!.ingame > before);
    }

    /// <summary>Opens the bank from the purse on the HUD and presses the first pack's buy button once it can be bought.</summary>
    private void BuyTheFirstPack()
    {
        var bank = MenuBank.Instance!;
        // More than one money display may exist; the one that carries a button on the same object
        // is the one that can be tapped.
        player.Tap(GameObject.FindObjectsOfType<MoneyDisplay>().First(display => display.GetComponent<Engine.UI.Button>() is not null));
        Harness.RunUntil(() => bank is { isOn: true, isBusy: false }, 2f, "the bank is open");
        var buy = bank.purchaseItems![0].buttonBuy!;
        // The pack's button can appear later than the bank itself, so it has a wait of its own.
        Harness.RunUntil(() => buy.ActiveInHierarchy, 2f, "the first pack can be bought");
        player.Tap(buy.GetComponent<Engine.UI.Button>()!);
    }
}
