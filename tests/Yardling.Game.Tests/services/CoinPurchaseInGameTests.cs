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
    private readonly WorldGame game = new();
    private readonly Player player;

    public CoinPurchaseInGameTests()
    {
        player = new Player(game.Harness);
        game.StartInYard();
        WorldGame.StopClock();
        game.Harness.RunUntil(IAP.IsReady, 5f, "the store has started");
    }

    private EngineHarness Harness => game.Harness;

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_coins_received_message_after_buying_a_pack_has_an_OK_button_that_closes_it_and_frees_the_yard()
    {
        var bank = MenuBank.Instance!;
        var received = MenuMoney.Instance!;
        var purse = GameObject.FindObjectsOfType<MoneyDisplay>().First(display => display.GetComponent<Engine.UI.Button>() is not null);
        var before = Account.GetMoney()!.ingame;

        player.Tap(purse);
        Harness.RunUntil(() => bank is { isOn: true, isBusy: false }, 2f, "the bank is open");
        var buy = bank.purchaseItems![0].buttonBuy!;
        Harness.RunUntil(() => buy.ActiveInHierarchy, 2f, "the first pack can be bought");
        player.Tap(buy.GetComponent<Engine.UI.Button>()!);
        Harness.RunUntil(() => received is { isOn: true, isBusy: false } && Darkness.Instance!.state == DarknesState.Clear, 10f, "the coins received message is on show");

        Assert.True(Account.GetMoney()!.ingame > before);
        Assert.True(received.buttonOk!.ActiveInHierarchy);
        player.Tap(received.buttonOk.GetComponent<Engine.UI.Button>()!);
        Harness.RunUntil(() => !received.isOn, 2f, "the coins received message has closed");

        bank.SwitchOff();
        Harness.RunUntil(() => Menu.OpenMenuCount() == 0, 2f, "the bank has closed");
        Assert.False(TouchObjectsController.Instance!.IsLocked);
    }
}
