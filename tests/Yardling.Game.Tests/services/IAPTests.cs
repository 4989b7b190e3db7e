/*
 * Tests the buying of coin packs, from the choice of a pack and its displayed price to the credit
 * in the purse and the reported events. StoreGame boots a game with the simulated store, whose
 * static settings decide when it starts, what it charges and how a purchase ends. Settings for the
 * start must be made in beforeBoot, while the purchase outcome can be set any time before the
 * purchase. A purchase reports its id and result through a callback, which the tests collect with
 * RecordResult and await with WaitForResults. Events held for the next flush are read from
 * Buffered, and those already sent from Analytics.Lines.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.Tables;
using Yardling.Game.Tests.World;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class IAPTests
{
    /// <summary>
    /// The cases sit on both sides of each limit: ID1 covers up to 100, ID3 up to 300 and ID5 up to
    /// 500. One more than the largest pack gives null, since no single pack covers it.
    /// </summary>
    [Theory]
    [InlineData(1, IAP.ID1)]
    [InlineData(100, IAP.ID1)]
    [InlineData(101, IAP.ID3)]
    [InlineData(300, IAP.ID3)]
    [InlineData(301, IAP.ID5)]
    [InlineData(500, IAP.ID5)]
    [InlineData(501, null)]
    public void The_cheapest_pack_that_covers_a_shortfall_is_chosen(int kopecks, string? pack) =>
        Assert.Equal(pack, IAP.GetMinProduct(new Money { ingame = kopecks }));

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-1)]
    public void An_action_names_the_pack_for_what_the_purse_lacks_and_none_when_it_lacks_nothing(int kopecksShort)
    {
        using var store = new StoreGame();
        // A price above 5 keeps the purse from going below zero when it is set one short, and a
        // price of at most 100 keeps any shortfall within the first pack.
        var action = Actions.actions_list.First(a => a.required_money is { ingame: > 5 and <= 100 });
        var purse = Account.GetMoney()!;
        // For a price of 50 the three cases set the purse to 49, 50 and 51, and only the first
        // lacks anything. The change is made on the object GetMoney returned, so the test relies
        // on that being the account's own purse.
        purse.ingame = action.required_money!.ingame - kopecksShort;

        Assert.Equal(kopecksShort > 0 ? IAP.ID1 : null, IAP.GetMinProductForActionId(action.id));
    }

    [Fact]
    public void An_action_without_required_money_or_unknown_names_no_pack()
    {
        using var store = new StoreGame();
        var free = Actions.actions_list.First(a => a.required_money is null);

        // An action that costs nothing and an unknown one both give null, but the unknown one also
        // logs an error, and so does an unknown dialog.
        Assert.Null(IAP.GetMinProductForActionId(free.id));
        Assert.Null(IAP.GetMinProductForActionId("action-none"));
        Assert.True(store.Harness.LogContains("no action found for action-none", LogLevel.Error));
        Assert.Null(IAP.GetMinProductForDialogId("dialog-none"));
        Assert.True(store.Harness.LogContains("no root dialog found for dialog-none", LogLevel.Error));
    }

    /// <summary>
    /// Only in-game money has a rate of its own; an unknown currency counts as one to one and does
    /// not fail.
    /// </summary>
    [Theory]
    [InlineData(Currency.Ingame, 10f)]
    [InlineData(Currency.Real, 1f)]
    [InlineData(Currency.Special, 1f)]
    [InlineData(Currency.Unknown, 1f)]
    public void The_exchange_rate_is_ten_for_in_game_money_and_one_otherwise(Currency currency, float rate) =>
        Assert.Equal(rate, IAP.ExchangeCurrency(currency));

    [Fact]
    public void Prices_read_as_placeholders_until_the_store_has_started_and_then_as_the_store_gives_them()
    {
        // Holds the store back for three seconds, so the checks right after the boot see the time
        // before it has started.
        using var store = new StoreGame(beforeBoot: () => SimulatedStore.initDelay = 3f);

        Assert.False(IAP.IsReady());
        Assert.Equal("000.00 руб", IAP.GetProductPrice(IAP.ID3));
        // The placeholder is only for packs the game sells: an id it does not know has no price,
        // either before the store starts or after.
        Assert.Null(IAP.GetProductPrice("mobi.velmora.yardling.7"));

        store.WaitUntilStoreReady();
        Assert.Equal("89,00 руб", IAP.GetProductPrice(IAP.ID3));
        Assert.Null(IAP.GetProductPrice("mobi.velmora.yardling.7"));
    }

    /// <summary>
    /// Each sign is replaced wherever it stands and as often as it occurs, as the two rouble signs
    /// of the last case show. Spaces and the rest of the text are kept.
    /// </summary>
    [Theory]
    [InlineData("75,00 \u20BD", "75,00 руб")]
    [InlineData("\u20AC0,99", "euro0,99")]
    [InlineData("$0.99", "$0.99")]
    [InlineData("\u00A3 1 \u20BD \u20BD", "\u00A3 1 руб руб")]
    public void Rouble_and_euro_signs_of_a_price_are_spelled_out_and_other_signs_stay(string fromStore, string shown)
    {
        using var store = new StoreGame(beforeBoot: () => SimulatedStore.prices = new() { [IAP.ID1] = fromStore });
        store.WaitUntilStoreReady();

        Assert.Equal(shown, IAP.GetProductPrice(IAP.ID1));
    }

    [Fact]
    public void On_the_phones_each_pack_is_listed_under_its_own_id_in_the_store()
    {
        using var store = new StoreGame();
        store.WaitUntilStoreReady();
        var processor = WorldGame.Root.GetComponent<IAPProcessor>()!;

        Assert.Equal(PurchaseStore.AppleAppStore, IAP.SelectedStore());
        // Compares the ids in their order as well, so the packs must be listed just as
        // consumable_products has them.
        Assert.Equal(IAP.consumable_products, processor.GetProdicts()!.Select(p => p.storeSpecificId));
        processor.LogProductDefinitions();
        // The expected text fixes the whole layout of one entry, line breaks included.
        Assert.True(store.Harness.LogContains("id: mobi.velmora.yardling.5\nstore-specific id: mobi.velmora.yardling.5\ntype: Consumable\nenabled: enabled\n"));
    }

    [Fact]
    public void A_bought_pack_is_credited_once_and_saved_behind_the_overlay_and_its_success_event_waits_for_the_flush()
    {
        using var store = new StoreGame();
        store.WaitUntilStoreReady();
        var before = StoreGame.Purse;

        IAP.Purchase(IAP.ID3, (id, result) =>
        {
            store.RecordResult(id, result);
            // Checked inside the callback, so the success event must already be in the buffer when
            // the buyer is told of the result.
            Assert.Contains("IAP.Success.Purchase value=" + IAP.ID3, store.Buffered);
        });
        store.Harness.RunUntil(() => WorldGame.Overlay.state == DarknesState.Full, 3f, "the overlay is dark");
        // The overlay is fully dark while no result has come yet, so the purchase is completed out
        // of the player's sight.
        Assert.Empty(store.Results);
        store.WaitForResults(1);

        Assert.Equal([(IAP.ID3, IAPResult.Success)], store.Results);
        Assert.Equal(before + 300, StoreGame.Purse);
        Assert.Contains("IAP.Request.Purchase value=" + IAP.ID3, store.Buffered);
        // The request and success events are still waiting in the buffer; none of the purchase's
        // events has gone out to the service.
        Assert.DoesNotContain(store.Analytics.Lines, line => line.StartsWith("IAP.", StringComparison.Ordinal));

        // Just over the five seconds of the flush, after which both events are out, the request
        // before the success.
        store.Harness.RunFor(5.1f);
        Assert.Equal(["IAP.Request.Purchase value=" + IAP.ID3, "IAP.Success.Purchase value=" + IAP.ID3], store.Analytics.Lines.Where(l => l.StartsWith("IAP.", StringComparison.Ordinal)));
        // Forgets the account in memory and loads it again, so the sum below comes from the save.
        // It also shows that the pack was credited once: twice would give 600 more, not 300.
        Account.ResetStatics();
        Account.Init();
        Assert.Equal(before + 300, StoreGame.Purse);
    }

    /// <summary>
    /// The caller gets the same result for a declined payment and for a cancelled one; only the
    /// buffered event tells the reason.
    /// </summary>
    [Theory]
    [InlineData(StorePurchaseOutcome.Decline, "PaymentDeclined")]
    [InlineData(StorePurchaseOutcome.Cancel, "UserCancelled")]
    public void A_purchase_the_store_refuses_ends_with_no_product_and_no_money(StorePurchaseOutcome outcome, string reason)
    {
        using var store = new StoreGame();
        store.WaitUntilStoreReady();
        SimulatedStore.purchaseOutcome = outcome;
        var before = StoreGame.Purse;

        IAP.Purchase(IAP.ID1, store.RecordResult);
        store.WaitForResults(1);

        Assert.Equal([(IAP.ID1, IAPResult.NullProduct)], store.Results);
        Assert.Equal(before, StoreGame.Purse);
        Assert.True(store.Harness.LogContains("Purchase failure", LogLevel.Error));
        // Only the beginning of the line is compared, because more text may follow the reason.
        Assert.Contains(store.Buffered, line => line.StartsWith("IAP Fail value=" + reason, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_purchase_while_one_waits_for_approval_is_refused_as_busy_and_the_late_approval_credits_the_first()
    {
        using var store = new StoreGame();
        store.WaitUntilStoreReady();
        // A deferred purchase gives no result until it is ended, so it stays in progress and
        // blocks the next one.
        SimulatedStore.purchaseOutcome = StorePurchaseOutcome.Defer;
        var before = StoreGame.Purse;

        IAP.Purchase(IAP.ID5, store.RecordResult);
        store.Harness.RunUntil(() => SimulatedStore.Current!.Deferred.Count == 1, 3f, "the purchase waits for approval");
        Assert.True(store.Harness.LogContains("Purchase deferred: " + IAP.ID5));

        IAP.Purchase(IAP.ID1, store.RecordResult);
        store.WaitForResults(1);
        // The second purchase is the first to report, as its refusal needs no answer from the
        // store. The deferred one therefore lands at index 1 below.
        Assert.Equal([(IAP.ID1, IAPResult.NullProduct)], store.Results);
        Assert.True(store.Harness.LogContains("Please wait, purchase in progress", LogLevel.Error));
        Assert.Contains("IAP Fail value=busy", store.Buffered);

        SimulatedStore.Current!.FinishDeferred(approved: true);
        store.WaitForResults(2);
        Assert.Equal((IAP.ID5, IAPResult.Success), store.Results[1]);
        // Only the 500 of the approved pack is added; the refused purchase left nothing behind.
        Assert.Equal(before + 500, StoreGame.Purse);
    }

    [Theory]
    [InlineData("")]
    [InlineData("mobi.velmora.yardling.7")]
    public void An_id_the_store_does_not_list_ends_with_no_product(string id)
    {
        using var store = new StoreGame();
        store.WaitUntilStoreReady();

        IAP.Purchase(id, store.RecordResult);
        store.WaitForResults(1);

        Assert.Equal([(id, IAPResult.NullProduct)], store.Results);
        Assert.True(store.Harness.LogContains("No product has id " + id, LogLevel.Error));
        // The event names the id that was asked for, as in "mobi.velmora.yardling.7 not exists",
        // so an unlisted id can be told from a refusal by the store.
        Assert.Contains("IAP Fail value=" + id + " not exists", store.Buffered);
    }

    [Fact]
    public void A_purchase_before_the_store_has_started_fails_and_reports_at_once()
    {
        // With a start delay of a minute the store cannot become ready while the test runs.
        using var store = new StoreGame(beforeBoot: () => SimulatedStore.initDelay = 60f);

        IAP.Purchase(IAP.ID1, store.RecordResult);
        store.WaitForResults(1);

        Assert.Equal([(IAP.ID1, IAPResult.Failed)], store.Results);
        // Read from the sent lines and not from the buffer: this failure is reported straight
        // away, unlike the purchase events that wait for the flush.
        Assert.Contains("IAP.Fail.Purchase error=IAP.IsReady = false", store.Analytics.Lines);
    }

    [Fact]
    public void Without_the_store_setting_no_store_starts_and_a_purchase_credits_nothing()
    {
        using var store = new StoreGame(withStore: false);
        // Gives a store three seconds in which it could have started, so that its absence below
        // means something.
        store.Harness.RunFor(3f);
        var before = StoreGame.Purse;

        IAP.Purchase(IAP.ID5, store.RecordResult);
        store.WaitForResults(1);

        Assert.False(IAP.IsReady());
        Assert.Null(SimulatedStore.Current);
        Assert.Equal([(IAP.ID5, IAPResult.Failed)], store.Results);
        Assert.Equal(before, StoreGame.Purse);
        Assert.Equal("000.00 руб", IAP.GetProductPrice(IAP.ID1));
        // Having no store is a normal state here, logged as information, and the check after it
        // makes sure it is not also reported as a failed start.
        Assert.True(store.Harness.LogContains("IAPProcessor.Init: no store serves this build, so the coin packs are not on sale (the setting store_simulation starts the simulated store)", LogLevel.Info));
        Assert.DoesNotContain(store.Harness.Log, e => e.Message == "Billing failed to initialize!");
    }

    /// <summary>
    /// Each reason has its own error text in the log, after the general one, and its own value in
    /// the event.
    /// </summary>
    [Theory]
    [InlineData(StoreInitFailure.PurchasingUnavailable, "Billing disabled!", "PurchasingUnavailable")]
    [InlineData(StoreInitFailure.NoProductsAvailable, "No products available for purchase!", "NoProductsAvailable")]
    [InlineData(StoreInitFailure.AppNotKnown, "Is your App correctly uploaded on the relevant publisher console?", "AppNotKnown")]
    public void A_store_that_cannot_start_is_reported_and_the_game_goes_on_without_it(StoreInitFailure failure, string error, string value)
    {
        using var store = new StoreGame(beforeBoot: () => SimulatedStore.initFailure = failure);
        store.Harness.RunFor(1f);

        Assert.False(IAP.IsReady());
        Assert.True(store.Harness.LogContains("Billing failed to initialize!", LogLevel.Error));
        Assert.True(store.Harness.LogContains(error, LogLevel.Error));
        // Compares the full list, so a failed start must raise these two events once each and in
        // this order, with no other IAP event beside them.
        Assert.Equal(["IAP.Init.Fail value=" + value, "IAP.Fail.None value=init failed"], store.Buffered.Where(l => l.StartsWith("IAP", StringComparison.Ordinal)));
        Assert.Equal("000.00 руб", IAP.GetProductPrice(IAP.ID1));
    }

    /// <summary>
    /// One real unit counts as ten in-game ones: 1 is 10 and fits ID1, 11 is 110 and needs ID3, and
    /// 50 is exactly the 500 of ID5. 51 would be 510, more than any pack, and here the dearest is
    /// bought, whereas GetMinProduct gives null for such a sum.
    /// </summary>
    [Theory]
    [InlineData(0, 1, IAP.ID1)]
    [InlineData(101, 0, IAP.ID3)]
    [InlineData(0, 11, IAP.ID3)]
    [InlineData(0, 50, IAP.ID5)]
    [InlineData(0, 51, IAP.ID5)]
    public void A_purchase_by_amount_buys_the_first_pack_worth_it_or_else_the_dearest(int ingame, int real, string bought)
    {
        using var store = new StoreGame();
        store.WaitUntilStoreReady();

        IAP.Purchase(new Money { ingame = ingame, real = real }, store.RecordResult);
        store.WaitForResults(1);

        Assert.Equal([(bought, IAPResult.Success)], store.Results);
    }

    /// <summary>
    /// A sum of zero is not rounded up to the cheapest pack. The callback still comes, with null as
    /// the id, so a caller waiting for the result is not left hanging.
    /// </summary>
    [Fact]
    public void A_purchase_of_nothing_buys_no_pack()
    {
        using var store = new StoreGame();
        store.WaitUntilStoreReady();

        IAP.Purchase(new Money(), store.RecordResult);
        store.WaitForResults(1);

        Assert.Equal([(null, IAPResult.NullProduct)], store.Results);
    }
}
