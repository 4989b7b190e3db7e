using Yardling.Engine.Core;

namespace Yardling.Engine.Animation;

/// <summary>Moves every animator and keyframed animation on by the frame's game time, after the updates and routines.</summary>
public sealed class AnimationModule : EngineModule
{
    private readonly List<Animator> animators = [];
    private readonly List<KeyframeAnimation> animations = [];

    protected internal override void OnAfterUpdate()
    {
        var deltaTime = Runtime.Clock.DeltaTime;

        // Events may add or destroy animated objects, so each step walks a copy of the live lists.
        animators.AddRange(Runtime.Tracked<Animator>());
        foreach (var animator in animators)
        {
            if (animator.IsActiveAndEnabled)
            {
                animator.Step(deltaTime);
            }
        }

        animators.Clear();
        animations.AddRange(Runtime.Tracked<KeyframeAnimation>());
        foreach (var animation in animations)
        {
            if (animation.IsActiveAndEnabled)
            {
                animation.Step(deltaTime);
            }
        }

        animations.Clear();
    }
}
