/*
 * Runs a SoundManager through simulated time to check how background clips are started, faded out,
 * replaced, queued, muted and held at a lower volume. The constructor starts "yard-day" and runs
 * 0.2 s, so each test begins with that clip already playing at full volume. Results are read from
 * the AudioSource on the manager's own object, from the audio module's list of started clips and
 * from the log. The run times are chosen around a fade of one second and the clips' lengths, so
 * changing either means recalculating them.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// The lengths matter to the queue tests: one pass of "yard-day" takes 10 s and one of "school"
    /// 8 s.
    /// </summary>
    private static readonly AudioClip Yard = new("yard-day", 10f);
    private static readonly AudioClip School = new("school", 8f);

    /// <summary>
    /// With frames of 0.05 s, a one-second fade moves the volume by about 0.05 a frame, which the
    /// 0.06 tolerance below covers.
    /// </summary>
    private readonly EngineHarness harness = new(typeof(SoundManager).Assembly) { FrameSeconds = 0.05f };
    private readonly SoundManager music;

    public SoundManagerTests()
    {
        music = new GameObject("Root").AddComponent<SoundManager>();
        music.StartSound(Yard);
        harness.RunFor(0.2f);
    }

    /// <summary>
    /// The constructor adds no AudioSource itself, so the one found here was put there by the
    /// manager.
    /// </summary>
    private AudioSource Source => music.GetComponent<AudioSource>()!;

    private List<string> Started => [.. harness.Runtime.Module<AudioModule>().StartedClips];

    public void Dispose() => harness.Dispose();

    [Fact]
    public void A_clip_starts_at_once_at_full_volume_and_loops_on_a_channel_heard_everywhere()
    {
        Assert.Equal(("yard-day", true, 1f), (Source.clip!.Name, Source.IsPlaying, Source.Volume));
        Assert.Equal((true, AudioRolloffMode.Linear, 1e10f, 0f), (Source.loop, Source.rolloffMode, Source.maxDistance, Source.dopplerLevel));
        Assert.True(harness.LogContains("SoundManager Root is ready"));
    }

    [Fact]
    public void The_same_clip_again_goes_on_without_a_break()
    {
        // This is a different object with the same name, so the manager must recognise a clip by
        // name. Compared by reference, it would be faded in and listed as a second start.
        music.StartSound(new AudioClip("yard-day", 10f));
        harness.RunFor(2f);

        Assert.Equal(["yard-day"], Started);
        Assert.Equal(1f, Source.Volume);
    }

    [Fact]
    public void Another_clip_waits_until_the_playing_one_has_faded_out_in_a_second_then_starts_at_full_volume()
    {
        music.StartSound(School);
        // Halfway through the fade the old clip is still playing, at about half volume.
        harness.RunFor(0.5f);
        Assert.Equal("yard-day", Source.clip!.Name);
        Assert.Equal(0.5f, Source.Volume, 0.06f);

        // Together 1.05 s have passed, just over the fade.
        harness.RunFor(0.55f);

        Assert.Equal(("school", true, 1f), (Source.clip!.Name, Source.IsPlaying, Source.Volume));
        Assert.True(harness.LogContains("SoundManager Root play clip: school"));
    }

    [Fact]
    public void Asking_again_for_the_clip_that_waits_does_not_restart_the_fade()
    {
        music.StartSound(School);
        harness.RunFor(0.5f);

        // Had this call restarted the fade, only 0.55 s of it would have run at the check and
        // "yard-day" would still be playing.
        music.StartSound(School);
        harness.RunFor(0.55f);

        Assert.Equal("school", Source.clip!.Name);
    }

    [Fact]
    public void No_clip_fades_out_to_silence_and_the_next_clip_starts_at_once()
    {
        music.StartSound(null);
        harness.RunFor(1.1f);
        Assert.Equal((null, false), (Source.clip, Source.IsPlaying));
        Assert.True(harness.LogContains("StartSound name=Root clip="));

        // The channel is silent, so there is nothing to fade and one frame is enough.
        music.StartSound(School);
        harness.RunFrame();

        Assert.Equal(("school", 1f), (Source.clip!.Name, Source.Volume));
    }

    [Fact]
    public void A_queued_clip_takes_over_at_the_end_of_the_current_pass_without_a_fade()
    {
        music.QueueSound(School);
        // With the 0.2 s from the constructor this reaches 9.2 s of the 10 s pass, so the queued
        // clip must still wait. Another 1.2 s goes past the end.
        harness.RunFor(9f);
        Assert.Equal("yard-day", Source.clip!.Name);

        harness.RunFor(1.2f);

        Assert.Equal(("school", 1f), (Source.clip!.Name, Source.Volume));
        Assert.True(harness.LogContains("play queue"));
        Assert.Null(music.queueClip);
    }

    [Fact]
    public void A_clip_queued_on_a_silent_channel_starts_at_once_and_a_new_clip_drops_the_queue()
    {
        music.StartSound(null);
        harness.RunFor(1.1f);
        music.QueueSound(School);
        harness.RunFrame();
        Assert.Equal("school", Source.clip!.Name);

        // Starting a clip, even the one that is playing, must clear the queue. The 9 s run goes
        // past the 8 s pass of "school", where a queued "yard-day" would have taken over.
        music.QueueSound(Yard);
        music.StartSound(School);
        harness.RunFor(9f);

        Assert.Equal("school", Source.clip!.Name);
    }

    [Fact]
    public void Muting_fades_the_music_out_and_remembers_it_and_unmuting_plays_what_was_asked_for_meanwhile()
    {
        music.Mute();
        harness.RunFor(1.1f);
        // Once faded out, the source holds no clip; the name to resume with is kept in stopedClip.
        Assert.Equal((true, null, "yard-day"), (music.isMuted(), Source.clip, music.stopedClip?.Name));

        music.Unmute();
        harness.RunFrame();
        Assert.Equal(("yard-day", true), (Source.clip!.Name, Source.IsPlaying));

        music.Mute();
        harness.RunFor(1.1f);
        // A clip asked for while muted stays unheard and replaces the remembered one, so unmuting
        // starts "school" and not "yard-day".
        music.StartSound(School);
        harness.RunFor(1f);
        Assert.False(Source.IsPlaying);
        music.Unmute();
        harness.RunFrame();

        Assert.Equal(("school", false), (Source.clip!.Name, music.isMuted()));
    }

    [Fact]
    public void A_lower_volume_holds_the_music_there()
    {
        music.setVolume(0.4f);
        harness.RunFor(1f);

        // The comparison is exact: the volume has to settle on the new maximum, not hover near it.
        Assert.Equal((0.4f, 0.4f), (music.maxVolume, Source.Volume));
    }
}
