/*
 * Lets a first page receive three seconds of play, then connects again on a new writer and checks
 * that the full snapshot itself carries the starts of sounds already under way.
 */
using System.Text.Json.Nodes;
using Yardling.Testing;

namespace Yardling.Web.Tests.Wire;

/// <summary>What a page that comes (or comes again) while the yard plays is given to hear.</summary>
[Collection(TestCollections.EngineState)]
public sealed class ReconnectSoundTests
{
    [Fact]
    public void A_page_that_connects_again_gets_the_start_of_the_yards_ambience_from_where_it_has_got_to()
    {
        using var yard = new IdleYard();
        yard.Connect();
        // Called only to advance 180 frames; the byte counts are dropped.
        yard.BytesPerSecond(3f, 3f);

        var snapshot = JsonNode.Parse(yard.Connect())!["snapshot"]!;

        var started = snapshot["soundsStarted"]!.AsArray();
        var ambience = Assert.Single(started, start => (string?)start!["clip"] == "yard-day")!;
        Assert.True((bool)ambience["loop"]!);
        Assert.InRange((float)ambience["played"]!, 2.9f, 42f);
        var playing = snapshot["sounds"]!.AsArray().Select(sound => (int)sound!["id"]!).Order();
        // Sorted lists, not sets, so a missing, extra or doubled start fails.
        Assert.Equal(playing, started.Select(start => (int)start!["sourceId"]!).Order());
    }
}
