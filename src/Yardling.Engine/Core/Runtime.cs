using System.Collections;
using System.Runtime.CompilerServices;
using Yardling.Engine.Content;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Net;
using Yardling.Engine.Platform;
using Yardling.Engine.Randomness;
using Yardling.Engine.Routines;
using Yardling.Engine.Scenes;
using Yardling.Engine.Timing;

namespace Yardling.Engine.Core;

/// <summary>
/// One running engine: its objects, clocks, log, scenes, resources and modules. The host
/// calls <see cref="Tick"/> once a frame; nothing moves between ticks.
/// <para>
/// A frame runs: clocks; modules' frame start (input); finished and timed-out web requests
/// (<c>Http.DeliverFinished</c>); finished scene loads; the start pass; fixed steps (fixed
/// updates, then modules' physics); the start pass again; updates; routines; modules'
/// after-update (tweens, animators); late updates; modules' late frame; deferred destroys;
/// modules' frame end.
/// </para>
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>At most this many fixed steps run in one frame; a longer stall drops the rest.</summary>
    public const int MaxFixedStepsPerFrame = 10;

    private static Runtime? current;

    private readonly List<GameObject> objects = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly Dictionary<Type, IList> tracked = [];
    private readonly List<(EngineObject Target, double DueTime)> pendingDestroys = [];
    private readonly Dictionary<Type, EngineModule> modulesByType = [];

    // Replaced, never changed, when a module joins: a hook walks the array it started with, so a
    // module made during a hook joins at the next one, and a frame copies no list.
    private EngineModule[] modules = [];
    private readonly List<Exception> unhandled = [];
    private long nextCreationIndex;
    private long lastPoseStamp;
    private readonly HashSet<IList> trackedToCompact = new(ReferenceEqualityComparer.Instance);
    private List<EngineObject>? staging;
    private bool removingTree;
    private bool objectsNeedCompaction;
    private bool behavioursNeedCompaction;
    private bool isShutDown;

    public Runtime(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Clock = new EngineClock();
        Logger = new Logger(() => (Clock.GameTime, Clock.FrameCount));
        Random = new EngineRandom(options.RandomSeed);
        App = new AppServices(this, options);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        ComponentTypes = new ComponentTypeRegistry();
        Resources = new ResourceCatalog();
        SceneManager = new SceneManager(this);
        Http = new HttpService(this);
    }

    /// <summary>The runtime that static helpers (log, time, scenes) work on; made on first use when no host set one.</summary>
    public static Runtime Current
    {
        get => current ??= new Runtime();
        set => current = value;
    }

    public EngineClock Clock { get; }

    public Logger Logger { get; }

    public EngineRandom Random { get; }

    public AppServices App { get; }

    public ResourceCatalog Resources { get; }

    public HttpService Http { get; }

    public ComponentTypeRegistry ComponentTypes { get; }

    /// <summary>Exceptions thrown by behaviours during frames; each is also in the log.</summary>
    public IReadOnlyList<Exception> UnhandledExceptions => unhandled;

    /// <summary>The failed start of an <see cref="EssentialAttribute">essential</see> behaviour, after which no behaviour hook runs; none while none has failed.</summary>
    public EssentialFailure? EssentialFailure { get; private set; }

    internal SceneManager SceneManager { get; }

    internal Lifecycle Lifecycle { get; }

    internal ShownChanges ShownChanges { get; } = new();

    internal RoutineScheduler Routines { get; }

    /// <summary>Every live object, in creation order.</summary>
    public IEnumerable<GameObject> Objects => objects.Where(o => !o.IsDestroyed);

    /// <summary>The module of this type, made and attached on first use.</summary>
    public T Module<T>()
        where T : EngineModule, new() =>
        modulesByType.TryGetValue(typeof(T), out var existing) ? (T)existing : Attach(new T());

    // Apart from Module, so that the lambda's capture is not allocated on every call there.
    private T Attach<T>(T module)
        where T : EngineModule
    {
        module.Runtime = this;
        modulesByType[typeof(T)] = module;
        var later = Array.FindIndex(modules, m => m.Order > module.Order);
        var at = later < 0 ? modules.Length : later;
        modules = [.. modules[..at], module, .. modules[at..]];
        module.OnAttached();
        return module;
    }

    /// <summary>A live list of every component of this type (classes or interfaces), in creation order, kept up to date.</summary>
    public IReadOnlyList<T> Tracked<T>()
        where T : class
    {
        if (tracked.TryGetValue(typeof(T), out var list))
        {
            return (List<T>)list;
        }

        var fresh = new List<T>();
        foreach (var gameObject in objects)
        {
            if (gameObject.IsDestroyed)
            {
                continue;
            }

            foreach (var component in gameObject.Components)
            {
                if (component is T match && !component.IsDestroyed)
                {
                    fresh.Add(match);
                }
            }
        }

        tracked[typeof(T)] = fresh;
        return fresh;
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(isShutDown, this);
        current = this;
        RunFrame(realDeltaSeconds);
    }

    /// <summary>The application is quitting: every live behaviour hears it, then the host is told.</summary>
    public void Quit()
    {
        if (App.IsQuitting)
        {
            return;
        }

        App.IsQuitting = true;
        foreach (var behaviour in behaviours.ToArray())
        {
            if (!behaviour.IsDestroyed && behaviour.HasAwoken)
            {
                Guard(behaviour, nameof(Behaviour.OnApplicationQuit), static b => b.OnApplicationQuit());
            }
        }

        App.RaiseQuitRequested();
    }

    /// <summary>
    /// The application goes to the background or comes back: every live behaviour hears it. The host
    /// ticks no frame while the application is paused.
    /// </summary>
    public void Pause(bool paused)
    {
        if (App.IsPaused == paused || App.IsQuitting)
        {
            return;
        }

        App.IsPaused = paused;
        foreach (var behaviour in behaviours.ToArray())
        {
            if (!behaviour.IsDestroyed && behaviour.HasAwoken)
            {
                Guard(behaviour, nameof(Behaviour.OnApplicationPause), b => b.OnApplicationPause(paused));
            }
        }
    }

    /// <summary>Disables and destroys every object, as at the end of the application.</summary>
    public void Shutdown()
    {
        if (isShutDown)
        {
            return;
        }

        foreach (var gameObject in objects.ToArray())
        {
            if (!gameObject.IsDestroyed && gameObject.Transform.Parent is null)
            {
                Lifecycle.DestroyTree(gameObject);
            }
        }

        Http.CancelAll();
        foreach (var module in modules)
        {
            module.OnShutdown();
        }

        isShutDown = true;
    }

    public void Dispose()
    {
        Shutdown();
        if (ReferenceEquals(current, this))
        {
            current = null;
        }
    }

    internal void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        pendingDestroys.Add((target, Clock.GameTimeExact + Math.Max(0f, delaySeconds)));
    }

    internal void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case { IsDestroyed: true }:
                return;
            case GameObject gameObject:
                Lifecycle.DestroyTree(gameObject);
                break;
            case Component component:
                Lifecycle.DestroyComponent(component);
                break;
        }
    }

    /// <summary>The stamp of the latest change of a pose anywhere in this runtime.</summary>
    internal long LatestPoseStamp => lastPoseStamp;

    /// <summary>A new stamp for a transform whose pose (or a collider whose shape) changed; stamps only rise.</summary>
    internal long NextPoseStamp() => ++lastPoseStamp;

    internal void Register(GameObject gameObject)
    {
        if (staging is not null)
        {
            staging.Add(gameObject);
            return;
        }

        gameObject.CreationIndex = nextCreationIndex++;
        objects.Add(gameObject);
    }

    /// <summary>
    /// Until <see cref="EndStaging"/>, the objects made and the components added to them are kept
    /// in <paramref name="into"/>, in the order they came, instead of joining the runtime;
    /// <see cref="Adopt"/> lets them in.
    /// </summary>
    internal void BeginStaging(List<EngineObject> into) => staging = into;

    internal void EndStaging() => staging = null;

    /// <summary>Whether what is made now is kept back for a scene being built.</summary>
    internal bool IsStaging => staging is not null;

    /// <summary>Objects and components kept back while staging join the runtime in the order they came; objects at the top go into <paramref name="scene"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Adopt(List<EngineObject> staged, Scene scene)
    {
        foreach (var item in staged)
        {
            if (item is GameObject gameObject)
            {
                gameObject.IsStaged = false;
            }
        }

        foreach (var item in staged)
        {
            switch (item)
            {
                case GameObject gameObject:
                    Register(gameObject);
                    if (gameObject.Transform.Parent is null)
                    {
                        gameObject.Scene = scene;
                    }

                    break;
                case Component component when !component.IsDestroyed:
                    RegisterComponent(component);
                    break;
            }
        }

        // Colliders came in: what casts through them is built again.
        NextPoseStamp();
    }

    internal void RegisterComponent(Component component)
    {
        if (staging is not null)
        {
            staging.Add(component);
            return;
        }

        component.CreationIndex = nextCreationIndex++;
        component.GameObject.MarkShown();
        if (component is Behaviour behaviour)
        {
            behaviours.Add(behaviour);
        }

        foreach (var (type, list) in tracked)
        {
            if (type.IsInstanceOfType(component))
            {
                list.Add(component);
            }
        }
    }

    internal void UnregisterComponent(Component component)
    {
        behavioursNeedCompaction |= component is Behaviour;
        foreach (var (type, list) in tracked)
        {
            if (!type.IsInstanceOfType(component))
            {
                continue;
            }

            if (removingTree)
            {
                trackedToCompact.Add(list);
            }
            else
            {
                list.Remove(component);
            }
        }
    }

    /// <summary>
    /// A whole tree's components go between this and <see cref="EndTreeRemoval"/>: the lists that
    /// track them are compacted once at the end instead of searched for each component (a scene's
    /// teardown took a search of every list per component). No game code runs in between.
    /// </summary>
    internal void BeginTreeRemoval() => removingTree = true;

    internal void EndTreeRemoval()
    {
        removingTree = false;
        foreach (var list in trackedToCompact)
        {
            var kept = 0;
            for (var i = 0; i < list.Count; i++)
            {
                var item = list[i];
                if (!((Component)item!).IsDestroyed)
                {
                    list[kept++] = item;
                }
            }

            for (var i = list.Count - 1; i >= kept; i--)
            {
                list.RemoveAt(i);
            }
        }

        trackedToCompact.Clear();
    }

    internal void OnObjectDestroyed(GameObject gameObject)
    {
        objectsNeedCompaction = true;
        foreach (var module in modules)
        {
            module.OnObjectDestroyed(gameObject);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour behaviour) => Lifecycle.OnEnabledChanged(behaviour);

    internal GameObject? FindObject(string name)
    {
        var slash = name.IndexOf('/', StringComparison.Ordinal);
        var head = slash < 0 ? name : name[..slash];
        foreach (var gameObject in objects)
        {
            if (gameObject.IsDestroyed || !gameObject.ActiveInHierarchy || gameObject.Name != head)
            {
                continue;
            }

            if (slash < 0)
            {
                return gameObject;
            }

            var child = gameObject.Transform.Find(name[(slash + 1)..]);
            if (child is not null && child.GameObject.ActiveInHierarchy)
            {
                return child.GameObject;
            }
        }

        return null;
    }

    internal List<GameObject> FindObjectsWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag).ToList();

    internal List<T> FindComponents<T>(bool includeInactive)
        where T : class
    {
        var found = new List<T>();
        foreach (var gameObject in objects)
        {
            if (gameObject.IsDestroyed || (!includeInactive && !gameObject.ActiveInHierarchy))
            {
                continue;
            }

            foreach (var component in gameObject.Components)
            {
                if (component is T match && !component.IsDestroyed && (includeInactive || component is not Behaviour { Enabled: false }))
                {
                    found.Add(match);
                }
            }
        }

        return found;
    }

    /// <summary>
    /// Calls a behaviour hook; an exception is logged and kept, and the frame goes on. Once an
    /// essential behaviour has failed to start, no hook is called any more: the others would only
    /// run on without what it starts, and fail in their turn.
    /// </summary>
    internal void Guard(Behaviour behaviour, string hook, Action<Behaviour> call)
    {
        if (EssentialFailure is not null)
        {
            return;
        }

        try
        {
            call(behaviour);
        }
        catch (Exception exception)
        {
            unhandled.Add(exception);
            Logger.Write(LogLevel.Error, $"{behaviour.GetType().Name}.{hook} on {SafeName(behaviour)} failed: {exception}");
            if (IsStartHook(hook) && behaviour.GetType().IsDefined(typeof(EssentialAttribute), inherit: true))
            {
                EssentialFailure = new EssentialFailure($"{behaviour.GetType().Name}.{hook}", exception);
            }
        }
    }

    internal void ReportException(string where, Exception exception)
    {
        unhandled.Add(exception);
        Logger.Write(LogLevel.Error, $"{where} failed: {exception}");
    }

    private static string SafeName(Component component) => component.IsDestroyed ? "(destroyed)" : component.Name;

    private static bool IsStartHook(string hook) =>
        hook is nameof(Behaviour.Awake) or nameof(Behaviour.OnEnable) or nameof(Behaviour.Start);

    private void RunFrame(float realDeltaSeconds)
    {
        Clock.BeginFrame(realDeltaSeconds);
        foreach (var module in modules)
        {
            module.OnFrameStart();
        }

        Http.DeliverFinished();
        SceneManager.FinishPendingLoads();
        Lifecycle.RunStartQueue();
        RunFixedSteps();
        Lifecycle.RunStartQueue();
        RunHook(BehaviourHooks.Update);
        Routines.RunFrame();
        foreach (var module in modules)
        {
            module.OnAfterUpdate();
        }

        RunHook(BehaviourHooks.LateUpdate);
        foreach (var module in modules)
        {
            module.OnLateFrame();
        }

        RunDueDestroys();
        Compact();
        foreach (var module in modules)
        {
            module.OnFrameEnd();
        }
    }

    private void RunFixedSteps()
    {
        var steps = 0;
        while (Clock.FixedAccumulator >= Clock.FixedDeltaTime - 1e-6f)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                Clock.FixedAccumulator = 0f;
                break;
            }

            steps++;
            Clock.AdvanceGameTimeForFixedStep();
            Clock.InFixedStep = true;
            try
            {
                RunHook(BehaviourHooks.FixedUpdate);
                foreach (var module in modules)
                {
                    module.OnFixedStep();
                }
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
    }

    private void RunHook(BehaviourHooks hook)
    {
        // Behaviours added during the walk wait for their start pass, so the count is fixed here.
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var behaviour = behaviours[i];
            if ((behaviour.Hooks & hook) == 0 || !behaviour.HasStarted || !behaviour.IsLive || behaviour.IsDestroyed)
            {
                continue;
            }

            switch (hook)
            {
                case BehaviourHooks.Update:
                    Guard(behaviour, nameof(Behaviour.Update), static b => b.Update());
                    break;
                case BehaviourHooks.LateUpdate:
                    Guard(behaviour, nameof(Behaviour.LateUpdate), static b => b.LateUpdate());
                    break;
                case BehaviourHooks.FixedUpdate:
                    Guard(behaviour, nameof(Behaviour.FixedUpdate), static b => b.FixedUpdate());
                    break;
            }
        }
    }

    private void RunDueDestroys()
    {
        if (pendingDestroys.Count == 0)
        {
            return;
        }

        var now = Clock.GameTimeExact + 1e-6;
        var due = pendingDestroys.Where(p => p.DueTime <= now).ToList();
        pendingDestroys.RemoveAll(p => p.DueTime <= now);
        foreach (var (target, _) in due)
        {
            DestroyImmediate(target);
        }
    }

    private void Compact()
    {
        if (objectsNeedCompaction)
        {
            objects.RemoveAll(o => o.IsDestroyed);
            objectsNeedCompaction = false;
        }

        if (behavioursNeedCompaction)
        {
            behaviours.RemoveAll(b => b.IsDestroyed);
            behavioursNeedCompaction = false;
        }
    }
}
