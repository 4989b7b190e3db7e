namespace Yardling.Game.Services;

/// <summary>How an ad show ended, as its callback hears it.</summary>
public enum BannerResult
{
    None = 0,
    Closed = 1,
    Complete = 2,
}
