using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Loop;

namespace Yardling.Web.Tests.Pages;

/// <summary>Nobody plays while no page is there: the game waits in the background, as on a phone switched away from.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PausedWithoutPageTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(InputLog).Assembly);
    private readonly SteppedFrameClock clock = new();
    private readonly CancellationTokenSource closing = new();
    private readonly GameLoop loop;
    private readonly PageHub hub;

    public PausedWithoutPageTests()
    {
        FixtureScene.Start(harness.Runtime);
        loop = new GameLoop(harness.Runtime, clock, _ => { }, NullLogger.Instance);
        hub = new PageHub(loop, new ListLogger<PageHub>());
    }

    public void Dispose()
    {
        closing.Cancel();
        hub.Dispose();
        clock.Dispose();
        closing.Dispose();
        harness.Dispose();
    }

    private double GameTime => harness.Runtime.Clock.GameTimeExact;

    /// <summary>A second of frames as the loop runs them: the pages' news first, then the tick.</summary>
    private void Second()
    {
        for (var frame = 0; frame < 60; frame++)
        {
            loop.RunFrame(1f / 60f);
        }
    }

    private void UntilPages(int count) =>
        Assert.True(SpinWait.SpinUntil(() => hub.Count == count, TimeSpan.FromSeconds(10)), $"the hub never had {count} pages");

    [Fact]
    public async Task Game_time_stands_still_until_a_page_connects_and_again_once_the_last_page_leaves()
    {
        Second();
        var beforeAnyPage = GameTime;

        using var first = new SocketPair();
        var firstServing = hub.ServeAsync(first.Host, closing.Token);
        Second();
        var withOnePage = GameTime;

        using var second = new SocketPair();
        var secondServing = hub.ServeAsync(second.Host, closing.Token);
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
        Assert.True(harness.Runtime.App.IsPaused);
    }
}
