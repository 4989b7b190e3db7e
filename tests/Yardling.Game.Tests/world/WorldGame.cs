using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Records;
using Yardling.Game.Tests.Services;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>
/// The game started headless through its own boot and start scenes, on a 1920 x 1080 phone
/// that is not Android (so the store keeps its files in the harness's data folder and the boot
/// scene waits for nothing), with plain location scenes registered for every location id.
/// </summary>
internal sealed class WorldGame : IDisposable
{
    /// <summary>Every location id of the table, in table order.</summary>
    public static readonly string[] LocationIds =
    [
        "location-1", "location-1-night", "location-2", "location-2-night", "location-3", "location-4", "location-4-night",
        "location-5", "location-5-night", "location-6", "location-6-night", "location-7", "location-7-night", "location-8",
        "location-8-night", "location-9", "location-9-night", "location-10", "location-11-night", "location-12",
        "location-12-night", "location-13", "location-14", "location-15", "location-15-night", "location-16", "location-17",
        "location-17-night", "location-18", "location-19", "location-20", "location-21", "location-22", "location-23",
        "location-99",
    ];

    public WorldGame(RuntimePlatform platform = RuntimePlatform.IOS, bool recordAnalytics = true)
    {
        Harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingTests", Platform = platform, ScreenWidth = 1920, ScreenHeight = 1080 },
            typeof(Root).Assembly);

        // The strings download goes to a test host that the fake web cannot reach, so the built-in strings serve.
        File.WriteAllText(Path.Combine(Harness.DataFolder, GameSettings.FileName), """{ "web_host": "files.velmora.test" }""");
        if (recordAnalytics)
        {
            Analytics = RecordingAnalytics.Install();
            GameObject.DontDestroyOnLoad(Analytics.GameObject);
        }
    }

    public EngineHarness Harness { get; }

    public RecordingAnalytics? Analytics { get; }

    public static Root Root => Root.Instance ?? throw new InvalidOperationException("the game has no root controller");

    public static Darkness Overlay => Darkness.Instance ?? throw new InvalidOperationException("the game has no fade overlay");

    /// <summary>Stops the game's clock, so that an hour a test sets stays as it is.</summary>
    public static void StopClock() => (DayTimeManager.Instance ?? throw new InvalidOperationException("the game has no clock")).Enabled = false;

    /// <summary>A location scene with nothing but its location and a camera.</summary>
    public static string LocationScene(string name) => $$"""
        { "objects": [
            { "name": "{{name}}", "components": [ { "type": "Location" } ] },
            { "name": "Main Camera", "tag": "MainCamera", "position": [0, 10, -10], "components": [ { "type": "Camera" } ] } ] }
        """;

    /// <summary>Leaves a save from an earlier run of the game, changed as the test needs it.</summary>
    public static void SeedSave(Action<RecordAccount> change)
    {
        Account.Init();
        change(Account.record!);
        Account.Save();
        Account.ResetStatics();
    }

    public void AddLocationScenes(params string[] ids)
    {
        foreach (var id in ids)
        {
            Scenes.Registry.Register(id, () => LocationScene(id));
        }
    }

    /// <summary>Starts the game as the host does and runs until the start scene's root controller is up.</summary>
    public void Boot()
    {
        GameEntry.Start(Harness.Runtime);
        Harness.RunUntil(() => Root.Instance is not null, 5f, "the root controller is up");
    }

    /// <summary>Boots with a scene for every location, runs until the first location has faded in, and closes the welcome message as a new player does.</summary>
    public void StartInFirstLocation()
    {
        AddLocationScenes(LocationIds);
        Boot();
        WaitForClearLocation("the first location has faded in");
        CloseWelcome();
    }

    /// <summary>Boots the real game in frames of 1/20 s into its own first location, the yard, and closes the welcome message.</summary>
    public void StartInYard()
    {
        Harness.FrameSeconds = 0.05f;
        Boot();
        WaitForClearLocation("the yard has faded in");
        CloseWelcome();
    }

    /// <summary>Presses OK on the welcome message of a first launch when it is open, and runs until it has closed.</summary>
    public void CloseWelcome()
    {
        if (MenuMessage.Instance is { isOn: true } welcome)
        {
            Harness.RunUntil(() => !welcome.isBusy, 1f, "the welcome message has opened");
            welcome.OnOk();
            Harness.RunUntil(() => !welcome.isOn, 1f, "the welcome message has closed");
        }
    }

    public void WaitForClearLocation(string what) =>
        Harness.RunUntil(() => Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear, 10f, what);

    /// <summary>
    /// Enters the scene at the given hour, so that the clock does not send the player on to its
    /// twin; the current location may cross into its own twin first as the hour turns.
    /// </summary>
    public void EnterAt(string scene, float hour)
    {
        Account.SetDayHour(hour);
        Harness.RunFrames(2);
        WaitForClearLocation("the hour has turned");
        if (Scenes.ActiveSceneName != scene)
        {
            SwitchTo(scene);
        }
    }

    /// <summary>Enters the scene at noon, or at 23 o'clock when it is a night twin.</summary>
    public void EnterScene(string scene) =>
        EnterAt(scene, string.IsNullOrEmpty(Locations.Instance!.GetLocation(scene)?.id_day) ? 12f : 23f);

    /// <summary>Switches and runs until the new location has loaded and faded in.</summary>
    public void SwitchTo(string location_id, bool actual = false)
    {
        if (actual)
        {
            Root.GoToActualLoaction(location_id);
        }
        else
        {
            Root.GoToLoaction(location_id);
        }

        Harness.RunUntil(() => Darkness.Instance?.state != DarknesState.FadingUp, 5f, "the screen is dark");
        WaitForClearLocation("the location " + location_id + " has faded in");
    }

    /// <summary>The start scene's popup of the given kind, which lasts the run.</summary>
    public static T Popup<T>()
        where T : Menu =>
        Root.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException("the start scene has no " + typeof(T).Name);

    /// <summary>Takes the start scene's popup of the given kind out of the game, as in a build without it.</summary>
    public static void RemovePopup<T>()
        where T : Menu => Component.DestroyImmediate(Popup<T>().GameObject);

    /// <summary>A new popup of the given kind under the root, so it lasts the run, with its message label.</summary>
    public static T AddPopup<T>()
        where T : Menu, new()
    {
        var gameObject = new GameObject(typeof(T).Name);
        gameObject.SetActive(false);
        gameObject.Transform.SetParent(Root.Transform, worldPositionStays: false);
        var label = new GameObject("message").AddComponent<Text>();
        label.Transform.SetParent(gameObject.Transform, worldPositionStays: false);
        var popup = gameObject.AddComponent<T>();
        popup.textMessage = label;
        gameObject.SetActive(true);
        return popup;
    }

    public void Dispose() => Harness.Dispose();
}
