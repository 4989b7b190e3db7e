using System.Diagnostics;
using System.Runtime.InteropServices;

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

    private static readonly string Host = Path.Combine(AppContext.BaseDirectory, "Yardling.Web.dll");

    private readonly Process process;
    private readonly List<string> output = [];
    private readonly List<string> errors = [];
    private readonly object gate = new();
    private readonly List<(Func<string, bool> Wanted, TaskCompletionSource<string> Seen)> waiting = [];

    private HostProcess(Process process)
    {
        this.process = process;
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

    public static HostProcess Start(string dataFolder, bool interruptIgnored = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(interruptIgnored ? "sh" : dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (interruptIgnored)
        {
            // As a shell without job control starts a program in the background: SIGINT ignored, which exec keeps.
            foreach (var argument in new[] { "-c", "trap '' INT; exec \"$@\"", "sh", dotnet })
            {
                start.ArgumentList.Add(argument);
            }
        }

        foreach (var argument in new[] { Host, "--data", dataFolder, "--urls", "http://127.0.0.1:0" })
        {
            start.ArgumentList.Add(argument);
        }

        return new HostProcess(Process.Start(start)!);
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

        await Task.WhenAny(seen.Task, process.WaitForExitAsync(), Task.Delay(Patience));
        return seen.Task.IsCompleted
            ? await seen.Task
            : throw new TimeoutException($"the host did not come to \"{what}\"{(process.HasExited ? $" (it exited {process.ExitCode})" : string.Empty)}; it said:\n{Said()}\n{Errors}");
    }

    public void Signal(int signal) => Assert.Equal(0, Kill(process.Id, signal));

    /// <summary>The exit code, once the host has exited.</summary>
    public async Task<int> ExitAsync()
    {
        try
        {
            await process.WaitForExitAsync().WaitAsync(Patience);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"the host did not exit; it said:\n{Said()}\n{Errors}");
        }

        // The exit is known before the last of the output has been read.
        await process.WaitForExitAsync();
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
            await process.WaitForExitAsync();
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

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}
