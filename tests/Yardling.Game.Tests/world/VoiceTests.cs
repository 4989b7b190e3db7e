/*
 * Tests how a PersonSoundReporter picks a clip by the length of route its walker has left, and how
 * its timer spaces the clips out. The constructor leaves the voice object inactive; a timed test
 * sets the route or the clips, switches the object on and runs game time. What was heard is read
 * back from the audio module's events. Their real time is compared with the harness's game time,
 * so the two clocks must run alike.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Game.World;
using Yardling.Testing;

namespace Yardling.Game.Tests.World;

/// <summary>A walker at the origin with a voice whose clips are meant for 5, 10 and 20 units of route still to walk.</summary>
[Collection(TestCollections.EngineState)]
public sealed class VoiceTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(PersonSoundReporter).Assembly);
    private readonly WalkScene<PersonController> scene;
    private readonly PersonSoundReporter voice;

    public VoiceTests()
    {
        scene = new WalkScene<PersonController>(Vector3.Zero, "-50 -50 50 50");
        var holder = new GameObject("voice");
        // Kept inactive so that the component has its walker and its ranges before it wakes and
        // its timer starts.
        holder.SetActive(false);
        voice = holder.AddComponent<PersonSoundReporter>();
        voice.avatar = scene.Walker;
        voice.audioClipRanges = [Range("near", 5f, 2f), Range("halfway", 10f, 2f), Range("far", 20f, 2f)];
    }

    public void Dispose() => harness.Dispose();

    private List<(string Clip, float Time)> Said =>
        [.. harness.Runtime.Module<AudioModule>().Events.Where(e => e.Kind == AudioEventKind.Started && e.ObjectName == "voice").Select(e => (e.Clip!, e.RealTime))];

    private static AudioClipRange Range(string clip, float distance, float length) => new() { clip = new AudioClip(clip, length), distance = distance };

    /// <summary>Leaves the walker a route of this length still to walk, straight ahead.</summary>
    private void RouteLeft(float length) => scene.Walker.route = [new Vector3(length, 0f, 0f)];

    /// <summary>
    /// The smallest gap between a clip's distance and the route wins: 12 is 2 from 10 but 8 from
    /// 20, so halfway; 16 is 6 from 10 but 4 from 20, so far.
    /// </summary>
    [Theory]
    [InlineData(12f, "halfway")]
    [InlineData(16f, "far")]
    [InlineData(15f, "halfway")] // as near to 10 as to 20: the earlier entry
    [InlineData(0f, "near")]
    [InlineData(100f, "far")]
    public void The_clip_is_the_one_meant_for_the_length_of_route_left(float left, string clip)
    {
        RouteLeft(left);

        Assert.Equal(clip, voice.AudioClipSound?.Name);
    }

    [Fact]
    public void A_walker_without_a_route_hears_the_clip_meant_for_no_way_left_and_no_route_error()
    {
        Assert.Equal("near", voice.AudioClipSound?.Name);
        Assert.False(harness.LogContains("walker: route in null or empty"));
        Assert.True(harness.LogContains("0 clip.distance=5 clip=near"));
    }

    [Fact]
    public void With_the_default_pause_a_clip_of_2_seconds_sounds_5_seconds_after_the_start_and_again_7_seconds_later()
    {
        RouteLeft(12f);
        voice.GameObject.SetActive(true);
        harness.RunFrame();
        var start = harness.GameTime;

        // The second wait is the clip's 2 s plus the pause of 5 s, so the starts fall at 5 s and
        // 12 s, both within 12.1 s.
        harness.RunFor(12.1f);

        var said = Said;
        Assert.Equal(["halfway", "halfway"], said.Select(s => s.Clip));
        Assert.InRange(said[0].Time - start, 4.97f, 5.04f);
        Assert.InRange(said[1].Time - said[0].Time, 6.97f, 7.04f);
    }

    [Fact]
    public void A_busy_walker_is_silent_while_the_timer_runs_on()
    {
        RouteLeft(12f);
        scene.Walker.isBusy = true;
        voice.GameObject.SetActive(true);
        harness.RunFrame();
        var start = harness.GameTime;

        // The timer's step at 5 s meets a busy walker. Nothing plays, so no clip length is added
        // and the next step comes at 10 s, not 12 s.
        harness.RunFor(7f);
        Assert.Empty(Said);
        scene.Walker.isBusy = false;
        harness.RunFor(3.1f);

        var said = Assert.Single(Said);
        Assert.InRange(said.Time - start, 9.97f, 10.04f);
    }

    [Fact]
    public void Without_clips_nothing_is_said_and_each_step_of_the_timer_notes_it()
    {
        voice.audioClipRanges = [];
        RouteLeft(3f);
        voice.GameObject.SetActive(true);

        // Long enough for the steps at 5 s and 10 s, each of which logs one line.
        harness.RunFor(10.1f);

        Assert.Empty(Said);
        Assert.Equal(2, harness.Log.Count(e => e.Message == "3 clip.distance=-1 clip="));
    }

    [Fact]
    public void A_voice_switched_off_stops_its_timer()
    {
        RouteLeft(12f);
        voice.GameObject.SetActive(true);
        harness.RunFrame();

        voice.Enabled = false;
        // Runs past the 5 s mark at which the first clip would have started.
        harness.RunFor(6f);

        Assert.Null(voice.iePlaySound);
        Assert.Empty(Said);
    }

    [Fact]
    public void The_pause_is_drawn_between_its_bounds()
    {
        voice.audioClipDelayMin = 1f;
        voice.audioClipDelayMax = 3f;

        var pauses = Enumerable.Range(0, 200).Select(_ => voice.AudioClipDelay).ToList();

        Assert.All(pauses, pause => Assert.InRange(pause, 1f, 3f));
        // Guards against a constant pause: 200 draws must cover over 1.5 of the 2 s between the
        // bounds.
        Assert.True(pauses.Max() - pauses.Min() > 1.5f);
    }
}
