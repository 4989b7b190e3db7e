/*
 * Exercises CryptoHelper, a chained Rijndael cipher with 32-byte blocks and keys, against known
 * answers and by round trips. Keys are passed as hex text or as raw bytes, and both overloads are
 * covered. Raw data comes back with its zero fill, while the UTF-8 methods strip it. No harness is
 * needed, as these calls touch no engine state.
 */
using Org.BouncyCastle.Crypto;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Tests.Core.Store;

public sealed class CryptoHelperTests
{
    private const string Key = "7c2e9a4f1b6d3e8a5c0f7b2d9e4a1c6f3b8d5e0a7c2f9b4e1d6a3c8f5b0e7d2a";

    // The vector every encipherment chains from.
    private static readonly byte[] IV = Convert.FromHexString("9e2b7f4a1d8c3e6b0f5a2d9c4e7b1f8a3d6c0e5b2f9a4d7c1e8b3f6a0d5c2e9b");

    /// <summary>
    /// Published answers of Rijndael with 32-byte blocks and keys: the example of the cipher's
    /// authors and the first vector of the NESSIE set. The first block of a chain enciphers the
    /// plaintext mixed with the vector, so the plaintext is mixed with it beforehand.
    /// </summary>
    [Theory]
    [InlineData(
        "2b7e151628aed2a6abf7158809cf4f3c762e7160f38b4da56a784d9045190cfe",
        "3243f6a8885a308d313198a2e03707344a4093822299f31d0082efa98ec4e6c8",
        "A49406115DFB30A40418AAFA4869B7C6A886FF31602A7DD19C889DC64F7E4E7A")]
    [InlineData(
        "8000000000000000000000000000000000000000000000000000000000000000",
        "0000000000000000000000000000000000000000000000000000000000000000",
        "E62ABCE069837B65309BE4EDA2C0E149FE56C07B7082D3287F592C4A4927A277")]
    public void The_cipher_gives_the_published_answers(string key, string plain, string cipher)
    {
        // Chaining XORs the first block with the vector, and (p ^ v) ^ v is p, so the bare block
        // cipher sees the published plaintext. This works for a single 32-byte block; a longer
        // input would index past the end of IV.
        var chained = Convert.FromHexString(plain).Select((b, i) => (byte)(b ^ IV[i])).ToArray();

        Assert.Equal(cipher, CryptoHelper.TestEncrypt(Convert.ToHexString(chained), key));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 32)]
    [InlineData(31, 32)]
    [InlineData(32, 32)]
    [InlineData(33, 64)]
    [InlineData(64, 64)]
    public void Data_is_filled_up_with_zeros_to_whole_blocks_and_nothing_is_added_on_a_boundary(int length, int expected)
    {
        var plain = Enumerable.Range(1, length).Select(i => (byte)i).ToArray();

        var cipher = CryptoHelper.Encrypt(plain, Key);
        var back = CryptoHelper.Decrypt(cipher, Convert.FromHexString(Key));

        Assert.Equal(expected, cipher.Length);
        // The fill is not removed by Decrypt: 33 bytes come back as 64, the last 31 of them zero.
        // A caller that needs the exact length has to keep it elsewhere.
        Assert.Equal([.. plain, .. new byte[expected - length]], back);
    }

    /// <summary>
    /// The exception type belongs to the cipher library and reaches the caller unwrapped. One byte
    /// short and one byte over a block both fail.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(31)]
    [InlineData(33)]
    public void A_ciphertext_that_is_not_whole_blocks_fails_in_the_cipher(int length) =>
        Assert.Throws<DataLengthException>(() => CryptoHelper.Decrypt(new byte[length], Convert.FromHexString(Key)));

    [Fact]
    public void Equal_blocks_encipher_differently_along_the_chain()
    {
        // Two identical zero blocks go in. Without chaining both halves of the ciphertext would be
        // equal.
        var cipher = CryptoHelper.Encrypt(new byte[64], Key);

        Assert.NotEqual(cipher[..32], cipher[32..]);
    }

    /// <summary>
    /// The third text fills one block exactly, so it gets no fill. The last has 36 characters but
    /// 42 bytes in UTF-8, which makes two blocks.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("sender@example.test")]
    [InlineData("exactly thirty-two bytes of text")]
    [InlineData("пароль & more than one block of text")]
    public void Text_comes_back_without_the_zero_fill(string text)
    {
        Assert.Equal(text, CryptoHelper.DecryptUTF8(CryptoHelper.EncryptUTF8(text, Key), Key));
        Assert.Equal(text, CryptoHelper.DecryptUTF8(CryptoHelper.EncryptUTF8(text, Convert.FromHexString(Key)), Convert.FromHexString(Key)));
    }

    [Theory]
    [InlineData(16)]
    [InlineData(31)]
    [InlineData(0)]
    public void Only_a_32_byte_key_is_taken(int keyLength)
    {
        // The key length is checked on both paths, including the 16 bytes that other Rijndael
        // variants accept.
        Assert.Throws<ArgumentException>(() => CryptoHelper.Encrypt([1, 2, 3], new byte[keyLength]));
        Assert.Throws<ArgumentException>(() => CryptoHelper.Decrypt(new byte[32], new byte[keyLength]));
    }

    [Fact]
    public void The_self_test_and_the_random_bytes_work()
    {
        CryptoHelper.TestEncryptDecrypt();

        Assert.Equal(16, CryptoHelper.GetRandomBytes(16).Length);
        Assert.Empty(CryptoHelper.GetRandomBytes(0));
        // Two random draws of 32 bytes practically never coincide, so the comparison does not make
        // the test flaky.
        Assert.NotEqual(CryptoHelper.GetRandomBytes(32), CryptoHelper.GetRandomBytes(32));
    }
}
