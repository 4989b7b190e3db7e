namespace Yardling.Engine.Diagnostics;

/// <summary>One line of the log, stamped with the game time and frame in which it was written.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, float GameTime, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => $"[{Frame} {GameTime:0.000}] warning: {Message}",
        LogLevel.Error => $"[{Frame} {GameTime:0.000}] error: {Message}",
        _ => $"[{Frame} {GameTime:0.000}] {Message}",
    };
}
