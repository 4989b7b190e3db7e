using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Input;
using Yardling.Engine.Platform;
using Yardling.Engine.Routines;
using Yardling.Engine.Scenes;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.MiniGames;
using Yardling.Game.Services;
using Yardling.Game.Story;
using Yardling.Game.UI;

namespace Yardling.Game.World;

/// <summary>
/// The one persistent controller of the game. It lives in the start scene, survives every scene
/// load, starts every subsystem in a fixed order, hosts what must outlive a location (other
/// subsystems' components and timed routines), keeps the session's play-time clock, regenerates
/// stamina once a second, switches locations behind the fade overlay, and handles the first
/// location, the restart, quitting, the hardware keys and the pause button. The game cannot run
/// without it, so a start of it that fails ends the game's start.
/// </summary>
[Essential]
public class Root : Behaviour
{
    private const string WelcomeMessageKey = "txt_welcome_message";
    private const string UnreadableSaveKey = "txt_save_unreadable_kept";
    private const string RestartWarningKey = "txt_restart_game_warning";

    private static Root? instance;
    private static string? previousLocationId;

    /// <summary>The pending scene load of the current switch, or none.</summary>
    public SceneLoadOperation? loadSceneOperation;

    /// <summary>Cleared the first time a location becomes ready.</summary>
    public bool isFirst = true;

    /// <summary>The game time from which play time has not yet been added to the stored total.</summary>
    public float startSessionTime;

    /// <summary>The interface event system kept under the root.</summary>
    public EventSystem? eventSystem;

    private Routine? ieAddStamina;
    private AndroidButtons? androidButtons;

    /// <summary>The location a switch is under way to, from its request until its scene has loaded.</summary>
    private string? switchTarget;

    /// <summary>The scene the switch under way loads once the screen is dark.</summary>
    private string? switchScene;

    /// <summary>A gate earned while another location was already loading: taken as soon as that one is ready.</summary>
    private string? pendingGate;

    /// <summary>Counts the switches begun, so that the fade of one that was replaced loads nothing.</summary>
    private int switchesBegun;

    /// <summary>A new game darkens the screen before it asks for the first location.</summary>
    private bool restarting;

    /// <summary>Whether the player has been told that his save could not be read and was put aside.</summary>
    private bool unreadableSaveTold;

    public delegate void OnLocationLoaded();

    /// <summary>Raised after a location scene has finished loading.</summary>
    public event OnLocationLoaded? onLocationLoaded;

    public static Root? Instance { get => instance.Live(); private set => instance = value; }

    /// <summary>
    /// Whether the player is on his way to another location: from the switch's request (or a new
    /// game's) until its scene has loaded. The location he leaves runs on meanwhile, behind the fade.
    /// </summary>
    public bool IsSwitchingLocation => switchTarget is not null || restarting;

    /// <summary>The location that was loaded when the last switch was requested; none when none was.</summary>
    public static string? PreviousLocationId => previousLocationId;

