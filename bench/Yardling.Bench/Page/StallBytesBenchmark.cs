using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Yardling.Bench.Page;

/// <summary>
/// What an idle page is sent before and after its host stood still for a moment (a busy machine, a
/// collection): a page in Chromium at 390 x 844 on a host already running, the bytes it receives in
/// each 5-s window, 20 s before the host's process is stopped (SIGSTOP) for 1.5 s and from 5 s after
/// it goes on (SIGCONT) for 40 s, with the ticks and differences the page counted and the pace it
/// keeps its game time at. Run it with
/// <c>dotnet run -c Release --project bench/Yardling.Bench -- stall http://127.0.0.1:PORT HOST-PID</c>.
/// </summary>
internal static class StallBytesBenchmark
{
    private const int WindowSeconds = 5;

    public static int Run(string[] args) => RunAsync(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string address, int hostProcess)
    {
        await using var chromium = await BenchChromium.LaunchAsync();
        var page = await chromium.OpenAsync(address, 390, 844);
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

        Signal("STOP", hostProcess);
        await Task.Delay(1500);
        Signal("CONT", hostProcess);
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

    private static void Signal(string signal, int process)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
