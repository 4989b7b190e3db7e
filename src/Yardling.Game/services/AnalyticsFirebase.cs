using Yardling.Engine.Diagnostics;

namespace Yardling.Game.Services;

/// <summary>
/// The analytics service whose library must pass its dependency check first. The check may end
/// on a worker thread; it then only takes the default application and sets the ready flag, which
/// the main thread reads each frame. A failed check leaves the service not ready for the run.
/// </summary>
public class AnalyticsFirebase : Analytics
{
    /// <summary>The dependency check passed.</summary>
    public volatile bool isReady;

    private volatile SimulatedCheckedAnalytics? app;

    /// <summary>The answer of a failed check, until the main thread has logged it.</summary>
    private volatile string? failedStatus;

    public override string AnalyticsName => "AnalyticsFirebase";

    public override bool IsReady => isReady;

    public override void LogEvent(string eventName, Dictionary<string, string> data) =>
        app?.LogEvent(eventName, [.. data.Select(entry => new AnalyticsParameter(entry.Key, entry.Value))]);

    protected override void Awake() =>
        SimulatedCheckedAnalytics.CheckAndFixDependenciesAsync().ContinueWith(
            check => OnDependenciesChecked(check.Result),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously | TaskContinuationOptions.OnlyOnRanToCompletion,
            TaskScheduler.Default);

    private void OnDependenciesChecked(DependencyStatus status)
    {
        if (status == DependencyStatus.Available)
        {
            app = SimulatedCheckedAnalytics.DefaultInstance;
            isReady = true;
            return;
        }

        failedStatus = status.ToString();
    }

    protected override void Update()
    {
        if (failedStatus is { } status)
        {
            failedStatus = null;
            Log.Error("AnalyticsFirebase: could not resolve all dependencies: " + status);
        }

        base.Update();
    }
}
