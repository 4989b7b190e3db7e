/*
 * Starts the host as a separate process and checks its exit code, its two output streams and what
 * it leaves on disk. Runs that should end by themselves go through RunHostAsync, which collects
 * everything and fails if the host lingers. Runs that should keep playing use HostProcess and wait
 * for the line about the game's files, which is printed last, before they look at addresses or
 * files. The address tests read the printed lines back with the two regular expressions and then
 * connect for real, so the wording of those lines is part of what is tested.
 */
using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text.RegularExpressions;

using Yardling.Engine.Platform;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests;

/// <summary>The host's own process, as the start command runs it: what it prints where, and how it exits.</summary>
public sealed partial class StartCommandTests
{
    /// <summary>Stands in an address for this computer's own name.</summary>
    private const string ThisComputersName = "{name}";

    /// <summary>Stands in an address for a port that is free when the test starts.</summary>
    private const string AFreePort = "{port}";

    /// <summary>How long a host that should answer at once may take on a busy machine before the test gives up on it.</summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The host's program as found beside the tests in their output folder. RunHostAsync passes it
    /// to dotnet as the first argument.
    /// </summary>
    private static readonly string Host = Path.Combine(AppContext.BaseDirectory, "Yardling.Web.dll");

    [Fact]
    public async Task Help_is_printed_on_the_output_and_the_host_exits_0()
    {
        // A fresh name that is not created here, so finding the folder afterwards proves that the
        // host made it.
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));

        var (exit, output, errors) = await RunHostAsync("--help", "--data", dataFolder, "--urls", "http://127.0.0.1:0");

        Assert.Equal(0, exit);
        // The whole output is compared, so anything printed besides the help text and its line end
        // fails the test.
        Assert.Equal(HostArguments.Help + Environment.NewLine, output);
        Assert.Empty(errors);
        Assert.False(Directory.Exists(dataFolder));
    }

    [Fact]
    public async Task An_unknown_option_is_named_in_one_line_and_the_host_exits_1_without_making_the_data_folder()
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));

        // The other options are valid, so the refusal can only come from --bogus, and the missing
        // folder shows it came before anything was made.
        var (exit, output, errors) = await RunHostAsync("--bogus", "--data", dataFolder, "--urls", "http://127.0.0.1:0");

        Assert.Equal(1, exit);
        Assert.Empty(output);
        var told = Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--bogus", told, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dataFolder));
    }

    /// <summary>
    /// Each row gives the value for --urls and a piece of the message expected. The rows with
    /// spaces and the empty one reach the host as a single argument, because RunHostAsync does not
    /// join arguments into one command line.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:abc", "\"http://127.0.0.1:abc\": a port is a number from 0 to 65535, not abc.")]
    [InlineData("http://127.0.0.1:", "\"http://127.0.0.1:\": it has no port after the colon")]
    [InlineData("http://127.0.0.1:12345678901234567890", "a port is a number from 0 to 65535, not 12345678901234567890.")]
    [InlineData("http://localhost:abc", "\"http://localhost:abc\": a port is a number from 0 to 65535, not abc.")]
    [InlineData("http://0:5080", "0 is not written as an IP address is")]
    [InlineData(";", "--urls names no address")]
    [InlineData(" ; ; ; ", "--urls names no address")]
    [InlineData("", "--urls needs the addresses to listen on after it.")]
    [InlineData("https://127.0.0.1:5333", "\"https://127.0.0.1:5333\": the game serves its page over http only")]
    [InlineData("http://localhost:0", "\"http://localhost:0\": port 0, any free port, goes with an IP address")]
    [InlineData("ftp://127.0.0.1:5080", "\"ftp://127.0.0.1:5080\": the game serves its page over http, not ftp")]
    [InlineData("http://127.0.0.1:5080 http://127.0.0.1:5081", "addresses are separated by \";\", not by spaces.")]
    [InlineData("http://127.0.0.1:5080,http://127.0.0.1:5081", "addresses are separated by \";\", not by commas.")]
    [InlineData("http://127.0.0.1:5080,", "addresses are separated by \";\", not by commas.")]
    [InlineData("http://127.0.0.1:5080/play", "with no path after them")]
    public async Task An_address_the_host_cannot_listen_on_as_given_is_refused_in_one_line_and_nothing_is_made(string urls, string told)
    {
        var dataFolder = NewDataFolder();

        var (exit, output, errors) = await RunHostAsync("--urls", urls, "--data", dataFolder);

        Assert.Equal(1, exit);
        Assert.Empty(output);
        // Single fails on no line as well as on several, so a stack trace after the message would
        // not pass.
        Assert.Contains(told, Assert.Single(Lines(errors)), StringComparison.Ordinal);
        Assert.False(Directory.Exists(dataFolder));
    }

    [Theory]
    // The computer's own name, as a phone on its network may know it.
    [InlineData("http://" + ThisComputersName + ":" + AFreePort)]
    // The phone example with the computer's name, which may stand for 127.0.0.1 too.
    [InlineData("http://127.0.0.1:" + AFreePort + ";http://" + ThisComputersName + ":" + AFreePort)]
    [InlineData("http://127.0.0.1:" + AFreePort + ";http://127.0.0.1:" + AFreePort)]
    [InlineData("http://localhost:" + AFreePort + ";http://127.0.0.1:" + AFreePort)]
    public async Task The_host_listens_on_the_addresses_it_prints_and_on_no_other_address_of_this_computer(string urls)
    {
        // One port serves all addresses of a row, so the check further down can try that port on
        // the computer's other addresses too.
        var port = FreePort();

        // Attributes take only constants, so the computer's name and the port are filled in here
        // in place of their marks.
        await using var host = HostProcess.StartWith(
            "--urls", urls.Replace(ThisComputersName, Dns.GetHostName(), StringComparison.Ordinal).Replace(AFreePort, $"{port}", StringComparison.Ordinal),
            "--data", NewDataFolder());

        // The host's last line on starting comes after every address it plays on.
        await host.UntilLineAsync(line => line.Contains("The game keeps its files in ", StringComparison.Ordinal), "the game keeps its files");
        var told = WhereToPlay().Matches(host.Said()).ToList();
        // Without this, a change in the printed wording would leave nothing to check and the first
        // loop would pass idly.
        Assert.NotEmpty(told);
        var listening = told.SelectMany(open => open.Groups["addresses"].Success
            ? open.Groups["addresses"].Value.Split(", ").Select(IPAddress.Parse)
            : [IPAddress.Parse(new Uri(open.Groups["url"].Value).Host)]).ToHashSet();
        using var browser = new HttpClient();
        foreach (var open in told)
        {
            // Fetches the page by the printed URL itself, so a name in it has to resolve as well.
            Assert.Equal(HttpStatusCode.OK, (await browser.GetAsync(new Uri(open.Groups["url"].Value))).StatusCode);
        }

        foreach (var address in AddressesOfThisComputer())
        {
            // Compared both ways: a printed address must answer, and one that was not printed must
            // refuse.
            var named = listening.Contains(address);
            Assert.True(named == await AnswersAsync(address, port), named ? $"{address}:{port} does not answer, though the host printed it" : $"{address}:{port} answers, though the host printed it nowhere");
        }
    }

    [Fact]
    public async Task A_page_plays_at_every_address_the_host_prints_for_the_computers_name_and_not_at_a_host_it_never_printed()
    {
        var port = FreePort();
        // The loopback address is given beside the name, so the host prints lines for both and the
        // loop below tries them all.
        await using var host = HostProcess.StartWith("--urls", $"http://127.0.0.1:{port};http://{Dns.GetHostName()}:{port}", "--data", NewDataFolder());
        await host.UntilLineAsync(line => line.Contains("The game keeps its files in ", StringComparison.Ordinal), "the game keeps its files");
        // Both kinds of line are gathered, since an address may be printed in one and not in the
        // other.
        var printed = NowListeningOn().Matches(host.Said()).Concat(WhereToPlay().Matches(host.Said())).Select(line => line.Groups["url"].Value).ToList();
        // The name stands for this computer's addresses on its network, which a phone there opens.
        Assert.True(printed.Any(IsOnTheNetwork), $"{Dns.GetHostName()} stands for no address of this computer on a network, which this test needs: {string.Join(", ", printed)}");

        foreach (var address in printed)
        {
            // Authority is the host with its port, which is what a browser puts in the Host header
            // for that URL.
            var refusal = await RefusalAtAsync(address, new Uri(address).Authority);
            Assert.True(refusal is null, $"a page at {address} was refused, though the host printed it: {refusal}");
        }

        var network = printed.First(IsOnTheNetwork);
        // The connection goes to an address that just worked and only the Host header differs, so
        // the refusal can come from nothing else.
        Assert.Equal(PageOrigin.UnknownHostReason, await RefusalAtAsync(network, $"unprinted.example:{port}"));
    }

    [Fact]
    public async Task A_port_another_program_holds_is_told_in_one_line_and_the_host_makes_nothing()
    {
        // Port 0 lets the system pick a free port. The listener stays open for the whole run, so
        // the host is sure to find the port taken.
        var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        try
        {
            var port = ((IPEndPoint)other.LocalEndpoint).Port;
            var dataFolder = NewDataFolder();

            var (exit, output, errors) = await RunHostAsync("--urls", $"http://127.0.0.1:{port}", "--data", dataFolder);

            Assert.Equal(1, exit);
            Assert.Empty(output);
            Assert.Equal(
                $"Failed to bind to address http://127.0.0.1:{port}: address already in use. Another program listens there: stop it, or give the game another port with --urls.",
                Assert.Single(Lines(errors)));
            Assert.False(Directory.Exists(dataFolder));
        }
        finally
        {
            // In a finally, so the port is given back even when an assertion fails.
            other.Stop();
        }
    }

    [Fact]
    public async Task A_folder_at_the_lock_files_name_is_named_in_one_line_and_left_with_what_it_holds()
    {
        var dataFolder = NewDataFolder();
        // Puts a file below the lock file's name, which makes that name a folder. Creating the
        // file's parent creates the data folder as well.
        var inside = Path.Combine(dataFolder, DataFolderLock.FileName, "notes.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(inside)!);
        await File.WriteAllTextAsync(inside, "someone's");

        var (exit, output, errors) = await RunHostAsync("--urls", "http://127.0.0.1:0", "--data", dataFolder);

        Assert.Equal(1, exit);
        Assert.Empty(output);
        Assert.Equal(
            $"The data folder {dataFolder} holds a folder host.lock, where the game keeps the file that lets one host at a time play from it: move that folder away, or give --data another folder.",
            Assert.Single(Lines(errors)));
        // The folder in the way must be the only entry left, which shows that the host added
        // nothing beside it.
        Assert.Equal([Path.Combine(dataFolder, DataFolderLock.FileName)], Directory.GetFileSystemEntries(dataFolder));
        Assert.Equal("someone's", await File.ReadAllTextAsync(inside));
    }

    [Fact]
    public async Task A_socket_left_at_the_lock_files_name_is_replaced_and_the_game_plays()
    {
        var dataFolder = NewDataFolder();
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(dataFolder, DataFolderLock.FileName);
        LeftSocket.Make(path);
        // Checks the setup first: without a socket at the path, the rest would pass without
        // testing the replacement. After the start the same call must give null, as for a regular
        // file.
        Assert.Equal("a socket", RegularFile.OtherKindAt(path));

        await using var host = HostProcess.StartWith("--urls", "http://127.0.0.1:0", "--data", dataFolder);
        await host.UntilLineAsync(line => line.Contains("The game keeps its files in ", StringComparison.Ordinal), "the game keeps its files");

        Assert.True(File.Exists(path));
        Assert.Null(RegularFile.OtherKindAt(path));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_data_folder_that_is_a_link_leading_nowhere_is_told_so_and_left_as_it_is(bool loop)
    {
        var parent = NewDataFolder();
        Directory.CreateDirectory(parent);
        var link = Path.Combine(parent, "data");
        // In the loop case link and target point at each other, so following them never ends. In
        // the other case the target is never made, so the link leads nowhere.
        var target = Path.Combine(parent, loop ? "other" : "nowhere");
        File.CreateSymbolicLink(link, target);
        if (loop)
        {
            File.CreateSymbolicLink(target, link);
        }

        var (exit, _, errors) = await RunHostAsync("--data", link, "--urls", "http://127.0.0.1:0");

        Assert.Equal(1, exit);
        // Only the start of the message is compared. What follows the colon is left open.
        Assert.StartsWith(
            loop ? $"The data folder {link} is a link that cannot be followed: " : $"The data folder {link} is a link to {target}, which is not there: ",
            Assert.Single(Lines(errors)),
            StringComparison.Ordinal);
        // LinkTarget reads the link itself without following it, so this works on a broken link
        // and shows it was neither replaced nor redirected.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        if (loop)
        {
            Assert.Equal(link, new FileInfo(target).LinkTarget);
        }
        else
        {
            // The host must not have created the missing folder through the link.
            Assert.False(Path.Exists(target));
        }
    }

    private static string NewDataFolder() => Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Drops empty lines, so the line end after the last message does not count as a line of its
    /// own.
    /// </summary>
    private static string[] Lines(string text) => text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A port that no program holds on any address of this computer when the test starts.</summary>
    private static int FreePort()
    {
        // A dual-mode socket on the IPv6 "any" address claims the port for IPv4 too, so a port
        // held on either is not picked. It is closed on return, which leaves the port for the host
        // to bind.
        using var listener = new Socket(SocketType.Stream, ProtocolType.Tcp) { DualMode = true };
        listener.Bind(new IPEndPoint(IPAddress.IPv6Any, 0));
        return ((IPEndPoint)listener.LocalEndPoint!).Port;
    }

    /// <summary>Every address of this computer: its loopback ones and those on its networks.</summary>
    private static IEnumerable<IPAddress> AddressesOfThisComputer() =>
        NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(face => face.GetIPProperties().UnicastAddresses)
            .Select(unicast => unicast.Address)
            .Concat([IPAddress.Loopback, IPAddress.IPv6Loopback])
            .Distinct();

    /// <summary>Whether a program listens on the address and port: a connection to this computer is taken or refused at once.</summary>
    private static async Task<bool> AnswersAsync(IPAddress address, int port)
    {
        // The client has to be of the address's own family, as an IPv4 socket cannot connect to an
        // IPv6 address.
        using var client = new TcpClient(address.AddressFamily);
        using var patience = new CancellationTokenSource(Patience);
        try
        {
            // Only a SocketException counts as no answer. Running out of patience throws a
            // cancellation instead, which fails the test rather than passing for a refusal.
            await client.ConnectAsync(address, port, patience.Token);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// The brackets are trimmed because Uri.Host keeps them around an IPv6 address. A host that is
    /// a name does not parse and gives false, so only IP addresses outside loopback count.
    /// </summary>
    private static bool IsOnTheNetwork(string address) => IPAddress.TryParse(new Uri(address).Host.Trim('[', ']'), out var ip) && !IPAddress.IsLoopback(ip);

    /// <summary>
    /// Why the host closed a page's connection to <paramref name="address"/> (an interface's own
    /// IPv6 address with the interface after it, as printed) naming <paramref name="host"/> as its
    /// host, as a browser names it, or none when it played: a frame came.
    /// </summary>
    private static async Task<string?> RefusalAtAsync(string address, string host)
    {
        using var socket = new ClientWebSocket();
        // Set apart from the address connected to, so a test can name a host other than the one it
        // reaches.
        socket.Options.SetRequestHeader("Host", host);
        using var patience = new CancellationTokenSource(Patience);
        // Swaps the leading "http" for "ws" and keeps the rest of the printed address as it is.
        await socket.ConnectAsync(new Uri("ws" + address["http".Length..] + GameServer.PlayPath), patience.Token);
        // One read is enough: its type alone tells a close from a frame, so it does not matter if
        // the frame is longer than the buffer.
        var answer = await socket.ReceiveAsync(new byte[64 * 1024], patience.Token);
        return answer.MessageType == WebSocketMessageType.Close ? socket.CloseStatusDescription : null;
    }

    [GeneratedRegex(@"Now listening on: (?<url>\S+)")]
    private static partial Regex NowListeningOn();

    /// <summary>
    /// The part in brackets is optional and stands only where the URL holds a name. Callers look at
    /// the addresses group's Success to tell the two forms apart.
    /// </summary>
    [GeneratedRegex(@"Open (?<url>\S+) in a browser to play(?: \((?<name>\S+) is (?<addresses>.+) on this computer\))?")]
    private static partial Regex WhereToPlay();

    private static async Task<(int Exit, string Output, string Errors)> RunHostAsync(params string[] args)
    {
        // DOTNET_HOST_PATH is set by the dotnet command to its own program, so the host runs on
        // the same one as the tests. Without it, dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Host);
        foreach (var argument in args)
        {
            // ArgumentList quotes each argument as needed, so values with spaces or none at all
            // arrive unchanged.
            start.ArgumentList.Add(argument);
        }

        using var host = Process.Start(start)!;
        // Both reads start before the wait for the exit. Otherwise a host that fills one of the
        // pipes would block on writing and never exit.
        var output = host.StandardOutput.ReadToEndAsync();
        var errors = host.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(Patience);
        try
        {
            await host.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            // Ends the host and whatever it started, so a hung run does not go on holding ports or
            // files after the test has failed.
            host.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host started with {string.Join(' ', args)} did not exit");
        }

        // Every host here is told its own folder: one that played in the per-user folder instead
        // would have played in the player's, but for the test run standing in for it.
        Assert.False(Directory.Exists(PerUserFolder.Game), $"the host started with {string.Join(' ', args)} wrote into the per-user folder");
        // The reads finish once the exited host's streams are closed, so the text is complete
        // here.
        return (host.ExitCode, await output, await errors);
    }
}
