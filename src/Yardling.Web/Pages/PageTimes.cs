namespace Yardling.Web.Pages;

/// <summary>
/// Puts the times pages give their events (milliseconds of each page's own clock) on the game's
/// real-time clock. Each page's clock stands at a fixed distance from the game's: the smallest
/// seen between an event's time and the moment it reached the game, so no event is timed in the
/// future, and one that was held back on its way keeps the time it happened. A page's times never
/// run backwards.
/// </summary>
internal sealed class PageTimes
{
    private readonly Dictionary<int, (double Offset, double Latest)> pages = [];

    /// <summary>
    /// When, on the game's clock, the page's event of that page time happened, <paramref name="now"/>
    /// being the game's time as it arrives; none for an event without a time, which the game times
    /// by the frame that takes it.
    /// </summary>
    public float? GameTime(int page, double? pageMilliseconds, double now)
    {
        if (pageMilliseconds is not { } milliseconds || !double.IsFinite(milliseconds))
        {
            return null;
        }

        var seconds = milliseconds / 1000d;
        var (offset, latest) = pages.TryGetValue(page, out var clock) ? clock : (now - seconds, double.NegativeInfinity);
        offset = Math.Min(offset, now - seconds);
        var time = Math.Max(seconds + offset, latest);
        pages[page] = (offset, time);
        return (float)time;
    }

    public void Forget(int page) => pages.Remove(page);
}
