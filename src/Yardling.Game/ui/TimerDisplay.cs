using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Localization;

namespace Yardling.Game.UI;

/// <summary>
/// A clock text: the time left until <see cref="timeTo"/>, or with <see cref="freeCount"/> the
/// time since <see cref="timeFrom"/>. It looks at the clock again every second, or every minute
/// while more than an hour and less than a day is left. A countdown that has run out raises
/// <see cref="onComplete"/> once (and hides the timer when asked), then keeps looking each
/// second without raising it again until it is started anew.
/// </summary>
public class TimerDisplay : Behaviour
{
    /// <summary>The time as text; required.</summary>
    public Text? textTimer;

    public DateTime timeFrom;
    public DateTime timeTo;

    /// <summary>Hide the timer's object when a countdown ends.</summary>
    public bool hideOnComplete;

    /// <summary>Count up from <see cref="timeFrom"/> instead of down to <see cref="timeTo"/>.</summary>
    public bool freeCount;

    /// <summary>Real time since start-up of the next look at the clock; 0 or less while the timer is stopped.</summary>
    public float nextCheckTime = float.MaxValue;

    /// <summary>The countdown has ended and its event was raised.</summary>
    public bool finished;

    public delegate void OnComplete(TimerDisplay timer);

    public event OnComplete? onComplete;

    /// <summary>Counts down to the second time (both UTC).</summary>
    public void StartTimer(DateTime timeFromUTC, DateTime timeToUTC, bool hideOnComplete)
    {
        timeFrom = timeFromUTC;
        timeTo = timeToUTC;
        this.hideOnComplete = hideOnComplete;
        freeCount = false;
        StartTimer();
    }

    /// <summary>Counts down to the second time (UTC file times); ignored unless both are set.</summary>
    public void StartTimer(long timeFrom, long timeTo, bool hideOnComplete)
    {
        if (timeFrom > 0 && timeTo > 0)
        {
            StartTimer(FileTime.ToDateTime(timeFrom), FileTime.ToDateTime(timeTo), hideOnComplete);
        }
    }

    /// <summary>Counts up from the moment (UTC).</summary>
    public void StartTimer(DateTime date)
    {
        timeFrom = date;
        hideOnComplete = false;
        freeCount = true;
        StartTimer();
    }

    /// <summary>Counts up from the moment (a UTC file time); ignored unless it is set.</summary>
    public void StartTimer(long timeFrom)
    {
        if (timeFrom > 0)
        {
            StartTimer(FileTime.ToDateTime(timeFrom));
        }
    }

    /// <summary>Starts again with the stored times.</summary>
    public void StartTimer()
    {
        finished = false;
        Check();
    }

    public void StopTimer()
    {
        finished = true;
        nextCheckTime = -1f;
    }

    /// <summary>
    /// A span as the timer shows it: days and hours from a day on ("1d 01h"), hours and minutes
    /// from an hour on ("2h 05min"), minutes and seconds from a minute on ("01:30"), else the seconds.
    /// </summary>
    public static string SpanToText(TimeSpan span)
    {
        if (span.TotalDays >= 1d)
        {
            return Whole(span.Days) + Unit("txt_d") + " " + TwoDigits(span.Hours) + Unit("txt_h");
        }

        if (span.TotalHours >= 1d)
        {
            return Whole(span.Hours) + Unit("txt_h") + " " + TwoDigits(span.Minutes) + Unit("txt_min");
        }

        if (span.TotalMinutes >= 1d)
        {
            return TwoDigits(span.Minutes) + ":" + TwoDigits(span.Seconds);
        }

        return Whole(span.Seconds);
    }

    protected override void OnEnable() => Check();

    protected override void Update()
    {
        if (nextCheckTime > 0f && Time.RealTime >= nextCheckTime)
        {
            Check();
        }
    }

    private void Check()
    {
        var now = Time.UtcNow;
        var span = freeCount ? now - timeFrom : timeTo - now;
        if (span >= TimeSpan.Zero)
        {
            if (!GameObject.ActiveSelf)
            {
                GameObject.SetActive(true);
            }

            if (textTimer is not null)
            {
                textTimer.text = SpanToText(span);
            }

            finished = false;
            var slow = span > TimeSpan.FromHours(1) && span < TimeSpan.FromHours(24);
            nextCheckTime = Time.RealTime + (slow ? 60f : 1f);
            return;
        }

        nextCheckTime = Time.RealTime + 1f;
        if (finished)
        {
            return;
        }

        finished = true;
        if (hideOnComplete)
        {
            GameObject.SetActive(false);
        }

        onComplete?.Invoke(this);
    }

    private static string Unit(string key) => RecordLocalization.getStringLoc(key).getString() ?? string.Empty;

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string TwoDigits(int value) => value.ToString("00", CultureInfo.InvariantCulture);
}
