/*
 * Drives the bank menu through its purchase rows and its earn row, with a simulated store and a
 * test ad provider behind them. Start boots a game and adds the money and error popups, and Open
 * brings the bank up; a test then presses a button or calls the bank directly and lets game time
 * run. Outcomes are read from the purse, the popups, the row signs and the log. SimulatedStore,
 * Account and MenuBank.Instance are static, so the class belongs to the shared engine-state
 * collection, whose tests xUnit does not run in parallel with one another.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.Tests.World;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.Services;

[Collection(TestCollections.EngineState)]
public sealed class MenuBankTests
{
    /// <summary>
    /// Looked up at each use, so a test sees the bank of the game it has just started; a scene
    /// without one stops the test with a clear message instead of a null reference.
    /// </summary>
    private static MenuBank Bank => MenuBank.Instance ?? throw new InvalidOperationException("the start scene has no bank");

    private static MenuBank_EarnItem EarnRow => Bank.earnItem!;

    /// <summary>
    /// beforeBoot goes to the StoreGame constructor, because a setting such as the store's start
    /// delay has to be in place before the store starts. The popups are added here since the tests
    /// read MenuMoney.Instance and MenuError.Instance without a null check.
    /// </summary>
    private static StoreGame Start(Action? beforeBoot = null)
    {
        var store = new StoreGame(beforeBoot: beforeBoot);
        WorldGame.AddPopup<MenuMoney>();
        WorldGame.AddPopup<MenuError>();
        return store;
    }

    /// <summary>
    /// SwitchOn leaves the bank busy for a while, so this waits up to 2 seconds of game time until
    /// it has settled.
    /// </summary>
    private static void Open(StoreGame store)
    {
        Bank.SwitchOn();
        store.Harness.RunUntil(() => !Bank.isBusy, 2f, "the bank is open");
    }

    /// <summary>
    /// Invokes the click handlers directly, without a simulated touch. A test that cares whether
    /// the button is visible has to check that itself.
    /// </summary>
    private static void Tap(GameObject? button) => button!.GetComponent<Button>()!.onClick.Invoke();

    private static void OpenLocation2() => Account.OpenLocation("location-2");

    [Fact]
    public void The_bank_shows_one_row_per_pack_in_pack_order_and_reuses_them_on_the_next_opening()
    {
        using var store = Start();
        store.WaitUntilStoreReady();

        Open(store);
        var rows = Bank.purchaseItems!;
        Assert.Equal(3, rows.Count);
        Assert.Equal(["1 руб СССР", "3 руб СССР", "5 руб СССР"], rows.Select(r => r.currencyText!.text));
        Assert.Equal([IAP.ID1, IAP.ID3, IAP.ID5], rows.Select(r => r.item!.id));
        var parent = Bank.purchaseItemTemplate!.Transform.Parent!;
        // Compares the rows with children 0 to 2 of the template's parent, so the order on screen
        // is checked as well as the order in the list. The hidden template therefore cannot sit
        // among those first three.
        Assert.Equal(rows.Select(r => r.Transform), Enumerable.Range(0, 3).Select(parent.GetChild));
        Assert.False(Bank.purchaseItemTemplate.GameObject.ActiveSelf);

        // The second between closing and opening lets the bank finish switching off. Finding the
        // same object at index 0 and still three rows shows that the second opening neither
        // rebuilt nor added rows.
        Bank.SwitchOff();
        store.Harness.RunFor(1f);
        Open(store);
        Assert.Same(rows[0], Bank.purchaseItems![0]);
        Assert.Equal(3, Bank.purchaseItems.Count);
    }

    [Theory]
    [InlineData(Language.Russian, "Магазин недоступен")]
    [InlineData(Language.English, "Store unavailable")]
    public void Without_a_store_every_pack_says_the_store_is_unavailable_in_the_players_language_and_none_can_be_bought(Language language, string unavailable)
    {
        using var store = new StoreGame(withStore: false);
        Account.SetLanguage(language);
        var player = new Player(store.Harness);
        // Opens the bank by a player's tap. Some money displays may carry no Button, so the search
        // picks the first one that has one.
        player.Tap(GameObject.FindObjectsOfType<MoneyDisplay>().First(display => display.GetComponent<Button>() is not null));
        store.Harness.RunUntil(() => Bank is { isOn: true, isBusy: false }, 2f, "the bank is open");
        // Three more seconds give the rows time to refresh, so the unavailable sign has to last
        // and not merely appear on opening.
        store.Harness.RunFor(3f);

        Assert.Equal(3, Bank.purchaseItems!.Count);
        Assert.All(Bank.purchaseItems, row =>
        {
            Assert.False(row.buttonBuy!.ActiveInHierarchy);
            Assert.False(row.signNotReady!.ActiveInHierarchy);
            Assert.True(row.signUnavailable!.ActiveInHierarchy);
            Assert.Equal(unavailable, row.signUnavailable.GetComponent<Text>()!.text);
            Assert.Equal(string.Empty, row.costText!.text);
        });
    }

    [Fact]
    public void A_pack_shows_the_placeholder_price_and_no_buy_button_until_the_store_is_ready_and_becomes_buyable_within_a_second()
    {
        // The 3-second delay keeps the store starting up while the bank opens, which is how the
        // row is caught in its not-ready state.
        using var store = Start(() => SimulatedStore.initDelay = 3f);
        Open(store);
        var row = Bank.purchaseItems![1];

        Assert.Equal("000.00 руб", row.costText!.text);
        Assert.False(row.buttonBuy!.ActiveSelf);
        Assert.True(row.signNotReady!.ActiveSelf);

        store.WaitUntilStoreReady();
        var readyAt = store.Harness.GameTime;
        // The row notices the store by itself, with no call from the test. The wait allows 1.1 s
        // and the check 1.05 s, which is the promised second plus a little slack for frame steps.
        store.Harness.RunUntil(() => row.buttonBuy.ActiveSelf, 1.1f, "the pack can be bought");
        Assert.InRange(store.Harness.GameTime - readyAt, 0f, 1.05f);
        Assert.False(row.signNotReady.ActiveSelf);
        Assert.Equal("89,00 руб", row.costText.text);
    }

    [Fact]
    public void The_buy_button_of_a_row_buys_its_pack_and_shows_the_money_received()
    {
        using var store = Start();
        store.WaitUntilStoreReady();
        Open(store);
        // Index 2 is the pack IAP.ID5, the third row, which adds 500 to the purse.
        var row = Bank.purchaseItems![2];
        store.Harness.RunUntil(() => row.buttonBuy!.ActiveSelf, 2f, "the pack can be bought");
        var before = StoreGame.Purse;

        Tap(row.buttonBuy);
        // The flag is up as soon as the tap returns, before any frame has run, and is down again
        // by the time the money notice is on.
        Assert.True(Bank.isPurchasing);
        store.Harness.RunUntil(() => MenuMoney.Instance!.isOn, 10f, "the money notice opens");

        Assert.Equal(before + 500, StoreGame.Purse);
        Assert.False(Bank.isPurchasing);
        Assert.Equal("На ваш счёт поступили деньги", MenuMoney.Instance!.textMessage!.text);
        Assert.True(store.Harness.LogContains("OnPurchaseComplete: id=" + IAP.ID5 + " res=Success"));
    }

    [Fact]
    public void A_failed_purchase_offers_to_try_again_and_the_retry_buys_the_same_pack()
    {
        using var store = Start();
        store.WaitUntilStoreReady();
        SimulatedStore.purchaseOutcome = StorePurchaseOutcome.Decline;
        var before = StoreGame.Purse;

        Bank.OnPurchase(IAP.ID3);
        // Waits for the dialog to be on and no longer busy, so that the later OnOk reaches a
        // dialog that has finished opening.
        store.Harness.RunUntil(() => MenuError.Instance!.isOn && !MenuError.Instance.isBusy, 10f, "the failure is shown");
        Assert.Equal(MenuError.Instance!.Prefix() + "Покупка «3 руб СССР» не удалась!\nХотите повторить попытку?", MenuError.Instance!.textMessage!.text);
        Assert.Equal(before, StoreGame.Purse);

        // The outcome changes before OnOk because the retry starts from that call. A gain of 300
        // shows that the retry remembered IAP.ID3 without being given the id again.
        SimulatedStore.purchaseOutcome = StorePurchaseOutcome.Succeed;
        MenuError.Instance.OnOk();
        store.Harness.RunUntil(() => MenuMoney.Instance!.isOn, 10f, "the retry has bought the pack");
        Assert.Equal(before + 300, StoreGame.Purse);
    }

    [Fact]
    public void A_purchase_asked_for_while_another_runs_or_before_the_store_is_ready_does_nothing()
    {
        using var store = Start(() => SimulatedStore.initDelay = 3f);

        // The store still has its 3-second delay ahead, so this request is dropped: no purchase is
        // marked as running and the dark overlay stays clear.
        Bank.OnPurchase(IAP.ID1);
        Assert.False(Bank.isPurchasing);
        Assert.Equal(DarknesState.Clear, WorldGame.Overlay.state);

        store.WaitUntilStoreReady();
        Bank.OnPurchase(IAP.ID1);
        // Arrives while the purchase of ID1 is running. The 5 extra seconds below give a queued
        // second purchase time to end, and the log must still hold a single completion, that of
        // ID1.
        Bank.OnPurchase(IAP.ID5);
        store.Harness.RunUntil(() => MenuMoney.Instance!.isOn, 10f, "the first purchase has ended");
        store.Harness.RunFor(5f);

        Assert.Equal(1, store.Harness.Log.Count(e => e.Message.StartsWith("OnPurchaseComplete: id=", StringComparison.Ordinal)));
        Assert.True(store.Harness.LogContains("OnPurchaseComplete: id=" + IAP.ID1));
    }

    /// <summary>
    /// In each case one of the three signs is on. With the location closed, a loaded ad still gives
    /// the no-ads sign, as does an open location without an ad. With both in place the button
    /// shows, unless a reward was just taken, when the timer replaces it.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, false, false, true)]
    [InlineData(true, true, false, true, false, false)]
    [InlineData(true, false, false, false, false, true)]
    [InlineData(true, true, true, false, true, false)]
    public void The_earn_row_offers_an_ad_only_once_the_second_location_is_open_an_ad_is_loaded_and_a_day_has_passed(
        bool location2Open, bool adLoaded, bool rewardedToday, bool earnShown, bool timerShown, bool noAdsShown)
    {
        using var store = Start();
        if (location2Open)
        {
            OpenLocation2();
        }

        // The ad provider and the reward time are set before the bank opens, so the row meets the
        // finished conditions on its first drawing.
        TestAdProvider.Install(video: false, interstitial: adLoaded);
        if (rewardedToday)
        {
            Account.SetIAPAdsTime();
        }

        Open(store);

        Assert.Equal(earnShown, EarnRow.buttonEarn!.ActiveSelf);
        Assert.Equal(timerShown, EarnRow.timerDisplay!.GameObject.ActiveSelf);
        Assert.Equal(noAdsShown, EarnRow.signNoAds!.ActiveSelf);
        Assert.Equal("50 коп СССР", EarnRow.currencyText!.text);
    }

    [Fact]
    public void Without_an_ad_the_earn_row_looks_again_every_three_seconds_and_offers_one_once_it_has_loaded()
    {
        using var store = Start();
        OpenLocation2();
        var ads = TestAdProvider.Install(video: false, interstitial: false);
        // SwitchOn is used instead of Open, because waiting for the bank to settle would use up
        // part of the three seconds measured below.
        Bank.SwitchOn();
        Assert.True(EarnRow.signNoAds!.ActiveSelf);

        ads.videoLoaded = true;
        // The ad is loaded now, but the row does not look until 3 s have passed: at 2.9 s the
        // button is still hidden, at 3.1 s it is shown.
        store.Harness.RunFor(2.9f);
        Assert.False(EarnRow.buttonEarn!.ActiveSelf);
        store.Harness.RunFor(0.2f);
        Assert.True(EarnRow.buttonEarn.ActiveSelf);
        Assert.False(EarnRow.signNoAds.ActiveSelf);
    }

    [Fact]
    public void A_watched_video_pays_fifty_kopecks_once_starts_the_day_long_wait_and_reports_the_reward()
    {
        using var store = Start();
        OpenLocation2();
        var ads = TestAdProvider.Install(video: true, interstitial: true);
        Open(store);
        var before = StoreGame.Purse;
        var heard = new List<int>();

        Bank.OnEarn(heard.Add);
        // Sent while the first request is still running and ignored: heard ends with a single 1
        // and the purse grows by 50, not 100.
        Bank.OnEarn(heard.Add);
        store.Harness.RunUntil(() => ads.pendingVideo is not null, 3f, "the video is shown");
        // The provider holds the video's callback until the test calls it, so this line stands for
        // the player watching to the end and earning a reward of 1.
        ads.pendingVideo!(BannerResult.Complete, 1);
        store.Harness.RunUntil(() => heard.Count > 0, 3f, "the reward is reported");

        Assert.Equal([1], heard);
        Assert.Equal(before + 50, StoreGame.Purse);
        Assert.False(Account.IAPAdsReady());
        Assert.Contains("IAP.Earn value=ads", store.Analytics.Lines);
        Assert.True(MenuMoney.Instance!.isOn);

        // Redraw refreshes the row at once, so the check need not wait for the row's own next
        // look.
        EarnRow.Redraw();
        Assert.False(EarnRow.buttonEarn!.ActiveSelf);
        Assert.True(EarnRow.timerDisplay!.GameObject.ActiveSelf);
    }

    [Fact]
    public void When_the_day_long_wait_runs_out_the_earn_row_offers_the_ad_again()
    {
        using var store = Start();
        OpenLocation2();
        TestAdProvider.Install(video: true, interstitial: false);
        Account.SetIAPAdsTime();
        // The reward time is stored before the jump, so the clock now stands 2 s short of 24 hours
        // after it. The row opens with the timer on, and the 3 s run below crosses the end of the
        // wait.
        store.Harness.UtcClock.Jump(TimeSpan.FromHours(24) - TimeSpan.FromSeconds(2));
        Open(store);
        Assert.True(EarnRow.timerDisplay!.GameObject.ActiveSelf);
        Assert.False(EarnRow.buttonEarn!.ActiveSelf);

        store.Harness.RunFor(3f);

        Assert.False(EarnRow.timerDisplay.GameObject.ActiveSelf);
        Assert.True(EarnRow.buttonEarn.ActiveSelf);
    }

    [Fact]
    public void An_interstitial_closed_at_once_still_pays()
    {
        using var store = Start();
        OpenLocation2();
        var ads = TestAdProvider.Install(video: false, interstitial: true);
        var before = StoreGame.Purse;
        var heard = new List<int>();

        Bank.OnEarn(heard.Add);
        store.Harness.RunUntil(() => ads.pendingInterstitial is not null, 3f, "the interstitial is shown");
        // Closed is enough for an interstitial to pay, whereas a video reported as Closed with -1
        // pays nothing.
        ads.pendingInterstitial!(BannerResult.Closed);
        store.Harness.RunUntil(() => heard.Count > 0, 3f, "the reward is reported");

        Assert.Equal([1], heard);
        Assert.Equal(before + 50, StoreGame.Purse);
    }

    [Fact]
    public void A_skipped_video_pays_nothing_offers_a_retry_and_giving_up_reports_minus_one_to_the_row()
    {
        using var store = Start();
        OpenLocation2();
        var ads = TestAdProvider.Install(video: true, interstitial: false);
        Open(store);
        var before = StoreGame.Purse;

        // Goes through the row rather than Bank.OnEarn, so that the row's own callback is the one
        // that hears the result.
        EarnRow.OnEarn();
        store.Harness.RunUntil(() => ads.pendingVideo is not null, 3f, "the video is shown");
        ads.pendingVideo!(BannerResult.Closed, -1);
        store.Harness.RunUntil(() => MenuError.Instance!.isOn && !MenuError.Instance.isBusy, 3f, "the retry is offered");

        Assert.Equal(before, StoreGame.Purse);
        // The skipped video has not started the day-long wait, so another attempt is allowed
        // straight away.
        Assert.True(Account.IAPAdsReady());
        Assert.Equal(MenuError.Instance!.Prefix() + "Вы не посмотрели рекламу!\nХотите повторить попытку?", MenuError.Instance!.textMessage!.text);

        // Giving up is what ends the request: the bank drops its stored callback and the row
        // receives -1, then shows its button again. Until then the dialog's retry is still open.
        MenuError.Instance.OnCancel();
        store.Harness.RunFor(1f);
        Assert.Null(Bank.onEarnComplete);
        Assert.True(EarnRow.buttonEarn!.ActiveSelf);
        Assert.True(store.Harness.LogContains("OnEarnComplete reward=-1"));
    }

    [Fact]
    public void A_tap_on_the_money_display_of_the_hud_opens_the_bank()
    {
        using var store = Start();
        var purse = MoneyDisplay.GetAccountMoneyDisplay(Currency.Ingame)!;

        Tap(purse.GameObject);
        store.Harness.RunFrame();

        Assert.True(Bank.isOn);
        Assert.True(store.Harness.LogContains("Money OnTap"));
        // A warning about a field that cannot be set would mean that scene data did not reach its
        // component, even if the bank opened.
        Assert.DoesNotContain(store.Harness.Log, e => e.Level >= LogLevel.Warning && e.Message.Contains("has no settable field", StringComparison.Ordinal));
    }

    [Fact]
    public void The_purchase_manager_refuses_a_second_purchase_at_once_without_a_dialog()
    {
        using var store = Start();
        store.WaitUntilStoreReady();
        var manager = IAPManager.Instance!;
        manager.Purchase(IAP.ID1, store.RecordResult);

        // Calls the manager directly, past the bank's own check. The refusal comes back within the
        // call as NotReady for ID3, and since no time has run, the pending purchase of ID1 has
        // reported nothing yet.
        manager.Purchase(IAP.ID3, store.RecordResult);

        Assert.Equal([(IAP.ID3, IAPResult.NotReady)], store.Results);
        Assert.True(store.Harness.LogContains("IsReadyToPurchase == false", LogLevel.Error));
    }
}
