/*
 * Drives video players through engine frames of fixed length and checks their state and the
 * notices they raise. MakePlayer hooks a player's prepared, end and error events to one shared
 * list, so comparing the whole list checks the order and also that nothing was raised twice. A
 * player takes one frame to prepare before its time starts to run, and the frame counts in the
 * tests allow for that. The last test uses no player and looks at the module's record of
 * full-screen movies.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Video;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Video;

[Collection(TestCollections.EngineState)]
public sealed class VideoPlayerTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(VideoPlayerTests).Assembly);
    /// <summary>
    /// 30 frames at 30 a second last one second.
    /// </summary>
    private readonly VideoClip channel = new("channel-1", 30, 30f, 320, 240);
    private readonly List<string> notices = [];

    /// <summary>
    /// At 0.1 s an engine frame moves a 30-per-second video on by 3 frames, so the one-second clip
    /// needs 10 of them.
    /// </summary>
    public VideoPlayerTests() => harness.FrameSeconds = 0.1f;

    public void Dispose() => harness.Dispose();

    private VideoPlayer MakePlayer()
    {
        var player = new GameObject("screen").AddComponent<VideoPlayer>();
        // Switched off so that nothing starts before a test calls Prepare or Play.
        player.playOnAwake = false;
        player.PrepareCompleted += p => notices.Add($"prepared {p.SourceName}");
        player.LoopPointReached += p => notices.Add($"end {p.SourceName}");
        player.ErrorReceived += (_, message) => notices.Add($"error {message}");
        return player;
    }

    [Fact]
    public void Preparing_a_clip_is_noticed_in_the_next_frame_with_its_frames_and_picture()
    {
        var player = MakePlayer();
        player.clip = channel;
        player.Prepare();
        // Prepare only asks; the work is finished by the next frame, so the flag is still false
        // here.
        Assert.False(player.IsPrepared);

        harness.RunFrame();

        Assert.Equal(["prepared channel-1"], notices);
        Assert.True(player.IsPrepared);
        Assert.Equal(30, player.FrameCount);
        Assert.Equal(30f, player.FrameRate);
        Assert.Equal((320, 240), (player.Texture!.Width, player.Texture.Height));
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_played_clip_finishes_after_its_length_in_real_time()
    {
        var player = MakePlayer();
        player.clip = channel;
        player.Play();
        // This frame prepares the clip and starts it at time 0; it does not count towards the
        // clip's length.
        harness.RunFrame();
        Assert.True(player.IsPlaying);

        // Stopping the game clock must not stop the video. Nine frames are 0.9 s, which is video
        // frame 27; the tenth reaches 1.0 s and ends it.
        harness.Runtime.Clock.TimeScale = 0f;
        harness.RunFrames(9);
        Assert.True(player.IsPlaying);
        Assert.Equal(27, player.Frame);

        harness.RunFrame();
        Assert.False(player.IsPlaying);
        Assert.Equal(["prepared channel-1", "end channel-1"], notices);
    }

    [Fact]
    public void A_looping_clip_starts_over_at_its_end()
    {
        var player = MakePlayer();
        player.clip = channel;
        player.isLooping = true;
        player.Play();
        // One frame prepares and twelve play 1.2 s. The clip wraps at 1.0 s, leaving 0.2 s and a
        // single end notice. Time is compared to three decimals since it is a sum of fractions.
        harness.RunFrames(13);

        Assert.True(player.IsPlaying);
        Assert.Equal(0.2, player.Time, 3);
        Assert.Equal(["prepared channel-1", "end channel-1"], notices);
    }

    [Fact]
    public void A_video_from_an_address_the_host_knows_prepares_and_an_unknown_one_reports_an_error()
    {
        // Makes the address known to the host before a player asks for it.
        harness.Runtime.Module<VideoModule>().AddStream("https://promo.example/clip.mp4", new VideoClip("clip", 450, 30f));
        var known = MakePlayer();
        known.source = VideoSource.Url;
        known.url = "https://promo.example/clip.mp4";
        known.Prepare();
        var unknown = MakePlayer();
        unknown.source = VideoSource.Url;
        unknown.url = "https://promo.example/missing.mp4";
        unknown.Play();
        // More frames than needed, so an error repeated in each frame would show up in the list.
        harness.RunFrames(3);

        Assert.Equal(["prepared https://promo.example/clip.mp4", "error no video at https://promo.example/missing.mp4"], notices);
        // 450 frames at 30 a second make 15 seconds.
        Assert.Equal(15f, known.FrameCount / known.FrameRate);
        Assert.False(unknown.IsPrepared);
        Assert.False(unknown.IsPlaying);
    }

    [Fact]
    public void Changing_the_clip_of_a_playing_player_prepares_and_plays_the_new_one()
    {
        var player = MakePlayer();
        player.clip = channel;
        player.Play();
        harness.RunFrames(3);
        // Play is not called again: the player remembers that it was playing. The first frame
        // after the change still finds it not playing, and the second has the new clip running.
        // The old clip, cut off at 0.2 s, raises no end notice.
        player.clip = new VideoClip("channel-2", 60, 30f);
        harness.RunFrame();
        Assert.False(player.IsPlaying);

        harness.RunFrame();

        Assert.True(player.IsPlaying);
        Assert.Equal("channel-2", player.SourceName);
        Assert.Equal(["prepared channel-1", "prepared channel-2"], notices);
    }

    [Fact]
    public void Stopping_rewinds_and_lets_the_video_go()
    {
        var player = MakePlayer();
        player.clip = channel;
        player.Play();
        // One frame to prepare and three to play bring the time to 0.3 s, so the zero below comes
        // from Stop. The frames after it show that the player does not start again by itself.
        harness.RunFrames(4);
        player.Stop();
        harness.RunFrames(3);

        Assert.False(player.IsPlaying);
        Assert.False(player.IsPrepared);
        Assert.Null(player.Texture);
        Assert.Equal(0, player.Time);
    }

    [Fact]
    public void A_movie_for_the_full_screen_player_is_recorded()
    {
        // The static call reaches the running harness's module at once; no frame is needed before
        // the record can be read.
        FullScreenMovie.Play("https://promo.example/clip.mp4", Color.White, MovieScaling.AspectFill);

        var movie = Assert.Single(harness.Runtime.Module<VideoModule>().FullScreenMovies);
        Assert.Equal(("https://promo.example/clip.mp4", MovieScaling.AspectFill), (movie.Url, movie.Scaling));
    }
}
