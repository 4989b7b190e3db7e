/*
 * Pins the conversions of HexHelper between bytes and hex text. Reading accepts both letter cases
 * and checks that the length is even, but not that the characters are hex digits; writing gives
 * upper case.
 */
using Yardling.Game.Core.Store;

namespace Yardling.Game.Tests.Core.Store;

public sealed class HexHelperTests
{
    /// <summary>
    /// In "G0" the letter counts as 16, so the high half gives 16 * 16 = 256, which does not fit a
    /// byte and leaves 0.
    /// </summary>
    [Theory]
    [InlineData("0aFf", new byte[] { 10, 255 })]
    [InlineData("0AfF", new byte[] { 10, 255 })]
    [InlineData("", new byte[0])]
    [InlineData("9e2b", new byte[] { 0x9E, 0x2B })]
    [InlineData("G0", new byte[] { 0 })]
    public void Two_digits_make_one_byte_high_half_first(string hex, byte[] expected) =>
        Assert.Equal(expected, HexHelper.HexStringToByteArray(hex));

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    public void An_odd_number_of_digits_is_refused(string hex)
    {
        var error = Assert.Throws<ArgumentException>(() => HexHelper.HexStringToByteArray(hex));

        Assert.StartsWith("hex string must contain an even number of digits", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Letters count on from A = 10 in either case, so G and g give 16 and no exception.
    /// </summary>
    [Theory]
    [InlineData('0', 0)]
    [InlineData('9', 9)]
    [InlineData('A', 10)]
    [InlineData('F', 15)]
    [InlineData('a', 10)]
    [InlineData('f', 15)]
    [InlineData('G', 16)]
    [InlineData('g', 16)]
    public void A_digit_has_its_value_and_other_letters_follow_the_same_arithmetic(char digit, int value) =>
        Assert.Equal(value, HexHelper.GetHexValue(digit));

    [Theory]
    [InlineData(new byte[] { 10, 255 }, "0AFF")]
    [InlineData(new byte[0], "")]
    public void Bytes_are_written_as_upper_case_digits(byte[] bytes, string expected) =>
        Assert.Equal(expected, HexHelper.ToHexString(bytes));
}
