using Yardling.Engine.Core;

namespace Yardling.Game.Services;

/// <summary>
/// The analytics library that must pass a dependency check before use, as the game meets it
/// where the real one cannot run. The check ends on a worker thread with <see cref="status"/>;
/// with <see cref="holdCheck"/> set it waits until <see cref="FinishCheck"/> ends it on the
/// caller's thread. Events reach the default application and are kept in memory.
/// </summary>
public sealed class SimulatedCheckedAnalytics
{
    private const int KeptEvents = 1000;

    private static readonly object Gate = new();
    private static SimulatedCheckedAnalytics? defaultInstance;
    private static TaskCompletionSource<DependencyStatus>? heldCheck;

    /// <summary>What the check answers.</summary>
    public static DependencyStatus status = DependencyStatus.Available;

    /// <summary>Holds every check until <see cref="FinishCheck"/>.</summary>
    public static bool holdCheck;

    /// <summary>The default application, made on first use.</summary>
    public static SimulatedCheckedAnalytics DefaultInstance
    {
        get
        {
            lock (Gate)
            {
                return defaultInstance ??= new SimulatedCheckedAnalytics();
            }
        }
    }

    /// <summary>The events received, oldest first, at most the last 1000.</summary>
    public List<(string Name, AnalyticsParameter[] Parameters)> Logged { get; } = [];

    /// <summary>Checks the library's dependencies and fixes what it can; the answer may arrive on another thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (!holdCheck)
        {
            var answer = status;
            return Task.Run(() => answer);
        }

        heldCheck = new TaskCompletionSource<DependencyStatus>();
        return heldCheck.Task;
    }

    /// <summary>Ends a held check with this answer.</summary>
    public static void FinishCheck(DependencyStatus answer)
    {
        var check = heldCheck;
        heldCheck = null;
        check?.SetResult(answer);
    }

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        if (Logged.Count == KeptEvents)
        {
            Logged.RemoveAt(0);
        }

        Logged.Add((name, parameters));
    }

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        lock (Gate)
        {
            defaultInstance = null;
        }

        heldCheck = null;
        status = DependencyStatus.Available;
        holdCheck = false;
    }
}
