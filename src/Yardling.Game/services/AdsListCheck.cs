using System.Globalization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Services;

/// <summary>
/// Whether a downloaded ads list may replace the one the game has: it names at least one entry,
/// and its waits are times a promotion can be given, from none up to a year between showings and a
/// day for a banner.
/// </summary>
internal static class AdsListCheck
{
    /// <summary>The longest wait between showings of a promotion, in minutes: a year.</summary>
    public const int MaxDelayMinutes = 365 * 24 * 60;

    /// <summary>The longest a banner stays, in seconds: a day.</summary>
    public const int MaxBannerSeconds = 24 * 60 * 60;

    /// <summary>Why the list cannot be taken; none when it can.</summary>
    public static string? Problem(RecordAds list)
    {
        if (list.ads is not { Length: > 0 } entries)
        {
            return "it has no entry";
        }

        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            var where = "entry " + i.ToString(CultureInfo.InvariantCulture);
            if (entry is null)
            {
                return where + " is empty";
            }

            if (entry.delay_mins is < 0 or > MaxDelayMinutes)
            {
                return where + " waits " + entry.delay_mins.ToString(CultureInfo.InvariantCulture) + " minutes between showings";
            }

            if (entry.banner_delay is < 0 or > MaxBannerSeconds)
            {
                return where + " keeps its banner " + entry.banner_delay.ToString(CultureInfo.InvariantCulture) + " seconds";
            }
        }

        return null;
    }
}
