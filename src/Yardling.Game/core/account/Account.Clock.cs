using Yardling.Engine.Timing;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// Stamina, the hour, the play time, the bank's ad timer and the builds.
/// </summary>
public static partial class Account
{
    /// <summary>Changes stamina within 0 to 10 and stamps the time of the change, also when nothing changed.</summary>
    public static void AddStamina(float dstamina)
    {
        var account = Current;
        account.stamina = MathF.Max(0f, MathF.Min(stamina_max_base, account.stamina + dstamina));
        account.stamina_date = NowFileTime();
    }

    /// <summary>Stores the hour as given, not brought below 24, and announces it.</summary>
    public static void SetDayHour(float dayHour)
    {
        Current.dayHour = dayHour;
        onDayHourChanged?.Invoke(dayHour);
    }

    public static float GetStoredTotalGameDuration() => record?.totalGameDuration ?? -1f;

    public static void AddTotalGameDuration(float dsec)
    {
        if (record is not null)
        {
            record.totalGameDuration += dsec;
        }
    }

    public static void SetIAPAdsTime() => Current.iap_ads_time = NowFileTime();

    public static long GetIAPAdsTime() => record?.iap_ads_time ?? -1;

    /// <summary>Whether the bank may pay for an ad again: never paid, or more than 24 hours ago.</summary>
    public static bool IAPAdsReady()
    {
        if (record is null)
        {
            return false;
        }

        if (record.iap_ads_time == 0)
        {
            return true;
        }

        var hours = (Time.UtcNow - FileTime.ToDateTime(record.iap_ads_time)).TotalHours;
        return hours > iap_ads_delay;
    }

    public static void SetCurrentBuild() => SetCurrentBuild(build);

    public static void SetCurrentBuild(int build) => Current.current_build = build;

    public static int GetCurrentBuild() => record?.current_build ?? -1;

    public static int GetInstalledBuild() => record?.installed_build ?? -1;
}
