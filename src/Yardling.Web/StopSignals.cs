using System.Runtime.InteropServices;

namespace Yardling.Web;

/// <summary>
/// The signals that stop the host as Ctrl+C does: SIGINT, SIGTERM and SIGHUP (the terminal closed,
/// an SSH session dropped), heard from the first moment the host's own code runs, so that a stop
/// asked at any point of the start is honoured, and turned into <see cref="Asked"/>: the game
/// quits and saves, and the process exits 0, instead of the signal ending it on the spot. They stay
/// taken until the process has exited: a signal that comes as the host ends joins the stop under way.
/// <para>
/// A program started in the background of a script, or by any parent that ignores SIGINT, inherits
/// it ignored, and the runtime keeps an inherited ignore: such a host would not hear Ctrl+C or
/// <c>kill -INT</c> at all. The host replaces that ignore with the runtime's handler.
/// A SIGHUP ignored on purpose (<c>nohup</c>) stays ignored: that host plays on with its terminal
/// gone.
/// </para>
/// <para>
/// On Windows the runtime hears closing the console as SIGHUP and the system's shutdown as SIGTERM,
/// and Windows ends the process as soon as the handler of either returns, whatever it answers: the
/// handler holds on until the host has stopped (<see cref="Stopped"/>), which Windows allows for some
/// seconds, so that the quit-save can finish.
/// </para>
/// </summary>
internal sealed class StopSignals
{
    /// <summary>
    /// Set by the start command's launcher, in whose process the host runs, when one of the signals
    /// came while it was still building or loading the host: the host stops as soon as it hears.
    /// </summary>
    public const string AskedBeforeTheHost = "Yardling.StopAskedBeforeTheHost";

    private const int SigInt = 2;
    private const int SigTerm = 15;

    /// <summary>Room for the system's <c>struct sigaction</c> on any platform, whose first field is the handler.</summary>
    private const int SigactionBytes = 512;

    private const nint Ignored = 1;
    private const nint Default = 0;

    private readonly CancellationTokenSource asked = new();
    private readonly ManualResetEventSlim stopped = new();
    // Held, never disposed: a registration let go gives its signal back to its default, which ends the process.
    private readonly List<PosixSignalRegistration> registrations = [];

    private StopSignals()
    {
    }

    /// <summary>Cancelled when one of the signals has come.</summary>
    public CancellationToken Asked => asked.Token;

    /// <summary>
    /// Hears the signals from now on; call it first thing in the process, before anything reads the
    /// console, starts a process or loads the game's and the web server's assemblies.
    /// </summary>
    public static StopSignals Listen()
    {
        var signals = new StopSignals();
        signals.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, signals.Stop));
        signals.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, signals.Stop));
        signals.registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGINT, signals.Stop));
        HearInterruptEvenIfIgnored();
        if (AppContext.GetData(AskedBeforeTheHost) is true)
        {
            signals.asked.Cancel();
        }

        return signals;
    }

    /// <summary>The host has stopped: a handler Windows waits on may return, and Windows may end the process.</summary>
    public void Stopped() => stopped.Set();

    /// <summary>
    /// Replaces an inherited ignore of SIGINT with the runtime's handler, which SIGTERM already has and
    /// which hands any signal it catches to the registrations: in one step, so that no SIGINT finds
    /// the default there, which would end the process. Any other disposition is left as it is.
    /// </summary>
    private static void HearInterruptEvenIfIgnored()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var interrupt = Marshal.AllocHGlobal(SigactionBytes);
        var terminate = Marshal.AllocHGlobal(SigactionBytes);
        try
        {
            if (Sigaction(SigInt, 0, interrupt) == 0 && Marshal.ReadIntPtr(interrupt) == Ignored
                && Sigaction(SigTerm, 0, terminate) == 0 && Marshal.ReadIntPtr(terminate) is not (Ignored or Default))
            {
                _ = Sigaction(SigInt, terminate, 0);
            }
        }
        finally
        {
            Marshal.FreeHGlobal(interrupt);
            Marshal.FreeHGlobal(terminate);
        }
    }

    private void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        asked.Cancel();
        if (OperatingSystem.IsWindows() && context.Signal is PosixSignal.SIGHUP or PosixSignal.SIGTERM)
        {
            stopped.Wait();
        }
    }

    [DllImport("libc", EntryPoint = "sigaction")]
    private static extern int Sigaction(int signal, nint action, nint previous);
}
