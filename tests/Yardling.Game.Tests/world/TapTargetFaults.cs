namespace Yardling.Game.Tests.World;

/// <summary>
/// The taps that still meet something else first, as the tap-target check finds them: what is
/// left to mend in the scenes. A fault mended comes off this list; a new one makes the check fail.
/// </summary>
internal static class TapTargetFaults
{
    public static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "location-11-night, action-get-scary-heart, at the end of the run from the entry for arrivals from location-4-night: the tap meets 'north wall of the corridor, section 3' first",
        "location-11-night, action-scary-keys-biology-get, from its standing place: the tap meets 'north wall of the corridor, section 1' first",
        "location-12, action-get-E-1, from its standing place: the tap meets 'walls' first",
        "location-12, action-get-E-2, from its standing place: the tap meets 'walls' first",
        "location-12, action-get-E-3, from its standing place: the tap meets 'walls' first",
        "location-12, action-kolbasa-dialog, from its standing place: the tap meets 'walls' first",
        "location-12, action-moto-bottles, from its standing place: the tap meets 'motorcycle' first",
        "location-12, action-tescha-dialog, from its standing place: the tap meets 'the dark entrance of house 5' first",
        "location-12-night, action-nobeer-12, from its standing place: the tap meets 'stall' first",
        "location-4, action-podsobka-notready, at the end of the run from the entry for arrivals from location-6: the tap meets 'staircase to the upper floors' first",
        "location-4, action-podsobka-notready, from its standing place: the tap meets 'staircase to the upper floors' first",
        "location-4-night, action-podsobka, at the end of the run from the entry for arrivals from location-11-night: the tap meets 'staircase to the upper floors' first",
        "location-5, action-school-nosmenka, at the end of the run from the entry for arrivals from location-4: the tap meets 'the girl on door duty' first",
        "location-6, action-engineer-done, at the end of the run from the entry for arrivals from location-4: the tap meets 'Pavel Andreevich under the sink' first",
        "location-9, action-girl-metall, at the end of the run from the entry for arrivals from location-10: the tap meets 'west garage 1' first",
        "location-9, action-girl-metall, at the end of the run from the entry for arrivals from location-12: the tap meets 'west garage 1' first",
        "location-9, action-girl-metall, from its standing place: the tap meets 'west garage 1' first",
        "location-9, action-girl-metall-2, at the end of the run from the entry for arrivals from location-10: the tap meets 'west garage 1' first",
        "location-9, action-girl-metall-2, at the end of the run from the entry for arrivals from location-12: the tap meets 'west garage 1' first",
        "location-9, action-girl-metall-2, from its standing place: the tap meets 'west garage 1' first",
        "location-9, action-girl-metall-talk, at the end of the run from the entry for arrivals from location-10: the tap meets 'west garage 1' first",
        "location-9, action-girl-metall-talk, at the end of the run from the entry for arrivals from location-12: the tap meets 'west garage 1' first",
    };
}
