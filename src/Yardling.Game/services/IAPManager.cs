using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Core.Localization;
using Yardling.Game.UI;

namespace Yardling.Game.Services;

/// <summary>
/// Runs the purchase of a coin pack with a confirmation before it and a result dialog after it;
/// a failed purchase offers to try again. One purchase at a time: a second request meanwhile is
/// answered NotReady at once.
/// </summary>
public sealed class IAPManager
{
    private static IAPManager? instance;

    private IAPManager()
    {
    }

    public static IAPManager? Instance => instance;

    /// <summary>The pack being bought; empty while no purchase runs.</summary>
    public string product_id = string.Empty;

    public Action<string, IAPResult>? onComplete;
    public Action? onPurchaseSuccess;
    public Action? onPurchaseFail;

    /// <summary>Makes the purchase manager unless it exists.</summary>
    public static void Init() => instance ??= new IAPManager();

    public void Purchase(string product_id, Action<string, IAPResult>? onComplete) => Purchase(product_id, onComplete, null, null, string.Empty);

    /// <summary>Asks to confirm the purchase with the pack's title in the question when <paramref name="withConfirmation"/> is set, else buys at once.</summary>
    public void Purchase(string product_id, Action<string, IAPResult>? onComplete, Action? onPurchaseSuccess, Action? onPurchaseFail, bool withConfirmation)
    {
        var message = withConfirmation ? Localized("txt_purchase_message").Replace("#", GetProductTitle(product_id), StringComparison.Ordinal) : string.Empty;
        Purchase(product_id, onComplete, onPurchaseSuccess, onPurchaseFail, message);
    }

    /// <summary>Buys one pack: at once with an empty message, else after the player confirms the message.</summary>
    public void Purchase(string product_id, Action<string, IAPResult>? onComplete, Action? onPurchaseSuccess, Action? onPurchaseFail, string? message)
    {
        if (this.product_id.Length > 0)
        {
            Log.Error("IsReadyToPurchase == false");
            onComplete?.Invoke(product_id, IAPResult.NotReady);
            onPurchaseFail?.Invoke();
            return;
        }

        this.onComplete = onComplete;
        this.onPurchaseSuccess = onPurchaseSuccess;
        this.onPurchaseFail = onPurchaseFail;
        this.product_id = product_id;
        if (string.IsNullOrEmpty(message))
        {
            StartPurchase();
            return;
        }

        var offer = MenuIAP.Instance;
        if (offer is null)
        {
            Log.Warning("IAPManager.Purchase: there is no offer popup to confirm with, so the purchase is not made");
            OnCompleteReport(IAPResult.None);
            return;
        }

        offer.SwitchOn(message, Localized("txt_buy_for") + " " + GetProductPrice(product_id), StartPurchase, () => OnCompleteReport(IAPResult.None));
    }

    public string? GetProductPrice(string product_id) => IAP.GetProductPrice(product_id);

    /// <summary>A pack's in-game amount as money text; any other id in quotes.</summary>
    public string GetProductTitle(string? product_id) =>
        IAP.GetMoney(product_id) is { } money ? Tools.IngameToString(money.ingame, false) : "«" + product_id + "»";

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    private static string Localized(string key) => RecordLocalization.GetStringLoc(key).getString() ?? key;

    private void StartPurchase() => IAP.Purchase(product_id, OnPurchaseComplete);

    private void OnPurchaseComplete(string? id, IAPResult result)
    {
        Log.Info("OnPurchaseComplete: " + id + " result=" + result);
        var title = GetProductTitle(product_id);
        if (result == IAPResult.Success)
        {
            if (MenuSubmit.Instance is { } submit)
            {
                submit.SwitchOn(Localized("txt_purchase_success").Replace("#", title, StringComparison.Ordinal), () => OnCompleteReport(result), null);
                return;
            }
        }
        else if (MenuError.Instance is { } error)
        {
            error.SwitchOn(Localized("txt_purchase_failed_try_again").Replace("#", title, StringComparison.Ordinal), StartPurchase, () => OnCompleteReport(result), "txt_yes", "txt_no", true);
            return;
        }

        OnCompleteReport(result);
    }

    private void OnCompleteReport(IAPResult result)
    {
        Log.Info("OnCompleteReport: result=" + result);
        onComplete?.Invoke(product_id, result);
        if (result == IAPResult.Success)
        {
            onPurchaseSuccess?.Invoke();
        }
        else if (result == IAPResult.Failed)
        {
            onPurchaseFail?.Invoke();
        }

        product_id = string.Empty;
    }
}
