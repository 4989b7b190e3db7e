using Microsoft.Extensions.Hosting;
using Yardling.Web.Loop;

namespace Yardling.Web;

/// <summary>
/// Makes the data folder and takes it for this host only once the host listens, before the game
/// starts: a host that cannot listen (its port held by another program) leaves no folder and no
/// lock file behind. Of two hosts that listen on one folder, the second to take it is refused
/// here, and stops before its game starts. The folder is let go with the host's services.
/// </summary>
internal sealed class DataFolderAfterListening(Func<DataFolderLock> take) : IHostedLifecycleService, IDisposable
{
    private DataFolderLock? taken;

    public Task StartedAsync(CancellationToken cancellationToken)
    {
        taken = take();
        return Task.CompletedTask;
    }

    public void Dispose() => taken?.Dispose();

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
