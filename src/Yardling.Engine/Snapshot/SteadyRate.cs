namespace Yardling.Engine.Snapshot;

/// <summary>
/// Watches one number of an interface element that may change at a steady rate (the alpha of a
/// pulsing mark, the fill of a timer's bar): such a number is sent with its rate, and the page
/// moves it on by itself, so that its entry changes only when the number leaves the line the
/// rate describes.
/// </summary>
internal sealed class SteadyRate
{
    /// <summary>How far the number may stray from its line: less than a step of the page's 256 shades.</summary>
    private const float Tolerance = 0.001f;

    private float seen;
    private double seenAt = double.NegativeInfinity;
    private float rate;

    /// <summary>The rate the number kept to up to the last take: a pulse that starts over is likely to go on at it.</summary>
    private float? keptTo;

    /// <summary>Whether a number sent as <paramref name="shown"/>, moving on at its rate since its time when it has one, is the number now.</summary>
    public static bool Holds(float shown, float? rateShown, double? since, float now, double gameTime) =>
        rateShown is { } steady && since is { } from ? MathF.Abs(shown + (steady * (float)(gameTime - from)) - now) <= Tolerance : shown == now;

    /// <summary>
    /// Notes the number seen at the game time; gives the rate a new entry sends it with: the rate
    /// of the change since the last take when it goes on like the change before it, else none. A
    /// number that stood still before is not yet on the move: a step from rest too small to see
    /// (a bar that counts long seconds) would otherwise pass for a slow rate, sent on and off again.
    /// A number that jumps off a rate it kept to (a pulse starting over) is sent with that rate: when
    /// it goes on at it, the page is sent the pulse once, not again on each of the next two frames.
    /// </summary>
    public float? Note(float number, double gameTime)
    {
        var seconds = (float)(gameTime - seenAt);
        if (seconds <= 0f)
        {
            return null;
        }

        var now = (number - seen) / seconds;
        var steady = now != 0f && rate != 0f && MathF.Abs(now - rate) * seconds <= Tolerance;
        (seen, seenAt, rate) = (number, gameTime, now);
        // The rate kept to is offered once, on the frame the number leaves it: a number that goes on otherwise is sent as before.
        var offered = steady ? now : now == 0f ? null : keptTo;
        keptTo = steady ? now : null;
        return offered;
    }
}
