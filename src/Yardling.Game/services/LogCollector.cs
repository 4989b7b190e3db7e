using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Services;

/// <summary>The messages the error popup has shown this run, for the feedback mail.</summary>
public static class LogCollector
{
    private static List<RecordLog>? log;

    public static void Add(string? message) => (log ??= []).Add(new RecordLog { message = message, date = Time.UtcNow.ToFileTimeUtc() });

    /// <summary>The messages, oldest first; none before the first one.</summary>
    public static List<RecordLog>? GetLog() => log;

    [ResetsStaticState]
    internal static void ResetStatics() => log = null;
}
