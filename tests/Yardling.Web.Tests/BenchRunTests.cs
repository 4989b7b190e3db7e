using System.Diagnostics;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests;

/// <summary>The benches' own process: an argument a bench cannot take is told in one line, and the run fails as one that measured nothing.</summary>
public sealed class BenchRunTests
{
    /// <summary>How long a bench that should refuse at once may take on a busy machine before the test gives up on it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The bench as its own build made it, beside its project: the tests' folder keeps none of it, so
    /// that the host the tests run from it holds nothing the bench's tools bring.
    /// </summary>
    private static readonly string Bench = Path.Combine(
        HostProcess.ProjectFolder(),
        "bench",
        "Yardling.Bench",
        "bin",
        Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)))!,
        "net10.0",
        "Yardling.Bench.dll");

    [Theory]
    [InlineData("no figure: \"abc\" is no number of minutes: give a number above 0, such as 2 or 0.5", "host", "abc")]
    [InlineData("no figure: \"-1\" is no number of minutes", "host", "-1")]
    [InlineData("no figure: \"many\" is no number of pages: give a whole number from 1", "host", "1", "many")]
    [InlineData("no figure: \"99999999999\" is no number of the port", "host", "1", "2", "99999999999")]
    [InlineData("no figure: \"390by844\" is no window size: give its width and height in pixels with an x between, such as 390x844", "page", "390by844")]
    [InlineData("no figure: \"390x\" is no window size", "page", "390x")]
    [InlineData("no figure: \"0x844\" is no window size", "page", "0x844")]
    [InlineData("no figure: \"soon\" is no number of seconds", "page", "390x844", "soon")]
    [InlineData("no figure: \"two\" is no number of passes", "scenes", "two")]
    [InlineData("no figure: \"fast\" is no number of milliseconds", "scenes", "1", "all", "fast")]
    public async Task An_argument_a_bench_cannot_take_is_told_in_one_line_and_the_run_fails(string told, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Bench);
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        using var bench = Process.Start(start)!;
        var output = bench.StandardOutput.ReadToEndAsync();
        var errors = bench.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(Patience);
        try
        {
            await bench.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            bench.Kill(entireProcessTree: true);
            throw new TimeoutException($"the bench run with {string.Join(' ', args)} did not exit");
        }

        Assert.Equal(3, bench.ExitCode);
        Assert.Empty(await output);
        Assert.StartsWith(told, Assert.Single((await errors).Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
    }
}
