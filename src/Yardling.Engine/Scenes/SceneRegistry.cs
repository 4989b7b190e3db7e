/*
 * Finds a scene's text by name: a registered reader comes first, then the sources in the order
 * they were added.
 */
namespace Yardling.Engine.Scenes;

/// <summary>The scenes the game can load, by name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Func<string>> scenes = new(StringComparer.Ordinal);
    private readonly List<ISceneSource> sources = [];

    /// <summary>
    /// Registering a name again replaces its reader.
    /// </summary>
    public void Register(string sceneName, Func<string> readText) => scenes[sceneName] = readText;

    public void AddSource(ISceneSource source) => sources.Add(source);

    /// <summary>
    /// Runs the reader or source in full, so it costs as much as a read.
    /// </summary>
    public bool Contains(string sceneName) => TryRead(sceneName, out _);

    public bool TryRead(string sceneName, out string text)
    {
        if (scenes.TryGetValue(sceneName, out var read))
        {
            text = read();
            return true;
        }

        foreach (var source in sources)
        {
            if (source.TryRead(sceneName, out text))
            {
                return true;
            }
        }

        text = string.Empty;
        return false;
    }
}
