using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Tweens;

namespace Yardling.Game.UI;

/// <summary>An endless spinner: one full turn about the object's up axis every <see cref="duration"/> seconds.</summary>
public class ObjectRotation : Behaviour
{
    public float duration = 1f;
    public bool loop = true;

    /// <summary>Sent by name when a turn ends; starts the next one while looping.</summary>
    public void OnRotateComplete()
    {
        if (loop)
        {
            Turn();
        }
    }

    protected override void Start() => Turn();

    private void Turn() =>
        Tween.RotateBy(GameObject, Vector3.Up, new TweenOptions { Time = duration, Ease = EaseType.Linear, OnCompleteMethod = nameof(OnRotateComplete) });
}
