using Yardling.Engine.Core;
using Yardling.Game.Core.Records;

namespace Yardling.Game.World;

/// <summary>
/// The built-in table of the 35 locations, with their day and night twins and their first-visit
/// messages. The order matters: the first row is where a new game starts, the second-to-last is
/// where the game-over location's back button leads. Look-ups return the first match.
/// </summary>
public sealed class Locations
{
    private static Locations? instance;

    /// <summary>The rows, in table order.</summary>
    public readonly List<RecordLocation> locations =
    [
        Row("location-1", night: "location-1-night"),
        Row("location-1-night", day: "location-1", firstMessage: "txt_location_1_night_first"),
        Row("location-2", night: "location-2-night"),
        Row("location-2-night", day: "location-2", firstMessage: "txt_location_2_night_first"),
        Row("location-3"),
        Row("location-4", night: "location-4-night", firstMessage: "txt_location_4_first"),
        Row("location-4-night", day: "location-4", firstMessage: "txt_location_4_night_first"),
        Row("location-5", night: "location-5-night"),
        Row("location-5-night", day: "location-5"),
        Row("location-6", night: "location-4-night"),
        Row("location-6-night", day: "location-4"),
        Row("location-7", night: "location-4-night"),
        Row("location-7-night", day: "location-7"),
        Row("location-8", night: "location-8-night"),
        Row("location-8-night", day: "location-8"),
        Row("location-9", night: "location-9-night"),
        Row("location-9-night", day: "location-9", firstMessage: "txt_location_9_night_first"),
        Row("location-10"),
        Row("location-11-night", day: "location-4"),
        Row("location-12", night: "location-12-night", firstMessage: "txt_location_12_first"),
        Row("location-12-night", day: "location-12"),
        Row("location-13"),
        Row("location-14", night: "location-12-night"),
        Row("location-15", night: "location-15-night", firstMessage: "txt_location_15_first"),
        Row("location-15-night", day: "location-15"),
        Row("location-16", firstMessage: "txt_location_16_first"),
        Row("location-17", night: "location-17-night", firstMessage: "txt_location_17_first"),
        Row("location-17-night", day: "location-17"),
        Row("location-18", night: "location-17-night", firstMessage: "txt_location_18_first"),
        Row("location-19", firstMessage: "txt_location_19_first"),
        Row("location-20", firstMessage: "txt_location_20_first"),
        Row("location-21", firstMessage: "txt_location_21_first"),
        Row("location-22", firstMessage: "txt_location_22_first"),
        Row("location-23", firstMessage: "txt_location_23_first"),
        Row("location-99"),
    ];

    private Locations()
    {
    }

    public static Locations? Instance => instance;

    /// <summary>Makes the table, unless it exists.</summary>
    public static void Init() => instance ??= new Locations();

    [ResetsStaticState]
    internal static void ResetStatics() => instance = null;

    public List<RecordLocation> GetLocations() => locations;

    public RecordLocation? GetLocation(string? id) => locations.Find(row => row.id is not null && row.id == id);

    public RecordLocation? GetLocationByScene(string? scene) => locations.Find(row => row.scene is not null && row.scene == scene);

    /// <summary>The position of the first row with the id, from 0; -1 when there is none.</summary>
    public int GetLocationIndex(string? location_id) => locations.FindIndex(row => row.id is not null && row.id == location_id);

    /// <summary>Every location's scene is named as its id.</summary>
    private static RecordLocation Row(string id, string? night = null, string? day = null, string? firstMessage = null) => new()
    {
        id = id,
        scene = id,
        id_night = night,
        id_day = day,
        first_message_key = firstMessage,
    };
}
