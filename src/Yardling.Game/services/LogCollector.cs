using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Services;

/// <summary>The error messages shown to the player in this run, newest last; at most 101 are kept.</summary>
public static class LogCollector
{
    private const int KeptBeforeAdding = 100;

    private static List<RecordLog>? loglist;

    /// <summary>Keeps one message with the time it was shown, dropping the oldest beyond the limit.</summary>
    public static void Add(string? message)
    {
        var row = new RecordLog { message = message, date = Time.UtcNow.ToFileTimeUtc() };
        loglist ??= [];
        if (loglist.Count > KeptBeforeAdding)
        {
            loglist.RemoveAt(0);
        }

        loglist.Add(row);
    }

    /// <summary>The kept messages; none before the first one.</summary>
    public static List<RecordLog>? GetLog() => loglist;

    /// <summary>Every kept message as text, each followed by an empty line.</summary>
    public static string GetLogString()
    {
        var text = new StringBuilder();
        foreach (var row in loglist ?? [])
        {
            text.Append(row).Append("\n\n");
        }

        return text.ToString();
    }

    [ResetsStaticState]
    internal static void ResetStatics() => loglist = null;
}
