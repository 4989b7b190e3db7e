using System.Text.Json;
using Yardling.Engine.Core;

namespace Yardling.Engine.Scenes;

/// <summary>
/// A scene file built over frames: its objects are made a share a frame, then their fields are
/// bound, then the young generations are collected, each in a frame of its own, so that no one
/// frame carries the whole build. A scene small enough for one share is done in one frame. Until
/// it is whole, what it made is known to nothing else in the runtime (see <see cref="GameObject.IsStaged"/>).
/// </summary>
internal sealed class SceneBuild
{
    /// <summary>Objects and components made in one frame: a location of a few hundred objects takes several.</summary>
    internal const int ItemsPerFrame = 192;

    private readonly Runtime runtime;
    private readonly SceneBuildContext context;
    private readonly Stack<PendingObject> pending = new();
    private readonly int topCount;
    private readonly List<GameObject> roots = [];
    private Step step;
    private bool spread;
    private int spent;

    public SceneBuild(Runtime runtime, Scene scene, JsonElement root)
    {
        this.runtime = runtime;
        Scene = scene;
        context = new SceneBuildContext(runtime, scene.Name, SceneBuilder.ReadTemplates(root));
        if (root.TryGetProperty("objects", out var objects))
        {
            topCount = objects.GetArrayLength();
            for (var i = topCount - 1; i >= 0; i--)
            {
                pending.Push(new PendingObject(objects[i], null, $"objects[{i}]"));
            }
        }
    }

    private enum Step
    {
        Make,
        Bind,
        Collect,
        Ready,
    }

    /// <summary>The scene that was made active for this build when the loaded one went.</summary>
    public Scene Scene { get; }

    /// <summary>Every object made and component added, in the order they came.</summary>
    public List<EngineObject> Made { get; } = [];

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>How far the build has come, from 0 to 1.</summary>
    public float Progress => step switch
    {
        Step.Make => topCount == 0 ? 0f : 0.8f * roots.Count / topCount,
        Step.Bind => 0.8f,
        Step.Collect => 0.9f,
        _ => 1f,
    };

    /// <summary>
    /// Counts objects and components the frame has already dealt with (the loaded scene's, torn
    /// down) against its share: a large scene's teardown takes its frame alone.
    /// </summary>
    public void Spend(int items) => spent = items;

    /// <summary>One frame's work; true once the scene is whole, ready to come in.</summary>
    public bool Advance()
    {
        if (step == Step.Make)
        {
            Staged(MakeShare);
            if (pending.Count > 0)
            {
                spread = true;
                return false;
            }

            step = Step.Bind;
            if (spread)
            {
                return false;
            }
        }

        if (step == Step.Bind)
        {
            Staged(context.BindFields);
            step = Step.Collect;
            if (spread)
            {
                return false;
            }
        }

        if (step == Step.Collect)
        {
            CollectYoungGenerations();
            step = Step.Ready;
            if (spread)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The whole build at once, for a load that must be done before it returns.</summary>
    public void Finish()
    {
        while (!Advance())
        {
        }
    }

    private void MakeShare()
    {
        var madeBefore = Made.Count - spent;
        spent = 0;
        while (pending.Count > 0 && Made.Count - madeBefore < ItemsPerFrame)
        {
            var next = pending.Pop();
            var made = SceneBuilder.BuildOne(context, next, pending);
            if (next.Parent is null)
            {
                roots.Add(made);
            }
        }
    }

    private void Staged(Action work)
    {
        runtime.BeginStaging(Made);
        try
        {
            work();
        }
        finally
        {
            runtime.EndStaging();
        }
    }

    /// <summary>
    /// The new scene's objects all live on, so the first collection after a load would copy them
    /// out of the young generations in the middle of play. Collecting them while the build is
    /// still hidden keeps that to a frame a game covers with its fade anyway, and leaves the
    /// collections during play only the garbage of a few frames.
    /// </summary>
    private static void CollectYoungGenerations() => GC.Collect(1, GCCollectionMode.Forced, blocking: true);
}
