using Yardling.Engine.Core;

namespace Yardling.Engine.Animation;

/// <summary>Calls the method an animation event names on the behaviours of the animated object.</summary>
internal static class AnimationEvents
{
    public static void Send(Component animated, AnimationEvent animationEvent)
    {
        if (animated.IsDestroyed || string.IsNullOrEmpty(animationEvent.method))
        {
            return;
        }

        try
        {
            animated.GameObject.SendMessage(animationEvent.method, animationEvent.parameter);
        }
        catch (Exception exception)
        {
            animated.Runtime.ReportException($"animation event {animationEvent.method} on {animated.Name}", exception);
        }
    }
}
