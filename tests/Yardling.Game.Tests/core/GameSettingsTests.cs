/*
 * Checks where a setting's value comes from: an environment variable first, then settings.json in
 * the data folder, else an empty string. Some tests read GameSettings directly and others go
 * through the Account addresses built from it. The harness log shows whether a problem with the
 * file was reported.
 */
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core;

[Collection(TestCollections.EngineState)]
public sealed class GameSettingsTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    private void WriteSettings(string json) => File.WriteAllText(Path.Combine(harness.DataFolder, GameSettings.FileName), json);

    /// <summary>
    /// A missing file is a normal state, so it must leave the log empty.
    /// </summary>
    [Fact]
    public void A_build_without_settings_has_empty_ones()
    {
        Assert.Equal(string.Empty, GameSettings.Get(GameSettings.WebHost));
        Assert.Equal(string.Empty, Account.StoreURL);
        Assert.Empty(harness.Log);
    }

    [Fact]
    public void The_settings_file_gives_the_web_addresses()
    {
        // The host name is wrapped into a full address, while the site is used as written. The
        // number under "later" is not a string: it reads as empty and does not spoil the other
        // settings.
        WriteSettings("""{ "web_host": "files.velmora.test", "web_site": "https://velmora.test", "later": 3 }""");

        Assert.Equal("https://files.velmora.test/yardling/resources/", Account.ResourcesURL);
        Assert.Equal("https://velmora.test", Account.StoreURL);
        Assert.Equal(string.Empty, GameSettings.Get("later"));
    }

    [Fact]
    public void An_environment_variable_outweighs_the_file()
    {
        WriteSettings("""{ "web_site": "https://from-the-file.test" }""");
        // The variable's name is the setting's in capitals behind YARDLING_. It belongs to the
        // whole process, so the finally block removes it even when the assertion fails; otherwise
        // later tests would read it.
        Environment.SetEnvironmentVariable("YARDLING_WEB_SITE", "https://from-the-environment.test");
        try
        {
            Assert.Equal("https://from-the-environment.test", Account.StoreURL);
        }
        finally
        {
            Environment.SetEnvironmentVariable("YARDLING_WEB_SITE", null);
        }
    }

    /// <summary>
    /// The first text lacks its closing brace; the second is valid JSON, but an array instead of an
    /// object.
    /// </summary>
    [Theory]
    [InlineData("""{ "sender_key": "secret-key" """)]
    [InlineData("""[ "sender_key", "secret-key" ]""")]
    public void A_settings_file_that_cannot_be_read_is_ignored_with_a_warning_that_quotes_nothing_of_it(string json)
    {
        WriteSettings(json);

        Assert.Equal(string.Empty, GameSettings.Get(GameSettings.SenderKey));
        var warning = Assert.Single(harness.Log);
        Assert.Equal(LogLevel.Warning, warning.Level);
        // The reason in the brackets may vary, but must not repeat the file's text, which can hold
        // keys.
        Assert.StartsWith("GameSettings: settings.json cannot be read (", warning.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", warning.Message, StringComparison.Ordinal);
    }
}
