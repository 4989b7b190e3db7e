namespace Yardling.Game.Services.Sdk;

/// <summary>A network banner: loaded, then shown or hidden at its place on the screen.</summary>
public sealed class BannerView(string adUnitId, AdSize adSize, AdPosition position) : SimulatedAd(adUnitId)
{
    public AdSize AdSize { get; } = adSize;

    public AdPosition Position { get; } = position;

    /// <summary>Whether a loaded banner is on screen.</summary>
    public bool IsShown { get; private set; }

    public event Action? OnAdLoaded;

    public void Show() => IsShown = IsLoadedAd && !IsDestroyed;

    public void Hide() => IsShown = false;

    protected override void Loaded() => OnAdLoaded?.Invoke();
}
