using System.Globalization;
using System.Text;
using Org.BouncyCastle.Crypto;
using Yardling.Engine.Cameras;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Game.Services;
using Yardling.Game.Tables;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// The player's state: one <see cref="RecordAccount"/>, kept in the scrambled save file
/// "account.save", with the events that announce its changes and the numbers the game's rules
/// share. Every part of the game reads and changes the state through these operations and saves
/// after its changes; only <see cref="SaveCurrentAvatarState"/> and <see cref="CurrencyExchange"/>
/// save by themselves.
/// </summary>
public static class Account
{
    /// <summary>The build number written into every account.</summary>
    public const int build = 38;
    public const float routeWidth = 3f;
    public const int maxAnswersCount = 2;
    public const float stamina_max_base = 10f;
    public const float stamina_run_base = 3f;
    public const float stamina_restore_base = 0.002f;
    public const float stamina_cost_walk_base = 0.001f;
    public const float stamina_cost_run_base = 0.05f;

    /// <summary>The hour of a new game, and the first and last hour of the day.</summary>
    public const float dayHourStart = 17f;
    public const float dayHourFrom = 6f;
    public const float dayHourTo = 21f;

    /// <summary>Real seconds per 24 game hours.</summary>
    public const float dayDurationReal = 900f;
    public const int help_duration = 60;
    public const int help_cost_min = 5;
    public const int help_cost_max = 35;
    public const int help_required_delay = 120;

    /// <summary>Hours between two ad rewards of the bank, and the kopecks of one.</summary>
    public const int iap_ads_delay = 24;
    public const int iap_ads_count = 50;
    public const string APP_ID = "mobi.velmora.yardling";
    public const string sender_subject_prefix = "[Двороград] ";

    private const int LastBuildWithStrayHideTutor = 30;
    private const string BadSaveSuffix = ".bad-";
    private const string SaveFailedKey = "txt_save_failed";

    /// <summary>The start amount: five kopecks. New accounts get a copy; it never changes.</summary>
    public static readonly Money onStartMoney = new() { ingame = 5 };
    public static readonly Money extraAnswerCost = new() { ingame = 3 };
    public static readonly Color routeColor = new(0f, 150f / 255f, 0f, 1f);
    public static readonly float lastActionCompleteTime;

    /// <summary>Set when the start had to make a new account; the welcome message follows it.</summary>
    public static bool firstLaunch;

    /// <summary>Shows the version label and the developer tools; not saved.</summary>
    public static bool developerMode;

    private static string _version = string.Empty;

    /// <summary>Whether the player has been told of the failed saves since the last good one.</summary>
    private static bool saveFailureTold;

    public delegate void OnReady();

    public delegate void OnReset();

    /// <summary>An inventory change, with its report; none for a bulk or silent change.</summary>
    public delegate void OnToolsChanged(ToolReport? report);

    public delegate void OnLanguageChanged(Language language);

    public delegate void OnDayHourChanged(float dayHour);

    public static event OnReady? onReady;

    public static event OnReset? onReset;

    public static event OnToolsChanged? onToolsChanged;

    public static event OnLanguageChanged? onLanguageChanged;

    public static event OnDayHourChanged? onDayHourChanged;

    /// <summary>The account; absent until <see cref="Init"/>.</summary>
    public static RecordAccount? record { get; private set; }

    /// <summary>The save file's name, also for the feedback mail's attachment.</summary>
    public static string FileName => "account.save";

    /// <summary>The folder of the downloadable strings file on the maker's web host (a setting).</summary>
    public static string ResourcesURL => "https://" + GameSettings.Get(GameSettings.WebHost) + "/yardling/resources/";

    /// <summary>The maker's web site (a setting).</summary>
    public static string StoreURL => GameSettings.Get(GameSettings.WebSite);

    public static string version
    {
        get
        {
            if (_version.Length == 0)
            {
                _version = "1.0.1 v" + build.ToString(CultureInfo.InvariantCulture);
            }

            return _version;
        }
    }

    /// <summary>The feedback mail's sender address, deciphered from its setting at every read.</summary>
    public static string SenderEmail => DecodeEncodedString(GameSettings.Get(GameSettings.SenderEmail));

    /// <summary>The feedback mail's sender password, deciphered from its setting at every read.</summary>
    public static string SenderPassword => DecodeEncodedString(GameSettings.Get(GameSettings.SenderPassword));

    public static Language language
    {
        get => record?.language ?? Language.Unknown;
        set => SetLanguage(value);
    }

