using System.Runtime.CompilerServices;
using Yardling.Web.Loop;

namespace Yardling.Web.Tests;

/// <summary>
/// The per-user folder a host keeps the player's files in when it is not told <c>--data</c>,
/// moved into a folder of this test run before any test starts: for the hosts the tests run in
/// this process and for every program they start, which inherits it. A test that forgets
/// <c>--data</c>, or a start command that stops reading it, then plays in this folder and never
/// among the player's own files.
/// </summary>
internal static class PerUserFolder
{
    /// <summary>Where .NET finds the per-user data folder on Linux, the freedesktop "data home".</summary>
    private const string DataHome = "XDG_DATA_HOME";

    /// <summary>This run's data home, standing in for the player's.</summary>
    public static string Home { get; } = Path.Combine(Path.GetTempPath(), "yardling-web-tests", "per-user-" + Guid.NewGuid().ToString("N"));

    /// <summary>The game's folder in it: where a host started without <c>--data</c> writes.</summary>
    public static string Game => Path.Combine(Home, GameRuntime.ApplicationName);

    [ModuleInitializer]
    internal static void TakeThePlayersPlace()
    {
        Directory.CreateDirectory(Home);
        Environment.SetEnvironmentVariable(DataHome, Home);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (Directory.Exists(Home))
            {
                Directory.Delete(Home, recursive: true);
            }
        };
    }
}
