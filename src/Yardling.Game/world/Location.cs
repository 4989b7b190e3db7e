using System.Globalization;
using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Services;
using Yardling.Game.UI;

namespace Yardling.Game.World;

/// <summary>
/// The root component of a location scene. Before its first frame it finds its row of the
/// location table by the scene's name, becomes the current location, starts its ambient sound,
/// places the avatar and the camera at the entry place of the location the player came from (or
/// at the pose saved here), records a first visit and shows the location's message, then
/// announces that it is ready. From then on it sends the player to its day or night twin once
/// the hour crosses the border. The class keeps the loaded location.
/// </summary>
public class Location : Behaviour
{
    private static Location? current;

    /// <summary>The location's ambient sound.</summary>
    public AudioClip? soundEnvironment;

    /// <summary>An hour at which the sky of this location stays; -1 for none.</summary>
    public float fixedDayHour = -1f;

    /// <summary>The id of the location, from the location table; the scene data's value when the table lacks the scene.</summary>
    public string? location_id;

    /// <summary>Set from creation until the arrival is done, and again once the location has asked for its twin.</summary>
    public bool isBusy;

    /// <summary>Set when the arrival was the first visit.</summary>
    public bool isFirstOpen;

    /// <summary>The last turn of the hour that sent the player on: the location he left and the twin it asked for.</summary>
    private static (string? From, string To)? hourTurn;

    private RecordLocation? recordLocation;

    /// <summary>The frame in which the arrival was done; -1 before.</summary>
    private int arrivalFrame = -1;

    /// <summary>The hour's turn brought the player here and he kept the pose he had in the twin.</summary>
    private bool keptPoseAsTheHourTurned;

    /// <summary>
    /// The player is just arriving (this frame or the next) because the hour turned, standing
    /// where he stood in the twin: what he was standing at is no news and does not set itself off
    /// again. An arrival through a gate, or at an entry place, brings him somewhere new.
    /// </summary>
    public bool IsArrivingAsTheHourTurned => keptPoseAsTheHourTurned && Time.FrameCount - arrivalFrame <= 1;

    public delegate void OnReady();

    /// <summary>Raised when a location has finished its arrival.</summary>
    public static event OnReady? onReady;

    /// <summary>The location of the loaded scene; absent during a restart and once its scene is gone.</summary>
    public static Location? currentLocation { get => current.Live(); set => current = value; }

