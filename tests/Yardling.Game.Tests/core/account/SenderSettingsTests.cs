/*
 * Checks how Account reads the sender's address and password from the settings file in the data
 * folder. A test enciphers texts, writes them as Base64 into the JSON beside the key, then reads
 * the two Account properties and the log. Missing settings and settings that cannot be deciphered
 * both give an empty string, but just the second kind is logged.
 */
using System.Text;
using Yardling.Game.Core;
using Yardling.Game.Core.Store;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core.Accounts;

[Collection(TestCollections.EngineState)]
public sealed class SenderSettingsTests : IDisposable
{
    private const string Key = "0f1e2d3c4b5a69788796a5b4c3d2e1f00112233445566778899aabbccddeeff0";
    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    private static string Enciphered(string text, string key = Key) => Convert.ToBase64String(CryptoHelper.EncryptUTF8(text, key));

    /// <summary>
    /// The values are pasted into the JSON unescaped, so they must hold no quote or backslash;
    /// Base64 text has neither.
    /// </summary>
    private void WriteSettings(string key, string email, string password) => File.WriteAllText(
        Path.Combine(harness.DataFolder, GameSettings.FileName),
        $$"""{ "sender_key": "{{key}}", "sender_email": "{{email}}", "sender_password": "{{password}}" }""",
        Encoding.UTF8);

    [Fact]
    public void The_sender_address_and_password_decipher_without_the_fill_of_their_last_block()
    {
        WriteSettings(Key, Enciphered("mailer@velmora.test"), Enciphered("pa55-word"));

        Assert.Equal("mailer@velmora.test", Account.SenderEmail);
        Assert.Equal("pa55-word", Account.SenderPassword);
        Assert.Empty(harness.Log);
    }

    [Fact]
    public void A_sender_setting_that_the_key_cannot_decipher_gives_nothing_and_an_error_that_shows_neither()
    {
        // Two ways to fail: 20 Base64 characters still decode, but to 15 bytes, fewer than the 19
        // of the address, while the password isn't Base64 at all.
        var email = Enciphered("mailer@velmora.test")[..20];
        WriteSettings(Key, email, "not base64 %%");

        Assert.Equal(string.Empty, Account.SenderEmail);
        Assert.Equal(string.Empty, Account.SenderPassword);
        Assert.Equal(2, harness.Log.Count);
        Assert.All(harness.Log, line =>
        {
            // Equality with the full text proves that the message quotes neither setting.
            Assert.Equal("Account.DecodeEncodedString error: a sender setting cannot be deciphered with the sender key", line.Message);
        });
    }

    [Fact]
    public void Without_sender_settings_there_is_no_sender()
    {
        Assert.Equal(string.Empty, Account.SenderEmail);
        Assert.Empty(harness.Log);
    }
}
