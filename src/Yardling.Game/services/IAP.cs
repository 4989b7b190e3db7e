using Yardling.Game.Core.Records;

namespace Yardling.Game.Services;

/// <summary>The sale of coin packs through the platform store.</summary>
public static class IAP
{
    /// <summary>In-game units per unit of real money.</summary>
    public const float realToIngame = 10f;

    /// <summary>The exchange rate of a currency: in-game units per unit.</summary>
    public static float ExchangeCurrency(Currency currency) => currency == Currency.Ingame ? realToIngame : 1f;
}
