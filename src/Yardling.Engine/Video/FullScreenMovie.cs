using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Video;

/// <summary>The platform's full-screen movie player: it takes the screen, without controls, until the movie ends.</summary>
public static class FullScreenMovie
{
    public static void Play(string url, Color background, MovieScaling scaling) =>
        Runtime.Current.Module<VideoModule>().PlayFullScreen(url, background, scaling);
}
