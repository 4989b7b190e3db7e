using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Timing;

namespace Yardling.Game.Services;

/// <summary>
/// The session analytics library as the game meets it where the real one cannot run: a session
/// started with an API key gets a session id (without a key it stays "0"), and events are kept in
/// memory in the order they arrive. <see cref="sessionIdOnStart"/> tells it which id to report.
/// </summary>
public sealed class SimulatedSessionAnalytics
{
    private const int KeptEvents = 1000;

    private SimulatedSessionAnalytics(SessionAnalyticsSettings settings, string sessionId)
    {
        Settings = settings;
        SessionId = sessionId;
    }

    /// <summary>The id the next keyed session reports; none: one made from the start time.</summary>
    public static string? sessionIdOnStart;

    public SessionAnalyticsSettings Settings { get; }

    /// <summary>The current session's id; "0" while there is no session.</summary>
    public string SessionId { get; set; }

    /// <summary>The events received, oldest first, at most the last 1000.</summary>
    public List<(string Name, Dictionary<string, string> Data)> Logged { get; } = [];

    public static SimulatedSessionAnalytics Start(SessionAnalyticsSettings settings)
    {
        var id = string.IsNullOrEmpty(settings.apiKey)
            ? "0"
            : sessionIdOnStart ?? Time.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        return new SimulatedSessionAnalytics(settings, id);
    }

    public void LogEvent(string eventName, Dictionary<string, string> parameters)
    {
        if (Logged.Count == KeptEvents)
        {
            Logged.RemoveAt(0);
        }

        Logged.Add((eventName, parameters));
    }

    [ResetsStaticState]
    internal static void ResetStatics() => sessionIdOnStart = null;
}
