namespace Yardling.Engine.Snapshot;

/// <summary>
/// An interface element whose alpha changes at a steady rate (a pulsing mark, a fade) is sent with
/// that rate, and the page fades it on by itself: its entry changes only when the alpha leaves the
/// line the rate describes.
/// </summary>
internal static class SteadyFade
{
    /// <summary>How far the alpha may stray from its line: less than a step of the page's 256 shades.</summary>
    private const float Tolerance = 0.001f;

    /// <summary>Whether the entry shows this alpha at the game time, fading at its rate when it has one.</summary>
    public static bool Shows(InterfaceElementSnapshot entry, float alpha, float gameTime) =>
        entry.AlphaRate is { } rate && entry.AlphaSince is { } since
            ? MathF.Abs(entry.Alpha + (rate * (gameTime - since)) - alpha) <= Tolerance
            : entry.Alpha == alpha;

    /// <summary>
    /// Notes the alpha seen at the game time; gives the rate a new entry fades at: the rate of the
    /// change since the last take when it goes on like the change before it, else none.
    /// </summary>
    public static float? Note(ElementRecord record, float alpha, float gameTime)
    {
        var seconds = gameTime - record.AlphaSeenAt;
        var rate = seconds > 0f ? (alpha - record.AlphaSeen) / seconds : 0f;
        var steady = rate != 0f && MathF.Abs(rate - record.AlphaRate) * seconds <= Tolerance;
        if (seconds > 0f)
        {
            record.AlphaRate = rate;
            record.AlphaSeen = alpha;
            record.AlphaSeenAt = gameTime;
        }

        return steady ? rate : null;
    }
}
