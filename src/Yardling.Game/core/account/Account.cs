using System.Globalization;
using System.Text;
using Org.BouncyCastle.Crypto;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;
using Yardling.Game.Core.Localization;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Core.Accounts;

/// <summary>
/// The player's state: one <see cref="RecordAccount"/>, kept in the scrambled save file
/// "account.save", with the events that announce its changes and the numbers the game's rules
/// share. Every part of the game reads and changes the state through these operations and saves
/// after its changes; only <see cref="SaveCurrentAvatarState"/> and <see cref="CurrencyExchange"/>
/// save by themselves.
/// </summary>
public static partial class Account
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

    /// <summary>In-game units per unit of real money.</summary>
    public const float realToIngame = 10f;

    public const string APP_ID = "mobi.velmora.yardling";
    public const string sender_subject_prefix = "[Двороград] ";

    private const int LastBuildWithStrayHideTutor = 30;
    internal const string BadSaveSuffix = ".bad-";
    private const string SaveFailedKey = "txt_save_failed";

    /// <summary>The start amount: five kopecks. New accounts get a copy; it never changes.</summary>
    public static readonly Money onStartMoney = new() { ingame = 5 };
    public static readonly Money extraAnswerCost = new() { ingame = 3 };
    public static readonly Color routeColor = new(0f, 150f / 255f, 0f, 1f);
    public static readonly float lastActionCompleteTime;

    /// <summary>
    /// Set when the start had to make a new account, or found the new game that an earlier start
    /// made for an unreadable save not yet told of; the welcome message follows it.
    /// </summary>
    public static bool firstLaunch;

    /// <summary>
    /// The name under which an unreadable save file was put aside, by this start or by an earlier
    /// one stopped before the player closed the notice of it; none when there is nothing to tell.
    /// </summary>
    public static string? unreadableSaveKeptAs { get; private set; }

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

    /// <summary>A save that could not be written, with the key of the text that tells the player.</summary>
    public delegate void OnSaveFailed(string message_key);

    public delegate void OnActionFirstDone(string action_id);

    public delegate void OnLocationOpened(string location_id);

    public delegate void OnAvatarStateWanted();

    public static event OnReady? onReady;

    public static event OnReset? onReset;

    public static event OnToolsChanged? onToolsChanged;

    public static event OnLanguageChanged? onLanguageChanged;

    public static event OnDayHourChanged? onDayHourChanged;

    /// <summary>
    /// Raised for the first failed save after a good one (or since the start) that has a listener
    /// to tell the player; before anything listens, the next failure is told instead.
    /// </summary>
    public static event OnSaveFailed? onSaveFailed;

    /// <summary>Raised when an action is first stored Done, before it is stored.</summary>
    public static event OnActionFirstDone? onActionFirstDone;

    /// <summary>Raised on a location's first visit, before it joins the open ones.</summary>
    public static event OnLocationOpened? onLocationOpened;

    /// <summary>Raised by <see cref="SaveCurrentAvatarState"/>: the avatar stores its pose with <see cref="SetAvatarState(string?, Vector3, Quaternion, Vector3)"/> and saves.</summary>
    public static event OnAvatarStateWanted? onAvatarStateWanted;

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
    /// unreadable file is first set aside beside it, so no progress is lost to it. A kept file the
    /// player has not yet been told of is told at this start, wherever the last one stopped.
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
            if (RegularFile.OtherKindAt(path) is { } kind)
            {
                // A pipe, a device or a folder holds no game to keep: the new game's save takes its name where it can.
                Log.Warning("Account.Load: " + FileName + " is " + kind + ", not a save; a new account is started");
            }
            else if (File.Exists(path))
            {
                SetAside(path);
            }

            Create();
            Save();
            firstLaunch = true;
        }

        unreadableSaveKeptAs ??= UntoldKeptSave.Read();
        firstLaunch |= unreadableSaveKeptAs is not null;
        onReady?.Invoke();
    }

    /// <summary>The player has closed the notice of his kept save: no later start tells it again.</summary>
    public static void UnreadableSaveTold()
    {
        unreadableSaveKeptAs = null;
        UntoldKeptSave.Forget();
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
    /// in memory; the file keeps the last good save and the next save tries again. While a step
    /// holds back what it has taken (<see cref="HoldBack"/>), the file holds the player as before it.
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
            XMLStoreClass.SaveToEncryptedInBackground(AsSaved(record), FileName, SaveWritten);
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
        var listeners = onSaveFailed;
        if (saveFailureTold || listeners is null)
        {
            // Before the popups exist (the very first save of a start) the next failed save tells.
            return;
        }

        saveFailureTold = true;
        listeners(SaveFailedKey);
    }

    /// <summary>
    /// A new game: a new account holding the money the player keeps, the strings loaded afresh,
    /// saved, then <see cref="onReset"/>. The kept money is in the new account before its first
    /// save, so the file never holds a new game without it: it holds the old game or the new one
    /// with the money.
    /// </summary>
    public static void Reset(Money? kept = null)
    {
        Create();
        AddMoney(kept, 1);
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

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        record = null;
        firstLaunch = false;
        unreadableSaveKeptAs = null;
        developerMode = false;
        saveFailureTold = false;
        heldBack.Clear();
        _version = string.Empty;
        onReady = null;
        onReset = null;
        onToolsChanged = null;
        onLanguageChanged = null;
        onDayHourChanged = null;
        onSaveFailed = null;
        onActionFirstDone = null;
        onLocationOpened = null;
        onAvatarStateWanted = null;
    }

    private static long NowFileTime() => Time.UtcNow.ToFileTimeUtc();

    /// <summary>
    /// Moves an unreadable save file aside under a time-stamped name, so a bad byte costs no
    /// progress. The name is noted first (<see cref="UntoldKeptSave"/>), so the player hears of it
    /// even when the host stops before the new game's first save is written.
    /// </summary>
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
            UntoldKeptSave.Note(Path.GetFileName(aside));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Account.Load: the kept save cannot be noted for the next start (" + exception.Message + ")");
        }

        try
        {
            File.Move(path, aside);
            unreadableSaveKeptAs = Path.GetFileName(aside);
            Log.Warning("Account.Load: " + FileName + " cannot be read; it is kept as " + Path.GetFileName(aside) + " and a new account is started");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error("Account.Load: " + FileName + " cannot be read and cannot be set aside (" + exception.Message + "); a new account is started");
        }
    }
}