    public string? LocationId => location_id;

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
        hourTurn = null;
    }

    /// <summary>Puts the avatar on the place's avatar marker and, when the main camera is an orbit camera, the camera on its camera marker.</summary>
    public void PlaceAvatarTo(LocationEnterPlace? place)
    {
        if (place is null)
        {
            return;
        }

        if (place.avatarPlace.Live() is { } avatarPlace)
        {
            AvatarController.Instance?.RelocateAvatar(avatarPlace.Transform.Position, avatarPlace.Transform.Rotation);
        }

        if (place.cameraPlace.Live() is { } cameraPlace && OrbitCamera() is { } camera)
        {
            camera.Transform.Position = cameraPlace.Transform.Position;
        }
    }

    /// <summary>Places the avatar at the entry place for arrivals from that location.</summary>
    public void PlaceAvatarToGateFrom(string? location_id) => PlaceAvatarTo(LocationEnterPlace.GetPlace(location_id));

    /// <summary>
    /// Keeps the camera's height over the avatar within the heights that the scene's entry places
    /// give their cameras over their avatars: a height outside them becomes their middle. The
    /// camera's x and z are never changed.
    /// </summary>
    protected virtual Vector3 CorrectCamPlace(Vector3 camPlace)
    {
        var places = LocationEnterPlace.LivePlaces.Where(place => place.cameraPlace.Live() is not null && place.avatarPlace.Live() is not null).ToList();
        if (places.Count == 0 || AvatarController.Instance?.avatar.Live() is not { } body)
        {
            return camPlace;
        }

        var a = body.Transform.Position.y;
        var low = float.MaxValue;
        var high = float.MinValue;
        foreach (var place in places)
        {
            var h = a + GetDH(place);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }

        if (camPlace.y < low || camPlace.y > high)
        {
            camPlace.y = (low + high) / 2f;
        }

        return camPlace;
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
        SoundManager.InstanceMusic?.StartSound(soundEnvironment);
        var turnedHere = hourTurn is (var from, var to) && from == Root.PreviousLocationId && to == location_id;
        hourTurn = null;
        if (ChoosePose() is { } pose)
        {
            keptPoseAsTheHourTurned = turnedHere && pose.Saved;
            AvatarController.Instance?.RelocateAvatar(pose.Avatar, pose.Rotation);
            if (OrbitCamera() is { } camera)
            {
                camera.Transform.Position = CorrectCamPlace(pose.Camera);
            }
        }

        RecordFirstVisit();
        ShowMessage();
        arrivalFrame = Time.FrameCount;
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
        hourTurn = (row.id, target);
        Root.Instance?.GoToLoaction(target);
    }

    private static float GetDH(LocationEnterPlace place) => place.cameraPlace!.Transform.Position.y - place.avatarPlace!.Transform.Position.y;

    /// <summary>The main camera when it is an orbit camera.</summary>
    private static Camera? OrbitCamera() => Camera.Main is { } main && main.GetComponent<CameraRotor3D>() is not null ? main : null;

    private static string? TwinForTheHour(RecordLocation row)
    {
        if (!Account.IsDay && !string.IsNullOrEmpty(row.id_night))
        {
            return row.id_night;
        }

        return Account.IsDay && !string.IsNullOrEmpty(row.id_day) ? row.id_day : null;
    }

    /// <summary>
    /// The entry place for the location the player came from; back in the very location he left
    /// (a hunter caught him and sent him back), the entry place farthest from the hunters rather
    /// than the pose saved where he was caught; else the pose saved in this location or its twin
    /// (<c>Saved</c>), else none.
    /// </summary>
    private (Vector3 Avatar, Quaternion Rotation, Vector3 Camera, bool Saved)? ChoosePose()
    {
        var place = LocationEnterPlace.GetPlace(Root.PreviousLocationId);
        if (place is null && Root.PreviousLocationId is { } previous && previous == location_id)
        {
            place = PlaceFarthestFromHunters();
        }

        if (place is not null && place.avatarPlace.Live() is { } avatarPlace && place.cameraPlace.Live() is { } cameraPlace)
        {
            return (avatarPlace.Transform.Position, avatarPlace.Transform.Rotation, cameraPlace.Transform.Position, false);
        }

        Log.Info("LocationEnterPlace.GetPlace is null");
        var saved = Account.GetAvatarState();
        var row = RecordLocation;
        if (saved is not null && saved.location_id is not null
            && (saved.location_id == location_id || saved.location_id == row?.id_day || saved.location_id == row?.id_night))
        {
            return (saved.position, saved.rotation, saved.cam_position, true);
        }

        Log.Error("hasPlace is null");
        return null;
    }

    /// <summary>The entry place whose avatar marker stands farthest from the nearest hunter; the first one when there are no hunters; none without entry places.</summary>
    private static LocationEnterPlace? PlaceFarthestFromHunters()
    {
        var hunters = GameObject.FindObjectsOfType<PersonControllerHunter>()
            .Select(hunter => hunter.avatar.Live()?.Transform.Position ?? hunter.Transform.Position)
            .ToList();
        return LocationEnterPlace.LivePlaces
            .Where(place => place.avatarPlace.Live() is not null && place.cameraPlace.Live() is not null)
            .OrderByDescending(place => hunters.Count == 0 ? 0f : hunters.Min(hunter => Vector3.Distance(hunter, place.avatarPlace!.Transform.Position)))
            .FirstOrDefault();
    }

    /// <summary>A location the account has not opened yet is opened, saved and reported with the whole minutes played until now.</summary>
    private void RecordFirstVisit()
    {
        if (location_id is null || Account.IsLocationOpen(location_id))
        {
            return;
        }

        isFirstOpen = true;
        Account.OpenLocation(location_id);
        Account.Save();
        var played = Root.Instance?.TotalGameDuration ?? Account.GetStoredTotalGameDuration();
        var duration = Math.Round(played / 60.0, MidpointRounding.ToEven) * 60.0;
        Analytics.SendEvent("open_locations", "location_id", location_id);
        Analytics.SendEvent("open_location_" + location_id, "duration", duration.ToString("0", CultureInfo.InvariantCulture));
    }

    /// <summary>The first-visit message on a first visit, else the location's other message, when the row has one.</summary>
    private void ShowMessage()
    {
        var row = RecordLocation;
        var key = isFirstOpen ? row?.first_message_key : row?.message_key;
        Log.Info(location_id + " isFirstOpen=" + (isFirstOpen ? "True" : "False") + " message_key=" + key);
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        if (MenuMessage.Instance is not { } message)
        {
            Log.Warning("Location: there is no message popup, so the message " + key + " is not shown");
            return;
        }

        message.SwitchOn(RecordLocalization.GetStringLoc(key).getString(), static () => { }, null);
    }
}
