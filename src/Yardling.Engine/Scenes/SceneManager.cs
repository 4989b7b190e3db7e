using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Engine.Scenes;

/// <summary>Loads scenes by name, replacing the loaded scene; persistent objects stay.</summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Runtime runtime;
    private readonly List<SceneLoadOperation> pending = [];
    private readonly LastParsedScene lastParsed = new();

    internal SceneManager(Runtime runtime)
    {
        this.runtime = runtime;
        ActiveScene = new Scene("untitled", runtime, isPersistent: false);
        PersistentScene = new Scene(PersistentSceneName, runtime, isPersistent: true);
    }

    public SceneRegistry Registry { get; } = new();

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>Loads a scene now; its objects start at the beginning of the next frame. False for an unknown name.</summary>
    public bool LoadScene(string sceneName)
    {
        if (!Registry.TryRead(sceneName, out var text))
        {
            ReportUnknown(sceneName);
            return false;
        }

        Replace(sceneName, text);
        return true;
    }

    /// <summary>Starts loading a scene; it finishes at the start of the next frame. Null for an unknown name.</summary>
    public SceneLoadOperation? LoadSceneAsync(string sceneName)
    {
        if (!Registry.TryRead(sceneName, out var text))
        {
            ReportUnknown(sceneName);
            return null;
        }

        ParseAhead(text);
        var operation = new SceneLoadOperation(sceneName);
        pending.Add(operation);
        return operation;
    }

    /// <summary>
    /// Parses the file in the frame that asks for the load, so that the frame that finishes it
    /// only builds the scene. A file that is not valid JSON is reported when the load finishes.
    /// </summary>
    private void ParseAhead(string text)
    {
        try
        {
            lastParsed.Parse(text);
        }
        catch (JsonException)
        {
        }
    }

    internal void FinishPendingLoads()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var due = pending.ToArray();
        pending.Clear();
        foreach (var operation in due)
        {
            if (!Registry.TryRead(operation.SceneName, out var text))
            {
                ReportUnknown(operation.SceneName);
                continue;
            }

            Replace(operation.SceneName, text);
            operation.Finish();
        }
    }

    internal void MakePersistent(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        root.Scene = PersistentScene;
    }

    private void Replace(string sceneName, string text)
    {
        foreach (var gameObject in runtime.Objects.ToArray())
        {
            if (!gameObject.IsDestroyed && gameObject.Transform.Parent is null && !gameObject.Scene.IsPersistent)
            {
                runtime.DestroyImmediate(gameObject);
            }
        }

        ActiveScene = new Scene(sceneName, runtime, isPersistent: false);
        try
        {
            SceneBuilder.BuildScene(runtime, sceneName, lastParsed.Parse(text));
        }
        catch (JsonException exception)
        {
            runtime.Logger.Write(LogLevel.Error, $"{sceneName}: the scene file is not valid JSON: {exception.Message}");
        }

        CollectYoungGenerations();
    }

    /// <summary>
    /// The new scene's objects all live on, so the first collection after a load would copy them
    /// out of the young generations in the middle of play. Collecting them in the load's own
    /// frame, which a game hides behind its fade anyway, keeps the hitch to that one frame and
    /// leaves the collections during play only the garbage of a few frames.
    /// </summary>
    private static void CollectYoungGenerations() => GC.Collect(1, GCCollectionMode.Forced, blocking: true);

    private void ReportUnknown(string sceneName) =>
        runtime.Logger.Write(LogLevel.Error, $"Scene \"{sceneName}\" cannot be loaded: no scene of that name is registered");
}
