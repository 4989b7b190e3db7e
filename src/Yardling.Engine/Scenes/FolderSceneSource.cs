/*
 * Reads a scene's text from its file in one folder, anew on each call, and gives false with an
 * empty text when there is none.
 */
namespace Yardling.Engine.Scenes;

/// <summary>Scene files in a folder, named after their scene: "location-1.scene.json".</summary>
public sealed class FolderSceneSource(string folder) : ISceneSource
{
    public const string Extension = ".scene.json";

    public bool TryRead(string sceneName, out string text)
    {
        text = string.Empty;
        // Refused before a path is built: "a/b" and "a..b" both give false.
        if (sceneName.Contains('/', StringComparison.Ordinal) || sceneName.Contains('\\', StringComparison.Ordinal) || sceneName.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }

        var path = Path.Combine(folder, sceneName + Extension);
        if (!File.Exists(path))
        {
            return false;
        }

        text = File.ReadAllText(path);
        return true;
    }
}
