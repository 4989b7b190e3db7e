namespace Yardling.Game.Tests.World;

/// <summary>
/// The taps that still meet something else first, as the tap-target check finds them: what is
/// left to mend in the scenes. A fault mended comes off this list; a new one makes the check fail.
/// </summary>
internal static class TapTargetFaults
{
    public static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "location-17, action-stakan-water, at the end of the run from the entry for arrivals from location-18: the tap meets 'the soda machine's empty glass holder' first",
    };
}
