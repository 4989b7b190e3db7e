using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Yardling.Web.Tests.Fixture;

/// <summary>
/// The host in a process of its own, started by its real entry on a data folder of the test's,
/// on a port of its choosing: its output read line by line as it comes, signals sent to it as an
/// operator's <c>kill</c> sends them. Started with SIGINT ignored, it is as a host started in the
/// background of a script.
/// </summary>
internal sealed class HostProcess : IAsyncDisposable
{
    public const int Hangup = 1;
    public const int Interrupt = 2;
    public const int Terminate = 15;

    /// <summary>How long a host may take to come to a state on a busy machine before the test gives up on it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    /// <summary>How long the start command may take on a busy machine: its first start builds the host.</summary>
    private static readonly TimeSpan BuildPatience = TimeSpan.FromMinutes(12);

    private static readonly string Host = Path.Combine(AppContext.BaseDirectory, "Yardling.Web.dll");

    /// <summary>The start command builds the host again when this stamp of its last build is gone.</summary>
    public static string StartCommandBuildStamp => Path.Combine(ProjectFolder(), "src", "Yardling.Web", "bin", "Release", "net10.0", "play.built");

    private static readonly string Dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";

    private static readonly string[] BuildServerSettings = ["MSBUILDDISABLENODEREUSE", "DOTNET_CLI_USE_MSBUILD_SERVER", "UseSharedCompilation"];

    private readonly Process process;
    private readonly List<string> output = [];
    private readonly List<string> errors = [];
    private readonly object gate = new();
    private readonly List<(Func<string, bool> Wanted, TaskCompletionSource<string> Seen)> waiting = [];

    private readonly TimeSpan patience;

