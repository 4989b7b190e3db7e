namespace Yardling.Engine.Timing;

/// <summary>
/// A calendar clock that starts at a fixed moment and moves with the engine's real time, plus
/// any jump a test makes (a player away for an hour, a clock set back).
/// </summary>
public sealed class SteadyUtcClock : IUtcClock
{
    private readonly DateTime start;
    private readonly Func<double> realSeconds;
    private TimeSpan offset;

    public SteadyUtcClock(DateTime startUtc, Func<double> realSeconds)
    {
        start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        this.realSeconds = realSeconds;
    }

    public static DateTime DefaultStart { get; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public DateTime UtcNow => start + offset + TimeSpan.FromSeconds(realSeconds());

    /// <summary>Moves the calendar without moving game or real time, as when the device sleeps or its clock is changed.</summary>
    public void Jump(TimeSpan by) => offset += by;
}
