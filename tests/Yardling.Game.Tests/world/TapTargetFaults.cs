namespace Yardling.Game.Tests.World;

/// <summary>
/// The taps that still meet something else first, as the tap-target check finds them: what is
/// left to mend in the scenes. A fault mended comes off this list; a new one makes the check fail.
/// </summary>
internal static class TapTargetFaults
{
    public static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "location-14, action-veteran-food, at the end of the run from the entry for arrivals from location-12: the tap meets 'hallway wall, south' first",
        "location-17, action-stakan-water, at the end of the run from the entry for arrivals from location-18: the tap meets 'the soda machine's empty glass holder' first",
        "location-6, action-flower-water-1, at the end of the run from the entry for arrivals from location-7: the tap meets 'north wall of the corridor, section 2' first",
        "location-6, action-get-scary-heart-notready, at the end of the run from the entry for arrivals from location-4: the tap meets 'north wall of the corridor, section 3' first",
    };
}