    public static string? Nickname
    {
        get => record?.nickName;
        set => Current.nickName = value;
    }

    public static float Stamina => record?.stamina ?? 0f;

    public static float StaminaMax => stamina_max_base;

    /// <summary>The stamina that running needs.</summary>
    public static float StaminaRun => stamina_run_base;

    public static float StaminaCostRun => stamina_cost_run_base;

    public static float StaminaCostWalk => stamina_cost_walk_base;

    public static float StaminaRestore => stamina_restore_base;

    public static long StaminaDate => record?.stamina_date ?? 0;

    /// <summary>The stored hour, brought below 24 when it is 24 or more; lower hours as stored.</summary>
    public static float DayHour
    {
        get
        {
            var hour = record?.dayHour ?? 0f;
            return hour >= 24f ? hour - MathF.Floor(hour / 24f) * 24f : hour;
        }
    }

    /// <summary>Hours 6 to 21 inclusive are day.</summary>
    public static bool IsDay => DayHour >= dayHourFrom && DayHour <= dayHourTo;

    public static float ActionCompleteDelay => Time.RealTime - lastActionCompleteTime;

    /// <summary>The account, for operations that cannot do without one.</summary>
    private static RecordAccount Current => record ?? throw new InvalidOperationException("the account is used before Account.Init");

    public static void Init() => Load();

