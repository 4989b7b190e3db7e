using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Scenes;

namespace Yardling.Game;

/// <summary>Where a host starts the game: the game's component types become known to scene files, then the boot scene loads.</summary>
public static class GameEntry
{
    /// <summary>The first scene the game loads.</summary>
    public const string BootScene = "GooglePlayPreload";

    public static void Start(Runtime runtime)
    {
        Runtime.Current = runtime;
        runtime.ComponentTypes.AddAssembly(typeof(GameEntry).Assembly);
        if (Scenes.Registry.Contains(BootScene))
        {
            Scenes.LoadScene(BootScene);
        }
        else
        {
            Log.Info($"The game has no scenes yet: no scene \"{BootScene}\" to start with");
        }
    }
}
