/*
 * Checks what an arrival in a location does with the avatar's pose, the camera, the visit record,
 * the sound, the entry places and the portals. The constructor starts a game, and each test then
 * registers the scenes it needs through AddScene, before switching to them, as a scene is built
 * from the registry on the switch. Results are read from the avatar, the camera, the analytics
 * lines and the log. The test framework makes a new instance for each case, so each has its own
 * WorldGame, but Account, Root and Location are static, which is why the class belongs to the
 * EngineState collection.
 */
using System.Globalization;
using Yardling.Engine.Audio;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Scenes;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// Arrivals in locations of the started game, with the clock stopped. The locations under test
/// have a ground, a walk area from (-20, -20) to (20, 20), the avatar at the scene's pose, the
/// orbit camera and the entry places each test gives them; every other location is plain.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class LocationArrivalTests : IDisposable
{
    /// <summary>
    /// Has to equal the avatar's position in the scene text of AddScene; change the two together.
    /// </summary>
    private static readonly Vector3 ScenePose = new(5f, 0f, 5f);

    private readonly WorldGame game = new();

    public LocationArrivalTests()
    {
        // An eighth of a second is exact in binary, so eight frames add up to 1 s with no rounding
        // error.
        Harness.FrameSeconds = 0.125f;
        game.StartInFirstLocation();
        WorldGame.StopClock();
    }

    private EngineHarness Harness => game.Harness;

    /// <summary>
    /// Looked up on each use, because every scene brings its own avatar and a kept reference would
    /// point to the one left behind.
    /// </summary>
    private static Person Body => AvatarController.Instance!.avatar!;

    private static Vector3 CameraPosition => Camera.Main!.Transform.Position;

    public void Dispose() => game.Dispose();

    /// <summary>An entry place for arrivals from a location: the avatar's marker at the point with the yaw, the camera's the given height above it, 6 behind.</summary>
    private static string EntryPlace(string from, float x, float z, float yaw, float cameraHeight, string avatarPlace = "avatar place") => $$"""
        { "name": "from {{from}}", "components": [ { "type": "LocationEnterPlace", "fields": { "location_id": "{{from}}", "avatarPlace": "{{from}}-{{avatarPlace}}", "cameraPlace": "{{from}}-camera" } } ],
          "children": [
            { "id": "{{from}}-{{avatarPlace}}", "name": "{{avatarPlace}}", "position": [{{N(x)}}, 0, {{N(z)}}], "rotation": [0, {{N(yaw)}}, 0] },
            { "id": "{{from}}-camera", "name": "camera place", "position": [{{N(x)}}, {{N(cameraHeight)}}, {{N(z - 6f)}}] } ] },
        """;

    /// <summary>
    /// The numbers go into JSON, which takes only a decimal point: under a culture with a decimal
    /// comma, -7.5 would become -7,5 and break the position array.
    /// </summary>
    private static string N(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers a location scene with the avatar and the orbit camera, and more objects of its own.</summary>
    private static void AddScene(string id, string objects = "", string location = "Location", string locationFields = "{}") =>
        Scenes.Registry.Register(id, () => $$"""
            { "objects": [
                { "name": "{{id}}", "components": [ { "type": "{{location}}", "fields": {{locationFields}} } ] },
                { "name": "ground", "tag": "Ground", "position": [0, -0.5, 0], "scale": [100, 1, 100], "components": [ { "type": "BoxCollider" }, { "type": "Ground" } ] },
                { "id": "walk-area", "name": "walk area", "components": [ { "type": "MovingSquares" } ], "children": [
                    { "name": "area corner", "position": [-20, 0, -20], "components": [ { "type": "MovingPathPoint", "fields": { "next": ["far"] } } ] },
                    { "id": "far", "name": "area far corner", "position": [20, 0, 20], "components": [ { "type": "MovingPathPoint" } ] } ] },
                {{objects}}
                { "id": "avatar", "name": "avatar", "template": "world/avatar", "position": [5, 0, 5], "overrides": { "AvatarController": { "movingPath": "walk-area" } } },
                { "name": "main camera", "template": "world/main-camera", "position": [5, 4, -1] } ] }
            """);

    [Fact]
    public void An_arrival_from_a_neighbour_stands_the_avatar_and_the_camera_at_its_entry_place()
    {
        // Two places, so that the choice matters. The one for location-2 puts the avatar at (-4,
        // 0, 8) and the camera at z = 8 - 6 = 2 and height 3; the one for location-3 would put him
        // at (10, 0, -3).
        AddScene("location-1", EntryPlace("location-2", -4f, 8f, 90f, 3f) + EntryPlace("location-3", 10f, -3f, 0f, 7f));
        game.SwitchTo("location-2");
        // The game's start has already written to the log, so only entries after this count are
        // searched.
        var before = Harness.Log.Count;

        game.SwitchTo("location-1");

        Assert.Equal("location-2", Root.PreviousLocationId);
        Assert.Equal(new Vector3(-4f, 0f, 8f), Body.Transform.Position);
        Assert.Equal(90f, Body.Transform.EulerAngles.y, 3);
        Assert.Equal(new Vector3(-4f, 3f, 2f), CameraPosition);
        Assert.DoesNotContain(Harness.Log.Skip(before), e => e.Message.StartsWith("LocationEnterPlace.GetPlace is null", StringComparison.Ordinal));
    }

    /// <summary>
    /// The entry places' cameras stand at heights 3 and 7. A saved 4 lies between them and is kept,
    /// while 10 and 2 lie outside and both become 5, halfway between, not the nearer end of the
    /// range.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f)]
    [InlineData(4f, 4f)]
    [InlineData(2f, 5f)]
    public void A_saved_pose_in_this_location_is_taken_with_the_camera_s_height_kept_within_the_entry_places_range(float savedHeight, float height)
    {
        // The places are for location-6 and location-8, and the player comes from neither. The
        // lookup therefore finds none and the saved pose is used, while the places still give the
        // range of camera heights.
        AddScene("location-5", EntryPlace("location-6", 0f, 0f, 0f, 3f) + EntryPlace("location-8", 0f, 10f, 0f, 7f));
        Account.SetAvatarState("location-5", new Vector3(-3f, 0f, -2f), Quaternion.Euler(0f, 45f, 0f), new Vector3(-3f, savedHeight, -8f));

        game.SwitchTo("location-5");

        Assert.True(Harness.LogContains("LocationEnterPlace.GetPlace is null"));
        Assert.Equal(new Vector3(-3f, 0f, -2f), Body.Transform.Position);
        Assert.Equal(45f, Body.Transform.EulerAngles.y, 3);
        Assert.Equal(new Vector3(-3f, height, -8f), CameraPosition);
    }

    [Fact]
    public void A_pose_saved_in_the_day_twin_is_taken_in_the_night_one_even_a_hair_above_the_ground()
    {
        AddScene("location-2-night");
        // The pose is saved under location-2 and must serve location-2-night. Its y of 2e-7 stands
        // for a position that is not exactly on the ground.
        Account.SetAvatarState("location-2", new Vector3(-7.5f, 2e-7f, 3f), Quaternion.Identity, new Vector3(-7.5f, 4f, -3f));
        Account.SetDayHour(23f);
        var before = Harness.Log.Count;

        game.SwitchTo("location-2-night");

        // Compared by distance: whether the height is kept at 2e-7 or set to 0, it is within 1e-4,
        // which an exact comparison would not allow.
        Assert.True(Vector3.Distance(new Vector3(-7.5f, 0f, 3f), Body.Transform.Position) < 1e-4f, $"the avatar stands at {Body.Transform.Position}");
        Assert.DoesNotContain(Harness.Log.Skip(before), e => e.Message == "hasPlace is null");
    }

    [Fact]
    public void Without_an_entry_place_or_a_pose_saved_here_the_avatar_stays_where_the_scene_puts_it()
    {
        AddScene("location-4-night");
        // Saved under location-6, which is neither location-4-night nor location-4, so it must be
        // passed over. If it were used, the avatar would stand at x = -3 instead of 5.
        Account.SetAvatarState("location-6", new Vector3(-3f, 0f, -2f), Quaternion.Identity, new Vector3(0f, 9f, 0f));
        Account.SetDayHour(23f);

        // By night the school's upper floor turns into the night school at once.
        game.SwitchTo("location-6");
        game.WaitForClearLocation("the night school has faded in");
        // The way here takes two switches, and a clear screen alone does not tell which of them is
        // done, so the id is checked with it.
        Harness.RunUntil(() => Location.currentLocation?.location_id == "location-4-night" && Darkness.Instance!.state == DarknesState.Clear, 5f, "the night school is up");

        // The second switch counts as coming from location-6, for which the registered scene has
        // no entry place. With no fitting pose either, the error below is logged and the scene's
        // own positions remain.
        Assert.Equal("location-6", Root.PreviousLocationId);
        Assert.True(Harness.LogContains("hasPlace is null", LogLevel.Error));
        Assert.Equal(ScenePose, Body.Transform.Position);
        Assert.Equal(new Vector3(5f, 4f, -1f), CameraPosition);
    }

    [Fact]
    public void A_first_visit_is_recorded_reported_and_greeted_and_a_later_visit_is_not()
    {
        var message = WorldGame.Popup<MenuMessage>();
        game.SwitchTo("location-4");

        Assert.True(Location.currentLocation!.isFirstOpen);
        Assert.True(Account.IsLocationOpen("location-4"));
        // Read back from the save file, so the visit is shown to be stored and not merely held in
        // memory.
        Assert.Contains("location-4", ReadSave().locations_open!);
        Assert.Contains("open_locations location_id=location-4", game.Analytics!.Lines);
        Assert.Contains(game.Analytics.Lines, line => line.StartsWith("open_location_location-4 duration=", StringComparison.Ordinal));
        Assert.True(message.isOn);
        Assert.Equal(Localized("txt_location_4_first"), message.textMessage!.text);
        Assert.True(Harness.LogContains("location-4 isFirstOpen=True message_key=txt_location_4_first"));

        message.SwitchOff();
        Harness.RunFor(1f);
        game.SwitchTo("location-3");
        // Counted after the stop in location-3, because that arrival may send lines of its own.
        var sent = game.Analytics.Lines.Count;
        game.SwitchTo("location-4");

        Assert.False(Location.currentLocation!.isFirstOpen);
        Assert.False(message.isOn);
        Assert.Equal(sent, game.Analytics.Lines.Count);
        Assert.True(Harness.LogContains("location-4 isFirstOpen=False message_key="));
    }

    /// <summary>
    /// Minutes are rounded to the nearest, and halves to the even one: 89 s is 1.48 minutes and
    /// gives 60, 150 s is 2.5 and gives 120, 210 s is 3.5 and gives 240. Rounding halves up would
    /// give 180 for 150 s.
    /// </summary>
    [Theory]
    [InlineData(89f, "60")]
    [InlineData(150f, "120")]
    [InlineData(210f, "240")]
    public void A_first_visit_reports_the_play_time_in_whole_minutes_rounded_to_the_even_one(float played, string duration)
    {
        // The arrival's work follows the load's completion within the same frame.
        WorldGame.Root.onLocationLoaded += () => Account.record!.totalGameDuration = played - (Time.GameTime - WorldGame.Root.startSessionTime);

        // The handler above sets the stored total so that total and running session add up to the
        // wanted time: with 20 s of session and 150 wanted, it stores 130. It has to be attached
        // before this switch.
        game.SwitchTo("location-9");

        Assert.Contains("open_location_location-9 duration=" + duration, game.Analytics!.Lines);
    }

    [Fact]
    public void The_location_hands_its_ambient_sound_to_the_music_channel()
    {
        AddScene("location-3", locationFields: """{ "soundEnvironment": "sounds/ambient/yard-day" }""");

        game.SwitchTo("location-3");
        // The clip is looked for only after 1.5 s, to give the music channel time to change over.
        // Its name is the last part of the path in soundEnvironment.
        Harness.RunFor(1.5f);

        Assert.True(Harness.LogContains("StartSound name=Root clip=yard-day"));
        Assert.Equal("yard-day", SoundManager.InstanceMusic!.GetComponent<AudioSource>()!.clip!.Name);
    }

    [Fact]
    public void The_place_registered_last_for_a_location_is_used_and_stays_when_the_one_it_replaced_goes()
    {
        var first = NewPlace("location-2");
        var second = NewPlace("location-2");
        var other = NewPlace("location-3");

        Assert.Same(second, LocationEnterPlace.GetPlace("location-2"));
        // Removing the replaced place must not take the newer entry for the same location with it,
        // as a removal by id alone would.
        Component.Destroy(first.GameObject);
        // The destruction is carried through by running a frame, so the lookup is checked only
        // after it.
        Harness.RunFrame();

        Assert.Same(second, LocationEnterPlace.GetPlace("location-2"));
        Assert.Same(other, LocationEnterPlace.GetPlace("location-3"));
        Component.Destroy(second.GameObject);
        Harness.RunFrame();
        // The last holder is gone and the earlier one does not come back; an id that never had a
        // place gives null just the same.
        Assert.Null(LocationEnterPlace.GetPlace("location-2"));
        Assert.Null(LocationEnterPlace.GetPlace("location-7"));
    }

    [Fact]
    public void A_portal_fires_within_its_radius_and_again_only_after_the_avatar_went_beyond_1_2_times_it()
    {
        // No scene answers to location-11, so each firing fails with an error line and leaves the
        // avatar here. That makes firings countable without a switch.
        AddScene("location-5", """{ "name": "portal", "position": [0, 0, 0], "components": [ { "type": "Portal", "fields": { "target_location_id": "location-11", "radius": 5 } } ] },""");
        game.SwitchTo("location-5");
        var portal = GameObject.FindObjectOfType<Portal>()!;

        // Places the avatar at a distance along x from the portal at the origin, runs one frame
        // and returns how many firings it caused.
        int FiresAt(float distance)
        {
            var before = Attempts();
            Body.Transform.Position = new Vector3(distance, 0f, 0f);
            Harness.RunFrame();
            return Attempts() - before;
        }

        // The elements are evaluated in order, so they form one walk. With radius 5, 5.01 is
        // outside and 5 fires; 3 and 5.9 do not, as the avatar has not been beyond 5 × 1.2 = 6;
        // 6.1 makes the portal ready again and 4.9 fires.
        Assert.Equal([0, 1, 0, 0, 0, 1], new[] { FiresAt(5.01f), FiresAt(5f), FiresAt(3f), FiresAt(5.9f), FiresAt(6.1f), FiresAt(4.9f) });
        Assert.True(portal.isActivated);
        Assert.Equal(DarknesState.Clear, Darkness.Instance!.state);
    }

    [Fact]
    public void A_portal_sends_the_player_to_the_target_s_twin_for_the_hour()
    {
        AddScene("location-5", """{ "name": "portal", "position": [0, 0, 20], "components": [ { "type": "Portal", "fields": { "target_location_id": "location-2", "radius": 2 } } ] },""");
        game.SwitchTo("location-5");
        Account.SetDayHour(5.5f);
        Location.currentLocation!.isBusy = true;

        // 1.5 from the portal at z = 20, inside its radius of 2. The portal names location-2, but
        // at 5.5 the night twin has to come up.
        Body.Transform.Position = new Vector3(0f, 0f, 18.5f);
        game.WaitForClearLocation("the portal's target has faded in");
        Harness.RunUntil(() => Location.currentLocation?.location_id == "location-2-night", 5f, "the street at night is up");

        // The day street was not recorded as a stop in between.
        Assert.Equal("location-5", Root.PreviousLocationId);
    }

    [Fact]
    public void The_game_over_location_goes_back_to_the_last_location_before_it_or_starts_a_new_game_without_asking()
    {
        AddScene("location-99", location: "LocationGameOver");
        game.SwitchTo("location-99");
        var end = (LocationGameOver)Location.currentLocation!;
        // A bare animator put in as the panel, so that its TriggerHistory shows which triggers
        // OnBack sets.
        var panel = end.GameObject.AddComponent<Yardling.Engine.Animation.Animator>();
        end.uiAnimator = panel;
        var cameraBefore = CameraPosition;

        end.OnBack();
        game.WaitForClearLocation("the last location before the end has faded in");
        // The way back leads to location-23, although the player entered the end from the first
        // location.
        Harness.RunUntil(() => Location.currentLocation?.location_id == "location-23", 5f, "location-23 is up");
        Assert.Equal(["close"], panel.TriggerHistory);

        game.SwitchTo("location-99");
        // The second visit has to put the camera where the first one did, whatever location-23 did
        // with it.
        Assert.Equal(cameraBefore, CameraPosition);
        // Something for the new game to lose: without a tool, the empty list at the end would
        // prove nothing.
        Account.AddTool(ToolType.Bottle_1, false);
        ((LocationGameOver)Location.currentLocation!).OnRestart();
        Harness.RunUntil(() => Location.currentLocation?.location_id == "location-1" && Darkness.Instance!.state == DarknesState.Clear, 5f, "a new game has begun");

        Assert.Empty(Account.GetTools() ?? []);
    }

    /// <summary>
    /// The holder is inactive while the component is added, so the place wakes only after
    /// location_id is set. Were it active from the start, the place would register before its id
    /// was known.
    /// </summary>
    private static LocationEnterPlace NewPlace(string from)
    {
        var holder = new GameObject("from " + from);
        holder.SetActive(false);
        var place = holder.AddComponent<LocationEnterPlace>();
        place.location_id = from;
        holder.SetActive(true);
        return place;
    }

    /// <summary>
    /// Counts over the whole log, so callers take the difference between two calls.
    /// </summary>
    private int Attempts() => Harness.Log.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("no location found for actual_location_id=", StringComparison.Ordinal));

    private static string? Localized(string key) => RecordLocalization.GetStringLoc(key).getString();

    /// <summary>
    /// Loads the file itself and bypasses the record that Account holds in memory.
    /// </summary>
    private static RecordAccount ReadSave() => (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Account.FileName)!;
}
