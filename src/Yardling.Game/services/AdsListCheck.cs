using System.Globalization;
using Yardling.Game.Core.Records;

namespace Yardling.Game.Services;

/// <summary>
/// Puts right the waits of a downloaded ads list that no promotion can be given: from none up to
/// a year between showings, and up to a day for a banner. A wait out of range goes back to the
/// entry's own default, so one bad number costs that number and not the list. Every other list
/// the server sends is taken as it is: an empty list is how the server switches the ad networks
/// off, and a list without entries leaves the built-in ids in charge.
/// </summary>
internal static class AdsListCheck
{
    /// <summary>The longest wait between showings of a promotion, in minutes: a year.</summary>
    public const int MaxDelayMinutes = 365 * 24 * 60;

    /// <summary>The longest a banner stays, in seconds: a day.</summary>
    public const int MaxBannerSeconds = 24 * 60 * 60;

    /// <summary>Brings the list's waits into range, in place; gives what was put right, for the log.</summary>
    public static List<string> Mend(RecordAds list)
    {
        var mended = new List<string>();
        var entries = list.ads ?? [];
        var defaults = new RecordAdsData();
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i] is not { } entry)
            {
                continue;
            }

            var where = "entry " + Number(i);
            if (entry.delay_mins is < 0 or > MaxDelayMinutes)
            {
                mended.Add(where + " waits " + Number(entry.delay_mins) + " minutes between showings; it waits " + Number(defaults.delay_mins));
                entry.delay_mins = defaults.delay_mins;
            }

            if (entry.banner_delay is < 0 or > MaxBannerSeconds)
            {
                mended.Add(where + " keeps its banner " + Number(entry.banner_delay) + " seconds; it keeps it " + Number(defaults.banner_delay));
                entry.banner_delay = defaults.banner_delay;
            }
        }

        return mended;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
