using Yardling.Game.World;

namespace Yardling.Game.Services;

/// <summary>The store's and the bank's steps behind the fade overlay; without an overlay they go on at once.</summary>
internal static class Fade
{
    public static void Up(Action next)
    {
        if (Darkness.Instance is { } overlay)
        {
            overlay.FadeUp(() => next());
        }
        else
        {
            next();
        }
    }

    public static void Down(Action next)
    {
        if (Darkness.Instance is { } overlay)
        {
            overlay.FadeDown(() => next());
        }
        else
        {
            next();
        }
    }
}
