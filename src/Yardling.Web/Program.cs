using System.Runtime.CompilerServices;
using Yardling.Game;

namespace Yardling.Web;

internal static class Program
{
    public static int Main(string[] args)
    {
        // First of all, before the game's and the web server's assemblies load, so that a stop asked
        // at any point of the start is heard.
        var stop = StopSignals.Listen();
        try
        {
            // Stopped before it started: nothing was made, so nothing is lost.
            return stop.Asked.IsCancellationRequested ? 0 : Run(args, stop.Asked);
        }
        finally
        {
            stop.Stopped();
        }
    }

    // A method of its own, so that the assemblies it names load only once the signals are taken.
    // The game boots as soon as the host listens, so the first page to connect finds the yard ready.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Run(string[] args, CancellationToken stopAsked) =>
        GameServer.RunAsync(args, GameEntry.Start, GameEntry.HasBooted, Console.Out, Console.Error, stopAsked).GetAwaiter().GetResult();
}
