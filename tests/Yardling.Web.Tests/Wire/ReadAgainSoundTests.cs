/*
 * Plays 30 seconds of the game while a connected page is written nothing, offering each snapshot
 * to an outbox, then writes the one frame taken from it and checks its sound starts against what
 * still plays.
 */
using System.Text.Json.Nodes;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Wire;

/// <summary>What a page that read nothing for a while (a tab in the background) hears when it reads again.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ReadAgainSoundTests
{
    [Fact]
    public void A_page_that_read_nothing_for_half_a_minute_hears_what_plays_now_from_where_it_has_got_to_and_nothing_that_ended()
    {
        using var yard = new IdleYard();
        yard.Connect();
        using var outbox = new PageOutbox();
        var startedMeanwhile = new List<SoundStartSnapshot>();
        for (var frame = 0; frame < 30 * 60; frame++)
        {
            // Ticks directly because yard.Frame would also write, and the writer must stay at the
            // state Connect left for the difference to span all 1800 frames.
            yard.Harness.Runtime.Tick(IdleYard.FrameSeconds);
            var snapshot = yard.Recorder.Take();
            startedMeanwhile.AddRange(snapshot.SoundsStarted);
            outbox.Offer(snapshot);
        }

        var newest = outbox.Take().Frame!;
        var message = JsonNode.Parse(yard.Writer.Write(newest).Span)!["difference"]!;

        var playing = newest.Sounds.Select(sound => sound.Id).ToHashSet();
        // Without a one-shot that began and ended meanwhile, the checks below could pass with
        // nothing to leave out.
        Assert.Contains(startedMeanwhile, start => !start.Loop && !playing.Contains(start.SourceId));
        var heard = message["soundsStarted"]?.AsArray() ?? [];
        Assert.All(heard, start => Assert.Contains((int)start!["sourceId"]!, playing));
        Assert.All(heard, start =>
        {
            // Sounds and SoundsPlayed are paired by index; the check above rules out -1 here.
            var at = newest.Sounds.FindIndex(sound => sound.Id == (int)start!["sourceId"]!);
            Assert.Equal(newest.SoundsPlayed[at], (float)start!["played"]!, 3);
        });
    }
}
