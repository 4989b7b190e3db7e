using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;

namespace Yardling.Game.Core;

/// <summary>
/// The values that a build is given rather than carrying in its code: the web host, the web
/// site and the feedback mail's sender settings. Each is read from the environment variable
/// "YARDLING_" + its name in capitals, else from the flat JSON object of "settings.json" in the
/// persistent data folder, else it is the empty text. Values are never written to the log.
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

    private static Dictionary<string, string>? fileValues;
    private static Runtime? fileValuesOf;

    /// <summary>The setting's value; the empty text when neither the environment nor the file gives one.</summary>
    public static string Get(string name)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentPrefix + name.ToUpperInvariant());
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }

        return FileValues().GetValueOrDefault(name, string.Empty);
    }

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
        if (!File.Exists(path))
        {
            return values;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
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
