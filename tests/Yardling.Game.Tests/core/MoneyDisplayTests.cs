/*
 * Checks the label that shows one currency of the player's money. A label with syncWithAccount
 * follows the account's purse and redraws in a frame after a change; the others show what SetValue
 * gives them. A language switch redraws at once, without a frame. Labels also enter a static list
 * when created, through which GetAccountMoneyDisplay finds one by currency. Several tests write
 * "drawn over" into the text as a probe: it survives exactly as long as the label does not redraw.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core;

[Collection(TestCollections.EngineState)]
public sealed class MoneyDisplayTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    /// <summary>
    /// Runs after the harness field is set, so the account starts inside a live engine. The new
    /// purse holds 5 ingame, the "5 коп" the tests expect.
    /// </summary>
    public MoneyDisplayTests() => Account.Init();

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// The fields are filled in after AddComponent but before any frame runs, so the first frame
    /// already finds the text and the currency.
    /// </summary>
    private static MoneyDisplay Display(Currency currency, bool syncWithAccount, string name = "purse")
    {
        var gameObject = new GameObject(name);
        var display = gameObject.AddComponent<MoneyDisplay>();
        display.textCount = gameObject.AddComponent<Text>();
        display.currency = currency;
        display.syncWithAccount = syncWithAccount;
        return display;
    }

    [Fact]
    public void A_label_that_follows_the_purse_shows_it_from_its_first_frame()
    {
        var display = Display(Currency.Ingame, true);

        harness.RunFrame();

        Assert.Equal("5 коп", display.textCount!.text);
    }

    [Fact]
    public void A_change_of_the_purse_redraws_the_label_once_on_the_next_frame()
    {
        var display = Display(Currency.Ingame, true);
        harness.RunFrame();

        // 5 + 100 = 105, shown as 1 rouble and 5 kopecks, as 100 make a rouble. The old text stays
        // until the next frame.
        Account.AddMoney(new Money { ingame = 100 }, 1);
        Assert.Equal("5 коп", display.textCount!.text);
        harness.RunFrame();
        Assert.Equal("1 руб 5 коп", display.textCount.text);

        display.textCount.text = "drawn over";
        harness.RunFrames(3);
        Assert.Equal("drawn over", display.textCount.text);
    }

    [Fact]
    public void A_language_switch_redraws_the_units_without_a_change_of_value()
    {
        var display = Display(Currency.Ingame, true);
        harness.RunFrame();

        // No frame follows, so the redraw must happen inside this call, although the value is
        // still 5.
        Account.SetLanguage(Language.English);

        Assert.Equal("5 kop", display.textCount!.text);
    }

    [Theory]
    [InlineData(Currency.Real, "2")]
    [InlineData(Currency.Special, "7")]
    [InlineData(Currency.Unknown, "0")]
    public void Other_currencies_show_plain_numbers(Currency currency, string text)
    {
        // The money is added before the label exists, so its first frame shows the final counts.
        Account.AddMoney(new Money { real = 2, special = 7 }, 1);
        var display = Display(currency, true);

        harness.RunFrame();

        Assert.Equal(text, display.textCount!.text);
    }

    [Fact]
    public void The_same_value_redraws_only_when_asked_to_anyway()
    {
        var display = Display(Currency.Real, false);
        display.SetValue(12, false);
        display.textCount!.text = "drawn over";

        // This overload takes the counter of the label's own currency, here real, and so arrives
        // at the same 12.
        display.SetValue(new Money { real = 12 }, false);
        Assert.Equal("drawn over", display.textCount.text);

        display.SetValue(12, true);
        Assert.Equal("12", display.textCount.text);
    }

    [Fact]
    public void No_purse_leaves_the_value_and_logs_an_error()
    {
        var display = Display(Currency.Real, false, "bank purse");
        display.SetValue(3, false);

        // The cast picks the overload that takes a purse.
        display.SetValue((Money?)null, false);

        Assert.Equal(3, display.currentValue);
        Assert.Equal("money is null in bank purse", Assert.Single(harness.Log).Message);
    }

    [Fact]
    public void Labels_register_once_and_the_look_up_skips_destroyed_ones()
    {
        var first = Display(Currency.Ingame, true, "first");
        var second = Display(Currency.Ingame, true, "second");
        // The three labels have registered themselves on creation, without a frame, so the
        // explicit call below is a second attempt: it logs an error and leaves the count at 3.
        Display(Currency.Real, true, "real");

        MoneyDisplay.Register(first);
        Assert.Equal("first already registered", Assert.Single(harness.Log, l => l.Level == LogLevel.Error).Message);
        Assert.Equal(3, MoneyDisplay.items_registered!.Count);
        Assert.Same(first, MoneyDisplay.GetAccountMoneyDisplay(Currency.Ingame));

        // Takes effect at once. The look-up had returned the earliest label of the currency; now
        // it has to pass over that one to the second.
        Component.DestroyImmediate(first.GameObject);

        Assert.Same(second, MoneyDisplay.GetAccountMoneyDisplay(Currency.Ingame));
        Assert.Null(MoneyDisplay.GetAccountMoneyDisplay(Currency.Special));
    }

    [Fact]
    public void A_tap_without_a_bank_only_logs_the_tap()
    {
        var display = Display(Currency.Ingame, true, "hud purse");

        display.OnTap();

        // Assert.Single also shows that the absent bank is not logged as an error.
        Assert.Equal("hud purse OnTap", Assert.Single(harness.Log).Message);
    }

    [Fact]
    public void A_destroyed_label_no_longer_follows_the_language()
    {
        var display = Display(Currency.Ingame, true);
        harness.RunFrame();
        // Only the MoneyDisplay component is destroyed, so the text lives on and can be read. If
        // the label still listened for the language, it would now say "5 kop".
        var text = display.textCount!;
        Component.DestroyImmediate(display);

        Account.SetLanguage(Language.English);

        Assert.Equal("5 коп", text.text);
    }
}
