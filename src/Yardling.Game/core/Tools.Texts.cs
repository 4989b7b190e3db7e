using System.Globalization;
using System.Text;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Localization;

namespace Yardling.Game.Core;

/// <summary>
/// Texts of money, distances, durations and numbers, with the units of the account's language.
/// </summary>
public static partial class Tools
{
    public const int minSecs = 60;
    public const int hourSecs = 3600;
    public const int daySecs = 86400;

    /// <summary>
    /// In-game money as roubles and kopecks with the units of the account's language, each part
    /// signed, as "1 руб 50 коп"; "0 коп" for nothing; with the suffix, " " and "СССР" follow.
    /// </summary>
    public static string IngameToString(int value, bool ussrSfxOn)
    {
        var negative = value < 0;
        var amount = Math.Abs((long)value);
        var roubles = amount / 100;
        var kopecks = amount % 100;
        var text = new StringBuilder();
        if (roubles > 0)
        {
            AppendSigned(text, negative, roubles).Append(' ').Append(Localized("txt_rub"));
            if (kopecks > 0)
            {
                text.Append(' ');
            }
        }

        if (kopecks > 0 || roubles == 0)
        {
            AppendSigned(text, negative, kopecks).Append(' ').Append(Localized("txt_kop"));
        }

        if (ussrSfxOn)
        {
            text.Append(' ').Append(Localized("txt_ussr"));
        }

        return text.ToString();
    }

    /// <summary>Whole kilometres and the metres left over, with the short units; "0" metres for no distance.</summary>
    public static string MetersToString(float distance)
    {
        if (distance <= 0f)
        {
            return "0" + Localized("txt_meters_short");
        }

        var kilometres = (int)MathF.Floor(distance / 1000f);
        var metres = (int)MathF.Floor(distance - kilometres * 1000f);
        var text = new StringBuilder();
        if (kilometres > 0)
        {
            text.Append(Number(kilometres)).Append(Localized("txt_km_short"));
        }

        if (metres > 0)
        {
            text.Append(' ').Append(Number(metres)).Append(Localized("txt_meters_short"));
        }

        return text.ToString();
    }

    /// <summary>
    /// A duration in days, hours, minutes and seconds, each part only when above 0: with the
    /// short units right after the numbers, or with the plural forms of the long units.
    /// </summary>
    public static string SecondsToString(float timeSec, bool shortMode)
    {
        var (days, hours, minutes, seconds) = Split(timeSec);
        var text = new StringBuilder();
        if (days > 0)
        {
            AppendUnit(text, days, shortMode ? "txt_days_short" : PluralKey("txt_days_", days), shortMode);
        }

        if (hours > 0)
        {
            if (days > 0)
            {
                text.Append(' ');
            }

            AppendUnit(text, hours, shortMode ? "txt_hours_short" : PluralKey("txt_hours_", hours), shortMode);
        }

        if (minutes > 0)
        {
            if (hours > 0)
            {
                text.Append(' ');
            }

            AppendUnit(text, minutes, shortMode ? "txt_mins_short" : PluralKey("txt_mins_", minutes), shortMode);
        }

        if (seconds > 0)
        {
            text.Append(Number(seconds)).Append(Localized(shortMode ? "txt_secs_short" : "txt_secs"));
        }

        return text.ToString();
    }

    /// <summary>
    /// A compact duration: days and hours, hours and minutes, minutes and seconds as "01:05"
    /// (or "01 05" without the colon), or the seconds with their unit.
    /// </summary>
    public static string SecondsToString(float timeSec, bool doubleDot, bool longLabels)
    {
        var (days, hours, minutes, _) = Split(timeSec);
        if (timeSec > daySecs)
        {
            return Number(days) + Localized("txt_days_short") + " " + TwoDigits(hours) + Localized("txt_hours_short");
        }

        if (timeSec > hourSecs)
        {
            return Number(hours) + Localized("txt_hours_short") + " " + TwoDigits(minutes) + Localized("txt_mins_short");
        }

        if (timeSec > minSecs)
        {
            var wholeMinutes = (int)MathF.Floor(timeSec / minSecs);
            return TwoDigits(wholeMinutes) + (doubleDot ? ":" : " ") + TwoDigits(CeilSeconds(timeSec - wholeMinutes * minSecs));
        }

        return Number(CeilSeconds(timeSec)) + " " + Localized("txt_secs_short");
    }

