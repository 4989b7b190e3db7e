using System.Diagnostics;
using System.Globalization;

namespace Yardling.Bench.Page;

/// <summary>
/// How soon a player waiting with the page open plays again: the README's start command
/// (<c>dotnet run play.cs</c>, already built) is run, and the time from running it to the first
/// frame the waiting page draws of the new host is taken, then the host is stopped as with Ctrl+C
/// and the page is left waiting for the next start. Run it with
/// <c>dotnet run -c Release --project bench/Yardling.Bench -- start [repeats] [port]</c> (5 repeats, port 5190).
/// </summary>
internal static class PageStartBenchmark
{
    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var repeats = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        if (repeats < 1)
        {
            return MissingFigures.None("no start to measure: " + repeats + " repeats asked for");
        }

        var port = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 5190;
        var address = $"http://127.0.0.1:{port}";
        var data = Path.Combine(Path.GetTempPath(), "yardling-start-bench", Guid.NewGuid().ToString("N"));
        var root = RepositoryRoot();
        await using var chromium = await BenchChromium.LaunchAsync();

        var host = Start(root, address, data);
        await UntilListeningAsync(address);
        var page = await chromium.OpenAsync(address, 390, 844);
        var times = new List<double>();
        for (var run = 1; run <= repeats; run++)
        {
            await StopAsync(host);
            await page.WaitForFunctionAsync("() => !window.yardling.connected");
            var drawn = await page.EvaluateAsync<int>("() => window.pageCost.firstDrawnAt.length");
            var started = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            host = Start(root, address, data);
            await page.WaitForFunctionAsync($"() => window.pageCost.firstDrawnAt.length > {drawn}", null, new() { Timeout = 120_000 });
            var drawnAt = await page.EvaluateAsync<long>($"() => window.pageCost.firstDrawnAt[{drawn}]");
            times.Add((drawnAt - started) / 1000.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: the start command to the waiting page's first drawn frame: {times[^1]:0.000} s"));
        }

        await StopAsync(host);
        times.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median {times[times.Count / 2]:0.000} s, best {times[0]:0.000} s, worst {times[^1]:0.000} s over {repeats} runs"));
        return 0;
    }

    /// <summary>Runs the start command in a process group of its own, so that a Ctrl+C can reach it as from its terminal.</summary>
    private static Process Start(string root, string address, string data)
    {
        var start = new ProcessStartInfo("setsid") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "dotnet", "run", "play.cs", "--", "--urls", address, "--data", data })
        {
            start.ArgumentList.Add(argument);
        }

        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static async Task StopAsync(Process host)
    {
        using (var interrupt = Process.Start("kill", ["-INT", "--", $"-{host.Id}"]))
        {
            await interrupt.WaitForExitAsync();
        }

        await host.WaitForExitAsync();
        host.Dispose();
    }

    private static async Task UntilListeningAsync(string address)
    {
        using var http = new HttpClient();
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var answer = await http.GetAsync(new Uri(address));
                return;
            }
            catch (HttpRequestException) when (waited.Elapsed < TimeSpan.FromMinutes(3))
            {
                await Task.Delay(50);
            }
        }
    }

    private static string RepositoryRoot()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "play.cs")))
        {
            folder = folder.Parent;
        }

        return folder?.FullName ?? throw new InvalidOperationException("play.cs not found above the benchmark");
    }
}
