using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.UI;

namespace Yardling.Game.Services;

/// <summary>
/// The bank: the popup where the player buys coin packs from the store and earns 50 kopecks for
/// watching an ad once a day. A dialog answer that asks for coins buys through the same purchase
/// flow without opening the bank. One purchase or earn runs at a time; another one started
/// meanwhile is ignored.
/// </summary>
public class MenuBank : Menu
{
    public const int IngameToEarn = MenuBank_EarnItem.IngameToEarn;

    /// <summary>The reward for a watched ad.</summary>
    public static readonly Money MoneyToEarn = new() { ingame = IngameToEarn };

    private static MenuBank? instance;

    /// <summary>The hidden row that is copied once per pack.</summary>
    public MenuBank_PurchaseItem? purchaseItemTemplate;

    public MenuBank_EarnItem? earnItem;

    /// <summary>The copied rows, one per pack index; made on first use.</summary>
    public List<MenuBank_PurchaseItem>? purchaseItems;

    /// <summary>A purchase or an earn is running.</summary>
    public bool isPurchasing;

    /// <summary>The requester of the running earn.</summary>
    public Action<int>? onEarnComplete;

    /// <summary>The first bank created; absent once it is destroyed.</summary>
    public static MenuBank? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>Redraws every row, then opens.</summary>
    public override void SwitchOn()
    {
        Redraw();
        base.SwitchOn();
    }

    /// <summary>Buys one pack behind the overlay and tells the player how it went; ignored while the store is not ready or another purchase or earn runs.</summary>
    public void OnPurchase(string? product_id)
    {
        if (!IAP.IsReady() || isPurchasing)
        {
            return;
        }

        isPurchasing = true;
        Fade.Up(() => IAP.Purchase(product_id, OnPurchaseComplete));
    }

    /// <summary>Shows an ad behind the overlay and pays for it; the requester hears the reward, or -1 when the player gives up.</summary>
    public void OnEarn(Action<int>? onEarnComplete)
    {
        Log.Info("BANNER.HasRewardedVideo() = " + BANNER.HasRewardedVideo() + " HasInterstitial() = " + BANNER.HasInterstitial());
        if (isPurchasing)
        {
            return;
        }

        isPurchasing = true;
        this.onEarnComplete = onEarnComplete;
        ShowAd();
    }

    [ResetsStaticState]
    internal static new void ResetStatics() => instance = null;

    protected override void Init() => Instance ??= this;

    protected override void Start()
    {
        purchaseItemTemplate.Live()?.GameObject.SetActive(false);
        if (earnItem.Live() is { } earn)
        {
            earn.onEarn = OnEarn;
        }
    }

    private static string Localized(string key) => RecordLocalization.GetStringLoc(key).getString() ?? key;

    private void Redraw()
    {
        var packs = IAP.ConsumableProducts;
        var rows = Math.Max(purchaseItems?.Count ?? 0, packs.Count);
        for (var index = 0; index < rows; index++)
        {
            if (GetPurchaseItem(index) is not { } row)
            {
                continue;
            }

            if (index < packs.Count)
            {
                row.GameObject.SetActive(true);
                row.Set(packs[index]);
            }
            else
            {
                row.GameObject.SetActive(false);
            }
        }

        earnItem.Live()?.Redraw();
    }

    private MenuBank_PurchaseItem? GetPurchaseItem(int index)
    {
        purchaseItems ??= [];
        if (index < purchaseItems.Count)
        {
            return purchaseItems[index];
        }

        if (purchaseItemTemplate.Live() is not { } template)
        {
            return null;
        }

        var copy = GameObject.Instantiate(template.GameObject, template.Transform.Parent);
        copy.Transform.LocalScale = template.Transform.LocalScale;
        copy.Transform.SetSiblingIndex(template.Transform.GetSiblingIndex());
        var row = copy.GetComponent<MenuBank_PurchaseItem>()!;
        row.onPurchase = id => OnPurchase(id);
        purchaseItems.Add(row);
        return row;
    }

    private void OnPurchaseComplete(string? id, IAPResult result)
    {
        Log.Info("OnPurchaseComplete: id=" + id + " res=" + result);
        Fade.Down(() => { });
        isPurchasing = false;
        if (result == IAPResult.Success)
        {
            MenuMoney.Instance?.SwitchOn(Localized("txt_money_received"), IAP.GetMoney(id), null);
            return;
        }

        var amount = IAP.GetMoney(id) is { } money ? MenuBank_PurchaseItem.AmountText(money) : string.Empty;
        var message = Localized("txt_purchase_failed_try_again").Replace("#", "«" + amount + "»", StringComparison.Ordinal);
        MenuError.Instance?.SwitchOn(message, () => OnPurchase(id), static () => { }, null, null, true);
    }

    private void ShowAd() => Fade.Up(() =>
    {
        if (BANNER.HasRewardedVideo())
        {
            BANNER.ShowRewardedVideo(OnEarnComplete);
        }
        else if (BANNER.HasInterstitial())
        {
            // Sitting through an interstitial is paid whichever way it ends.
            BANNER.ShowInterstitial(result => OnEarnComplete(result, 1));
        }
        else
        {
            OnEarnComplete(BannerResult.None, 0);
        }
    });

    private void OnEarnComplete(BannerResult result, int reward)
    {
        Log.Info("OnEarnComplete reward=" + reward);
        isPurchasing = false;
        if (reward > 0)
        {
            Account.AddMoney(MoneyToEarn, 1);
            Account.SetIAPAdsTime();
            Account.Save();
            MenuMoney.Instance?.SwitchOn(Localized("txt_money_received"), MoneyToEarn, null);
            Analytics.SendEvent("IAP.Earn", "value", "ads");
        }

        Fade.Down(() =>
        {
            if (reward > 0)
            {
                ReportEarn(reward);
                return;
            }

            if (MenuError.Instance is { } error)
            {
                error.SwitchOn(Localized("txt_ads_failed_try_again"), ShowAd, () => ReportEarn(-1), null, null, true);
            }
            else
            {
                ReportEarn(-1);
            }
        });
    }

    private void ReportEarn(int reward)
    {
        var requester = onEarnComplete;
        onEarnComplete = null;
        requester?.Invoke(reward);
    }
}
