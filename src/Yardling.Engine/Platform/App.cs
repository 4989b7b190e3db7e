/*
 * Forwards static calls to the AppServices of Runtime.Current, looked up anew on each access, so
 * no state is held here.
 */
using Yardling.Engine.Core;

namespace Yardling.Engine.Platform;

/// <summary>The current engine's application services.</summary>
public static class App
{
    public static AppServices Services => Runtime.Current.App;

    /// <summary>
    /// Reading this also creates the folder on disk, so it can throw.
    /// </summary>
    public static string PersistentDataPath => Services.PersistentDataPath;

    public static RuntimePlatform Platform => Services.Platform;

    public static int ScreenWidth => Services.ScreenWidth;

    public static int ScreenHeight => Services.ScreenHeight;

    public static void Quit() => Services.Quit();

    public static void OpenUrl(string url) => Services.OpenUrl(url);
}
