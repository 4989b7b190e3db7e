using Yardling.Engine.Core;

namespace Yardling.Game.World;

/// <summary>
/// An entry place of a location: where the avatar stands, and where the camera is, when the
/// player arrives from the named location. Entry places register themselves while they exist;
/// for each location from which one arrives the registry keeps the place registered last.
/// </summary>
public class LocationEnterPlace : Behaviour
{
    private static List<LocationEnterPlace>? places;

    /// <summary>The location from which an arrival uses this place.</summary>
    public string? location_id;

    /// <summary>Its position is where the camera is put.</summary>
    public GameObject? cameraPlace;

    /// <summary>Its position and rotation are where the avatar is put and how it is turned.</summary>
    public GameObject? avatarPlace;

    /// <summary>The live place registered for arrivals from that location, or none.</summary>
    public static LocationEnterPlace? GetPlace(string? location_id)
    {
        var index = GetPlaceIndex(location_id);
        return index < 0 ? null : places![index];
    }

    /// <summary>The live places in the registry, in their order.</summary>
    public static IEnumerable<LocationEnterPlace> LivePlaces => places?.Where(IsAlive) ?? [];
    [ResetsStaticState]
    internal static void ResetStatics() => places = null;

    protected override void Awake() => Register(this);

    protected override void OnDestroy() => UnRegister(this);

    private static int GetPlaceIndex(string? location_id)
    {
        if (places is null)
        {
            return -1;
        }

        return places.FindIndex(place => IsAlive(place) && place.location_id == location_id);
    }

    private static void Register(LocationEnterPlace place)
    {
        places ??= [];
        var index = GetPlaceIndex(place.location_id);
        if (index >= 0)
        {
            places[index] = place;
        }
        else
        {
            places.Add(place);
        }
    }

    /// <summary>Removes the place itself; a place that was replaced leaves the one that replaced it registered.</summary>
    private static void UnRegister(LocationEnterPlace place) => places?.Remove(place);
}
