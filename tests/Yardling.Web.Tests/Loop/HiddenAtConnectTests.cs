/*
 * Connects a page that declares itself hidden and steps the game by hand to see that it stays
 * paused. The page then sends a visibility message, and the game must begin to run.
 */
using System.Net.WebSockets;
using System.Text;
using Yardling.Testing;
using Yardling.Web.Tests.Browser;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests.Loop;

/// <summary>A page that connects out of sight, as a tab in the background asking for a restarted host does, wakes nobody until it is shown.</summary>
[Collection(TestCollections.EngineState)]
public sealed class HiddenAtConnectTests
{
    [Fact]
    public async Task A_page_that_connects_hidden_leaves_the_game_paused_until_it_says_it_is_shown()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        // From here frames come only from the test's steps, so the sixty below surely run while
        // the page is hidden.
        await game.HoldFramesAsync();
        using var page = await game.ConnectPageAsync("?hidden");
        await game.UntilHeardAsync(hub => hub.Count == 1, "the host has the page");
        await game.StepAsync(60);

        Assert.True(await game.AskAsync(r => r.App.IsPaused), "a hidden page woke the game");
        Assert.Equal(0d, await game.AskAsync(r => r.Clock.GameTimeExact));

        await page.SendAsync(Encoding.UTF8.GetBytes("""{"type":"visibility","hidden":false}"""), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
        // Waits for the hub to take in the message, which arrives independently of the frames,
        // before stepping on.
        await game.UntilHeardAsync(hub => hub.Pages.Single().IsVisible, "the host has heard the page is shown");
        await game.StepUntilAsync(r => !r.App.IsPaused && r.Clock.GameTimeExact > 0, "the game goes on with its page in sight");
    }
}
