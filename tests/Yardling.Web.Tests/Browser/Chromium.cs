namespace Yardling.Web.Tests.Browser;

/// <summary>The machine's own Chromium, which the browser tests drive; no browser is ever downloaded.</summary>
internal static class Chromium
{
    /// <summary>The setting that names Chromium's program when it is not on the PATH.</summary>
    public const string PathSetting = "YARDLING_CHROMIUM";

    public const string HowToInstall =
        "No Chromium found: install it (Debian and Ubuntu: apt-get install chromium) or set " + PathSetting + " to its program";

    private static readonly string[] Names = ["chromium", "chromium-browser", "google-chrome", "google-chrome-stable"];

    private static readonly Lazy<string?> Found = new(Find);

    public static string? Program => Found.Value;

    /// <summary>CI runs with CI=true: there a missing Chromium fails the browser tests instead of skipping them.</summary>
    public static bool InContinuousIntegration =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why a browser test cannot run here, or none when it can (or must, in CI).</summary>
    public static string? SkipReason => Program is null && !InContinuousIntegration ? HowToInstall : null;

    private static string? Find()
    {
        var configured = Environment.GetEnvironmentVariable(PathSetting);
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return File.Exists(configured) ? configured : null;
        }

        var folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in Names)
        {
            foreach (var folder in folders)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
