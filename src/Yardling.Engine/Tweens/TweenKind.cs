/*
 * Selects which goal options TweenArguments.Read accepts for a tween.
 */
namespace Yardling.Engine.Tweens;

public enum TweenKind
{
    MoveTo = 0,
    MoveBy = 1,
    RotateTo = 2,
    RotateBy = 3,
    ScaleTo = 4,
    ValueTo = 5,
}
