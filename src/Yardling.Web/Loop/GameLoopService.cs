using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Core;
using Yardling.Web.Pages;

namespace Yardling.Web.Loop;

/// <summary>
/// Starts the game loop with the host and stops it with the host (Ctrl+C): the pages are let go
/// first, then the game quits and saves as when the player quits. When the game quits by itself,
/// the pages hear of it, and the host stops once that has reached them. When the game fails to
/// start, the host stops too: a host that served a game that never comes would leave its pages
/// waiting for ever.
/// </summary>
internal sealed class GameLoopService(GameLoop loop, PageHub pages, IHostApplicationLifetime lifetime, ILogger<GameLoopService> logger) : IHostedService
{
    private Task closingPages = Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        loop.GameQuit += OnGameQuit;
        loop.GameFailed += lifetime.StopApplication;
        _ = new SnapshotKeeper(loop, pages);
        // The web server stops before this service, and waits for the pages' connections: they
        // are closed as soon as the host begins to stop, each after what it was told last.
        lifetime.ApplicationStopping.Register(() => closingPages = pages.CloseAllAsync());
        loop.Start();
        return Task.CompletedTask;
    }

    /// <summary>Whether the game did not quit in the time the host had to stop.</summary>
    public bool GameLeftRunning { get; private set; }

    /// <summary>How the game failed to start; none when it did not.</summary>
    public EssentialFailure? GameFailure => loop.Failure;

    /// <summary>
    /// Lets the pages go and quits the game, for as long as the host has to stop: a game that does
    /// not come back from its frame (a file that never answers) is left, and the host stops without
    /// it, its last save kept as it was.
    /// </summary>
    public async Task StopAsync(CancellationToken cancellationToken)
    {
        try
        {
            await closingPages.WaitAsync(cancellationToken).ConfigureAwait(false);
            await loop.StopAsync().WaitAsync(cancellationToken).ConfigureAwait(false);
            if (loop.Failure is null)
            {
                logger.LogInformation("The game has quit");
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested && !loop.Stopped.IsCompleted)
        {
            GameLeftRunning = true;
            logger.LogError("The game did not quit in the time the host has to stop: the host stops without it, and the game's last save stays as it was");
        }
    }

    private void OnGameQuit()
    {
        logger.LogInformation("The game asked to quit");
        pages.Notify(HostNotices.Quit);
        lifetime.StopApplication();
    }
}
