using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Scenes;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;

namespace Yardling.Game.World;

/// <summary>
/// The root component of a location scene. It finds its row of the location table by the
/// scene's name, becomes the current location, announces that it is ready, and from then on
/// sends the player to its day or night twin once the hour crosses the border. The class keeps
/// the loaded location.
/// </summary>
public class Location : Behaviour
{
    private static Location? current;

    /// <summary>The id of the location, from the location table.</summary>
    public string? location_id;

    /// <summary>Set from creation until the arrival is done, and again once the location has asked for its twin.</summary>
    public bool isBusy;

    private RecordLocation? recordLocation;

    public delegate void OnReady();

    /// <summary>Raised when a location has finished its arrival.</summary>
    public static event OnReady? onReady;

    /// <summary>The location of the loaded scene; absent during a restart and once its scene is gone.</summary>
    public static Location? currentLocation { get => current.Live(); set => current = value; }

    /// <summary>The location's row, looked up by its id at first use.</summary>
    public RecordLocation? RecordLocation => recordLocation ??= Locations.Instance?.GetLocation(location_id);

    /// <summary>Makes the location the current one.</summary>
    public static void Register(Location location)
    {
        currentLocation = location;
        Log.Info("CurrentLocation=" + location.location_id);
    }

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        current = null;
        onReady = null;
    }

    protected override void Awake() => isBusy = true;

    protected override void Start()
    {
        var sceneName = Scenes.ActiveSceneName;
        var row = Locations.Instance?.GetLocationByScene(sceneName);
        if (row is null)
        {
            Log.Error("no location found for scene name = " + sceneName);
        }
        else
        {
            location_id = row.id;
        }

        Register(this);
        isBusy = false;
        onReady?.Invoke();
    }

    protected override void Update()
    {
        var row = RecordLocation;
        if (isBusy || row is null)
        {
            return;
        }

        var target = TwinForTheHour(row);
        if (target is null || target == row.id)
        {
            return;
        }

        // Stored under this location's id, so the twin finds the avatar's pose through its own day or night id.
        isBusy = true;
        Account.SaveCurrentAvatarState();
        Root.Instance?.GoToLoaction(target);
    }

    private static string? TwinForTheHour(RecordLocation row)
    {
        if (!Account.IsDay && !string.IsNullOrEmpty(row.id_night))
        {
            return row.id_night;
        }

        return Account.IsDay && !string.IsNullOrEmpty(row.id_day) ? row.id_day : null;
    }
}
