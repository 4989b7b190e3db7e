namespace Yardling.Web.Tests.Browser;

/// <summary>
/// The machine's own Firefox ESR and WebKitGTK, with the X server and sound server they play in;
/// nothing is ever downloaded. A browser test of one of them is skipped, saying what to install,
/// where a program is missing, except in CI, where it fails.
/// </summary>
internal static class DesktopPrograms
{
    private const string DebianInstall = "Debian and Ubuntu: apt-get install";

    private static readonly string[] WebKitFolders =
        ["/usr/lib/x86_64-linux-gnu/webkit2gtk-4.1", "/usr/lib/aarch64-linux-gnu/webkit2gtk-4.1", "/usr/libexec/webkit2gtk-4.1", "/usr/lib/webkit2gtk-4.1"];

    public static string? Firefox => OnPath("firefox-esr", "firefox");

    public static string? WebKitWebDriver => OnPath("WebKitWebDriver");

    public static string? MiniBrowser => WebKitFolders.Select(folder => Path.Combine(folder, "MiniBrowser")).FirstOrDefault(File.Exists);

    public static string? Xvfb => OnPath("Xvfb");

    public static string? PulseAudio => OnPath("pulseaudio");

    public static string? FirefoxSkipReason => SkipReason(("Firefox", Firefox, "firefox-esr"));

    public static string? WebKitSkipReason => SkipReason(("WebKitWebDriver", WebKitWebDriver, "webkit2gtk-driver"), ("WebKitGTK's MiniBrowser", MiniBrowser, "webkit2gtk-driver"));

    private static string? SkipReason(params (string Name, string? Program, string Package)[] browser)
    {
        (string Name, string? Program, string Package)[] desktop = [("Xvfb", Xvfb, "xvfb"), ("PulseAudio", PulseAudio, "pulseaudio")];
        var missing = browser.Concat(desktop).Where(p => p.Program is null).ToList();
        if (missing.Count == 0 || Chromium.InContinuousIntegration)
        {
            return null;
        }

        return $"No {string.Join(", no ", missing.Select(p => p.Name))} found: install {DebianInstall} {string.Join(' ', missing.Select(p => p.Package).Distinct())}";
    }

    private static string? OnPath(params string[] names)
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        return names.SelectMany(name => folders.Select(folder => Path.Combine(folder, name))).FirstOrDefault(File.Exists);
    }
}
