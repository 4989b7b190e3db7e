using System.Security.Cryptography;
using System.Text;
using Org.BouncyCastle.Crypto;
using Org.BouncyCastle.Crypto.Engines;
using Org.BouncyCastle.Crypto.Modes;
using Org.BouncyCastle.Crypto.Parameters;

namespace Yardling.Game.Core.Store;

/// <summary>
/// Enciphers and deciphers the build's secret settings: Rijndael with a 32-byte block (not AES,
/// whose block is 16 bytes) and a 32-byte key, in cipher block chaining with one fixed
/// initialisation vector. The last block is filled up with zero bytes; nothing is added on a
/// block boundary and nothing is removed when deciphering.
/// </summary>
public static class CryptoHelper
{
    public const int BlockSize = 32;
    public const int KeySize = 32;

    private const string TestText = "The quick brown fox jumps over the lazy dog";

    // The self-test's own key; it guards nothing.
    private const string TestKey = "7c2e9a4f1b6d3e8a5c0f7b2d9e4a1c6f3b8d5e0a7c2f9b4e1d6a3c8f5b0e7d2a";

    /// <summary>The vector of every encipherment; the settings enciphered with it are read with it.</summary>
    private static readonly byte[] IV = HexHelper.HexStringToByteArray("9e2b7f4a1d8c3e6b0f5a2d9c4e7b1f8a3d6c0e5b2f9a4d7c1e8b3f6a0d5c2e9b");

    /// <summary>A new cipher in the configuration above, not yet given a key.</summary>
    public static BufferedBlockCipher GetCipherAlgorithm() =>
        new(new CbcBlockCipher(new RijndaelEngine(BlockSize * 8)));

    /// <summary>The ciphertext: the data filled up with zeros to whole 32-byte blocks, enciphered; empty data gives none.</summary>
    public static byte[] Encrypt(byte[] plainData, byte[] key)
    {
        var cipher = Keyed(forEncryption: true, key);
        var filled = new byte[(plainData.Length + BlockSize - 1) / BlockSize * BlockSize];
        plainData.CopyTo(filled, 0);
        return cipher.DoFinal(filled);
    }

    public static byte[] Encrypt(byte[] plainData, string hexKey) => Encrypt(plainData, HexHelper.HexStringToByteArray(hexKey));

    public static byte[] EncryptUTF8(string plainText, string hexKey) => Encrypt(Encoding.UTF8.GetBytes(plainText), hexKey);

    public static byte[] EncryptUTF8(string plainText, byte[] key) => Encrypt(Encoding.UTF8.GetBytes(plainText), key);

    /// <summary>
    /// The deciphered bytes, as many as the ciphertext has, the zero fill of the last block
    /// included. A ciphertext that is not whole blocks throws the cipher's <see cref="DataLengthException"/>.
    /// </summary>
    public static byte[] Decrypt(byte[] encryptedData, byte[] key) => Keyed(forEncryption: false, key).DoFinal(encryptedData);

    /// <summary>The deciphered UTF-8 text without the zero characters that filled its last block.</summary>
    public static string DecryptUTF8(byte[] encryptedData, string hexKey) => DecryptUTF8(encryptedData, HexHelper.HexStringToByteArray(hexKey));

    public static string DecryptUTF8(byte[] encryptedData, byte[] key) => Encoding.UTF8.GetString(Decrypt(encryptedData, key)).TrimEnd('\0');

    /// <summary>Bytes from the system's cryptographic random generator.</summary>
    public static byte[] GetRandomBytes(int size) => RandomNumberGenerator.GetBytes(size);

    /// <summary>The ciphertext of hexadecimal plaintext under a hexadecimal key, as upper-case hexadecimal text.</summary>
    public static string TestEncrypt(string hexInput, string hexKey) =>
        HexHelper.ToHexString(Encrypt(HexHelper.HexStringToByteArray(hexInput), hexKey));

    /// <summary>Enciphers and deciphers a known sentence; throws when the cipher is not usable.</summary>
    public static void TestEncryptDecrypt() => DecryptUTF8(EncryptUTF8(TestText, TestKey), TestKey);

    private static BufferedBlockCipher Keyed(bool forEncryption, byte[] key)
    {
        if (key.Length != KeySize)
        {
            throw new ArgumentException($"the key must be {KeySize} bytes, not {key.Length}", nameof(key));
        }

        var cipher = GetCipherAlgorithm();
        cipher.Init(forEncryption, new ParametersWithIV(new KeyParameter(key), IV));
        return cipher;
    }
}
