using System.Diagnostics;
using System.Globalization;

namespace Yardling.Bench.Page;

/// <summary>
/// How soon a player waiting with the page open plays again: the README's start command
/// (<c>dotnet run play.cs</c>, already built) is run, and the time from running it to the first
/// frame the waiting page draws of the new host is taken, then the host is stopped as an operator
/// stops it from outside (SIGTERM to <c>dotnet run</c>, which passes it on) and the page is left
/// waiting for the next start; a host that does not stop within <see cref="StopPatience"/> is
/// killed and the run fails. Run it with
/// <c>dotnet run -c Release --project bench/Yardling.Bench -- start [repeats] [port]</c> (5 repeats, port 5190).
/// </summary>
internal static class PageStartBenchmark
{
    /// <summary>How long a stopped host may take to quit and save on a busy machine.</summary>
    private static readonly TimeSpan StopPatience = TimeSpan.FromSeconds(60);

    public static int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task<int> RunAsync(string[] args)
    {
        var repeats = BenchArguments.Count(args, 1, 5, "repeats");
        var port = BenchArguments.Count(args, 2, 5190, "the port");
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

    /// <summary>Runs the start command in a session of its own, so that what is left of it can be ended as a whole.</summary>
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
        using (var terminate = Process.Start("kill", ["-TERM", host.Id.ToString(CultureInfo.InvariantCulture)]))
        {
            await terminate.WaitForExitAsync();
        }

        try
        {
            await host.WaitForExitAsync().WaitAsync(StopPatience);
        }
        catch (TimeoutException)
        {
            using var kill = Process.Start("kill", ["-KILL", "--", $"-{host.Id}"]);
            await kill.WaitForExitAsync();
            throw new UnmeasurableException($"the host did not stop within {StopPatience.TotalSeconds:0} s of SIGTERM to its dotnet run, and was killed");
        }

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
            catch (HttpRequestException failure)
            {
                if (waited.Elapsed > TimeSpan.FromMinutes(3))
                {
                    throw new UnmeasurableException($"the start command did not listen at {address} within 3 minutes ({failure.Message})");
                }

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
