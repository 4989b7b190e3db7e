/*
 * Checks what GameSettings answers when the file is silent, empty or odd, and how the simulated ad
 * networks take their behaviour from those answers. WriteSettings puts a settings.json into the
 * harness's data folder, and the tests then read through the static GameSettings calls. The file
 * has to be written before the first read, or ResetStatics called in between.
 */
using Yardling.Game.Core;
using Yardling.Game.Tests.Core.Store;
using Yardling.Testing;

namespace Yardling.Game.Tests.Core;

[Collection(TestCollections.EngineState)]
public sealed class GameSettingsDefaultsTests : IDisposable
{
    private readonly EngineHarness harness = PhoneHarness.Create();

    public void Dispose() => harness.Dispose();

    private void WriteSettings(string json) => File.WriteAllText(Path.Combine(harness.DataFolder, GameSettings.FileName), json);

    [Fact]
    public void A_setting_with_a_built_in_default_has_it_until_the_file_gives_another_value_even_an_empty_one()
    {
        Assert.Equal("smart", GameSettings.Get(GameSettings.AdsAndroidBannerType));
        // Only the shape of the built-in ids is checked, not their digits.
        Assert.Matches(@"^ca-app-pub-\d{16}~\d{10}$", GameSettings.Get(GameSettings.AdsAndroidAppId));
        Assert.Matches(@"^\d{7}$", GameSettings.Get(GameSettings.AdsVideoAndroid));
        Assert.Equal(string.Empty, GameSettings.Get(GameSettings.AdsUrl));

        // Forgets what the reads above loaded, so the next Get sees the new file. An empty string
        // there counts as a value and replaces "smart".
        GameSettings.ResetStatics();
        WriteSettings("""{ "ads_id_android_banner_type": "", "ads_url": "https://apps.velmora.test/data-apps/" }""");

        Assert.Equal(string.Empty, GameSettings.Get(GameSettings.AdsAndroidBannerType));
        Assert.Equal("https://apps.velmora.test/data-apps/", GameSettings.Get(GameSettings.AdsUrl));
    }

    /// <summary>
    /// The same text is stored under a flag and a number. "no" is still a yes, as only "false" in
    /// any case is a no; "NaN" parses as a float but still gives the fallback 7.
    /// </summary>
    [Theory]
    [InlineData("false", false, 7f)]
    [InlineData("FALSE", false, 7f)]
    [InlineData("no", true, 7f)]
    [InlineData("2.5", true, 2.5f)]
    [InlineData("NaN", true, 7f)]
    public void Flags_are_yes_unless_they_say_false_and_numbers_fall_back_when_they_are_none(string value, bool flag, float number)
    {
        WriteSettings($$"""{ "ads_sim_fill": "{{value}}", "ads_sim_ad_seconds": "{{value}}" }""");

        Assert.Equal(flag, GameSettings.GetFlag(GameSettings.AdsSimFill));
        Assert.Equal(number, GameSettings.GetNumber(GameSettings.AdsSimAdSeconds, 7f));
    }

    [Fact]
    public void The_stand_in_ad_networks_have_no_ads_unless_a_setting_asks_for_them() =>
        Assert.False(Yardling.Game.Services.Sdk.AdNetworkSimulation.Current.Fill);

    [Fact]
    public void The_stand_in_ad_networks_take_their_behaviour_from_the_settings()
    {
        WriteSettings("""{ "ads_sim_fill": "false", "ads_sim_video_supported": "false", "ads_sim_load_seconds": "0.5", "ads_sim_ad_seconds": "-3" }""");

        var network = Yardling.Game.Services.Sdk.AdNetworkSimulation.Current;

        // The half second passes through unchanged, while the negative -3 seconds become 0.
        Assert.Equal((false, false, 0.5f, 0f), (network.Fill, network.VideoSupported, network.LoadSeconds, network.AdSeconds));
    }
}
