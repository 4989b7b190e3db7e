/*
 * Forwards to the logger of whichever runtime is current at each call, holding nothing itself.
 */
using Yardling.Engine.Core;

namespace Yardling.Engine.Diagnostics;

/// <summary>Writes to the current engine's log.</summary>
public static class Log
{
    public static void Info(string message) => Runtime.Current.Logger.Write(LogLevel.Info, message);

    public static void Warning(string message) => Runtime.Current.Logger.Write(LogLevel.Warning, message);

    public static void Error(string message) => Runtime.Current.Logger.Write(LogLevel.Error, message);

    /// <summary>
    /// The logger's live list, not a copy: a write during enumeration breaks it.
    /// </summary>
    public static IReadOnlyList<LogEntry> Entries => Runtime.Current.Logger.Entries;
}
