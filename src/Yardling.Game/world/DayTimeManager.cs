using Yardling.Engine.Core;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;

namespace Yardling.Game.World;

/// <summary>
/// The game's clock: one game day of 24 hours passes in 900 seconds of game time. Every frame it
/// writes the hour into the account; an hour written from outside (an action's time of day, a
/// new game) restarts it from that hour. It lives under the root controller, so it runs across
/// location switches.
/// </summary>
public class DayTimeManager : Behaviour
{
    /// <summary>Seconds of game time a game day lasts: the account's day.</summary>
    public const float DaySeconds = Account.dayDurationReal;

    private static DayTimeManager? instance;

    /// <summary>The game time at which the current run of the clock began; -1 until the clock starts.</summary>
    public float startTime = -1f;

    /// <summary>The hour at that moment; -1 until the clock starts.</summary>
    public float startHour = -1f;

    /// <summary>The hour last computed or accepted; -1 until the first frame.</summary>
    public float hour = -1f;

    /// <summary>The fraction of the day, as this clock runs it: what follows the hour along keyframes follows this.</summary>
    public CycleClock DayClock { get; } = new(1f);

    /// <summary>The first clock made; a later one runs unregistered.</summary>
    public static DayTimeManager? Instance { get => instance.Live(); private set => instance = value; }

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    /// <summary>Moves the hour on from the start of the run and writes it into the account; past 24 it wraps.</summary>
    public void UpdateDayTime()
    {
        var now = Time.GameTime;
        var h = startHour + ((now - startTime) * 24f) / DaySeconds;
        hour = h;
        if (h > 24f)
        {
            h -= MathF.Floor(h / 24f) * 24f;
            hour = h;
        }

        Account.SetDayHour(h);
        RunDayClock();
    }

    /// <summary>An hour written from outside restarts the clock from it; the clock's own hour changes nothing.</summary>
    public void OnDayHourChanged(float hour)
    {
        if (hour == this.hour)
        {
            return;
        }

        Restart(hour);
    }

    /// <summary>A new game's hour restarts the clock, unless the clock stands at it already.</summary>
    public void OnAccountReset()
    {
        var h = Account.DayHour;
        if (h == hour)
        {
            return;
        }

        Restart(h);
    }

    protected override void Awake()
    {
        if (Instance is null)
        {
            Instance = this;
        }
    }

    protected override void Start()
    {
        startTime = Time.GameTime;
        startHour = Account.DayHour;
        Account.onDayHourChanged += OnDayHourChanged;
        Account.onReset += OnAccountReset;
        RunDayClock();
    }

    /// <summary>A clock switched off stands at its hour.</summary>
    protected override void OnDisable() => DayClock.Set(DayKeyframes.Rate(hour), Time.GameTime, 0f);

    protected override void Update() => UpdateDayTime();

    protected override void OnDestroy()
    {
        Account.onDayHourChanged -= OnDayHourChanged;
        Account.onReset -= OnAccountReset;
    }

    /// <summary>The day clock runs from the current run's start hour at the game day's pace.</summary>
    private void RunDayClock() => DayClock.Set(startHour / 24f, startTime, 1f / DaySeconds);

    private void Restart(float hour)
    {
        startHour = hour;
        this.hour = hour;
        startTime = Time.GameTime;
        RunDayClock();
    }
}
