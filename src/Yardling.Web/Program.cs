using Yardling.Game;

namespace Yardling.Web;

internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // First of all, so that a stop asked at any point of the start is heard.
        using var stop = StopSignals.Listen();

        // The game boots as soon as the host listens, so the first page to connect finds the yard ready.
        return await GameServer.RunAsync(args, GameEntry.Start, GameEntry.HasBooted, Console.Out, Console.Error, stop.Asked);
    }
}
