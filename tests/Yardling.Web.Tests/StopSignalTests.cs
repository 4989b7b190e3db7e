using System.Globalization;
using System.Net.WebSockets;
using System.Text;
using System.Text.RegularExpressions;
using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests;

/// <summary>
/// The host's own process stopped by a signal as an operator, a closed terminal or a script's
/// <c>kill</c> stops it: however it was started and at whatever point of its start, the game
/// quits and saves, and the process exits 0.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed partial class StopSignalTests : IDisposable
{
    /// <summary>How far the page watches the clock go on before the host is stopped, in minutes of the game's day.</summary>
    private const int MinutesPlayed = 8;

    private readonly EngineHarness harness = new(
        folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingStopTests", Platform = RuntimePlatform.Desktop });

    public void Dispose() => harness.Dispose();

    [Theory]
    [InlineData(HostProcess.Hangup, false)]
    [InlineData(HostProcess.Interrupt, true)]
    [InlineData(HostProcess.Terminate, false)]
    public async Task A_stop_signal_saves_the_game_at_the_hour_it_was_stopped_and_the_host_exits_0(int signal, bool interruptIgnored)
    {
        await using var host = HostProcess.Start(harness.DataFolder, interruptIgnored);
        var address = OpenAddress().Match(await host.UntilLineAsync(OpenAddress().IsMatch, "listening")).Groups[1].Value;

        var seen = await PlayUntilTheClockHasGoneOnAsync(address, host);
        host.Signal(signal);

        Assert.Equal(0, await host.ExitAsync());
        Assert.Empty(host.Errors);
        Assert.True(SavedHour() >= seen, $"the save holds {SavedHour():0.000} h, but the page saw {seen:0.000} h before the stop");
    }

    [Fact]
    public async Task The_start_command_boots_the_game_in_its_shells_folder_with_every_library_it_calls_and_saves_when_stopped()
    {
        var dataFolder = Path.Combine(harness.DataFolder, "played");

        // The start builds the host, as a first start does and one after the game has changed.
        var buildStamp = HostProcess.StartCommandBuildStamp;
        if (File.Exists(buildStamp))
        {
            File.Delete(buildStamp);
        }

        await using var host = HostProcess.StartCommand(dataFolder);
        var booted = await host.UntilLineAsync(line => line.Contains("The game has booted", StringComparison.Ordinal) || line.Contains("Exception", StringComparison.Ordinal), "the game has booted");
        Assert.Contains("The game has booted", booted, StringComparison.Ordinal);

        // SIGTERM to `dotnet run`, which passes it on to the launcher, as the README tells an operator.
        host.Signal(HostProcess.Terminate);

        Assert.Equal(0, await host.ExitAsync());
        Assert.DoesNotContain("Exception", host.Said(), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dataFolder, "account.save")), "the game left no save");
    }

    [Theory]
    [InlineData("the host has taken its data folder and does not listen yet")]
    [InlineData("the host listens and the game boots")]
    [InlineData("the game has booted")]
    public async Task A_SIGTERM_at_any_point_of_the_start_stops_the_host_cleanly(string point)
    {
        await using var host = HostProcess.Start(harness.DataFolder);
        var folderLock = Path.Combine(harness.DataFolder, DataFolderLock.FileName);
        switch (point)
        {
            case "the host has taken its data folder and does not listen yet":
                await UntilAsync(() => File.Exists(folderLock), host, point);
                break;
            case "the host listens and the game boots":
                await host.UntilLineAsync(OpenAddress().IsMatch, point);
                break;
            default:
                await host.UntilLineAsync(line => line.Contains("The game has booted", StringComparison.Ordinal), point);
                break;
        }

        host.Signal(HostProcess.Terminate);

        Assert.Equal(0, await host.ExitAsync());
        Assert.Empty(host.Errors);
        if (point == "the game has booted")
        {
            Assert.InRange(SavedHour(), Account.dayHourStart, Account.dayHourStart + 1);
        }
    }

    /// <summary>
    /// A stop signal sent from a point of the start, the first of them the moment the host's own
    /// code begins, and again and again until the host has exited, to a host started with SIGINT
    /// ignored as a script's background job is: each one lands at another point of the start or of
    /// the stop, and every time the host stops cleanly, with whatever it saved readable.
    /// </summary>
    [Theory]
    [InlineData(HostProcess.Hangup)]
    [InlineData(HostProcess.Interrupt)]
    [InlineData(HostProcess.Terminate)]
    public async Task A_stop_signal_from_the_first_moment_of_the_start_until_the_host_has_exited_stops_it_cleanly(int signal)
    {
        string[] points = ["the host's own code has begun", "the host has taken its data folder", "the host listens"];
        foreach (var point in points)
        {
            // A data folder for each start, so that no lock or save of the one before is taken for this host's.
            var dataFolder = Path.Combine(harness.DataFolder, Array.IndexOf(points, point).ToString(CultureInfo.InvariantCulture));
            var folderLock = Path.Combine(dataFolder, DataFolderLock.FileName);
            await using var host = HostProcess.Start(dataFolder, interruptIgnored: true);
            switch (point)
            {
                case "the host's own code has begun":
                    await UntilAsync(() => host.HostCodeHasBegun() || host.HasExited, host, point);
                    break;
                case "the host has taken its data folder":
                    await UntilAsync(() => File.Exists(folderLock) || host.HasExited, host, point);
                    break;
                default:
                    await host.UntilLineAsync(OpenAddress().IsMatch, point);
                    break;
            }

            using var patience = new CancellationTokenSource(HostProcess.Patience);
            while (!host.HasExited && !patience.IsCancellationRequested)
            {
                // A signal to a process that has just exited finds it gone: that is no failure.
                _ = host.TrySignal(signal);
                await Task.Delay(1);
            }

            Assert.Equal(0, await host.ExitAsync());
            Assert.Empty(host.Errors);
            if (File.Exists(Path.Combine(dataFolder, Account.FileName)))
            {
                Assert.InRange(SavedHour(dataFolder), 0, 24);
            }
        }
    }

    /// <summary>A page plays until its clock has gone on <see cref="MinutesPlayed"/> minutes from the first hour it saw; gives the last hour it saw.</summary>
    private static async Task<double> PlayUntilTheClockHasGoneOnAsync(string address, HostProcess host)
    {
        using var socket = new ClientWebSocket();
        await socket.ConnectAsync(new Uri("ws" + address["http".Length..] + GameServer.PlayPath), CancellationToken.None);
        using var patience = new CancellationTokenSource(HostProcess.Patience);
        var buffer = new byte[64 * 1024];
        var message = new MemoryStream();
        var messages = 0;
        double? first = null;
        try
        {
            while (true)
            {
                var part = await socket.ReceiveAsync(buffer, patience.Token);
                message.Write(buffer, 0, part.Count);
                if (!part.EndOfMessage)
                {
                    continue;
                }

                messages++;
                if (messages % 8 == 1)
                {
                    // As the page tells the host what it has read.
                    var read = Encoding.UTF8.GetBytes($$"""{"type":"read","messages":{{messages}}}""");
                    await socket.SendAsync(read, WebSocketMessageType.Text, endOfMessage: true, patience.Token);
                }

                foreach (Match shown in ClockText().Matches(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length)))
                {
                    var hour = int.Parse(shown.Groups[1].Value, CultureInfo.InvariantCulture) + (int.Parse(shown.Groups[2].Value, CultureInfo.InvariantCulture) / 60.0);
                    first ??= hour;
                    if (hour >= first + (MinutesPlayed / 60.0))
                    {
                        return hour;
                    }
                }

                message.SetLength(0);
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"the page did not see the clock go on {MinutesPlayed} minutes from {first}; the host said:\n{host.Said()}");
        }
    }

    private static async Task UntilAsync(Func<bool> condition, HostProcess host, string what)
    {
        using var patience = new CancellationTokenSource(HostProcess.Patience);
        while (!condition())
        {
            if (patience.IsCancellationRequested)
            {
                throw new TimeoutException($"\"{what}\" did not happen; the host said:\n{host.Said()}\n{host.Errors}");
            }

            await Task.Delay(1);
        }
    }

    private double SavedHour() => SavedHour(harness.DataFolder);

    private static double SavedHour(string dataFolder) =>
        ((RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), Path.Combine(dataFolder, Account.FileName))!).dayHour;

    [GeneratedRegex(@"Open (http://\S+) in a browser to play")]
    private static partial Regex OpenAddress();

    /// <summary>The clock's hour as the page is sent it, "17:05".</summary>
    [GeneratedRegex("\"(\\d{1,2}):(\\d{2})\"")]
    private static partial Regex ClockText();
}
