using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;

namespace Yardling.Engine.Video;

/// <summary>
/// Steps the video players after the late updates, knows the videos the host can stream by
/// address, and records the movies handed to the platform's full-screen player.
/// </summary>
public sealed class VideoModule : EngineModule
{
    private readonly Dictionary<string, VideoClip> streams = new(StringComparer.Ordinal);
    private readonly List<FullScreenMovieRequest> fullScreenMovies = [];
    private readonly List<VideoPlayer> stepping = [];
    private long nextSequence = 1;

    /// <summary>The movies handed to the full-screen player, oldest first.</summary>
    public IReadOnlyList<FullScreenMovieRequest> FullScreenMovies => fullScreenMovies;

    /// <summary>The host tells what video an address serves; an address it never named cannot be prepared.</summary>
    public void AddStream(string url, VideoClip video) => streams[url] = video;

    internal VideoClip? Find(string? url) => url is not null && streams.TryGetValue(url, out var video) ? video : null;

    internal void PlayFullScreen(string url, Color background, MovieScaling scaling) =>
        fullScreenMovies.Add(new FullScreenMovieRequest(nextSequence++, url, background, scaling, Runtime.Clock.FrameCount));

    protected internal override void OnLateFrame()
    {
        var realDeltaTime = Runtime.Clock.RealDeltaTime;
        stepping.AddRange(Runtime.Tracked<VideoPlayer>());
        foreach (var player in stepping)
        {
            if (player.IsActiveAndEnabled)
            {
                player.Step(realDeltaTime);
            }
        }

        stepping.Clear();
    }
}