    /// <summary>Seconds played: the stored total and the game time of this session not yet added to it.</summary>
    public float TotalGameDuration => Account.GetStoredTotalGameDuration() + (Time.GameTime - startSessionTime);

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        instance = null;
        previousLocationId = null;
    }

    /// <summary>Switches to the location with exactly this id.</summary>
    public void GoToLoaction(string? location_id) => GoToLoaction(location_id, false);

    /// <summary>Switches to the location's day or night twin for the current hour.</summary>
    public void GoToActualLoaction(string? location_id) => GoToLoaction(location_id, true);

    /// <summary>
    /// Sends the player through the gate of an action he has performed. The gate is never lost to
    /// another switch: it takes the place of one that has not begun loading, and follows one
    /// whose location is already loading as soon as that location is ready.
    /// </summary>
    public void GoThroughGate(string? location_id) => GoToLoaction(location_id, false, SwitchKind.Gate);

    public void RestartGame() => RestartGame(true);

    /// <summary>Starts a new game behind the overlay, keeping the money earned; asks first when told to.</summary>
    public void RestartGame(bool submission_required)
    {
        if (!submission_required)
        {
            DoRestartGame();
            return;
        }

        var submit = MenuSubmit.Instance;
        if (submit is null)
        {
            Log.Warning("Root.RestartGame: there is no confirmation popup to ask with, so the game is not restarted");
            return;
        }

        submit.SwitchOn(Localized(RestartWarningKey), DoRestartGame, static () => { });
    }

    public void QuitGame() => App.Quit();

    /// <summary>Opens the pause menu unless it is on.</summary>
    public void PauseButton()
    {
        if (MenuPause.Instance is { isOn: false } pause)
        {
            pause.SwitchOn();
        }
    }

    /// <summary>Keeps one interface event system, directly under the root, and destroys the others.</summary>
    public void CheckEventSystems()
    {
        var found = GetComponentsInChildren<EventSystem>();
        if (found.Count == 0)
        {
            return;
        }

        if (eventSystem.Live() is null)
        {
            eventSystem = found[0];
            if (eventSystem.GameObject != GameObject)
            {
                eventSystem.Transform.SetParent(Transform, worldPositionStays: false);
            }
        }

        foreach (var other in found)
        {
            if (other != eventSystem)
            {
                Log.Info("destroy eventSystem: " + other.Name);
                Destroy(other.GameObject);
            }
        }
    }

    protected virtual void onAndroidHome() => Log.Info("Menu.onAndroidHome");

    /// <summary>The back key opens the pause menu when no popup is open; an open popup handles the key itself.</summary>
    protected virtual void onAndroidEscape()
    {
        Log.Info("Menu.onAndroidEscape");
        if (Menu.OpenMenuCount() == 0)
        {
            MenuPause.Instance?.SwitchOn();
        }
    }

    protected virtual void onAndroidMenu() => Log.Info("Menu.onAndroidMenu");

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Log.Error("Root.Instance is already in scene!");
            DestroyImmediate(GameObject);
            return;
        }

        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        Runtime.App.ScreenMaySleep = false;

        Account.Init();
        NavigationManager.Init();
        Analytics.Init();
        TutorManager.Init();
        BANNER.Init(false);
        SoundManager.Init();

        // Subscribed first, so a table that is ready within its own start is not missed.
        RecordLocalization.onReady += OnLocalizationReady;
        RecordLocalization.Init();
        IAP.Init();
        IAPManager.Init();
        Locations.Init();

        Location.onReady += OnLocationReady;

        // The task engine checks the graph's states as it is made, so the graph comes first.
        ActionsManager.Init();
        TasksManager.Init();
    }

    protected override void OnEnable()
    {
        startSessionTime = Time.GameTime;
        AddStamina();
    }

    protected override void Start()
    {
        Analytics.SendEvent("Game.Start", "version", Account.version);
        Analytics.SendEvent("Game.Start", new Dictionary<string, string>
        {
            ["version"] = Account.version,
            ["time"] = Time.LocalNow.ToString(Time.Culture),
        });
    }

    protected override void Update() => CheckAndroidButtons();

    protected override void OnDisable()
    {
        StopRoutine(ieAddStamina);
        ieAddStamina = null;
        AddPlayTimeSinceSessionStart();
        Account.Save();
    }

    protected override void OnApplicationQuit()
    {
        Log.Info("Root.OnApplicationQuit");
        AddPlayTimeSinceSessionStart();
        Account.SaveCurrentAvatarState();
        MiniGame.OnQuitApplication();
        Account.Save();
    }

    private static string? Localized(string key) => RecordLocalization.GetStringLoc(key).getString();

    private void AddPlayTimeSinceSessionStart()
    {
        Account.AddTotalGameDuration(Time.GameTime - startSessionTime);
        startSessionTime = Time.GameTime;
    }

    private void GoToLoaction(string? location_id, bool dayNight) => GoToLoaction(location_id, dayNight, SwitchKind.Request);

    private void GoToLoaction(string? location_id, bool dayNight, SwitchKind kind)
    {
        var actual = dayNight ? GetDayNightLocation(location_id) : location_id;
        Log.Info("GoToLoaction: actual_location_id=" + actual + " for location_id=" + location_id);
        Log.Info("IsDay=" + (Account.IsDay ? "True" : "False") + " hour=" + Account.DayHour.ToString(CultureInfo.InvariantCulture));
        var row = Locations.Instance?.GetLocation(actual);
        if (row is null)
        {
            Log.Error("no location found for actual_location_id=" + actual + "(for location_id=" + location_id + ")");
            return;
        }

        if (switchTarget is not null && kind != SwitchKind.Restart)
        {
            if (kind == SwitchKind.Gate)
            {
                TakeGateDuringSwitch(row);
                return;
            }

            // A second switch would destroy the location the first one is bringing in.
            Log.Warning("GoToLoaction: the switch to " + switchTarget + " is under way, so the switch to " + actual + " is refused");
            return;
        }

        if (MenuDialog.Instance is { isOn: true } dialog)
        {
            dialog.Abandon();
        }

        previousLocationId = Location.currentLocation?.location_id;
        switchTarget = row.id;
        switchScene = row.scene!;
        var begun = ++switchesBegun;
        Darkness.Instance!.FadeUp(() =>
        {
            // A restart may have replaced this switch while the screen went dark.
            if (begun == switchesBegun)
            {
                LoadScene(switchScene!);
            }
        });
    }

    /// <summary>
    /// A gate earned while a switch is under way. Until the screen is dark nothing is loaded yet,
    /// so the gate takes the switch's place: one fade, and the player lands where the story sent
    /// him (a twin for the hour is looked for again on arrival). Once the other location is
    /// loading, the gate waits for it to be ready.
    /// </summary>
    private void TakeGateDuringSwitch(RecordLocation row)
    {
        if (loadSceneOperation is null)
        {
            Log.Info("GoToLoaction: the gate to " + row.id + " takes the place of the switch to " + switchTarget);
            switchTarget = row.id;
            switchScene = row.scene!;
            return;
        }

        Log.Info("GoToLoaction: the gate to " + row.id + " follows the switch to " + switchTarget);
        pendingGate = row.id;
    }

    private static string? GetDayNightLocation(string? desired_location_id)
    {
        var row = Locations.Instance?.GetLocation(desired_location_id);
        if (row is null)
        {
            return null;
        }

        if (Account.IsDay && !string.IsNullOrEmpty(row.id_day))
        {
            return row.id_day;
        }

        if (!Account.IsDay && !string.IsNullOrEmpty(row.id_night))
        {
            return row.id_night;
        }

        return desired_location_id;
    }

    private void LoadScene(string scene_name)
    {
        Log.Info("LoadScene: " + scene_name);
        if (Location.currentLocation is { } loaded)
        {
            DestroyImmediate(loaded.GameObject);
        }

        loadSceneOperation = Scenes.LoadSceneAsync(scene_name);
        if (loadSceneOperation is null)
        {
            switchTarget = null;
            return;
        }

        loadSceneOperation.Completed += LoadSceneCompleted;
    }

    private void LoadSceneCompleted(SceneLoadOperation operation)
    {
        Log.Info("LoadSceneCompleted: " + Scenes.ActiveSceneName);
        Darkness.Instance!.FadeDown(null);
        operation.Completed -= LoadSceneCompleted;
        if (operation == loadSceneOperation)
        {
            loadSceneOperation = null;
            switchTarget = null;
        }

        ToolPanel.Instance?.SynchAccount(null);
        onLocationLoaded?.Invoke();
    }

    /// <summary>A first launch is welcomed; one that began because the save could not be read says so first, once.</summary>
    private void OnLocalizationReady()
    {
        if (!Account.firstLaunch)
        {
            return;
        }

        if (Account.unreadableSaveKeptAs is { } keptAs && !unreadableSaveTold && MenuMessage.Instance is { } message)
        {
            unreadableSaveTold = true;
            message.SwitchOn(
                Localized(UnreadableSaveKey)?.Replace("#", keptAs, StringComparison.Ordinal),
                () =>
                {
                    Account.UnreadableSaveTold();
                    OutWelcome();
                },
                null);
            return;
        }

        OutWelcome();
    }

    /// <summary>The first location of the run: on to the saved one when it differs, else the first task check once the screen is clear.</summary>
    private void OnLocationReady()
    {
        if (pendingGate is { } gate)
        {
            pendingGate = null;
            isFirst = false;
            GoToLoaction(gate, false);
            return;
        }

        if (!isFirst)
        {
            return;
        }

        isFirst = false;
        var saved = Account.GetAvatarState()?.location_id;
        var loaded = Location.currentLocation?.location_id;
        if (!string.IsNullOrEmpty(saved) && saved != loaded && Locations.Instance?.GetLocation(saved) is not null)
        {
            GoToLoaction(saved, false);
            return;
        }

        Darkness.Instance!.FadeDown(TasksManager.Instance!.CheckTasksStates);
    }

    private void OutWelcome()
    {
        var message = MenuMessage.Instance;
        if (message is null)
        {
            Log.Warning("Root.OutWelcome: there is no message popup, so the welcome message is not shown");
            return;
        }

        message.SwitchOn(Localized(WelcomeMessageKey), static () => { }, null);
    }

    private void DoRestartGame()
    {
        restarting = true;
        Darkness.Instance!.FadeUp(() =>
        {
            if (Location.currentLocation is { } loaded)
            {
                DestroyImmediate(loaded.GameObject);
            }

            Location.currentLocation = null;
            CompleteRestartGame();
        });
    }

    private void CompleteRestartGame()
    {
        // The avatar may have gone with its location.
        AvatarController.Instance?.StopMove(PersonState.Idle);

        var money = Account.GetMoney() ?? new Money();
        var start = Account.onStartMoney;
        var kept = new Money
        {
            ingame = Math.Max(0, money.ingame - start.ingame),
            real = Math.Max(0, money.real - start.real),
            special = money.special,
        };

        Account.Reset(kept);
        ActionsManager.Instance!.Restart();
        ToolPanel.Instance?.SynchAccount(null);
        Account.Save();
        OutWelcome();

        pendingGate = null;
        restarting = false;
        GoToLoaction(Locations.Instance!.GetLocations()[0].id, false, SwitchKind.Restart);
    }

    /// <summary>Schedules the next step while the root is active, then adds what regenerated since the stamina was last stamped.</summary>
    private void AddStamina()
    {
        if (GameObject.ActiveInHierarchy)
        {
            ieAddStamina = StartRoutine(IEAddStamina(1f));
        }

        // Time away counts in full; a clock set back counts as no time rather than draining stamina.
        var away = (Time.UtcNow - FileTime.ToDateTime(Account.StaminaDate)).TotalSeconds;
        Account.AddStamina((float)Math.Max(0d, away) * Account.StaminaRestore);
    }

    private IEnumerator<object?> IEAddStamina(float delay)
    {
        yield return new WaitSeconds(delay);
        ieAddStamina = null;
        AddStamina();
    }

    private void CheckAndroidButtons() => (androidButtons ??= new AndroidButtons(onAndroidEscape, onAndroidHome, onAndroidMenu)).Check();
}
