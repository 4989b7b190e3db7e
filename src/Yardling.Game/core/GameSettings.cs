using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;

namespace Yardling.Game.Core;

/// <summary>
/// The values that a build is given rather than carrying in its code: the web host, the web
/// site, the feedback mail's sender settings and the ad settings. Each is read from the
/// environment variable "YARDLING_" + its name in capitals, else from the flat JSON object of
/// "settings.json" in the persistent data folder, else it is its built-in default (the empty
/// text for most). Values are never written to the log.
/// </summary>
public static class GameSettings
{
    public const string FileName = "settings.json";
    public const string EnvironmentPrefix = "YARDLING_";

    /// <summary>The host of the downloadable strings file, without scheme or path.</summary>
    public const string WebHost = "web_host";

    /// <summary>The maker's web site.</summary>
    public const string WebSite = "web_site";

    /// <summary>The key of the sender settings, as 64 hexadecimal digits.</summary>
    public const string SenderKey = "sender_key";

    /// <summary>The feedback mail's sender address, enciphered, in Base64.</summary>
    public const string SenderEmail = "sender_email";

    /// <summary>The feedback mail's sender password, enciphered, in Base64.</summary>
    public const string SenderPassword = "sender_password";

    /// <summary>The feedback mail's recipient: the support address.</summary>
    public const string SupportEmail = "support_email";

    /// <summary>The session analytics service's key for the game on Google Play.</summary>
    public const string AnalyticsKeyAndroid = "analytics_key_android";

    /// <summary>The session analytics service's key for the game on the App Store.</summary>
    public const string AnalyticsKeyIos = "analytics_key_ios";

    /// <summary>The address of the folder the ads list is downloaded from, ending in "/data-apps/".</summary>
    public const string AdsUrl = "ads_url";

    // The ad networks' application, unit and game ids.
    public const string AdsAndroidAppId = "ads_id_android_app_id";
    public const string AdsAndroidBanner = "ads_id_android_banner";
    public const string AdsAndroidInterstitial = "ads_id_android_interstitial";
    public const string AdsAndroidRewarded = "ads_id_android_rewarded";
    public const string AdsAndroidBannerType = "ads_id_android_banner_type";
    public const string AdsIosAppId = "ads_id_ios_app_id";
    public const string AdsIosBanner = "ads_id_ios_banner";
    public const string AdsIosInterstitial = "ads_id_ios_interstitial";
    public const string AdsIosRewarded = "ads_id_ios_rewarded";
    public const string AdsIosBannerType = "ads_id_ios_banner_type";
    public const string AdsVideoAndroid = "ads_id_video_android";
    public const string AdsVideoIos = "ads_id_video_ios";

    // How the stand-in ad networks of this build behave.

    /// <summary>"false" (the default): the networks have no ads to give, so every load fails; any other value lets them fill.</summary>
    public const string AdsSimFill = "ads_sim_fill";

    /// <summary>"false": the video network does not run on this device.</summary>
    public const string AdsSimVideoSupported = "ads_sim_video_supported";

    /// <summary>Real seconds a network takes to start or to answer a load.</summary>
    public const string AdsSimLoadSeconds = "ads_sim_load_seconds";

    /// <summary>Real seconds a full-screen ad runs before it counts as watched.</summary>
    public const string AdsSimAdSeconds = "ads_sim_ad_seconds";

    private static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        [AdsAndroidAppId] = "ca-app-pub-5829016473380152~7315902846",
        [AdsAndroidBanner] = "ca-app-pub-5829016473380152/1048263957",
        [AdsAndroidInterstitial] = "ca-app-pub-5829016473380152/2693750418",
        [AdsAndroidRewarded] = "ca-app-pub-5829016473380152/3871604925",
        [AdsAndroidBannerType] = "smart",
        [AdsIosAppId] = "ca-app-pub-5829016473380152~9460173528",
        [AdsIosBanner] = "ca-app-pub-5829016473380152/4517390862",
        [AdsIosInterstitial] = "ca-app-pub-5829016473380152/5902847316",
        [AdsIosRewarded] = "ca-app-pub-5829016473380152/6184029573",
        [AdsIosBannerType] = "smart",
        [AdsVideoAndroid] = "4718203",
        [AdsVideoIos] = "4718202",
        [AdsSimFill] = "false",
        [AdsSimVideoSupported] = "true",
        [AdsSimLoadSeconds] = "2",
        [AdsSimAdSeconds] = "15",
    };

    /// <summary>The longest settings file read: its few dozen settings take a few KiB.</summary>
    private const int MaxFileBytes = 64 * 1024;

    private static Dictionary<string, string>? fileValues;
    private static Runtime? fileValuesOf;

    /// <summary>The setting's value; its default (mostly the empty text) when neither the environment nor the file gives one.</summary>
    public static string Get(string name)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentPrefix + name.ToUpperInvariant());
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        return FileValues().TryGetValue(name, out var fromFile) ? fromFile : Defaults.GetValueOrDefault(name, string.Empty);
    }

    /// <summary>A yes-or-no setting: anything but "false" (in any case) is yes.</summary>
    public static bool GetFlag(string name) => !string.Equals(Get(name), "false", StringComparison.OrdinalIgnoreCase);

    /// <summary>A number setting in invariant form; the fallback when it is not a number.</summary>
    public static float GetNumber(string name, float fallback) =>
        float.TryParse(Get(name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value
            : fallback;

    [ResetsStaticState]
    internal static void ResetStatics()
    {
        fileValues = null;
        fileValuesOf = null;
    }

    /// <summary>The file's values, read once per run of the engine.</summary>
    private static Dictionary<string, string> FileValues()
    {
        if (fileValues is null || fileValuesOf != Runtime.Current)
        {
            fileValues = ReadFile(Path.Combine(App.PersistentDataPath, FileName));
            fileValuesOf = Runtime.Current;
        }

        return fileValues;
    }

    private static Dictionary<string, string> ReadFile(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            // The operator writes the file and may keep it elsewhere behind a link; a pipe, a device or a folder there is no file of settings.
            if (RegularFile.Read(path, MaxFileBytes, FileLinks.Followed) is not { } file)
            {
                return values;
            }

            using var document = JsonDocument.Parse(new MemoryStream(file, writable: false));
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    values[property.Name] = property.Value.GetString()!;
                }
            }
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // The cause only: a parser's message can quote the file's content.
            Log.Warning("GameSettings: " + FileName + " cannot be read (" + exception.GetType().Name + "); its settings are not used");
            values.Clear();
        }

        return values;
    }
}
