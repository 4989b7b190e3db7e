using Yardling.Game;

namespace Yardling.Web;

internal static class Program
{
    public static async Task Main(string[] args)
    {
        // The boot runs at once, so the first page to connect finds the yard ready.
        var app = GameServer.Create(args, GameEntry.Start, booted: GameEntry.HasBooted);
        await app.RunAsync().ConfigureAwait(false);
    }
}