    /// <summary>
    /// Loads the save file, or starts a new account and saves it when there is none or it cannot
    /// be read (see <see cref="SavedAccountCheck"/> for the values brought back into range); an
    /// unreadable file is first set aside beside it, so no progress is lost to it.
    /// </summary>
    public static void Load()
    {
        if (XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), FileName, SavedAccountCheck.MendUnreadable) is RecordAccount loaded)
        {
            SavedAccountCheck.Check(loaded);
            record = loaded;
            loaded.current_build = build;
            if (loaded.installed_build <= LastBuildWithStrayHideTutor)
            {
                // Accounts of build 30 and earlier learn the path-to-hide hint again.
                loaded.done_helps?.Remove((int)TutorType.PathToHide);
            }
        }
        else
        {
            var path = XMLStoreClass.getPath() + FileName;
            if (File.Exists(path))
            {
                SetAside(path);
            }

            Create();
            Save();
            firstLaunch = true;
        }

        onReady?.Invoke();
    }

    /// <summary>Replaces the account in memory with a new game's; saves nothing, raises nothing.</summary>
    public static void Create() => record = NewGame();

    /// <summary>A new game's account, as <see cref="Create"/> starts it.</summary>
    internal static RecordAccount NewGame() => new()
    {
        language = Language.Russian,
        current_build = build,
        installed_build = build,
        money = new Money { ingame = onStartMoney.ingame, real = onStartMoney.real, special = onStartMoney.special },
        musicOn = true,
        soundOn = true,
        xk = false,
        dayHour = dayHourStart,
        stamina = stamina_max_base,
        stamina_date = NowFileTime(),
    };

    /// <summary>
    /// Writes the account to the save file. The frame only writes the account out; the file is
    /// written on the engine's file writer, so the frame never waits for the disk, and quitting
    /// waits for the last save. A failed save is reported (<see cref="ReportSaveFailure"/>; a
    /// failed write in a later frame, on the frame thread) and the game goes on with the account
    /// in memory; the file keeps the last good save and the next save tries again.
    /// </summary>
    public static void Save()
    {
        if (record is null)
        {
            Log.Error("Account.Save error: record is null");
            return;
        }

        try
        {
            XMLStoreClass.SaveToEncryptedInBackground(record, FileName, SaveWritten);
        }
        catch (StoreException exception)
        {
            SaveWritten(exception);
        }
    }

    /// <summary>How a save went, on the frame thread: a good one lets the next failure be told again.</summary>
    private static void SaveWritten(StoreException? failure)
    {
        if (failure is null)
        {
            saveFailureTold = false;
            return;
        }

        ReportSaveFailure(failure.Message + " (" + RecordXml.Describe(failure.InnerException!) + ")");
    }

    /// <summary>
    /// A save that could not be written: logged every time, and told to the player once, on the
    /// first failure after a good save (or since the start), so a full disk does not bring up a
    /// message at every step.
    /// </summary>
    public static void ReportSaveFailure(string reason)
    {
        Log.Error("Account.Save error: " + reason);
        if (saveFailureTold || MenuError.Instance is not { } popup)
        {
            // Before the popups exist (the very first save of a start) the next failed save tells.
            return;
        }

        saveFailureTold = true;
        popup.SwitchOnWithKey(SaveFailedKey);
    }

    /// <summary>A new game: a new account, the strings loaded afresh, saved, then <see cref="onReset"/>.</summary>
    public static void Reset()
    {
        Create();
        RecordLocalization.Reset();
        Save();
        onReset?.Invoke();
    }

    /// <summary>
    /// Deciphers a sender setting with the key setting; the fill of zero bytes of the last block
    /// is not part of the text. An empty setting gives the empty text; so does one that the key
    /// cannot decipher, with an error in the log that shows neither.
    /// </summary>
    public static string DecodeEncodedString(string strEncoded)
    {
        if (strEncoded.Length == 0)
        {
            return string.Empty;
        }

        try
        {
            var key = HexHelper.HexStringToByteArray(GameSettings.Get(GameSettings.SenderKey));
            var plain = CryptoHelper.Decrypt(Convert.FromBase64String(strEncoded), key);
            var length = plain.Length;
            while (length > 0 && plain[length - 1] == 0)
            {
                length--;
            }

            var text = new StringBuilder(length);
            for (var i = 0; i < length; i++)
            {
                text.Append(UnscrambleReader.Character(plain[i]));
            }

            return text.ToString();
        }
        catch (Exception exception) when (exception is FormatException or ArgumentException or CryptoException)
        {
            Log.Error("Account.DecodeEncodedString error: a sender setting cannot be deciphered with the sender key");
            return string.Empty;
        }
    }

    public static void OutDebug(object? obj)
    {
    }

    // Money.

    /// <summary>Adds the amount to the purse count times; the purse becomes a new amount each time.</summary>
    public static void AddMoney(Money? dMoney, int count)
    {
        if (dMoney is null)
        {
            return;
        }

        var account = Current;
        for (var i = 0; i < count; i++)
        {
            // A purse missing from an old or edited save counts as empty.
            account.money = dMoney.Add(account.money ?? new Money());
        }
    }

    /// <summary>Takes the amount from the purse count times; no amount takes nothing.</summary>
    public static void DecMoney(Money? dMoney, int count)
    {
        if (dMoney is null)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            AddMoney(new Money { ingame = -dMoney.ingame, real = -dMoney.real, special = -dMoney.special }, 1);
        }
    }

    /// <summary>The purse itself; none without an account.</summary>
    public static Money? GetMoney() => record?.money;

    public static void AddAward(RecordAward? award)
    {
        if (award?.money is not null)
        {
            AddMoney(award.money, 1);
        }
    }

    /// <summary>Changes money of one currency into another at the store's rate, in the purse itself, and saves.</summary>
    public static void CurrencyExchange(Currency currencyFrom, Currency currencyTo, int amount, Action<Money>? callback)
    {
        var purse = Current.money ??= new Money();
        if (currencyFrom == Currency.Real)
        {
            purse.real -= amount;
        }
        else
        {
            purse.ingame -= amount;
        }

        if (currencyTo == Currency.Ingame)
        {
            purse.ingame += (int)MathF.Floor(IAP.ExchangeCurrency(Currency.Ingame) * amount);
        }

        Save();
        callback?.Invoke(purse);
    }

    // Inventory.

    /// <summary>The inventory list itself, one entry per unit; may be absent.</summary>
    public static List<ToolType>? GetTools() => record?.tools;

    public static int GetToolsCount(ToolType tool)
    {
        var tools = record?.tools;
        if (tools is null)
        {
            return 0;
        }

        var count = 0;
        foreach (var held in tools)
        {
            if (held == tool)
            {
                count++;
            }
        }

        return count;
    }

    public static bool HasTool(ToolType tool) => record?.tools?.Contains(tool) ?? false;

    /// <summary>Whether every tool of the map is held at least its count of times; true for no map, false without an inventory list.</summary>
    public static bool HasTools(Dictionary<ToolType, int>? tools)
    {
        if (tools is null)
        {
            return true;
        }

        if (record?.tools is null)
        {
            return false;
        }

        foreach (var (tool, count) in tools)
        {
            if (GetToolsCount(tool) < count)
            {
                return false;
            }
        }

        return true;
    }

    public static bool _HasTools(List<ToolType>? tools)
    {
        if (tools is null)
        {
            return true;
        }

        var held = record?.tools;
        return held is not null && tools.TrueForAll(held.Contains);
    }

    public static void AddTool(ToolType tool, bool onChangeReport)
    {
        Inventory().Add(tool);
        if (onChangeReport)
        {
            onToolsChanged?.Invoke(null);
        }
    }

    public static void AddTool(ToolReport? report, bool onChangeReport)
    {
        if (report is null)
        {
            return;
        }

        Inventory().Add(report.tool);
        if (onChangeReport)
        {
            onToolsChanged?.Invoke(report);
        }
    }

    /// <summary>Adds each tool of the map its count of times, then announces one bulk change.</summary>
    public static void AddTool(Dictionary<ToolType, int>? tools)
    {
        if (tools is null)
        {
            return;
        }

        var inventory = Inventory();
        foreach (var (tool, count) in tools)
        {
            for (var i = 0; i < count; i++)
            {
                inventory.Add(tool);
            }
        }

        onToolsChanged?.Invoke(null);
    }

    public static void AddTool(List<ToolType>? tools)
    {
        if (tools is null)
        {
            return;
        }

        Inventory().AddRange(tools);
        onToolsChanged?.Invoke(null);
    }

    public static void RemoveTool(ToolType tool, bool report)
    {
        if (TakeOne(tool) && report)
        {
            onToolsChanged?.Invoke(null);
        }
    }

    /// <summary>Marks the report as a removal, held or not; a unit that is held is taken and announced with the report.</summary>
    public static void RemoveTool(ToolReport? report)
    {
        if (report is null)
        {
            return;
        }

        report.remove = true;
        if (TakeOne(report.tool))
        {
            onToolsChanged?.Invoke(report);
        }
    }

    public static void RemoveTools(List<ToolType>? tools)
    {
        if (tools is null)
        {
            return;
        }

        foreach (var tool in tools)
        {
            RemoveTool(tool, false);
        }

        onToolsChanged?.Invoke(null);
    }

    /// <summary>Takes every unit of the tool and gives their number; the bulk change is announced even when none was held.</summary>
    public static int RemoveAllTool(ToolType tool)
    {
        var count = record?.tools?.RemoveAll(held => held == tool) ?? 0;
        if (count > 0)
        {
            Log.Info(tool.ToString() + " was removed " + count.ToString(CultureInfo.InvariantCulture) + " times");
        }

        onToolsChanged?.Invoke(null);
        return count;
    }

    public static void LogTools(string prefix)
    {
        var tools = record?.tools;
        if (tools is null)
        {
            Log.Info(prefix + "ACCOUNT.tools: NULL");
            return;
        }

        var text = new StringBuilder(prefix).Append("ACCOUNT.tools: ");
        foreach (var tool in tools)
        {
            text.Append(tool.ToString()).Append(", ");
        }

        Log.Info(text.ToString());
    }

    // Action states.

    /// <summary>
    /// Stores an action's state as the last record of the saved states, replacing every earlier
    /// record of the action. Done also marks the saved records of every action it requires,
    /// directly or not, Done in place. The first completion of an action is reported.
    /// </summary>
    public static void SetActionState(string? action_id, RecordAction.State action_state, long stateDate)
    {
        if (action_id is null)
        {
            return;
        }

        if (action_state == RecordAction.State.Done
            && GetSavedActionState(action_id)?.state is not (RecordAction.State.Done or RecordAction.State.Restarted))
        {
            Analytics.SendEvent("actions_done", "action_id", action_id);
        }

        var prerequisites = Actions.GetPrevoiusIds(action_id);
        var states = Current.actions_states ??= [];
        var markPrerequisites = action_state == RecordAction.State.Done && prerequisites is not null;
        var replaced = 0;
        for (var i = 0; i < states.Count; i++)
        {
            var saved = states[i];
            if (saved is null)
            {
                continue;
            }

            if (string.Equals(saved.action_id, action_id, StringComparison.Ordinal))
            {
                saved.state = action_state;
                saved.stateDate = stateDate;
                replaced++;
            }
            else if (markPrerequisites && prerequisites!.Contains(saved.action_id!))
            {
                saved.state = RecordAction.State.Done;
            }
        }

        if (replaced > 1)
        {
            Log.Error(action_id + " records found: " + replaced.ToString(CultureInfo.InvariantCulture));
        }

        states.RemoveAll(saved => saved is not null && string.Equals(saved.action_id, action_id, StringComparison.Ordinal));
        states.Add(new RecordActionState { action_id = action_id, state = action_state, stateDate = stateDate });
    }

    /// <summary>The first saved record of the action that is not Unavailable; the stored record itself.</summary>
    public static RecordActionState? GetSavedActionState(string? action_id) =>
        record?.actions_states?.Find(saved => saved is not null
            && string.Equals(saved.action_id, action_id, StringComparison.Ordinal)
            && saved.state != RecordAction.State.Unavailable);

    public static List<RecordActionState>? GetSavedActionStates() => record?.actions_states;

    public static bool IsGameOver() =>
        record?.actions_states?.Exists(saved => saved is not null
            && saved.state == RecordAction.State.Done
            && Actions.GetAction(saved.action_id!)?.gameOver == true) ?? false;

    // Navigation, tutorials, tasks, locations.

    public static void AddNavigatedAction(string navigation_id)
    {
        if (record is not null)
        {
            AddOnce(record.actions_navigated ??= [], navigation_id);
        }
    }

    public static List<string>? NavigatedActions => record?.actions_navigated;

    public static bool IsTutorDone(TutorType tutor) => record?.done_helps?.Contains((int)tutor) ?? false;

    public static void DoneTutor(TutorType tutor)
    {
        if (record is not null)
        {
            AddOnce(record.done_helps ??= [], (int)tutor);
        }
    }

    public static void RemoveTutor(TutorType tutor) => record?.done_helps?.Remove((int)tutor);

    public static List<string>? GetTasksIds() => record?.tasks_ids;

    public static bool HasTask(string task_id) => record?.tasks_ids?.Contains(task_id) ?? false;

    public static void AddTask(string task_id)
    {
        if (record is null)
        {
            Log.Error("Account.AddTask error: record is null");
            return;
        }

        AddOnce(record.tasks_ids ??= [], task_id);
    }

    /// <summary>Moves the task from the active to the done list; it joins the done list even when it was not active.</summary>
    public static void DoneTask(string task_id)
    {
        var account = Current;
        account.tasks_ids?.Remove(task_id);
        AddOnce(account.done_tasks_ids ??= [], task_id);
    }

    public static bool IsTaskDone(string task_id) => record?.done_tasks_ids?.Contains(task_id) ?? false;

    /// <summary>Adds a location to the open ones on its first visit, reporting the visit first.</summary>
    public static void OpenLocation(string location_id)
    {
        var account = Current;
        if (account.locations_open?.Contains(location_id) == true)
        {
            return;
        }

        Analytics.LocationOpen(location_id);
        (account.locations_open ??= []).Add(location_id);
    }

    public static bool IsLocationOpen(string location_id) => record?.locations_open?.Contains(location_id) ?? false;

    public static bool IsLocationOwned(string location_id) => IsLocationOpen(location_id);

    public static string? GetCurrentLocationId() => record?.curr_location_id;

    // Avatar and places.

    public static void SetAvatarSkin(AvatarSkinType skin) => SetAvatarSkin((short)skin);

    public static void SetAvatarSkin(short skin) => Current.avatar_skin = skin;

    public static short GetAvatarSkin() => Current.avatar_skin;

    public static void SetAvatarState(string? location_id, Vector3 avatar_position, Quaternion avatar_rotation, Vector3 cam_position)
    {
        var state = Current.avatar_state ??= new RecordAvatarState();
        state.location_id = location_id;
        state.position = avatar_position;
        state.rotation = avatar_rotation;
        state.cam_position = cam_position;
    }

    public static void SetAvatarState(RecordAvatarState? avatar_state) => Current.avatar_state = avatar_state;

    public static void SetAvatarCameraState(Vector3 cam_position) => (Current.avatar_state ??= new RecordAvatarState()).cam_position = cam_position;

    /// <summary>Stores where the avatar stands in the current location and where the main camera is, and saves; without all four, nothing.</summary>
    public static void SaveCurrentAvatarState()
    {
        var location = Location.currentLocation;
        var body = AvatarController.Instance?.avatar.Live();
        var camera = Camera.Main;
        if (location is null || body is null || camera is null)
        {
            return;
        }

        SetAvatarState(location.location_id, body.Transform.Position, body.Transform.Rotation, camera.Transform.Position);
        Save();
    }

    public static RecordAvatarState? GetAvatarState() => record?.avatar_state;

    public static void AddPlace(string? id, string? location_id, Transform transform) =>
        AddPlace(new RecordPlace { id = id, location_id = location_id, position = transform.Position, rotation = transform.Rotation });

    /// <summary>Stores a place; a place of a known id takes the new pose and keeps its location.</summary>
    public static void AddPlace(RecordPlace place)
    {
        var places = Current.places ??= [];
        var known = places.Find(stored => stored is not null && string.Equals(stored.id, place.id, StringComparison.Ordinal));
        if (known is null)
        {
            places.Add(place);
            return;
        }

        known.position = place.position;
        known.rotation = place.rotation;
    }

    public static RecordPlace? GetPlace(string? id) =>
        record?.places?.Find(stored => stored is not null && string.Equals(stored.id, id, StringComparison.Ordinal));

    // Stamina, hour, play time, bank timer, builds.

    /// <summary>Changes stamina within 0 to 10 and stamps the time of the change, also when nothing changed.</summary>
    public static void AddStamina(float dstamina)
    {
        var account = Current;
        account.stamina = MathF.Max(0f, MathF.Min(stamina_max_base, account.stamina + dstamina));
        account.stamina_date = NowFileTime();
    }

    /// <summary>Stores the hour as given, not brought below 24, and announces it.</summary>
    public static void SetDayHour(float dayHour)
    {
        Current.dayHour = dayHour;
        onDayHourChanged?.Invoke(dayHour);
    }

    public static float GetStoredTotalGameDuration() => record?.totalGameDuration ?? -1f;

    public static void AddTotalGameDuration(float dsec)
    {
        if (record is not null)
        {
            record.totalGameDuration += dsec;
        }
    }

    public static void SetIAPAdsTime() => Current.iap_ads_time = NowFileTime();

    public static long GetIAPAdsTime() => record?.iap_ads_time ?? -1;

    /// <summary>Whether the bank may pay for an ad again: never paid, or more than 24 hours ago.</summary>
    public static bool IAPAdsReady()
    {
        if (record is null)
        {
            return false;
        }

        if (record.iap_ads_time == 0)
        {
            return true;
        }

        var hours = (Time.UtcNow - FileTime.ToDateTime(record.iap_ads_time)).TotalHours;
        return hours > iap_ads_delay;
    }

    public static void SetCurrentBuild() => SetCurrentBuild(build);

    public static void SetCurrentBuild(int build) => Current.current_build = build;

    public static int GetCurrentBuild() => record?.current_build ?? -1;

    public static int GetInstalledBuild() => record?.installed_build ?? -1;

    // Language, music, sound and the rest.

    public static void SetLanguage(Language language)
    {
        Current.language = language;
        onLanguageChanged?.Invoke(language);
    }

    /// <summary>The device's language: Belarusian, Russian and Ukrainian read Russian, every other English.</summary>
    public static Language GetSystemLanguage() =>
        App.Services.SystemCulture.TwoLetterISOLanguageName is "be" or "ru" or "uk" ? Language.Russian : Language.English;

    public static bool GetMusicState() => Current.musicOn;

    public static void SetMusicState(bool on) => Current.musicOn = on;

    public static bool GetSoundState() => Current.soundOn;

    public static void SetSoundState(bool on) => Current.soundOn = on;

    public static int GetScore() => Current.score;

    public static void AddScore(int count) => Current.score += count;

    public static bool GetXK() => Current.xk;

    public static float GetLastZoom() => Current.last_zoom;

    public static bool IsHelpRequired() => ActionCompleteDelay > help_required_delay;

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        record = null;
        firstLaunch = false;
        developerMode = false;
        saveFailureTold = false;
        _version = string.Empty;
        onReady = null;
        onReset = null;
        onToolsChanged = null;
        onLanguageChanged = null;
        onDayHourChanged = null;
    }

    private static long NowFileTime() => Time.UtcNow.ToFileTimeUtc();

    private static List<ToolType> Inventory() => Current.tools ??= [];

    /// <summary>Takes one unit of the tool when one is held, and logs it.</summary>
    private static bool TakeOne(ToolType tool)
    {
        if (record?.tools?.Remove(tool) != true)
        {
            return false;
        }

        Log.Info(tool.ToString() + " was removed");
        return true;
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    /// <summary>Moves an unreadable save file aside under a time-stamped name, so a bad byte costs no progress.</summary>
    private static void SetAside(string path)
    {
        var stamp = Time.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = path + BadSaveSuffix + stamp;
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = path + BadSaveSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            File.Move(path, aside);
            Log.Warning("Account.Load: " + FileName + " cannot be read; it is kept as " + Path.GetFileName(aside) + " and a new account is started");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("Account.Load: " + FileName + " cannot be read and cannot be set aside (" + exception.Message + "); a new account is started");
        }
    }
}
