using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Routines;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>
/// The bank's row that pays 50 kopecks for watching an ad, once a day and only once the second
/// location is open: the earn button when an ad can be shown, a no-ads sign when none is loaded
/// (checked again every 3 s), and a countdown while the last reward is less than 24 hours old.
/// </summary>
public class MenuBank_EarnItem : Behaviour
{
    /// <summary>The kopecks of one ad reward: the account's.</summary>
    public const int IngameToEarn = Account.iap_ads_count;

    /// <summary>The location that must be open before ads are offered.</summary>
    public const string AdsLocationId = "location-2";

    private const float RecheckDelay = 3f;

    public Text? currencyText;
    public Image? currencyIcon;
    public TimerDisplay? timerDisplay;
    public GameObject? buttonEarn;
    public GameObject? signNoAds;

    /// <summary>Runs one earn; the callback hears the reward.</summary>
    public Action<Action<int>>? onEarn;

    /// <summary>The pending re-check, on the root object.</summary>
    public Routine? ieAction;

    public void Redraw()
    {
        if (currencyText.Live() is { } amount)
        {
            amount.text = Tools.IngameToString(IngameToEarn, true);
        }

        if (currencyIcon.Live() is { } icon)
        {
            icon.sprite = SpritesManager.Instance?.CoinSprite(Currency.Ingame);
        }

        var ready = Account.IAPAdsReady();
        var loaded = Account.IsLocationOpen(AdsLocationId) && (BANNER.HasRewardedVideo() || BANNER.HasInterstitial());
        Log.Info("isAdsLoaded = " + loaded + " isAdsReady=" + ready);
        buttonEarn.Live()?.SetActive(ready && loaded);
        timerDisplay.Live()?.GameObject.SetActive(!ready);
        signNoAds.Live()?.SetActive(ready && !loaded);
        if (ready && !loaded && ieAction is null)
        {
            ieAction = RecheckHost().StartRoutine(IERecheck());
        }

        if (!ready && timerDisplay.Live() is { } timer)
        {
            var from = Account.GetIAPAdsTime();
            var to = from + TimeSpan.FromHours(Account.iap_ads_delay).Ticks;
            timer.StartTimer(from, to, true);
            var hoursLeft = (FileTime.ToDateTime(to) - Time.UtcNow).TotalHours;
            Log.Info("ads reward in " + hoursLeft.ToString("0.##", CultureInfo.InvariantCulture) + " hours");
        }
    }

    /// <summary>The earn button: one earn, then a redraw.</summary>
    public void OnEarn() => onEarn?.Invoke(_ => Redraw());

    protected override void Awake()
    {
        if (timerDisplay.Live() is { } timer)
        {
            timer.onComplete += OnTimerComplete;
        }
    }

    protected override void OnDisable()
    {
        if (ieAction is { } pending)
        {
            pending.Stop();
            ieAction = null;
        }
    }

    protected override void OnDestroy()
    {
        if (timerDisplay.Live() is { } timer)
        {
            timer.onComplete -= OnTimerComplete;
        }
    }

    private void OnTimerComplete(TimerDisplay timer) => Redraw();

    private Behaviour RecheckHost() => Root.Instance is { } root ? root : this;

    private IEnumerator<object?> IERecheck()
    {
        yield return new WaitSeconds(RecheckDelay);
        ieAction = null;
        Redraw();
    }
}
