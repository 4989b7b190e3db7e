namespace Yardling.Engine.Tweens;

public static class Easing
{
    /// <summary>The eased share of the way, 0 at the start and exactly 1 at the end, for a share of the time in 0..1.</summary>
    public static float Evaluate(EaseType ease, float t)
    {
        if (t <= 0f)
        {
            return 0f;
        }

        if (t >= 1f)
        {
            return 1f;
        }

        return ease switch
        {
            EaseType.EaseOutExpo => 1f - MathF.Pow(2f, -10f * t),
            _ => t,
        };
    }
}
