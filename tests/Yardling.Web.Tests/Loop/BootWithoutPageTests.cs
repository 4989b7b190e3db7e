/*
 * Boots the real game entry with no page connected and reads scene, pause state and game clock
 * through questions put to the running game. It reads the clock a second time after a paused
 * frame, and only then connects a page and waits for the clock to pass that reading. The values
 * are checked at the end, once the whole run from boot to play has gone through.
 */
using Yardling.Engine.Scenes;
using Yardling.Game;
using Yardling.Testing;
using Yardling.Web.Tests.Browser;

namespace Yardling.Web.Tests.Loop;

/// <summary>The real host boots the game before anyone plays, so the first page finds the yard ready, and then waits for a page.</summary>
[Collection(TestCollections.EngineState)]
public sealed class BootWithoutPageTests
{
    [Fact]
    public async Task The_host_boots_to_the_first_location_with_no_page_and_then_waits_paused_until_one_comes()
    {
        await using var game = await RunningGame.StartAsync(GameEntry.Start, booted: GameEntry.HasBooted);

        await game.UntilAsync(_ => !game.Loop.IsBooting, "the game has booted with no page there");
        var (scene, paused, time) = await game.AskAsync(r => (Scenes.ActiveSceneName, r.App.IsPaused, r.Clock.GameTimeExact));
        await game.UntilAsync(r => r.Clock.FrameCount > 0 && r.App.IsPaused, "a frame more with no page");
        var stillAt = await game.AskAsync(r => r.Clock.GameTimeExact);

        using var page = await game.ConnectPageAsync();
        await game.UntilAsync(r => !r.App.IsPaused && r.Clock.GameTimeExact > stillAt, "the game goes on with its page");

        Assert.Equal("location-1", scene);
        Assert.True(paused, "the booted game does not wait for a page");
        Assert.True(time > 0, "the game did not run before a page came");
        // Exact equality holds only if a paused frame adds nothing to game time, however many ran
        // between the two readings.
        Assert.Equal(time, stillAt);
    }
}
