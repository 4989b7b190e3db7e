/*
 * Pins how ProgressBar writes its text, picks a colour from its stops and moves its value over
 * game time. Each test gets its own harness and a ColouredBar, which records the colours passed to
 * SetProgressColor, so the tests can read what Set paints. Frames last a quarter of a second, and
 * the timed tests step through a change by running frames, since SetTimed alone does not move the
 * value.
 */
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Timing;
using Yardling.Engine.UI;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class ProgressBarTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(ProgressBar).Assembly) { FrameSeconds = 0.25f };
    private readonly ColouredBar bar;

    public ProgressBarTests()
    {
        var holder = new GameObject("bar");
        bar = holder.AddComponent<ColouredBar>();
        bar.textValue = new GameObject("value").AddComponent<Text>();
        harness.RunFrame();
    }

    public void Dispose() => harness.Dispose();

    /// <summary>
    /// With percents on, the text is value divided by max with a sign added and no scaling by 100:
    /// 30 of 40 gives "0.75%".
    /// </summary>
    [Theory]
    [InlineData(3f, 10f, false, "3")]
    [InlineData(2.5f, 10f, false, "2.5")]
    [InlineData(0.5f, 1f, true, "0.5%")]
    [InlineData(30f, 40f, true, "0.75%")]
    public void The_text_shows_the_value_or_the_ratio_with_a_percent_sign(float value, float max, bool percents, string text)
    {
        bar.percents = percents;

        bar.Set(value, max);

        Assert.Equal(text, bar.textValue!.text);
    }

    [Fact]
    public void Without_colour_stops_the_bar_is_not_coloured_and_its_colour_for_any_ratio_is_white()
    {
        bar.Set(0.3f);

        // Set does not call SetProgressColor at all here, whereas asking for a colour directly
        // still gets white as a fallback.
        Assert.Empty(bar.Colours);
        Assert.Equal(Color.White, bar.GetColorRate(0.3f));
    }

    /// <summary>
    /// At 0.25 the blend is 0.75 of red and 0.25 of green. A ratio of 1.5 is held to 1 and gives
    /// pure green.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 0.25f, 0f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(1.5f, 0f, 1f, 0f)]
    public void Two_stops_at_0_and_1_blend_evenly_by_the_ratio_within_0_and_1(float ratio, float red, float green, float blue)
    {
        bar.colorRates = [new ColorRate { color = Color.Red, rate = 0f }, new ColorRate { color = Color.Green, rate = 1f }];

        bar.Set(ratio, 1f);

        AssertColour(new Color(red, green, blue), bar.Colours.Single());
    }

    /// <summary>
    /// The blend weight is the ratio itself, not the position between the two stops. At 0.49, red
    /// to yellow gives green 0.49; at 0.5 the yellow to green pair takes over with weight 0.5, so
    /// red drops from 1 to 0.5 at once.
    /// </summary>
    [Theory]
    [InlineData(0.49f, 1f, 0.49f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(0.75f, 0.25f, 1f)]
    public void A_stop_in_the_middle_blends_with_the_next_stop_by_the_ratio_itself_so_the_colour_jumps_at_it(float ratio, float red, float green)
    {
        bar.colorRates =
        [
            new ColorRate { color = Color.Red, rate = 0f },
            new ColorRate { color = new Color(1f, 1f, 0f), rate = 0.5f },
            new ColorRate { color = Color.Green, rate = 1f },
        ];

        AssertColour(new Color(red, green, 0f), bar.GetColorRate(ratio));
    }

    [Fact]
    public void A_timed_change_moves_the_value_in_game_time_and_then_stops()
    {
        bar.Set(0f, 1f);

        bar.SetTimed(1f, 2f);
        // The value has not moved yet, because no frame has run since the call.
        Assert.Equal(0f, bar.Value);
        harness.RunFor(1f);
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal("0.5", bar.textValue!.text);
        // Goes to 2.5 seconds of a 2 second change, to show that the value stops exactly at the
        // target and the timer returns to idle.
        harness.RunFor(1.5f);

        Assert.Equal(1f, bar.Value);
        Assert.Equal(ProgressBar.IdleTimed, bar.valTimed);
        Assert.True(harness.LogContains("SetTimed: val=1 dt=2"));
    }

    [Fact]
    public void A_timed_change_stands_still_while_game_time_does_and_a_set_cancels_it()
    {
        bar.Set(0f, 1f);
        bar.SetTimed(1f, 2f);
        Time.TimeScale = 0f;
        // Eight frames of 0.25 are 2 seconds, the full length of the change, yet nothing moves at
        // time scale 0.
        harness.RunFrames(8);
        Assert.Equal(0f, bar.Value);

        Time.TimeScale = 1f;
        bar.Set(0.2f);
        // Longer than the whole change, so one that survived Set would have carried the value on
        // to 1.
        harness.RunFor(3f);

        Assert.Equal(0.2f, bar.Value);
    }

    private static void AssertColour(Color expected, Color actual)
    {
        // The blended channels are compared to three decimals because of float rounding; alpha
        // must be exactly 1.
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
        Assert.Equal(1f, actual.a);
    }

    /// <summary>A bar that keeps the colours it is given.</summary>
    private sealed class ColouredBar : ProgressBar
    {
        public List<Color> Colours { get; } = [];

        /// <summary>
        /// Records without calling the base, in call order; Single in the two-stop test thus also
        /// proves that one Set paints once.
        /// </summary>
        public override void SetProgressColor(Color color) => Colours.Add(color);
    }
}
