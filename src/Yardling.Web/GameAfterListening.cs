using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Yardling.Engine.Core;
using Yardling.Web.Loop;

namespace Yardling.Web;

/// <summary>
/// Boots the game only once the host listens: a host that cannot listen (its port in use, an
/// address this computer lacks) quits without having made the game, its data folder or a save.
/// The web server starts after every other service of the host, so the game starts when all have
/// started; it still stops after the server, as the pages are let go first.
/// </summary>
internal sealed class GameAfterListening(IServiceProvider services) : IHostedLifecycleService
{
    private GameLoopService? game;

    /// <summary>Whether the game, once started, did not quit when the host stopped.</summary>
    public bool GameLeftRunning => game?.GameLeftRunning == true;

    /// <summary>How the game failed to start; none when it did not, or never began.</summary>
    public EssentialFailure? GameFailure => game?.GameFailure;

    public Task StartedAsync(CancellationToken cancellationToken)
    {
        game = services.GetRequiredService<GameLoopService>();
        return game.StartAsync(cancellationToken);
    }

    public Task StopAsync(CancellationToken cancellationToken) => game?.StopAsync(cancellationToken) ?? Task.CompletedTask;

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
