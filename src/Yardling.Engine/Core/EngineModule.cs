namespace Yardling.Engine.Core;

/// <summary>
/// A system of the engine that takes part in every frame: input, physics, tweens, animation,
/// audio, the interface. Modules are made on first use through <see cref="Runtime.Module{T}"/>
/// and run in the order of <see cref="Order"/> (then of creation) at each of their hooks.
/// </summary>
public abstract class EngineModule
{
    public Runtime Runtime { get; internal set; } = null!;

    /// <summary>Lower runs first at every hook.</summary>
    public virtual int Order => 0;

    /// <summary>Once, when the module joins its runtime.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>After the clocks moved, before scene loads and the start pass: read the host's input here.</summary>
    protected internal virtual void OnFrameStart()
    {
    }

    /// <summary>At each fixed step, after the behaviours' fixed updates: step physics here.</summary>
    protected internal virtual void OnFixedStep()
    {
    }

    /// <summary>After the behaviours' updates and the routines: advance tweens and animators here.</summary>
    protected internal virtual void OnAfterUpdate()
    {
    }

    /// <summary>After the late updates: settle layouts, sounds and videos here.</summary>
    protected internal virtual void OnLateFrame()
    {
    }

    /// <summary>Last in the frame, after deferred destroys.</summary>
    protected internal virtual void OnFrameEnd()
    {
    }

    /// <summary>Once, as the engine shuts down, after every object is gone: finish what must outlive the frames here.</summary>
    protected internal virtual void OnShutdown()
    {
    }

    /// <summary>An object has been destroyed (also each object below a destroyed one).</summary>
    protected internal virtual void OnObjectDestroyed(GameObject gameObject)
    {
    }
}
