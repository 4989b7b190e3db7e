/*
 * Checks how a SoundPlayer works through a play list: shuffled rounds, pauses, looping, waiting
 * for a playing clip and starting on enable. The constructor prepares a player with three short
 * clips, and the tests run simulated time and read the start events recorded by the audio module.
 * Those events carry clip names and times, so order and pauses are worked out from them.
 */
using Yardling.Engine.Audio;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class SoundPlayerTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(SoundPlayer).Assembly) { FrameSeconds = 0.05f };
    private readonly SoundPlayer player;

    public SoundPlayerTests()
    {
        var holder = new GameObject("crickets");
        // Inactive until the play list is assigned, so the player is first activated with its
        // clips in place.
        holder.SetActive(false);
        player = holder.AddComponent<SoundPlayer>();
        player.playList = [new AudioClip("chirp-1", 0.5f), new AudioClip("chirp-2", 0.7f), new AudioClip("chirp-3", 0.3f)];
        holder.SetActive(true);
        harness.RunFrame();
    }

    /// <summary>
    /// Each read copies the events so far, so a list kept in a variable does not grow when more
    /// clips start.
    /// </summary>
    private IReadOnlyList<AudioEvent> Starts => [.. harness.Runtime.Module<AudioModule>().Events.Where(e => e.Kind == AudioEventKind.Started)];

    public void Dispose() => harness.Dispose();

    [Fact]
    public void Without_loop_it_plays_each_clip_once_in_shuffled_order_with_short_pauses_then_stops_and_Restart_plays_a_new_round()
    {
        player.loop = false;

        player.Play();
        harness.RunFor(8f);

        var round = Starts;
        // Sorting removes the random order, and comparing the whole list also proves that there
        // were exactly three starts.
        Assert.Equal(["chirp-1", "chirp-2", "chirp-3"], round.Select(e => e.Clip).Order());
        for (var i = 1; i < round.Count; i++)
        {
            // Taking the previous clip's length from the time between two starts leaves the pause.
            // After "chirp-1" of 0.5 s the next start must come between 0.499 and 1.56 s later.
            var length = player.playList!.Single(clip => clip!.Name == round[i - 1].Clip)!.Length;
            Assert.InRange(round[i].RealTime - round[i - 1].RealTime - length, -0.001f, 1.06f);
        }

        player.Restart();
        harness.RunFor(8f);

        Assert.Equal(6, Starts.Count);
        // Index 2 is the last clip of the first round and index 3 the first of the second, so no
        // clip repeats across the seam.
        Assert.NotEqual(Starts[2].Clip, Starts[3].Clip);
    }

    [Fact]
    public void With_loop_it_keeps_playing_and_never_plays_one_clip_twice_in_a_row()
    {
        player.Play();
        harness.RunFor(20f);

        var clips = Starts.Select(e => e.Clip).ToList();
        // The count keeps the pair check below from passing on a list too short to show a repeat.
        Assert.True(clips.Count > 10);
        Assert.All(clips.Zip(clips.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
    }

    [Fact]
    public void Playing_while_a_clip_plays_waits_for_its_end_once_and_disabling_stops_the_wait()
    {
        player.Play();
        harness.RunFrame();
        // Asked for during a clip, this adds no start at once. Disabling then has to cancel the
        // wait, or a second start would appear within the 5 s.
        player.Play();
        Assert.Single(Starts);

        player.Enabled = false;
        harness.RunFor(5f);

        Assert.Single(Starts);
    }

    [Fact]
    public void A_player_that_starts_on_enable_plays_whenever_it_is_enabled_and_an_empty_list_plays_nothing()
    {
        // The flag is set after the object became active, so switching Enabled off and on is what
        // triggers it, and the start comes without a frame.
        player.startOnAwake = true;
        player.Enabled = false;
        player.Enabled = true;
        Assert.Single(Starts);

        var silent = new GameObject("silent").AddComponent<SoundPlayer>();
        // The list is unassigned at the first call and empty at the second; neither may even
        // create an AudioSource.
        silent.Play();
        silent.playList = [];
        silent.Play();
        harness.RunFor(1f);

        Assert.Null(silent.GetComponent<AudioSource>());
    }
}
