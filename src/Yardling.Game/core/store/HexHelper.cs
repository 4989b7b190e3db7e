namespace Yardling.Game.Core.Store;

/// <summary>Conversion between hexadecimal text and bytes.</summary>
public static class HexHelper
{
    /// <summary>One byte per two digits, high half first; either letter case.</summary>
    /// <exception cref="ArgumentException">The text has an odd number of characters.</exception>
    public static byte[] HexStringToByteArray(string hex)
    {
        if (hex.Length % 2 != 0)
        {
            throw new ArgumentException("hex string must contain an even number of digits", nameof(hex));
        }

        var bytes = new byte[hex.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = unchecked((byte)((GetHexValue(hex[2 * i]) << 4) + GetHexValue(hex[2 * i + 1])));
        }

        return bytes;
    }

    /// <summary>
    /// The value of one hexadecimal digit, "0" to "9", "A" to "F" or "a" to "f". Any other
    /// character is not refused: it gives whatever the same arithmetic gives.
    /// </summary>
    public static int GetHexValue(char hex) => hex switch
    {
        <= '9' => hex - '0',
        <= '`' => hex - 'A' + 10,
        _ => hex - 'a' + 10,
    };

    /// <summary>Two upper-case digits per byte, high half first.</summary>
    public static string ToHexString(byte[] bytes) => Convert.ToHexString(bytes);
}
