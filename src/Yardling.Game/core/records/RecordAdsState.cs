using System.Globalization;
using Yardling.Engine.Timing;

namespace Yardling.Game.Core.Records;

/// <summary>The display state of one own promotion: whether the player tapped it and when it last showed.</summary>
[Serializable]
public class RecordAdsState
{
    public string? ads_id;
    public bool clicked;

    /// <summary>When the promotion last showed, as a UTC file time.</summary>
    public long date;

    /// <summary>Ends with the minutes and seconds parts (not totals) of the time since the last showing.</summary>
    public override string ToString()
    {
        var elapsed = Time.UtcNow - FileTime.ToDateTime(date);
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{{ads_id={ads_id}, clicked={(clicked ? "True" : "False")}, date={FileTime.ToText(date)}, mins={elapsed.Minutes}, secs={elapsed.Seconds}}}");
    }
}
