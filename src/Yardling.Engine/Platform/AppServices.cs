using System.Globalization;
using Yardling.Engine.Core;

namespace Yardling.Engine.Platform;

/// <summary>
/// What the device offers the game: its data folder, platform, screen, language, quitting and
/// opening addresses. The host fills these in; tests set them.
/// </summary>
public sealed class AppServices
{
    private readonly Runtime runtime;
    private readonly List<string> openedUrls = [];
    private string? persistentDataPath;

    internal AppServices(Runtime runtime, EngineOptions options)
    {
        this.runtime = runtime;
        ApplicationName = options.ApplicationName;
        persistentDataPath = options.PersistentDataPath;
        Platform = options.Platform;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
    }

    public string ApplicationName { get; set; }

    /// <summary>The folder where the game keeps its files; made on first use.</summary>
    public string PersistentDataPath
    {
        get
        {
            persistentDataPath ??= Path.Combine(
                Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
                ApplicationName);
            Directory.CreateDirectory(persistentDataPath);
            return persistentDataPath;
        }
        set => persistentDataPath = value;
    }

    public RuntimePlatform Platform { get; set; }

    public bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IOS;

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    /// <summary>Dots per inch of the screen; 0 when unknown.</summary>
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>Whether the screen may dim and sleep while the game runs.</summary>
    public bool ScreenMaySleep { get; set; } = true;

    /// <summary>The language the device is set to.</summary>
    public CultureInfo SystemCulture { get; set; } = CultureInfo.InvariantCulture;

    /// <summary>The language the application's texts are shown in now, as a two-letter code ("en", "ru"), for what a front end writes beside them.</summary>
    public string TextLanguage { get; set; } = "en";

    public bool IsQuitting { get; internal set; }

    /// <summary>Whether the application is in the background (<see cref="Runtime.Pause"/>).</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>The addresses the game asked to open, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Raised after every behaviour heard of the quit; the host stops its loop.</summary>
    public event Action? QuitRequested;

    /// <summary>Raised for every address the game asks to open; the host decides what it opens.</summary>
    public event Action<string>? UrlOpenRequested;

    public void Quit() => runtime.Quit();

    public void OpenUrl(string url)
    {
        openedUrls.Add(url);
        UrlOpenRequested?.Invoke(url);
    }

    internal void RaiseQuitRequested() => QuitRequested?.Invoke();
}
