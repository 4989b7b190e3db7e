using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Yardling.Web.Pages;

namespace Yardling.Web.Loop;

/// <summary>
/// Starts the game loop with the host and stops it with the host (Ctrl+C): the pages are let go
/// first, then the game quits and saves as when the player quits. When the game quits by itself,
/// the pages hear of it, and the host stops once that has reached them.
/// </summary>
internal sealed class GameLoopService(GameLoop loop, PageHub pages, IHostApplicationLifetime lifetime, ILogger<GameLoopService> logger) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        loop.GameQuit += OnGameQuit;
        loop.Start();
        return Task.CompletedTask;
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        await pages.CloseAllAsync().ConfigureAwait(false);
        await loop.StopAsync().WaitAsync(cancellationToken).ConfigureAwait(false);
        logger.LogInformation("The game has quit");
    }

    private void OnGameQuit()
    {
        logger.LogInformation("The game asked to quit");
        pages.Notify(HostNotices.Quit);
        lifetime.StopApplication();
    }
}
