/*
 * Checks the playback of an AudioSource and the record of events that the AudioModule keeps of it.
 * The constructor fixes the frame at 0.05 s, so a test can count frames: the 0.5 s step clip lasts
 * ten. Tests make a silent source with MakeSource, call Play, Pause or Stop, run frames, and then
 * compare the source's Time and IsPlaying with the recorded events.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Testing;

namespace Yardling.Engine.Tests.Audio;

[Collection(TestCollections.EngineState)]
public sealed class AudioSourceTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(AudioSourceTests).Assembly);
    private readonly AudioClip step = new("step", 0.5f);

    public AudioSourceTests() => harness.FrameSeconds = 0.05f;

    public void Dispose() => harness.Dispose();

    private AudioModule Audio => harness.Runtime.Module<AudioModule>();

    /// <summary>
    /// Reduced to kind and clip so that whole sequences can be compared; it is read anew from the
    /// module at each use.
    /// </summary>
    private List<(AudioEventKind, string?)> Record => Audio.Events.Select(e => (e.Kind, e.Clip)).ToList();

    private AudioSource MakeSource(bool loop = false)
    {
        var source = new GameObject("body").AddComponent<AudioSource>();
        // Switched off before the clip is assigned, so the first Started event comes from the
        // test's own call to Play.
        source.playOnAwake = false;
        source.loop = loop;
        source.clip = step;
        return source;
    }

    [Fact]
    public void A_clip_that_does_not_loop_plays_for_its_length_in_real_time_and_then_finishes()
    {
        var source = MakeSource();
        // Game time stands still, yet the clip must move on, since audio follows real time and not
        // the scaled clock.
        harness.Runtime.Clock.TimeScale = 0f;
        source.Play();
        // Nine frames of 0.05 s make 0.45 s, one frame short of the end; the tenth finishes the
        // clip.
        harness.RunFrames(9);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.45f, source.Time, 0.001f);

        harness.RunFrame();

        Assert.False(source.IsPlaying);
        Assert.Equal([(AudioEventKind.Started, "step"), (AudioEventKind.Finished, "step")], Record);
    }

    [Fact]
    public void A_looping_clip_starts_over_and_plays_until_stopped()
    {
        var source = MakeSource(loop: true);
        source.Play();
        // 13 frames make 0.65 s, which is 0.15 s into the second pass. Starting over adds no
        // event, so the record holds just the start and the stop.
        harness.RunFrames(13);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.15f, source.Time, 0.001f);

        source.Stop();
        Assert.Equal([(AudioEventKind.Started, "step"), (AudioEventKind.Stopped, "step")], Record);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Play_on_a_playing_source_starts_it_over_and_is_recorded_again()
    {
        var source = MakeSource();
        source.Play();
        harness.RunFrames(4);
        // The source was at 0.2 s; a Play that went on from there would give 0.25 after the next
        // frame instead of 0.05.
        source.Play();
        harness.RunFrame();

        Assert.Equal(0.05f, source.Time, 0.001f);
        Assert.Equal(["step", "step"], Audio.StartedClips);
    }

    [Fact]
    public void A_paused_source_holds_its_place_and_goes_on_from_there()
    {
        var source = MakeSource();
        source.Play();
        harness.RunFrames(3);
        source.Pause();
        // 20 frames are a full second, twice the clip's length, so a pause that let time run on
        // would be noticed.
        harness.RunFrames(20);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.15f, source.Time, 0.001f);

        source.UnPause();
        harness.RunFrames(2);

        Assert.Equal(0.25f, source.Time, 0.001f);
        Assert.Equal([AudioEventKind.Started, AudioEventKind.Paused, AudioEventKind.Resumed], Audio.Events.Select(e => e.Kind));
    }

    [Fact]
    public void A_source_playing_on_creation_starts_when_enabled_and_stops_when_its_object_goes()
    {
        var gameObject = new GameObject("radio");
        // The object is inactive while the source is added, so the clip can be set before the
        // source is enabled and starts to play.
        gameObject.SetActive(false);
        var source = gameObject.AddComponent<AudioSource>();
        source.clip = new AudioClip("music", 60f);
        Assert.Empty(Audio.Events);

        gameObject.SetActive(true);
        Assert.True(source.IsPlaying);
        // The frame after this call carries out the destruction, which must stop the sound and
        // record it.
        GameObject.Destroy(gameObject);
        harness.RunFrame();

        Assert.Equal([(AudioEventKind.Started, "music"), (AudioEventKind.Stopped, "music")], Record);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_nothing_is_recorded()
    {
        var source = MakeSource();
        source.clip = null;
        source.Play();

        Assert.False(source.IsPlaying);
        Assert.Empty(Audio.Events);
    }

    /// <summary>
    /// Requests outside 0 to 1 are held at the nearer end: 2 becomes 1 and -0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.4f)]
    [InlineData(2f, 1f)]
    [InlineData(-0.5f, 0f)]
    public void The_volume_is_held_between_silence_and_full(float requested, float expected)
    {
        var source = MakeSource();
        source.Volume = requested;

        Assert.Equal(expected, source.Volume);
    }

    [Fact]
    public void The_record_names_the_source_its_object_and_the_frame()
    {
        var source = MakeSource();
        source.Volume = 0.5f;
        harness.RunFrames(2);
        source.Play();

        var started = Assert.Single(Audio.Events);
        Assert.Equal(source.InstanceId, started.SourceId);
        Assert.Equal(source.GameObject.InstanceId, started.ObjectId);
        Assert.Equal("body", started.ObjectName);
        Assert.Equal(0.5f, started.Volume);
        // Play is recorded at once under the current frame number, which is 2 after two frames.
        Assert.Equal(2, started.Frame);
    }
}
