/*
 * Checks that the game clock runs only while some connected page is visible. Each test connects
 * pages over in-memory sockets, has them report their visibility, and then runs frames by hand
 * through the SteppedHub. Serving goes on beside the test, so UntilPages and TellAsync wait for
 * the hub to catch up before more frames are run. Time is measured on the game's own clock, which
 * makes a second exactly sixty calls to Frame, however long they take.
 */
using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

/// <summary>Nobody plays while no page is in sight: a hidden page leaves the game in the background, a page seen again wakes it.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PausedOutOfSightTests : IDisposable
{
    /// <summary>
    /// Bounds the waits for work done on other threads. It is a limit for failure, not a delay: a
    /// wait ends as soon as its condition holds.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly SteppedHub host = new();

    public void Dispose() => host.Dispose();

    private double GameTime => host.Harness.Runtime.Clock.GameTimeExact;

    private bool Paused => host.Harness.Runtime.App.IsPaused;

    /// <summary>A second of frames as the loop runs them.</summary>
    private void Second()
    {
        for (var frame = 0; frame < 60; frame++)
        {
            host.Frame();
        }
    }

    private void UntilPages(int count) =>
        Assert.True(SpinWait.SpinUntil(() => host.Hub.Count == count, Patience), $"the hub never had {count} pages");

    /// <summary>The page tells whether it is hidden, and the test waits until the host has heard it.</summary>
    private async Task TellAsync(SocketPair pair, int page, bool hidden)
    {
        // The bool is spelled out by hand because C# would write True or False, which JSON does
        // not accept.
        await pair.SendFromPageAsync($$"""{"type":"visibility","hidden":{{(hidden ? "true" : "false")}}}""");
        Assert.True(
            SpinWait.SpinUntil(() => host.Hub.Pages.Single(p => p.Id == page).IsVisible == !hidden, Patience),
            $"the host never heard that page {page} is {(hidden ? "hidden" : "shown")}");
    }

    /// <summary>
    /// Max throws when there is no page, so UntilPages has to come before this is read.
    /// </summary>
    private int NewestPage => host.Hub.Pages.Max(p => p.Id);

    [Fact]
    public async Task A_page_hidden_leaves_the_game_in_the_background_until_it_is_shown_again()
    {
        using var pair = new SocketPair();
        _ = host.Connect(pair);
        UntilPages(1);
        Second();
        var beforeHidden = GameTime;

        await TellAsync(pair, NewestPage, hidden: true);
        // One frame lets the loop act on the news before the standstill is measured.
        host.Frame();
        var hiddenAt = GameTime;
        Second();

        Assert.True(Paused);
        Assert.Equal(hiddenAt, GameTime);
        Assert.InRange(beforeHidden, 0.9, 1.1);
        // At most one frame may still count after the page hides: 1/60 is about 0.017 s, within
        // the 0.025 s allowed here.
        Assert.InRange(hiddenAt - beforeHidden, 0, 1.5 / 60);

        await TellAsync(pair, NewestPage, hidden: false);
        Second();

        Assert.False(Paused);
        Assert.InRange(GameTime - hiddenAt, 0.9, 1.1);
    }

    [Fact]
    public async Task A_page_that_connects_hidden_does_not_wake_the_game()
    {
        using var pair = new SocketPair();
        _ = host.Connect(pair, visible: false);
        UntilPages(1);
        Second();

        Assert.True(Paused);
        // Exactly zero, not merely small: a page that connects hidden must not give the game even
        // one tick.
        Assert.Equal(0d, GameTime);

        await TellAsync(pair, NewestPage, hidden: false);
        Second();

        Assert.False(Paused);
        Assert.InRange(GameTime, 0.9, 1.1);
    }

    [Fact]
    public async Task One_page_in_sight_keeps_the_game_playing_beside_a_hidden_one_and_its_leaving_pauses_it()
    {
        using var hidden = new SocketPair();
        using var shown = new SocketPair();
        _ = host.Connect(hidden);
        UntilPages(1);
        // Taken while one page is connected, because Single would throw once the second joins.
        var hiddenId = host.Hub.Pages.Single().Id;
        var shownServing = host.Connect(shown);
        UntilPages(2);
        await TellAsync(hidden, hiddenId, hidden: true);
        Second();

        Assert.False(Paused);
        Assert.InRange(GameTime, 0.9, 1.1);

        shown.Dispose();
        await shownServing.WaitAsync(Patience);
        UntilPages(1);
        Second();
        // Read after a whole second of frames, so the loop has already dealt with the page's
        // leaving and the next second must add nothing.
        var pausedAt = GameTime;
        Second();

        Assert.True(Paused);
        Assert.Equal(pausedAt, GameTime);
    }
}
