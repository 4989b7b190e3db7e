/*
 * Checks the television game: the choice of the opening channel, the knob's angles, and the two
 * waits on channel five, one that lights the set and one that wins. Some tests drag round the knob
 * through TurnKnob, so the angle passes through the knob to the set; others call OnChannelSelected
 * to change the channel without moving the knob. Times are checked just before and just after a
 * limit, so changing the hold or the win delay shifts many of the numbers here.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Video;
using Yardling.Game.MiniGames;
using Yardling.Testing;

namespace Yardling.Game.Tests.MiniGames;

/// <summary>The television as its template stands, in front of the avatar; the knob is turned by dragging round its centre.</summary>
[Collection(TestCollections.EngineState)]
public sealed class MiniGameTVTests : IDisposable
{
    /// <summary>
    /// A full circle shared by five channels: 360 / 5.
    /// </summary>
    private const float KnobStep = 72f;

    private readonly MiniGameScene scene = new("television", new Vector3(0f, 0f, 2.5f), 180f);

    private MiniGameTV Tv => (MiniGameTV)scene.Game;

    private MiniGameTVHandle Knob => Tv.handle!;

    private GameObject LitScreen => scene.Part("lit screen");

    private string? Picture => scene.Part("screen").GetComponent<VideoPlayer>()!.clip?.Name;

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Turning_the_knob_to_channel_five_and_holding_it_lights_the_set_and_wins_three_seconds_later()
    {
        // The opening channel is drawn at random, so the test keeps it and works out the turn: 288
        // degrees from channel 1, 144 from channel 3.
        var start = Tv.currChannel;
        Assert.Contains(start, new[] { 1, 3 });
        Assert.Equal("channel-" + start, Picture);
        scene.Play();

        TurnKnob((5 - start) * KnobStep);
        Assert.Equal(5, Tv.currChannel);
        Assert.Equal("channel-5", Picture);

        // 2.9 s and then 0.2 s more bracket the three-second hold.
        scene.Harness.RunFor(2.9f);
        Assert.False(LitScreen.ActiveSelf);
        scene.Harness.RunFor(0.2f);
        Assert.True(LitScreen.ActiveSelf);
        Assert.True(Tv.activated);

        // Now 5.9 s after reaching the channel, just short of hold plus win delay; the wait that
        // follows covers the rest and the end of the game.
        scene.Harness.RunFor(2.8f);
        Assert.Empty(scene.Results);
        scene.Harness.RunUntil(() => scene.Results.Count > 0, 2f, "the result arrives");
        Assert.Equal([1], scene.Results);
        Assert.False(LitScreen.ActiveSelf);
        Assert.Equal("channel-" + start, Picture);
    }

    [Fact]
    public void The_give_up_button_loses()
    {
        scene.Play();

        scene.Tap("give up");
        scene.Harness.RunFor(1.1f);

        Assert.Equal([-1], scene.Results);
    }

    [Fact]
    public void Leaving_channel_five_before_the_hold_is_over_cancels_it_and_coming_back_starts_it_again()
    {
        scene.Play();
        Tv.OnChannelSelected(5);
        // Two seconds on five, then two away: a hold that was not cancelled would have run out
        // long before the check below, 6.9 s after the first selection.
        scene.Harness.RunFor(2f);
        Tv.OnChannelSelected(4);
        scene.Harness.RunFor(2f);

        Tv.OnChannelSelected(5);
        scene.Harness.RunFor(2.9f);
        Assert.False(Tv.activated);
        scene.Harness.RunFor(0.2f);
        Assert.True(Tv.activated);
    }

    [Fact]
    public void Turning_away_after_the_activation_stops_the_win_until_the_player_gives_up_and_the_next_game_can_be_won()
    {
        scene.Play();
        Tv.OnChannelSelected(5);
        scene.Harness.RunFor(3.1f);
        Tv.OnChannelSelected(2);
        // Coming back to five after the activation does not start the win again; the 8 s below
        // exceed a whole hold and win delay together.
        Tv.OnChannelSelected(5);
        scene.Harness.RunFor(8f);
        Assert.Empty(scene.Results);

        scene.Tap("give up");
        scene.Harness.RunFor(1.1f);
        scene.Play();
        Tv.OnChannelSelected(5);
        // Three seconds of hold, three to the win and about one more for the result to arrive.
        scene.Harness.RunFor(7.2f);

        Assert.Equal([-1, 1], scene.Results);
    }

    [Fact]
    public void The_end_of_a_game_sets_the_knob_on_the_channel_it_puts_back()
    {
        scene.Play();
        TurnKnob(KnobStep);
        scene.Tap("give up");
        scene.Harness.RunFor(1.1f);
        Assert.Equal(Tv.baseChannel, Tv.currChannel);

        scene.Play();

        Assert.Equal(Tv.baseChannel, Knob.channel);
        // A channel rests at minus 72 degrees times its number, so channel 3 lies at -216.
        Assert.Equal(-KnobStep * Tv.baseChannel, Knob.currEuler.z, 3);
        TurnKnob(KnobStep);
        // Proves the knob was really put back: from the angle of the first turn, the same drag
        // would reach one channel further.
        Assert.Equal(Tv.baseChannel + 1, Tv.currChannel);
    }

    /// <summary>
    /// The angle is divided by -72 and rounded, with 0 read as 5: -36 gives 0.5, so 0 and channel
    /// 5; -108 gives 1.5, so 2; -180 gives 2.5, also 2.
    /// </summary>
    [Theory]
    [InlineData(-72f, 1)]
    [InlineData(-10f, 5)]
    [InlineData(-36f, 5)]
    [InlineData(-37f, 1)]
    [InlineData(-108f, 2)]
    [InlineData(-180f, 2)]
    [InlineData(-252f, 4)]
    [InlineData(-324f, 4)]
    [InlineData(-360f, 5)]
    public void An_angle_reads_as_the_nearest_detent_halves_to_even_and_the_top_as_the_last_channel(float angle, int channel)
    {
        Assert.Equal(72f, Knob.angleDigitStep);
        Assert.Equal(channel, Knob.AngleToNumber(angle));
    }

    /// <summary>
    /// Channel 1 rests at -72, so 100 degrees back would pass 0; channel 4 rests at -288, so 100
    /// degrees on would pass -360. Both drags are held within ten degrees of the top and read as
    /// channel 5.
    /// </summary>
    [Theory]
    [InlineData(1, -100f, -10f, 0f)]
    [InlineData(4, 100f, -360f, -350f)]
    public void The_knob_never_turns_past_the_top_either_way_and_rests_short_of_it_on_the_last_channel(int start, float clockwise, float fromAngle, float toAngle)
    {
        scene.Play();
        Tv.OnChannelSelected(start);
        // Selecting a channel on the set does not place the knob, so its angle is set here as
        // well.
        Knob.Set(5, start, Tv.OnChannelSelected);

        TurnKnob(clockwise);

        Assert.InRange(Knob.currEuler.z, fromAngle, toAngle);
        Assert.NotEqual(0f, Knob.currEuler.z);
        Assert.Equal(5, Tv.currChannel);
        // The knob is drawn on the detent of channel five, while currEuler keeps the angle where
        // the drag was held.
        Assert.Equal(Quaternion.Euler(0f, 0f, -360f), Knob.Transform.LocalRotation);
    }

    [Fact]
    public void A_drag_within_one_detent_clicks_and_reports_nothing_and_its_end_reports_the_channel_again()
    {
        scene.Play();
        Knob.Set(5, 1, null);
        var reported = new List<int>();
        Knob.onChannelSelected = reported.Add;

        var centre = scene.Centre("knob");
        scene.PointerDown(centre + new Vector2(0f, 60f));
        // From -72 to -92 degrees is 1.28 steps, which still rounds to channel 1.
        MoveRound(centre, 0f, 20f);
        Assert.Empty(reported);
        Assert.Null(Knob.audioSource);
        Assert.Equal(1, Knob.channel);

        scene.PointerUp(centre + AtAngle(20f, 80f));

        // Letting go reports the channel even though it has not changed, so listeners must accept
        // a repeat.
        Assert.Equal([1], reported);
    }

    [Theory]
    [InlineData("1, 3", new[] { 1, 3 })]
    [InlineData("", new[] { 1, 2, 3, 4, 5 })]
    [InlineData("x", new[] { 1, 2, 3, 4, 5 })]
    public void The_opening_channel_is_one_of_the_list_each_as_likely_or_any_channel_without_a_usable_list(string list, int[] channels)
    {
        Tv.randomChannelList = list;

        var draws = Enumerable.Range(0, 1000).Select(_ => Tv.GetRandomChannel()).ToList();

        Assert.Equal(channels, draws.Distinct().Order());
        foreach (var channel in channels)
        {
            // Allows a fifth either way: 400 to 600 draws for each of two channels, 160 to 240 for
            // each of five.
            Assert.InRange(draws.Count(d => d == channel), 1000 / channels.Length * 0.8, 1000 / channels.Length * 1.2);
        }
    }

    private static Vector2 AtAngle(float clockwiseFromTop, float radius)
    {
        var radians = clockwiseFromTop * Mathf.Deg2Rad;
        // Sine goes to x and cosine to y, so 0 degrees is straight up and 90 is to the right.
        return new Vector2(MathF.Sin(radians) * radius, MathF.Cos(radians) * radius);
    }

    /// <summary>A drag round the knob's centre: pressed at the top, pulled outwards to begin, then round by the degrees (clockwise positive) and let go.</summary>
    private void TurnKnob(float clockwise)
    {
        var centre = scene.Centre("knob");
        scene.PointerDown(centre + new Vector2(0f, 60f));
        MoveRound(centre, 0f, clockwise);
        scene.PointerUp(centre + AtAngle(clockwise, 80f));
    }

    private void MoveRound(Vector2 centre, float from, float to)
    {
        // Moves from 60 to 80 pixels out at the same angle, which begins the drag without turning
        // the knob.
        scene.PointerMove(centre + AtAngle(from, 80f));
        // Keeps each step to 10 degrees or less: 288 degrees take 29 moves. The last move has i
        // equal to steps and so lands on the end angle.
        var steps = (int)MathF.Ceiling(MathF.Abs(to - from) / 10f);
        for (var i = 1; i <= steps; i++)
        {
            scene.PointerMove(centre + AtAngle(from + (to - from) * i / steps, 80f));
        }
    }
}