    private HostProcess(Process process, TimeSpan patience)
    {
        this.process = process;
        this.patience = patience;
        process.OutputDataReceived += (_, line) => Heard(line.Data, output);
        process.ErrorDataReceived += (_, line) => Heard(line.Data, errors);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Errors
    {
        get
        {
            lock (gate)
            {
                return string.Join('\n', errors);
            }
        }
    }

    /// <summary>
    /// The host as a terminal starts it, with SIGINT and SIGHUP at their defaults whatever this test
    /// run inherited (a run started with <c>nohup</c> ignores SIGHUP, and every program it starts
    /// inherits the ignore); with SIGINT ignored, as a shell without job control starts a program in
    /// the background.
    /// </summary>
    /// <param name="environment">Variables the host gets beside the test's own.</param>
    public static HostProcess Start(string dataFolder, bool interruptIgnored = false, IReadOnlyDictionary<string, string>? environment = null)
    {
        string[] host = [Dotnet, Host, "--data", dataFolder, "--urls", "http://127.0.0.1:0"];

        // The defaults set and then, for the background, SIGINT ignored: each exec keeps what the one before set.
        var start = interruptIgnored
            ? AtDefaultSignals(["sh", "-c", "trap '' INT; exec \"$@\"", "sh", .. host])
            : AtDefaultSignals(host);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        return Launch(start, Patience);
    }

    /// <summary>The host whose build is in <paramref name="hostFolder"/>, started on a data folder of the test's.</summary>
    public static HostProcess StartFrom(string hostFolder, string dataFolder) =>
        Launch(AtDefaultSignals([Dotnet, Path.Combine(hostFolder, Path.GetFileName(Host)), "--data", dataFolder, "--urls", "http://127.0.0.1:0"]), Patience);

    /// <summary>Whether the host's own code has begun: the runtime runs the host's entry (the process is no longer the shell that started it) and no longer ignores SIGINT, which the host undoes first of all.</summary>
    public bool HostCodeHasBegun()
    {
        try
        {
            // The program first: the signals read after it are its own, never the shell's before the exec.
            var program = File.ReadAllText($"/proc/{process.Id}/cmdline").Split('\0');
            var status = File.ReadAllText($"/proc/{process.Id}/status");
            var ignored = Convert.ToUInt64(Regex.Match(status, @"SigIgn:\s*([0-9a-f]+)").Groups[1].Value, 16);
            return program.Length > 1 && program[1] == Host && (ignored & (1UL << (Interrupt - 1))) == 0;
        }
        catch (IOException)
        {
            // It has exited.
            return false;
        }
    }

    /// <summary>Whether the host's process has exited.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>The host started by its real entry with these arguments and no others.</summary>
    public static HostProcess StartWith(params string[] args) => Launch(AtDefaultSignals([Dotnet, Host, .. args]), Patience);

    /// <summary>
    /// The host as a player starts it, with the README's start command (<c>dotnet run play.cs</c>)
    /// run in the data folder's parent: the launcher builds the host's optimized build when it is
    /// out of date and runs it in its own process.
    /// </summary>
    /// <param name="dataFolder">Given to <c>--data</c> by its bare name, as a player in that folder's parent would.</param>
    public static HostProcess StartCommand(string dataFolder)
    {
        var start = AtDefaultSignals([Dotnet, "run", Path.Combine(ProjectFolder(), "play.cs"), "--", "--data", Path.GetFileName(dataFolder), "--urls", "http://127.0.0.1:0"]);
        start.WorkingDirectory = Path.GetDirectoryName(dataFolder)!;

        // The build as a player's machine runs it, with MSBuild's and the compiler's servers, however
        // the machine running the tests has set them.
        foreach (var setting in BuildServerSettings)
        {
            start.Environment.Remove(setting);
        }

        return Launch(start, BuildPatience);
    }

    /// <summary>The first line of the output the condition holds for, once it has come.</summary>
    public async Task<string> UntilLineAsync(Func<string, bool> wanted, string what)
    {
        var seen = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
        {
            if (output.FirstOrDefault(wanted) is { } line)
            {
                return line;
            }

            waiting.Add((wanted, seen));
        }

        await Task.WhenAny(seen.Task, process.WaitForExitAsync(), Task.Delay(patience));
        return seen.Task.IsCompleted
            ? await seen.Task
            : throw new TimeoutException($"the host did not come to \"{what}\"{(process.HasExited ? $" (it exited {process.ExitCode})" : string.Empty)}; it said:\n{Said()}\n{Errors}");
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

    /// <summary>Sends the signal if the process is still there; whether it was.</summary>
    public bool TrySignal(int signal) => Kill(process.Id, signal) == 0;

    /// <summary>The exit code, once the host has exited.</summary>
    public async Task<int> ExitAsync()
    {
        // The exit itself: the waits without a time wait for the end of the output as well.
        if (!await Task.Run(() => process.WaitForExit(patience)))
        {
            throw new TimeoutException($"the host did not exit; it said:\n{Said()}\n{Errors}");
        }

        // The end of the output comes after the exit; a process the host left behind would keep the
        // output open, and whoever reads it waiting.
        try
        {
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"the host exited {process.ExitCode} and its output stayed open; it said:\n{Said()}\n{Errors}");
        }

        return process.ExitCode;
    }

    public string Said()
    {
        lock (gate)
        {
            return string.Join('\n', output);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);

            // Its exit alone, not the end of its output: a process it left behind may hold that open.
            await Task.Run(() => process.WaitForExit(Patience));
        }

        process.Dispose();
    }

    private void Heard(string? line, List<string> lines)
    {
        if (line is null)
        {
            return;
        }

        lock (gate)
        {
            lines.Add(line);
            if (!ReferenceEquals(lines, output))
            {
                return;
            }

            foreach (var waiter in waiting.Where(w => w.Wanted(line)).ToList())
            {
                waiting.Remove(waiter);
                waiter.Seen.TrySetResult(line);
            }
        }
    }

    private static HostProcess Launch(ProcessStartInfo start, TimeSpan patience) => new(Process.Start(start)!, patience);

    /// <summary>
    /// The command as a terminal starts it, with SIGINT and SIGHUP at their defaults whatever this
    /// test run inherited: a run started with <c>nohup</c> ignores SIGHUP, and every program it
    /// starts inherits the ignore.
    /// </summary>
    private static ProcessStartInfo AtDefaultSignals(string[] command) => Redirected("env", ["--default-signal=HUP,INT", .. command]);

    private static ProcessStartInfo Redirected(string program, string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }

    /// <summary>The folder of the start command, above the tests' build folder.</summary>
    public static string ProjectFolder()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "play.cs")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("no play.cs above " + AppContext.BaseDirectory);
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
