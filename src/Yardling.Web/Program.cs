using Yardling.Game;

namespace Yardling.Web;

internal static class Program
{
    public static async Task Main(string[] args)
    {
        var app = GameServer.Create(args, GameEntry.Start);
        await app.RunAsync().ConfigureAwait(false);
    }
}
