using Yardling.Game;

namespace Yardling.Web;

internal static class Program
{
    public static Task<int> Main(string[] args) =>
        // The game boots as soon as the host listens, so the first page to connect finds the yard ready.
        GameServer.RunAsync(args, GameEntry.Start, GameEntry.HasBooted, Console.Out, Console.Error);
}
