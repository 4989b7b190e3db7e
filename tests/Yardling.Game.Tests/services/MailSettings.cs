using System.Text;
using Yardling.Game.Core;
using Yardling.Game.Core.Store;

namespace Yardling.Game.Tests.Services;

/// <summary>A settings file that gives the game a sender account and a support address.</summary>
internal static class MailSettings
{
    public const string Key = "0f1e2d3c4b5a69788796a5b4c3d2e1f00112233445566778899aabbccddeeff0";

    /// <summary>Writes the settings into the data folder; a running game reads them at its next look-up.</summary>
    public static void Write(string dataFolder, string sender = "mailer@velmora.test", string support = "support@velmora.test")
    {
        File.WriteAllText(
            Path.Combine(dataFolder, GameSettings.FileName),
            $$"""{ "web_host": "files.velmora.test", "sender_key": "{{Key}}", "sender_email": "{{Enciphered(sender)}}", "sender_password": "{{Enciphered("pa55-word")}}", "support_email": "{{support}}" }""",
            Encoding.UTF8);
        GameSettings.ResetStatics();
    }

    private static string Enciphered(string text) => Convert.ToBase64String(CryptoHelper.EncryptUTF8(text, Key));
}
