namespace Yardling.Game.Services.Sdk;

/// <summary>
/// One ad object of the mobile-ads network (a banner view, an interstitial, a rewarded ad): it
/// loads on request after the network's load time, or fails when the network has no ad or the
/// unit id is empty; once
/// destroyed it hears nothing more.
/// </summary>
public abstract class SimulatedAd
{
    /// <summary>What a network gives as the reason when the unit id is empty.</summary>
    public const string InvalidUnit = "Invalid ad unit id";

    protected SimulatedAd(string adUnitId) => AdUnitId = adUnitId;

    public string AdUnitId { get; }

    /// <summary>Raised when a load found no ad, with the network's reason.</summary>
    public event Action<string>? OnAdFailedToLoad;

    protected AdNetworkSimulation Network { get; } = AdNetworkSimulation.Current;

    protected bool IsLoadedAd { get; set; }

    protected bool IsDestroyed { get; private set; }

    public void LoadAd()
    {
        if (IsDestroyed)
        {
            return;
        }

        Network.After(Network.LoadSeconds, () =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (AdUnitId.Length == 0)
            {
                OnAdFailedToLoad?.Invoke(InvalidUnit);
            }
            else if (Network.Fill)
            {
                IsLoadedAd = true;
                Loaded();
            }
            else
            {
                OnAdFailedToLoad?.Invoke(AdNetworkSimulation.NoFill);
            }
        });
    }

    /// <summary>Lets the ad go: answers still on their way are dropped.</summary>
    public void Destroy()
    {
        IsDestroyed = true;
        IsLoadedAd = false;
    }

    /// <summary>A load found an ad.</summary>
    protected virtual void Loaded()
    {
    }
}
