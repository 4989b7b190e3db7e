using Yardling.Game.Core;

namespace Yardling.Game.Services;

/// <summary>The session analytics service: started with the API key of the store the game runs on; ready from its first frame once it has a session.</summary>
public class AnalyticsFlurry : Analytics
{
    /// <summary>No store uses it.</summary>
    public static readonly string key_samsung = string.Empty;

    /// <summary>Set on the service's first frame.</summary>
    public bool isReady;

    private SimulatedSessionAnalytics? session;

    /// <summary>The key issued for the game on the App Store (a setting).</summary>
    public static string key_ios => GameSettings.Get(GameSettings.AnalyticsKeyIos);

    /// <summary>The key issued for the game on Google Play (a setting).</summary>
    public static string key_android => GameSettings.Get(GameSettings.AnalyticsKeyAndroid);

    public override string AnalyticsName => "AnalyticsFlurry";

    public override bool IsReady => isReady && session?.SessionId is { Length: > 0 } id && id != "0";

    public SimulatedSessionAnalytics? Session => session;

    public override void LogEvent(string eventName, Dictionary<string, string> data) => session?.LogEvent(eventName, data);

    protected override void Awake()
    {
        var apiKey = IAP.SelectedStore() switch
        {
            PurchaseStore.GooglePlay => key_android,
            PurchaseStore.AppleAppStore => key_ios,
            _ => null,
        };
        session = SimulatedSessionAnalytics.Start(new SessionAnalyticsSettings
        {
            apiKey = apiKey,
            crashReporting = true,
            logging = true,
            verboseLogging = true,
            messaging = true,
        });
    }

    protected override void Start() => isReady = true;
}
