using System.Runtime.CompilerServices;
using System.Text.Json;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;

namespace Yardling.Engine.Scenes;

/// <summary>Loads scenes by name, replacing the loaded scene; persistent objects stay.</summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly JsonElement EmptyScene = SceneBuilder.Parse("{}");

    private readonly Runtime runtime;
    private readonly Queue<SceneLoadOperation> pending = [];
    private readonly LastParsedScene lastParsed = new();
    private SceneBuild? building;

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

        _ = ClearLoadedScene(sceneName);
        var build = Begin(sceneName, text);
        build.Finish();
        BringIn(build);
        return true;
    }

    /// <summary>
    /// Starts loading a scene. At the start of the next frame the loaded scene's objects go and
    /// the new scene is built: a small one there and then, a large one over a few frames (a game
    /// keeps its fade over them), its objects coming in together once it is whole. Loads asked for
    /// one after another finish in that order. Null for an unknown name.
    /// </summary>
    public SceneLoadOperation? LoadSceneAsync(string sceneName)
    {
        if (!Registry.TryRead(sceneName, out var text))
        {
            ReportUnknown(sceneName);
            return null;
        }

        ParseAhead(text);
        var operation = new SceneLoadOperation(sceneName);
        pending.Enqueue(operation);
        return operation;
    }

    /// <summary>
    /// Parses the file in the frame that asks for the load, so that the frames that finish it
    /// only build the scene. A file that is not valid JSON is reported when the build begins.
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

    /// <summary>A frame's step of the loads asked for before it: loads asked for meanwhile wait for the next frame.</summary>
    internal void FinishPendingLoads()
    {
        for (var due = pending.Count; due > 0; due--)
        {
            var operation = pending.Peek();
            if (building is null)
            {
                if (!Registry.TryRead(operation.SceneName, out var text))
                {
                    pending.Dequeue();
                    ReportUnknown(operation.SceneName);
                    continue;
                }

                var cleared = ClearLoadedScene(operation.SceneName);
                building = Begin(operation.SceneName, text);
                building.Spend(cleared);
            }

            if (!building.Advance())
            {
                operation.Report(building.Progress);
                return;
            }

            var built = building;
            building = null;
            pending.Dequeue();
            if (!ReferenceEquals(ActiveScene, built.Scene))
            {
                // A scene loaded at once came in meanwhile: this one replaces it, as it would have replaced the scene it began from.
                _ = ClearLoadedScene(operation.SceneName);
            }

            BringIn(built);
            operation.Finish();
        }
    }

    internal void MakePersistent(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        root.Scene = PersistentScene;
    }

    private SceneBuild Begin(string sceneName, string text)
    {
        JsonElement root;
        try
        {
            root = lastParsed.Parse(text);
        }
        catch (JsonException exception)
        {
            runtime.Logger.Write(LogLevel.Error, $"{sceneName}: the scene file is not valid JSON: {exception.Message}");
            root = EmptyScene;
        }

        return new SceneBuild(runtime, ActiveScene, root);
    }

    /// <summary>The loaded scene's objects go; the scene of that name is the active one from now on. Gives how many objects and components went.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ClearLoadedScene(string sceneName)
    {
        var cleared = 0;
        foreach (var gameObject in runtime.Objects.ToArray())
        {
            if (!gameObject.IsDestroyed && gameObject.Transform.Parent is null && !gameObject.Scene.IsPersistent)
            {
                foreach (var going in Lifecycle.Subtree(gameObject))
                {
                    cleared += 1 + going.Components.Count;
                }

                runtime.DestroyImmediate(gameObject);
            }
        }

        ActiveScene = new Scene(sceneName, runtime, isPersistent: false);
        return cleared;
    }

    /// <summary>The built objects come in and wake, parents first, in file order.</summary>
    private void BringIn(SceneBuild build)
    {
        runtime.Adopt(build.Made, ActiveScene);
        foreach (var root in build.Roots)
        {
            runtime.Lifecycle.WakeTree(root);
        }
    }

    private void ReportUnknown(string sceneName) =>
        runtime.Logger.Write(LogLevel.Error, $"Scene \"{sceneName}\" cannot be loaded: no scene of that name is registered");
}
