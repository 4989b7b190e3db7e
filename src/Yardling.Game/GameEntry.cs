using System.Reflection;
using System.Text;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Scenes;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Game.World;

namespace Yardling.Game;

/// <summary>
/// Where a host starts the game: the game's component types become known to scene files, its
/// pictures are told in its words (<see cref="PictureWords"/>), its scenes and packaged resources
/// become loadable (the sounds and pictures by the packaged manifest, "resources/manifest.json"),
/// then the boot scene loads.
/// </summary>
public static class GameEntry
{
    /// <summary>The first scene the game loads.</summary>
    public const string BootScene = "GooglePlayPreload";

    private const string ScenesFolder = "scenes/";
    private const string ResourcesFolder = "resources/";
    private const string ManifestPath = "manifest";

    public static void Start(Runtime runtime)
    {
        Runtime.Current = runtime;
        var game = typeof(GameEntry).Assembly;
        runtime.ComponentTypes.AddAssembly(game);
        runtime.Module<UiSystem>().PictureWords = PictureWords.Of;
        RegisterScenes(game);
        runtime.Resources.AddSource(new EmbeddedResourceSource(game, ResourcesFolder));
        if (runtime.Resources.Load<TextAsset>(ManifestPath) is { } manifest)
        {
            runtime.Resources.AddManifest(manifest.Text);
        }

        Scenes.LoadScene(BootScene);
    }

    /// <summary>
    /// Whether the boot has brought the player into a location: its scene loaded, its fade cleared
    /// and the message it opened standing open. A host with nobody playing yet may let the game wait
    /// from here, so that the first player sees the yard at once.
    /// </summary>
    public static bool HasBooted(Runtime runtime) =>
        Root.Instance is { isFirst: false, loadSceneOperation: null }
        && Darkness.Instance?.state == DarknesState.Clear
        && MenuMessage.Instance is not { isBusy: true };

    /// <summary>
    /// Every scene file packaged in the game ("scenes/start.scene.json") becomes loadable by its
    /// name ("start"), unless the host registered a scene of that name itself.
    /// </summary>
    private static void RegisterScenes(Assembly game)
    {
        foreach (var resource in game.GetManifestResourceNames())
        {
            if (!resource.StartsWith(ScenesFolder, StringComparison.Ordinal) || !resource.EndsWith(FolderSceneSource.Extension, StringComparison.Ordinal))
            {
                continue;
            }

            var sceneName = resource[ScenesFolder.Length..^FolderSceneSource.Extension.Length];
            if (!Scenes.Registry.Contains(sceneName))
            {
                Scenes.Registry.Register(sceneName, () => ReadText(game, resource));
            }
        }
    }

    private static string ReadText(Assembly game, string resource)
    {
        using var stream = game.GetManifestResourceStream(resource)!;
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
