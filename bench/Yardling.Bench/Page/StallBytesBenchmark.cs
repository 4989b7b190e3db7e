using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Yardling.Bench.Page;

/// <summary>
/// What an idle page is sent before and after its host stood still for a moment (a busy machine, a
/// collection): a page in Chromium at 390 x 844 on a host already running, the bytes it receives in
/// each 5-s window, 20 s before the host's process is stopped (SIGSTOP) for 1.5 s and from 5 s after
/// it goes on (SIGCONT) for 40 s, with the ticks and differences the page counted and the pace it
/// keeps its game time at. Run it with
/// <c>dotnet run -c Release --project bench/Yardling.Bench -- stall http://127.0.0.1:PORT HOST-PID</c>,
/// the id of the process that listens there (the launcher's, for a host started with <c>dotnet run play.cs</c>).
/// </summary>
internal static class StallBytesBenchmark
{
    private const int WindowSeconds = 5;

    private static readonly int SignalStop = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 17 : 19;
    private static readonly int SignalContinue = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 19 : 18;

    public static int Run(string[] args)
    {
        if (args.Length != 3 || !Uri.TryCreate(args[1], UriKind.Absolute, out var address) || address.Scheme != Uri.UriSchemeHttp
            || !int.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out var hostProcess) || hostProcess < 1)
        {
            throw new UnmeasurableException("give the address of a running host and its process's id: stall http://127.0.0.1:PORT PID");
        }

        return RunAsync(address, hostProcess).GetAwaiter().GetResult();
    }

    private static async Task<int> RunAsync(Uri address, int hostProcess)
    {
        await TheHostAsync(address, hostProcess);
        await using var chromium = await BenchChromium.LaunchAsync();
        var page = await chromium.OpenAsync(address.ToString(), 390, 844);
        long received = 0;
        page.WebSocket += (_, socket) => socket.FrameReceived += (_, frame) =>
            Interlocked.Add(ref received, frame.Binary?.Length ?? Encoding.UTF8.GetByteCount(frame.Text ?? string.Empty));
        await page.ReloadAsync();
        await page.WaitForFunctionAsync("() => window.yardling && window.yardling.drawnFrame >= 0", null, new() { Timeout = 60_000 });
        await Task.Delay(10_000);

        var before = await WindowsAsync(4, () => Interlocked.Read(ref received));
        Console.WriteLine("before, KB/s in each 5-s window: " + Figures(before) + " " + await CountsAsync(page));
        if (before.All(window => window == 0))
        {
            // The page's socket was never seen: whatever follows would measure nothing.
            return MissingFigures.None("the page received nothing from the host before the stop");
        }

        Signal(SignalStop, hostProcess);
        try
        {
            await Task.Delay(1500);
        }
        finally
        {
            Signal(SignalContinue, hostProcess);
        }

        await Task.Delay(5000);
        var after = await WindowsAsync(8, () => Interlocked.Read(ref received));
        Console.WriteLine("from 5 s after a 1.5-s stop, KB/s in each 5-s window: " + Figures(after) + " " + await CountsAsync(page));
        return 0;
    }

    private static async Task<double[]> WindowsAsync(int count, Func<long> received)
    {
        var windows = new double[count];
        for (var i = 0; i < count; i++)
        {
            var from = received();
            await Task.Delay(WindowSeconds * 1000);
            windows[i] = (received() - from) / 1024.0 / WindowSeconds;
        }

        return windows;
    }

    private static Task<string> CountsAsync(Microsoft.Playwright.IPage page) =>
        page.EvaluateAsync<string>("() => `(ticks ${window.yardling.ticks}, differences ${window.yardling.differences}, pace ${window.yardling.state.pace.toFixed(4)}, real time ahead ${(window.yardling.state.realTime - window.yardling.state.gameTime).toFixed(4)} s)`");

    private static string Figures(double[] windows) => string.Join(" ", windows.Select(w => w.ToString("0.00", CultureInfo.InvariantCulture)));

    /// <summary>Makes sure a host answers at the address and that the process is the one listening there, the one whose stop stalls the page.</summary>
    private static async Task TheHostAsync(Uri address, int process)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        try
        {
            using var answer = await http.GetAsync(address);
        }
        catch (Exception failure) when (failure is HttpRequestException or TaskCanceledException)
        {
            throw new UnmeasurableException($"nothing answers at {address}: start the host there first ({failure.Message})");
        }

        if (Kill(process, 0) != 0)
        {
            throw new UnmeasurableException($"there is no process {process}: give the id of the host's process");
        }

        if (ListenersOf(address.Port) is { } listeners && !listeners.Contains(process))
        {
            throw new UnmeasurableException($"process {process} does not listen on port {address.Port}{(listeners.Count > 0 ? $" (process {string.Join(", ", listeners)} does)" : string.Empty)}: give the id of the host's process");
        }
    }

    /// <summary>The processes holding a socket that listens on the port, as Linux tells them; none where the system does not.</summary>
    private static HashSet<int>? ListenersOf(int port)
    {
        if (!File.Exists("/proc/net/tcp"))
        {
            return null;
        }

        var sockets = new HashSet<string>();
        foreach (var table in new[] { "/proc/net/tcp", "/proc/net/tcp6" }.Where(File.Exists))
        {
            // "sl local_address rem_address st … inode": a listening socket is in state 0A.
            foreach (var fields in File.ReadLines(table).Skip(1).Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries)))
            {
                var local = fields[1];
                if (fields[3] == "0A" && int.Parse(local[(local.LastIndexOf(':') + 1)..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) == port)
                {
                    sockets.Add($"socket:[{fields[9]}]");
                }
            }
        }

        var listeners = new HashSet<int>();
        foreach (var folder in Directory.EnumerateDirectories("/proc").Where(f => int.TryParse(Path.GetFileName(f), out _)))
        {
            try
            {
                if (Directory.EnumerateFileSystemEntries(Path.Combine(folder, "fd")).Any(fd => new FileInfo(fd).LinkTarget is { } target && sockets.Contains(target)))
                {
                    listeners.Add(int.Parse(Path.GetFileName(folder), CultureInfo.InvariantCulture));
                }
            }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException)
            {
                // A process that ended meanwhile, or one of another user's.
            }
        }

        return listeners;
    }

    private static void Signal(int signal, int process)
    {
        if (Kill(process, signal) != 0)
        {
            throw new UnmeasurableException($"process {process} could not be sent signal {signal}: {Marshal.GetLastPInvokeErrorMessage()}");
        }
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int process, int signal);
}
