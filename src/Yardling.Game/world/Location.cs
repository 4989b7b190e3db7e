using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Game.World;

/// <summary>The root component of a location scene; the class keeps the loaded location.</summary>
public class Location : Behaviour
{
    private static Location? current;

    /// <summary>The id of the location, from the location table.</summary>
    public string? location_id;

    /// <summary>The location of the loaded scene; absent during a restart and once its scene is gone.</summary>
    public static Location? currentLocation { get => current.Live(); set => current = value; }

    /// <summary>Makes the location the current one.</summary>
    public static void Register(Location location)
    {
        currentLocation = location;
        Log.Info("CurrentLocation=" + location.location_id);
    }

    [ResetsStaticState]
    internal static void ResetStatics() => current = null;
}
