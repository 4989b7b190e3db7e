using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Yardling.Web.Tests.Browser;

/// <summary>
/// Starts the programs the browser tests play in (X server, sound server, browsers and their
/// drivers) so that none outlives the test run, however the run ends. Each runs in a session of
/// its own, with all it starts in turn, and is ended as a whole: by the test that started it; by
/// the test host when it is told to stop (SIGTERM, SIGINT, SIGHUP) or when the <c>dotnet test</c>
/// that started the run is gone, and the test host then exits with a failure; and, when the test
/// host is killed outright, by a watchdog that outlives it.
/// </summary>
internal static class TestPrograms
{
    /// <summary>How long a program may take to stop when asked before it is killed.</summary>
    private static readonly TimeSpan Grace = TimeSpan.FromSeconds(10);

    /// <summary>
    /// The watchdog reads "+group" and "-group" lines from the test host; its input ends when the
    /// test host is gone, whatever ended it. It lives in a session of its own and ignores the
    /// signals that stop a run, so it is there to end the groups still listed.
    /// </summary>
    private const string WatchdogScript =
        """
        exec >/dev/null 2>&1
        trap '' INT TERM HUP PIPE
        declare -A groups
        while read -r line; do
          case $line in
            +*) groups[${line#+}]=1 ;;
            -*) unset "groups[${line#-}]" ;;
          esac
        done
        for group in "${!groups[@]}"; do kill -TERM -- "-$group"; done
        for look in $(seq 100); do
          alive=0
          for group in "${!groups[@]}"; do ps -o stat= --sid "$group" | grep -qv '^Z' && alive=1; done
          [ "$alive" = 0 ] && exit 0
          sleep 0.1
        done
        for group in "${!groups[@]}"; do kill -KILL -- "-$group"; done
        """;

    private const int SignalKill = 9;
    private const int SignalTerminate = 15;

    private static readonly object Gate = new();
    private static readonly HashSet<int> Groups = [];
    private static readonly List<PosixSignalRegistration> StopSignals = [];
    private static Process? watchdog;

    /// <summary>Starts the program in a session of its own, whose id is the process's id.</summary>
    public static Process Start(ProcessStartInfo info)
    {
        lock (Gate)
        {
            EndWithTheRun();
            info.ArgumentList.Insert(0, info.FileName);
            info.FileName = "setsid";
            var process = Process.Start(info)!;
            Groups.Add(process.Id);
            Tell($"+{process.Id}");
            return process;
        }
    }

    /// <summary>Asks the program and all it started to stop, kills what is left after a grace time, and waits for it.</summary>
    public static async Task StopAsync(Process process)
    {
        var group = process.Id;
        Signal(group, SignalTerminate);
        var until = DateTime.UtcNow + Grace;
        while (GroupAlive(group) && DateTime.UtcNow < until)
        {
            await Task.Delay(50);
        }

        Signal(group, SignalKill);
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        await process.WaitForExitAsync();
        lock (Gate)
        {
            Groups.Remove(group);
            Tell($"-{group}");
        }
    }

    /// <summary>Ends every group still running, at once: the test host is being stopped.</summary>
    private static void StopAll()
    {
        int[] groups;
        lock (Gate)
        {
            groups = [.. Groups];
        }

        foreach (var group in groups)
        {
            Signal(group, SignalTerminate);
        }

        var until = DateTime.UtcNow + Grace;
        while (groups.Any(GroupAlive) && DateTime.UtcNow < until)
        {
            Thread.Sleep(50);
        }

        foreach (var group in groups)
        {
            Signal(group, SignalKill);
        }
    }

    /// <summary>
    /// Makes this test host end with the run: stopped by a signal, or left running by a
    /// <c>dotnet test</c> that is gone, it ends its programs and exits with a failure. Called
    /// before a test starts a browser of any kind, also one another library starts for it.
    /// </summary>
    public static void EndWithTheRun()
    {
        lock (Gate)
        {
            if (watchdog is null)
            {
                Watch();
            }
        }
    }

    private static void Watch()
    {
        var info = new ProcessStartInfo("setsid") { UseShellExecute = false, RedirectStandardInput = true };
        foreach (var argument in new[] { "bash", "-c", WatchdogScript })
        {
            info.ArgumentList.Add(argument);
        }

        watchdog = Process.Start(info)!;
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            StopSignals.Add(PosixSignalRegistration.Create(signal, _ =>
            {
                StopAll();

                // The test runner's host would run the tests on without their programs: the run
                // was cut short and must not read as passed.
                Environment.Exit(128 + number);
            }));
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll();
        new Thread(ExitWithTheRun) { IsBackground = true, Name = "test run watch" }.Start();
    }

    /// <summary>
    /// A <c>dotnet test</c> that is stopped leaves its test runner and this host running on without
    /// it: once it is gone, so are the programs, and this host ends with a failure.
    /// </summary>
    private static void ExitWithTheRun()
    {
        var run = RunProcess();
        while (Directory.Exists($"/proc/{run}"))
        {
            Thread.Sleep(250);
        }

        Console.Error.WriteLine($"The test run (process {run}) has stopped: ending the programs its browser tests started");
        StopAll();
        Environment.Exit(1);
    }

    /// <summary>
    /// The process that started the test run: the test runner that started this host names it
    /// first in its session id; the test runner itself where it names none.
    /// </summary>
    private static int RunProcess()
    {
        var runner = ParentOf(Environment.ProcessId);
        var arguments = File.ReadAllText($"/proc/{runner}/cmdline").Split('\0');
        const string Session = "--testSessionCorrelationId:";
        return arguments.FirstOrDefault(a => a.StartsWith(Session, StringComparison.Ordinal)) is { } session
            && int.TryParse(session[Session.Length..].Split('_')[0], CultureInfo.InvariantCulture, out var starter)
            ? starter
            : runner;
    }

    private static int ParentOf(int process)
    {
        var stat = File.ReadAllText($"/proc/{process}/stat");
        return int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
    }

    private static void Tell(string line)
    {
        try
        {
            watchdog!.StandardInput.WriteLine(line);
            watchdog.StandardInput.Flush();
        }
        catch (IOException)
        {
            // The watchdog is gone (someone killed it); the tests still stop what they started.
        }
    }

    /// <summary>Whether anything of the session still runs (one that has ended but is not yet reaped does not).</summary>
    private static bool GroupAlive(int group)
    {
        foreach (var folder in Directory.EnumerateDirectories("/proc").Where(f => char.IsAsciiDigit(f[^1])))
        {
            string stat;
            try
            {
                stat = File.ReadAllText(Path.Combine(folder, "stat"));
            }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            // After the name: state, parent, process group, session.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            if (fields[3] == group.ToString(CultureInfo.InvariantCulture) && fields[0] != "Z")
            {
                return true;
            }
        }

        return false;
    }

    private static void Signal(int group, int signal) => Kill(-group, signal);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
