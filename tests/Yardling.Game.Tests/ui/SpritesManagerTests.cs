/*
 * Checks where SpritesManager gets its pictures: coins from its own assigned fields, tool icons
 * from the engine's resources by the tool's catalogue entry. The constructor registers a picture
 * for just one of two tools, so both the answered and the unanswered request can be tested. Icons
 * are delivered through a callback, and failures show only in the log.
 */
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Game.Core.Records;
using Yardling.Game.UI;
using Yardling.Testing;

namespace Yardling.Game.Tests.UI;

[Collection(TestCollections.EngineState)]
public sealed class SpritesManagerTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(SpritesManager).Assembly);
    private readonly SpritesManager sprites;
    /// <summary>
    /// The first two catalogue rows serve as samples; what sets them apart here is that only this
    /// one gets a picture registered.
    /// </summary>
    private readonly RecordTool pictured = RecordTool.tools[0];
    private readonly RecordTool unpictured = RecordTool.tools[1];

    public SpritesManagerTests()
    {
        sprites = new GameObject("sprites").AddComponent<SpritesManager>();
        sprites.iconReal = new Sprite("coin-real", 64, 64);
        sprites.iconIngame = new Sprite("coin-ingame", 64, 64);
        // The path has to be "tools/" followed by the tool's visual name, as the manager looks it
        // up by that.
        harness.Runtime.Resources.Register("tools/" + pictured.visual, new Sprite(pictured.visual!, 128, 128));
    }

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(Currency.Real, "coin-real")]
    [InlineData(Currency.Ingame, "coin-ingame")]
    [InlineData(Currency.Special, null)]
    [InlineData(Currency.Unknown, null)]
    public void Each_money_currency_has_its_coin_and_the_others_none(Currency currency, string? coin) =>
        Assert.Equal(coin, sprites.CoinSprite(currency)?.Name);

    [Fact]
    public void A_tool_picture_is_handed_over_at_once_on_every_request()
    {
        var received = new List<Texture>();

        sprites.RequestToolIcon((int)pictured.type, received.Add);
        sprites.RequestToolIcon((int)pictured.type, received.Add);

        // No frame runs between request and check, so both callbacks were called inside
        // RequestToolIcon itself.
        Assert.Equal([pictured.visual, pictured.visual], received.Select(texture => texture.Name));
    }

    [Fact]
    public void A_tool_without_a_picture_or_a_catalogue_row_is_logged_and_never_answered()
    {
        var answered = 0;

        sprites.RequestToolIcon((int)unpictured.type, _ => answered++);
        sprites.RequestToolIcon((int)ToolType.NONE, _ => answered++);
        // A missing callback must be accepted even when there is no tool to find.
        sprites.RequestToolIcon((int)ToolType.NONE, null);

        Assert.Equal(0, answered);
        Assert.True(harness.LogContains("sprite for tool " + unpictured.type + " not found!", LogLevel.Error));
        // Two requests were made for NONE, yet the log must hold exactly one such message.
        Assert.Single(harness.Log, e => e.Message == "sprite for tool NONE not found!");
    }

    [Fact]
    public void The_newest_pictures_manager_is_the_one_registered()
    {
        var newer = new GameObject("newer sprites").AddComponent<SpritesManager>();

        // Here the later instance takes over the registration, so making a second manager changes
        // what Instance returns.
        Assert.Same(newer, SpritesManager.Instance);
    }
}
