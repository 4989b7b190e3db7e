using System.Runtime.InteropServices;

namespace Yardling.Web;

/// <summary>
/// The signals that stop the host as Ctrl+C does: SIGINT, SIGTERM and SIGHUP (the terminal closed,
/// an SSH session dropped), heard from the first moment of the host's process, so that a stop
/// asked at any point of the start is honoured, and turned into <see cref="Asked"/>: the game
/// quits and saves, and the process exits 0, instead of the signal ending it on the spot.
/// <para>
/// A program started in the background of a script, or by any parent that ignores SIGINT, inherits
/// it ignored, and the runtime keeps an inherited ignore: such a host would not hear Ctrl+C or
/// <c>kill -INT</c> at all. The host undoes that ignore before the runtime first looks at SIGINT.
/// A SIGHUP ignored on purpose (<c>nohup</c>) stays ignored: that host plays on with its terminal
/// gone.
/// </para>
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private const int SigInt = 2;

    /// <summary>Room for the system's <c>struct sigaction</c> on any platform, whose first field is the handler.</summary>
    private const int SigactionBytes = 512;

    private static readonly nint Ignored = 1;
    private static readonly nint Default = 0;

    private static readonly PosixSignal[] Stopping = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly CancellationTokenSource asked = new();
    private readonly PosixSignalRegistration[] registrations;

    private StopSignals() => registrations = [.. Stopping.Select(signal => PosixSignalRegistration.Create(signal, Stop))];

    /// <summary>Cancelled when one of the signals has come.</summary>
    public CancellationToken Asked => asked.Token;

    /// <summary>Hears the signals from now on; call it first thing in the process, before anything reads the console or starts a process.</summary>
    public static StopSignals Listen()
    {
        HearInterruptEvenIfIgnored();
        return new StopSignals();
    }

    /// <summary>Sets an inherited ignore of SIGINT back to the default, which the runtime then replaces with its own handler; any other disposition is left as it is.</summary>
    private static void HearInterruptEvenIfIgnored()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var current = Marshal.AllocHGlobal(SigactionBytes);
        try
        {
            if (Sigaction(SigInt, 0, current) == 0 && Marshal.ReadIntPtr(current) == Ignored)
            {
                _ = Signal(SigInt, Default);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(current);
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        asked.Dispose();
    }

    private void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        try
        {
            asked.Cancel();
        }
        catch (ObjectDisposedException)
        {
            // A signal that came as the host's process was ending: it ends all the same.
        }
    }

    [DllImport("libc", EntryPoint = "sigaction")]
    private static extern int Sigaction(int signal, nint action, nint previous);

    [DllImport("libc", EntryPoint = "signal")]
    private static extern nint Signal(int signal, nint handler);
}
