using System.Runtime.CompilerServices;

namespace Yardling.Engine.Core;

/// <summary>
/// Runs the behaviour hooks when objects wake, activate, deactivate and go away, and keeps the
/// queue of behaviours waiting for their first frame.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly List<Behaviour> startQueue = [];

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    /// <summary>A component added to a built object: wake it now when its object is active.</summary>
    public void WakeComponent(Component component)
    {
        if (component is Behaviour behaviour && component.GameObject.ActiveInHierarchy)
        {
            Wake(behaviour);
        }
    }

    /// <summary>A freshly built object tree: wake everything that is active, parents first.</summary>
    public void WakeTree(GameObject root)
    {
        foreach (var gameObject in Subtree(root))
        {
            gameObject.IsUnderConstruction = false;
        }

        RefreshActivity(root, force: true);
    }

    /// <summary>
    /// After an object was activated, deactivated or moved: recompute active-in-hierarchy below it
    /// and run awake, enable and disable where it changed.
    /// </summary>
    public void RefreshActivity(GameObject root, bool force = false)
    {
        // An object being built has only objects being built below it, and they wake together
        // once the build is done: a builder parenting each new object walks nothing.
        if (root.IsUnderConstruction)
        {
            return;
        }

        foreach (var gameObject in Subtree(root).ToList())
        {
            if (gameObject.IsDestroyed || gameObject.IsUnderConstruction)
            {
                continue;
            }

            var changed = gameObject.UpdateActiveInHierarchy();
            if (!changed && !force)
            {
                continue;
            }

            foreach (var component in gameObject.Components.ToArray())
            {
                if (component is not Behaviour behaviour || behaviour.IsDestroyed)
                {
                    continue;
                }

                if (gameObject.ActiveInHierarchy)
                {
                    Wake(behaviour);
                }
                else if (behaviour.IsLive)
                {
                    Disable(behaviour);
                    runtime.Routines.StopAll(behaviour);
                }
            }
        }
    }

    public void OnEnabledChanged(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || behaviour.GameObject.IsUnderConstruction || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Enabled)
        {
            Wake(behaviour);
        }
        else if (behaviour.IsLive)
        {
            Disable(behaviour);
        }
    }

    /// <summary>Runs Start on every behaviour that waits for its first frame, including those queued meanwhile.</summary>
    public void RunStartQueue()
    {
        for (var i = 0; i < startQueue.Count; i++)
        {
            var behaviour = startQueue[i];
            behaviour.IsStartQueued = false;
            if (behaviour.IsDestroyed || behaviour.HasStarted || !behaviour.IsLive)
            {
                continue;
            }

            behaviour.HasStarted = true;
            runtime.Guard(behaviour, nameof(Behaviour.Start), static b => b.Start());
        }

        startQueue.Clear();
    }

    /// <summary>Disable and destroy hooks for a whole object tree, then mark it gone.</summary>
    /// <remarks>
    /// Compiled optimized from its first call, as are the scene load's other long loops (clearing
    /// the loaded scene, adopting the built one). Called a few times a load, such a method would
    /// stay in quick code, and the runtime would compile its loop again while it runs, on the game
    /// thread: that held a teardown up by 10 to 25 ms.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DestroyTree(GameObject root)
    {
        var objects = Subtree(root).Where(o => !o.IsDestroyed).ToList();
        foreach (var gameObject in objects)
        {
            foreach (var component in gameObject.Components.ToArray())
            {
                if (component is Behaviour { IsLive: true } behaviour)
                {
                    Disable(behaviour);
                }
            }
        }

        foreach (var gameObject in objects)
        {
            foreach (var component in gameObject.Components.ToArray())
            {
                if (component is Behaviour { HasAwoken: true } behaviour && !behaviour.IsDestroyed)
                {
                    runtime.Guard(behaviour, nameof(Behaviour.OnDestroy), static b => b.OnDestroy());
                }
            }
        }

        root.Transform.DetachFromParent();
        runtime.BeginTreeRemoval();
        try
        {
            foreach (var gameObject in objects)
            {
                foreach (var component in gameObject.Components.ToArray())
                {
                    MarkDestroyed(component);
                }

                gameObject.IsDestroyed = true;
                runtime.OnObjectDestroyed(gameObject);
            }
        }
        finally
        {
            runtime.EndTreeRemoval();
        }
    }

    public void DestroyComponent(Component component)
    {
        if (component is Transform)
        {
            Diagnostics.Log.Error($"the transform of {component.Name} cannot be destroyed; destroy the object instead");
            return;
        }

        if (component is Behaviour behaviour)
        {
            if (behaviour.IsLive)
            {
                Disable(behaviour);
            }

            if (behaviour.HasAwoken && !behaviour.IsDestroyed)
            {
                runtime.Guard(behaviour, nameof(Behaviour.OnDestroy), static b => b.OnDestroy());
            }
        }

        MarkDestroyed(component);
        component.GameObject.RemoveComponent(component);
    }

    internal static IEnumerable<GameObject> Subtree(GameObject root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var transform = stack.Pop();
            yield return transform.GameObject;
            for (var i = transform.Children.Count - 1; i >= 0; i--)
            {
                stack.Push(transform.Children[i]);
            }
        }
    }

    private void Wake(Behaviour behaviour)
    {
        if (!behaviour.HasAwoken)
        {
            behaviour.HasAwoken = true;
            runtime.Guard(behaviour, nameof(Behaviour.Awake), static b => b.Awake());
        }

        if (behaviour.IsDestroyed || !behaviour.Enabled || behaviour.IsLive || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        behaviour.IsLive = true;
        runtime.Guard(behaviour, nameof(Behaviour.OnEnable), static b => b.OnEnable());
        if (!behaviour.HasStarted && !behaviour.IsStartQueued && !behaviour.IsDestroyed)
        {
            behaviour.IsStartQueued = true;
            startQueue.Add(behaviour);
        }
    }

    private void Disable(Behaviour behaviour)
    {
        behaviour.IsLive = false;
        runtime.Guard(behaviour, nameof(Behaviour.OnDisable), static b => b.OnDisable());
    }

    private void MarkDestroyed(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component is Behaviour behaviour)
        {
            runtime.Routines.StopAll(behaviour);
        }

        component.OnDetached();
        component.IsDestroyed = true;
        component.GameObject.MarkShown();
        runtime.UnregisterComponent(component);
    }
}
