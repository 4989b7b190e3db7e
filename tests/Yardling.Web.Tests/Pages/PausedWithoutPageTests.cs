using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Pages;

/// <summary>Nobody plays while no page is there: the game waits in the background, as on a phone switched away from.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PausedWithoutPageTests : IDisposable
{
    private readonly SteppedHub host = new();

    public void Dispose() => host.Dispose();

    private double GameTime => host.Harness.Runtime.Clock.GameTimeExact;

    /// <summary>A second of frames as the loop runs them: the pages' news first, then the tick.</summary>
    private void Second()
    {
        for (var frame = 0; frame < 60; frame++)
        {
            host.Frame();
        }
    }

    private void UntilPages(int count) =>
        Assert.True(SpinWait.SpinUntil(() => host.Hub.Count == count, TimeSpan.FromSeconds(10)), $"the hub never had {count} pages");

    [Fact]
    public async Task Game_time_stands_still_until_a_page_connects_and_again_once_the_last_page_leaves()
    {
        Second();
        var beforeAnyPage = GameTime;

        using var first = new SocketPair();
        var firstServing = host.Connect(first);
        Second();
        var withOnePage = GameTime;

        using var second = new SocketPair();
        var secondServing = host.Connect(second);
        first.Dispose();
        await firstServing.WaitAsync(TimeSpan.FromSeconds(10));
        UntilPages(1);
        var beforeOneLeft = GameTime;
        Second();
        var afterOneLeft = GameTime;

        second.Dispose();
        await secondServing.WaitAsync(TimeSpan.FromSeconds(10));
        UntilPages(0);
        Second();
        var pausedAt = GameTime;
        Second();

        Assert.Equal(0d, beforeAnyPage);
        Assert.InRange(withOnePage, 0.9, 1.1);
        Assert.InRange(afterOneLeft - beforeOneLeft, 0.9, 1.1);
        Assert.Equal(pausedAt, GameTime);
        Assert.True(host.Harness.Runtime.App.IsPaused);
    }
}
