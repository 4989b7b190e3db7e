/*
 * Runs the hosted service that ties the game loop to the host's lifetime, with a page hub and one
 * socket pair standing for a connected page. Setup starts the service, serves the page and takes
 * its first snapshot, so each test begins with a live connection. The tests then end things from
 * either side: the game quits and the host must be asked to stop, or the host stops and the game
 * must quit. The last one stops while a frame is blocked.
 */
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Pages;

namespace Yardling.Web.Tests.Loop;

/// <summary>The loop started and stopped with the host, one page connected.</summary>
[Collection(TestCollections.EngineState)]
public sealed class GameLoopServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Not started here, because starting the loop is the service's work in these tests.
    /// </summary>
    private readonly LoopHarness game = new(start: false);
    private readonly HostLifetime lifetime = new();
    private readonly SocketPair pair = new();
    private PageHub hub = null!;
    private GameLoopService service = null!;
    private Task serving = Task.CompletedTask;

    public async Task InitializeAsync()
    {
        hub = new PageHub(game.Loop, new ListLogger<PageHub>());
        service = new GameLoopService(game.Loop, hub, lifetime, NullLogger<GameLoopService>.Instance);
        await service.StartAsync(CancellationToken.None);
        serving = hub.ServeAsync(pair.Host, CancellationToken.None);
        game.Clock.Step();
        // Taking the snapshot off the socket also matters for later: the next message a test
        // receives is then the one it caused, such as the quit notice.
        Assert.True((await pair.ReceiveOnPageAsync())!.RootElement.TryGetProperty("snapshot", out _));
    }

    public async Task DisposeAsync()
    {
        // Some tests have stopped the service already, so this may be a second stop and has to be
        // harmless.
        await service.StopAsync(CancellationToken.None);
        hub.Dispose();
        pair.Dispose();
        game.Dispose();
        lifetime.Dispose();
    }

    [Fact]
    public async Task When_the_game_quits_the_pages_hear_of_it_and_the_host_stops()
    {
        game.Loop.Post(r => r.App.Quit());
        game.Clock.Release();

        var message = (await pair.ReceiveOnPageAsync())!;
        Assert.True(message.RootElement.GetProperty("quit").GetBoolean());
        await game.Loop.Stopped.WaitAsync(LoopHarness.Patience);
        Assert.True(lifetime.StopWasAsked);
    }

    [Fact]
    public async Task When_the_host_stops_the_pages_are_let_go_and_the_game_quits_before_the_engine_shuts_down()
    {
        // Fetched while the game still runs: after the stop the runtime tracks no objects, but
        // this reference can still be read.
        var log = game.Ask(r => r.Tracked<InputLog>().Single());

        // Follows the host's order: the stopping token is cancelled first, then the hosted service
        // is stopped. This path leaves StopWasAsked false, so the last assertion shows that the
        // service did not ask for a stop of its own.
        await lifetime.StoppingAsync();
        await service.StopAsync(CancellationToken.None);

        await serving.WaitAsync(LoopHarness.Patience);
        Assert.Equal(0, hub.Count);
        Assert.Equal(1, log.Quits);
        Assert.Empty(game.Engine.Runtime.Objects);
        Assert.False(lifetime.StopWasAsked);
    }

    [Fact]
    public async Task A_game_stuck_in_its_frame_when_the_time_to_stop_is_over_is_left_and_the_host_is_told()
    {
        using var entered = new ManualResetEventSlim();
        using var stuck = new ManualResetEventSlim();
        game.Loop.Post(_ =>
        {
            entered.Set();
            stuck.Wait();
        });
        game.Clock.Release();
        try
        {
            // The stop must come while the command is blocking the loop thread; stopping earlier
            // would let the game quit normally.
            Assert.True(entered.Wait(LoopHarness.Patience), "the frame did not begin");

            // An already cancelled token means the time to stop is used up, so the call has to
            // return without waiting for the blocked frame.
            await service.StopAsync(new CancellationToken(canceled: true));

            Assert.True(service.GameLeftRunning);
            Assert.False(game.Loop.Stopped.IsCompleted);
        }
        finally
        {
            // Frees the loop thread even when an assertion fails, so that the cleanup's own stop
            // is not left facing a blocked frame.
            stuck.Set();
        }
    }

    private sealed class HostLifetime : IHostApplicationLifetime, IDisposable
    {
        private readonly CancellationTokenSource stopping = new();

        public bool StopWasAsked { get; private set; }

        public CancellationToken ApplicationStarted => CancellationToken.None;

        public CancellationToken ApplicationStopping => stopping.Token;

        public CancellationToken ApplicationStopped => CancellationToken.None;

        /// <summary>As the host's own: the stopping is told at once, in the caller's thread.</summary>
        public void StopApplication()
        {
            // Set before the cancel, since Cancel runs the registered callbacks in this thread and
            // they should find the flag already true.
            StopWasAsked = true;
            stopping.Cancel();
        }

        public Task StoppingAsync() => stopping.CancelAsync();

        public void Dispose() => stopping.Dispose();
    }
}
