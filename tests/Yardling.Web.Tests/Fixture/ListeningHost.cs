using System.Diagnostics;
using System.Text;

namespace Yardling.Web.Tests.Fixture;

/// <summary>
/// The host's own process, as the start command runs it, once it has told where to play and where
/// it keeps its files: what it has printed so far, and the process, killed with its children when done.
/// </summary>
internal sealed class ListeningHost : IAsyncDisposable
{
    /// <summary>The host's last line on starting.</summary>
    private const string Started = "The game keeps its files in ";

    private readonly Process process;

    private readonly StringBuilder printed = new();

    private readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ListeningHost(Process process) => this.process = process;

    /// <summary>What the host has printed on its output and its errors.</summary>
    public string Output
    {
        get
        {
            lock (printed)
            {
                return printed.ToString();
            }
        }
    }

    /// <summary>Starts the host with <paramref name="args"/> and waits until it has started; fails with what it printed if it exits first.</summary>
    public static async Task<ListeningHost> StartAsync(TimeSpan patience, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Yardling.Web.dll"));
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        var host = new ListeningHost(new Process { StartInfo = start, EnableRaisingEvents = true });
        host.process.OutputDataReceived += (_, line) => host.Print(line.Data);
        host.process.ErrorDataReceived += (_, line) => host.Print(line.Data);
        host.process.Exited += (_, _) => host.listening.TrySetException(new InvalidOperationException($"the host exited before it listened:{Environment.NewLine}{host.Output}"));
        host.process.Start();
        host.process.BeginOutputReadLine();
        host.process.BeginErrorReadLine();
        try
        {
            await host.listening.Task.WaitAsync(patience);
        }
        catch
        {
            await host.DisposeAsync();
            throw;
        }

        return host;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }

        await process.WaitForExitAsync();
        process.Dispose();
    }

    private void Print(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (printed)
        {
            printed.AppendLine(line);
        }

        if (line.Contains(Started, StringComparison.Ordinal))
        {
            listening.TrySetResult();
        }
    }
}
