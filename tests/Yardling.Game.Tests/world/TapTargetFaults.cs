namespace Yardling.Game.Tests.World;

/// <summary>
/// The taps that still meet something else first, as the tap-target check finds them: what is
/// left to mend in the scenes. A fault mended comes off this list; a new one makes the check fail.
/// </summary>
internal static class TapTargetFaults
{
    public static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "location-11-night, action-scary-keys-biology-get, from its standing place: the tap meets 'north wall of the corridor, section 1' first",
        "location-12, action-get-E-2, from its standing place: the tap meets 'walls' first",
        "location-12, action-kolbasa-dialog, from its standing place: the tap meets 'walls' first",
        "location-4, action-podsobka-notready, at the end of the run from the entry for arrivals from location-6: the tap meets 'staircase to the upper floors' first",
        "location-4, action-podsobka-notready, from its standing place: the tap meets 'staircase to the upper floors' first",
        "location-4-night, action-podsobka, at the end of the run from the entry for arrivals from location-11-night: the tap meets 'staircase to the upper floors' first",
    };
}
