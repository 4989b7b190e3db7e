/*
 * Pins the scrambled text format through fixed byte vectors and round trips. CodeString turns each
 * character into two bytes, the character and a filler, then Base64-encodes the row; DecodeString
 * reverses this by keeping the bytes at even positions. GetBase64 and Base64ToString are checked
 * as the plain pair without filler. The harness is built for every test and disposed after it,
 * because CodeString without a delegate takes its fillers from the game.
 */
using Yardling.Game.Core;
using Yardling.Game.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Store;

[Collection(TestCollections.EngineState)]
public sealed class ScrambleTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(Money).Assembly);

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "YQFiAmMD")]
    [InlineData(new[] { 0, 0, 0 }, "YQBiAGMA")]
    [InlineData(new[] { 127, 127, 127 }, "YX9if2N/")]
    public void Each_character_is_followed_by_its_random_byte_in_Base64(int[] randomBytes, string expected)
    {
        // Counts the draws: with three fillers for three characters, a fourth draw would run off
        // the array and throw. For 1, 2, 3 the bytes are 61 01 62 02 63 03, which is YQFiAmMD.
        var next = 0;

        Assert.Equal(expected, XMLStoreClass.CodeString("abc", () => randomBytes[next++]));
        Assert.Equal("abc", XMLStoreClass.DecodeString(expected));
    }

    [Fact]
    public void The_random_bytes_come_from_the_game_generator_and_stay_below_128()
    {
        const string text = "<RecordAccount>\n  <score>7</score>\n</RecordAccount>";

        var scrambled = XMLStoreClass.CodeString(text);
        var bytes = Convert.FromBase64String(scrambled);

        Assert.Equal(text, XMLStoreClass.DecodeString(scrambled));
        // Even positions hold the text and odd ones the fillers.
        Assert.Equal(text.Select(c => (byte)c), bytes.Where((_, i) => i % 2 == 0));
        Assert.All(bytes.Where((_, i) => i % 2 == 1), b => Assert.InRange(b, (byte)0, (byte)127));
        Assert.True(bytes.Where((_, i) => i % 2 == 1).Distinct().Count() > 10, "the filler bytes are drawn anew for each position");
    }

    /// <summary>
    /// For n = 100 the 200 bytes make 67 groups of three, the last one padded, so 268 characters.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(100)]
    public void A_text_of_n_characters_scrambles_to_four_per_three_of_its_doubled_length(int n) =>
        Assert.Equal(4 * (int)Math.Ceiling(2 * n / 3.0), XMLStoreClass.CodeString(new string('x', n)).Length);

    [Fact]
    public void The_empty_text_scrambles_and_unscrambles_to_itself()
    {
        Assert.Equal(string.Empty, XMLStoreClass.CodeString(string.Empty));
        Assert.Equal(string.Empty, XMLStoreClass.DecodeString(string.Empty));
    }

    [Fact]
    public void Characters_beyond_seven_bits_come_back_as_question_marks() =>
        Assert.Equal("id ????-?", XMLStoreClass.DecodeString(XMLStoreClass.CodeString("id Вася-€")));

    /// <summary>
    /// YWJj holds the three bytes of "abc": a is kept, b is taken as its filler, and c has no
    /// partner and is lost.
    /// </summary>
    [Theory]
    [InlineData("YWJj", "a")]
    [InlineData("YQ==", "")]
    [InlineData("YQFiAg==", "ab")]
    public void An_odd_last_byte_is_dropped(string base64, string expected) =>
        Assert.Equal(expected, XMLStoreClass.DecodeString(base64));

    [Fact]
    public void Bytes_above_127_unscramble_as_question_marks() =>
        Assert.Equal("a?", XMLStoreClass.DecodeString(Convert.ToBase64String([(byte)'a', 5, 200, 9])));

    /// <summary>
    /// The second case uses only Base64 characters but has three of them, not a multiple of four.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("YQF")]
    public void A_text_that_is_not_Base64_does_not_unscramble(string text) =>
        Assert.Throws<FormatException>(() => XMLStoreClass.DecodeString(text));

    [Theory]
    [InlineData("abc", "YWJj")]
    [InlineData("", "")]
    [InlineData("ж", "Pw==")]
    public void GetBase64_encodes_the_text_as_seven_bit_bytes(string text, string expected)
    {
        Assert.Equal(expected, XMLStoreClass.GetBase64(text));
        Assert.Equal(text.Replace('ж', '?'), XMLStoreClass.Base64ToString(expected));
    }

    [Fact]
    public void Base64ToString_reads_bytes_above_127_as_question_marks() =>
        Assert.Equal("a?b", XMLStoreClass.Base64ToString(Convert.ToBase64String([(byte)'a', 0xC8, (byte)'b'])));
}
