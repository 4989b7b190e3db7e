namespace Yardling.Game.Services;

/// <summary>How a coin purchase ended.</summary>
public enum IAPResult
{
    None = 0,
    Success = 1,
    Failed = 2,
    NotReady = 3,
    NullProduct = 6,
}
