using Yardling.Engine.Core;

namespace Yardling.Engine.Tweens;

/// <summary>Runs every tween of one engine after the frame's updates and routines, in the order they were started.</summary>
public sealed class TweenModule : EngineModule
{
    private readonly List<Tween> tweens = [];
    private readonly List<Tween> stepping = [];

    /// <summary>The tweens that are running, in the order they were started.</summary>
    public IReadOnlyList<Tween> Running => tweens;

    internal void Add(Tween tween) => tweens.Add(tween);

    internal void StopAll(GameObject target)
    {
        foreach (var tween in tweens)
        {
            if (ReferenceEquals(tween.Target, target))
            {
                tween.Stop();
            }
        }

        tweens.RemoveAll(t => !t.IsRunning);
    }

    internal int CountOn(GameObject target)
    {
        var count = 0;
        foreach (var tween in tweens)
        {
            if (tween.IsRunning && ReferenceEquals(tween.Target, target))
            {
                count++;
            }
        }

        return count;
    }

    protected internal override void OnAfterUpdate()
    {
        var deltaTime = Runtime.Clock.DeltaTime;

        // Callbacks may start and stop tweens, so the step walks a copy; tweens started meanwhile wait for the next frame.
        stepping.AddRange(tweens);
        foreach (var tween in stepping)
        {
            if (tween.IsRunning && !tween.Target.IsDestroyed && tween.Target.ActiveInHierarchy)
            {
                tween.Step(deltaTime);
            }
        }

        stepping.Clear();
        tweens.RemoveAll(t => !t.IsRunning || t.Target.IsDestroyed);
    }

    protected internal override void OnObjectDestroyed(GameObject gameObject)
    {
        foreach (var tween in tweens)
        {
            if (ReferenceEquals(tween.Target, gameObject))
            {
                tween.Stop();
            }
        }
    }
}
