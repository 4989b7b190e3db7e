using Yardling.Engine.Animation;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;

namespace Yardling.Game.World;

/// <summary>
/// Plays its object's simple animation at a speed that follows the object's movement along the
/// world x axis: moving toward negative x plays it backwards, standing still holds it.
/// </summary>
public class AnimatorDepended : Behaviour
{
    /// <summary>Declared for the scenes; the component does not use it.</summary>
    public GameObject? runner;

    /// <summary>The playing speed per unit of velocity.</summary>
    public float rate = 0.001f;

    /// <summary>The simple animation on the own object.</summary>
    public KeyframeAnimation? animator;

    public Vector3 lastAnimatorPosition;

    protected override void Start()
    {
        animator = GetComponent<KeyframeAnimation>();
        lastAnimatorPosition = (animator?.Transform ?? Transform).Position;
    }

    protected override void Update()
    {
        var position = Transform.Position;
        if (animator.Live() is { } animation)
        {
            animation.speed = (position.x - lastAnimatorPosition.x) / Time.DeltaTime * rate;
        }

        lastAnimatorPosition = position;
    }
}
