using Yardling.Engine.Timing;

namespace Yardling.Game.Core;

/// <summary>
/// The time stamps of the records: UTC file times, signed counts of 100-nanosecond ticks since
/// 1601-01-01 00:00 UTC.
/// </summary>
public static class FileTime
{
    private static readonly long LastInCalendar = DateTime.MaxValue.ToFileTimeUtc();

    /// <summary>The file time as a UTC date; a stamp outside the calendar (a damaged save) is taken as its nearest end.</summary>
    public static DateTime ToDateTime(long fileTime) => DateTime.FromFileTimeUtc(Math.Clamp(fileTime, 0, LastInCalendar));

    /// <summary>
    /// The date and time in the device culture's general form, for log lines; a stamp outside the
    /// calendar shows as its number instead of failing the log line.
    /// </summary>
    public static string ToText(long fileTime) =>
        fileTime >= 0 && fileTime <= LastInCalendar
            ? ToDateTime(fileTime).ToString(Time.Culture)
            : fileTime.ToString(Time.Culture);
}
