namespace Yardling.Engine.Timing;

/// <summary>
/// A clock that comes round: it read <see cref="Reading"/> at the game time <see cref="Since"/>
/// and moves on by <see cref="Rate"/> a second of game time, back to 0 at <see cref="Period"/>.
/// Values that follow it along keyframes (<see cref="KeyframeTrack"/>) can be worked out by
/// anyone who knows the clock and the keyframes, so the page is sent them once, not every frame.
/// </summary>
public sealed class CycleClock(float period)
{
    public float Reading { get; private set; }

    public double Since { get; private set; }

    /// <summary>How far the reading moves a second of game time; 0 for a clock that stands.</summary>
    public float Rate { get; private set; }

    public float Period { get; } = period;

    /// <summary>Counts the times the clock was set anew.</summary>
    internal int Version { get; private set; }

    /// <summary>Sets the clock to read <paramref name="reading"/> at <paramref name="since"/>, moving on at <paramref name="rate"/>; the same setting changes nothing.</summary>
    public void Set(float reading, double since, float rate)
    {
        if (reading == Reading && since == Since && rate == Rate)
        {
            return;
        }

        (Reading, Since, Rate) = (reading, since, rate);
        Version++;
    }

    /// <summary>The reading at the game time, within 0 and the period.</summary>
    public float ReadingAt(double gameTime)
    {
        var reading = Reading + (Rate * (gameTime - Since));
        return (float)(reading - (Math.Floor(reading / Period) * Period));
    }
}
