namespace Yardling.Game.Services;

/// <summary>How the session analytics library is started.</summary>
public sealed class SessionAnalyticsSettings
{
    public string? apiKey;
    public bool crashReporting;
    public bool logging;
    public bool verboseLogging;
    public bool messaging;
}
