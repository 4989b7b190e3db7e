using System.Diagnostics;

namespace Yardling.Web.Tests;

/// <summary>The host's own process, as the start command runs it: what it prints where, and how it exits.</summary>
public sealed class StartCommandTests
{
    /// <summary>How long a host that should answer at once may take on a busy machine before the test gives up on it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static readonly string Host = Path.Combine(AppContext.BaseDirectory, "Yardling.Web.dll");

    [Fact]
    public async Task Help_is_printed_on_the_output_and_the_host_exits_0()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));

        var (exit, output, errors) = await RunHostAsync("--help", "--data", dataFolder, "--urls", "http://127.0.0.1:0");

        Assert.Equal(0, exit);
        Assert.Equal(HostArguments.Help + Environment.NewLine, output);
        Assert.Empty(errors);
        Assert.False(Directory.Exists(dataFolder));
    }

    [Fact]
    public async Task An_unknown_option_is_named_in_one_line_and_the_host_exits_1_without_making_the_data_folder()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));

        var (exit, output, errors) = await RunHostAsync("--bogus", "--data", dataFolder, "--urls", "http://127.0.0.1:0");

        Assert.Equal(1, exit);
        Assert.Empty(output);
        var told = Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--bogus", told, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dataFolder));
    }

    private static async Task<(int Exit, string Output, string Errors)> RunHostAsync(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Host);
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }

        using var host = Process.Start(start)!;
        var output = host.StandardOutput.ReadToEndAsync();
        var errors = host.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(Patience);
        try
        {
            await host.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            host.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host started with {string.Join(' ', args)} did not exit");
        }

        // Every host here is told its own folder: one that played in the per-user folder instead
        // would have played in the player's, but for the test run standing in for it.
        Assert.False(Directory.Exists(PerUserFolder.Game), $"the host started with {string.Join(' ', args)} wrote into the per-user folder");
        return (host.ExitCode, await output, await errors);
    }
}