    /// <summary>A duration in two parts for a two-field display; the second part is absent above a day.</summary>
    public static void SecondsToString(float timeSec, out string part1, out string? part2)
    {
        var (days, hours, minutes, _) = Split(timeSec);
        if (timeSec > daySecs)
        {
            part1 = Number(days) + Localized("txt_days_short") + " " + TwoDigits(hours) + Localized("txt_hours_short");
            part2 = null;
        }
        else if (timeSec > hourSecs)
        {
            part1 = Number(hours);
            part2 = TwoDigits(minutes);
        }
        else if (timeSec > minSecs)
        {
            var wholeMinutes = (int)MathF.Floor(timeSec / minSecs);
            part1 = TwoDigits(wholeMinutes);
            part2 = TwoDigits(CeilSeconds(timeSec - wholeMinutes * minSecs));
        }
        else
        {
            part1 = "00";
            part2 = TwoDigits(CeilSeconds(timeSec));
        }
    }

    /// <summary>The number's text with its fraction cut so that about count digits show, then the suffix.</summary>
    public static string FloatToString(float f, int count, string sfx)
    {
        var text = f.ToString(Time.Culture);
        if (text.Length > count + 1)
        {
            var dot = text.IndexOf('.', StringComparison.Ordinal);
            var whole = dot < 0 ? text.Length : dot;
            text = whole < count ? text[..(dot + 1 + count - whole)] : text[..whole];
        }

        return text + sfx;
    }

    /// <summary>A count as "9999", "12.3K" or "4.56M".</summary>
    public static string IntToString(int val) => val switch
    {
        < 10000 => Number(val),
        < 1000000 => FloatToString(val / 1000f, 3, "K"),
        _ => FloatToString(val / 1000000f, 3, "M"),
    };

    public static string FloatToString(float f) => f.ToString(Time.Culture).Replace(",", ".", StringComparison.Ordinal);

    public static string DoubleToString(double d) => d.ToString(Time.Culture).Replace(",", ".", StringComparison.Ordinal);

    public static double StringToDouble(string? str) => str is null ? 0d : double.Parse(str, CultureInfo.InvariantCulture);

    /// <summary>The form of a unit's plural for a count: 1 as in "день", 2 as in "дня", 3 as in "дней".</summary>
    internal static int PluralForm(int n)
    {
        if (n is >= 5 and <= 20)
        {
            return 3;
        }

        return (n % 10) switch
        {
            1 => 1,
            >= 2 and <= 4 => 2,
            _ => 3,
        };
    }

    private static string Localized(string key) => RecordLocalization.GetStringLoc(key).getString() ?? string.Empty;

    private static StringBuilder AppendSigned(StringBuilder text, bool negative, long count) =>
        text.Append(negative ? "-" : string.Empty).Append(count.ToString(CultureInfo.InvariantCulture));

    private static void AppendUnit(StringBuilder text, int count, string key, bool shortMode)
    {
        text.Append(Number(count));
        if (!shortMode)
        {
            text.Append(' ');
        }

        text.Append(Localized(key));
    }

    private static string PluralKey(string prefix, int count) => prefix + PluralForm(count).ToString(CultureInfo.InvariantCulture);

    private static (int Days, int Hours, int Minutes, int Seconds) Split(float timeSec)
    {
        var days = (int)MathF.Floor(timeSec / daySecs);
        var rest = timeSec - days * (float)daySecs;
        var hours = (int)MathF.Floor(rest / hourSecs);
        rest -= hours * (float)hourSecs;
        var minutes = (int)MathF.Floor(rest / minSecs);
        rest -= minutes * (float)minSecs;
        return (days, hours, minutes, (int)MathF.Floor(rest));
    }

    private static int CeilSeconds(float seconds) => (int)MathF.Ceiling(seconds);

    private static string Number(int value) => value.ToString(Time.Culture);

    private static string TwoDigits(int value) => value.ToString("D2", Time.Culture);
}
