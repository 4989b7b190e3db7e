/*
 * Starts the host in ways that must be refused, and in some that must work, and checks the exit
 * code, the single error line and what is left on disk. Refusals are mostly run in this process
 * through GameServer.RunAsync, with string writers for the output and a callback in place of the
 * game; where a library fails to load for real, the host runs as its own process. NotToBoot sets
 * gameBooted, which proves that a refusal came before the game. Engine state is static and the
 * working directory belongs to the process, so the constructor resets the one and Dispose restores
 * the other.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Store;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Browser;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Pages;

namespace Yardling.Web.Tests;

/// <summary>What the operator who starts the host is told when it cannot start, and what a refused page hears.</summary>
[Collection(TestCollections.EngineState)]
public sealed partial class HostStartTests : IDisposable
{
    /// <summary>Stands in an argument for the test's own data folder, which does not exist yet.</summary>
    private const string Folder = "{folder}";

    /// <summary>Stands in an argument for a file the test has written.</summary>
    private const string AFile = "{file}";

    /// <summary>
    /// Port 0 lets the system pick a free port, so cases that are about something else cannot fail
    /// on a port already taken.
    /// </summary>
    private const string AnyPort = "http://127.0.0.1:0";

    /// <summary>
    /// Only a path, fresh for each case: nothing creates it here, so a test can assert that a
    /// refused start has not made it.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N"));

    private bool gameBooted;

    public HostStartTests() => GameState.Reset();

    /// <summary>
    /// A started host makes its data folder the working directory of the whole process.
    /// </summary>
    public void Dispose() => Directory.SetCurrentDirectory(AppContext.BaseDirectory);

    [Fact]
    public async Task A_second_host_on_a_data_folder_in_use_is_refused_in_one_line_naming_the_folder()
    {
        var first = GameServer.Create(Arguments(0), NoGame);
        await first.StartAsync();
        using var errors = new StringWriter();

        // The second host runs in the same process as the first, so the folder's lock must also
        // refuse a second holder within one process.
        var exit = await GameServer.RunAsync(Arguments(0), NotToBoot, booted: null, TextWriter.Null, errors);

        Assert.Equal(1, exit);
        // Single fails on no line as well as on two, which holds the host to exactly one line of
        // complaint.
        var told = Assert.Single(Lines(errors));
        Assert.Contains(dataFolder, told, StringComparison.Ordinal);
        Assert.Contains("in use by another host", told, StringComparison.Ordinal);
        Assert.False(gameBooted);
        // Disposed here and not at the end of the test, because the next host must find the folder
        // free again: the lock may not outlive its host.
        await first.DisposeAsync();
        await using var again = GameServer.Create(Arguments(0), NoGame);
        await again.StartAsync();
    }

    [Fact]
    public async Task Of_two_hosts_that_listen_on_one_folder_the_second_to_take_it_is_refused_before_its_game_starts()
    {
        // Both made before either takes the folder, as two hosts started at once on other ports.
        await using var first = GameServer.Create(Arguments(0), NoGame);
        // This succeeds while the first host exists, so making a host does not claim the folder;
        // the refusal comes from StartAsync.
        await using var second = GameServer.Create(Arguments(0), NotToBoot);
        await first.StartAsync();

        var refused = await Assert.ThrowsAsync<DataFolderInUseException>(() => second.StartAsync());

        Assert.Contains(dataFolder, refused.Message, StringComparison.Ordinal);
        Assert.False(gameBooted);
        await first.StopAsync();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_start_on_a_port_in_use_says_so_in_one_line_before_the_game_boots_and_makes_nothing(bool folderThere)
    {
        var save = Path.Combine(dataFolder, "account.save");
        // With a folder there, the test proves that a player's save stays untouched; without one,
        // that the refused start makes no folder.
        if (folderThere)
        {
            Directory.CreateDirectory(dataFolder);
            await File.WriteAllTextAsync(save, "the player's");
        }

        // The system picks a free port and this listener holds it until the finally block, so the
        // host is sure to find it in use.
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            var port = ((IPEndPoint)taken.LocalEndpoint).Port;
            using var errors = new StringWriter();

            var exit = await GameServer.RunAsync(Arguments(port), NotToBoot, booted: null, TextWriter.Null, errors);

            Assert.Equal(1, exit);
            var told = Assert.Single(Lines(errors));
            Assert.Contains($"http://127.0.0.1:{port}", told, StringComparison.Ordinal);
            Assert.Contains("in use", told, StringComparison.Ordinal);
            Assert.False(gameBooted);
            Assert.Equal(folderThere, Directory.Exists(dataFolder));
            if (folderThere)
            {
                // The save must be the only entry, so the refused start may not leave even a lock
                // file behind.
                Assert.Equal([save], Directory.GetFileSystemEntries(dataFolder));
                Assert.Equal("the player's", await File.ReadAllTextAsync(save));
            }
        }
        finally
        {
            taken.Stop();
        }
    }

    /// <summary>
    /// Each row gives the text the error line must contain, then the arguments. Apart from the
    /// fault under test the rows pass valid options, so the refusal can be put down to that fault.
    /// Where the faulty option comes before the valid ones in one row and after them in another,
    /// the order must not matter.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus", "--data", Folder, "--urls", AnyPort)]
    [InlineData("--port", "--port", "5262", "--data", Folder, "--urls", AnyPort)]
    [InlineData("--port", "--urls", AnyPort, "--data", Folder, "--port=5262")]
    [InlineData("/data", "/data", Folder, "--urls", AnyPort)]
    [InlineData("somewhere", "--urls", AnyPort, "somewhere")]
    [InlineData("--data needs a folder after it, not the option --data", "--data", "--data", Folder, "--urls", AnyPort)]
    [InlineData("--data needs a folder after it", "--urls", AnyPort, "--data")]
    [InlineData("--data needs a folder after it", "--urls", AnyPort, "--data=")]
    [InlineData("--urls needs the addresses to listen on after it", "--data", Folder, "--urls")]
    [InlineData("--data is given twice", "--data", Folder, "--urls", AnyPort, "--data", Folder)]
    [InlineData("The data folder " + AFile + " is a file", "--data", AFile, "--urls", AnyPort)]
    [InlineData("The data folder " + AFile + "/inside cannot be made", "--data", AFile + "/inside", "--urls", AnyPort)]
    [InlineData("\"garbage\"", "--urls", "garbage", "--data", Folder)]
    [InlineData("\"http://127.0.0.1:99999\": a port is a number from 0 to 65535", "--urls", "http://127.0.0.1:99999", "--data", Folder)]
    [InlineData("this computer has no address 192.0.2.10", "--urls", "http://127.0.0.1:0;http://192.0.2.10:5245", "--data", Folder)]
    [InlineData("ftp://127.0.0.1:0", "--urls", "ftp://127.0.0.1:0", "--data", Folder)]
    public async Task A_start_the_host_cannot_make_is_told_in_one_line_before_anything_is_written(string told, params string[] args)
    {
        // Rows with the file placeholder name this file as the data folder, or a folder inside it,
        // which cannot exist because its parent is a file.
        var file = Path.Combine(Path.GetTempPath(), "yardling-web-tests", Guid.NewGuid().ToString("N") + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        await File.WriteAllTextAsync(file, "not a folder");
        // This folder would appear if the host took the second "--data" of "--data --data" for a
        // folder name.
        var optionFolder = Path.Combine(Directory.GetCurrentDirectory(), "--data");
        using var output = new StringWriter();
        using var errors = new StringWriter();

        // Attribute arguments must be constants while the paths are random, so the placeholders
        // are filled in here, and in the expected text below.
        var exit = await GameServer.RunAsync([.. args.Select(a => a.Replace(Folder, dataFolder, StringComparison.Ordinal).Replace(AFile, file, StringComparison.Ordinal))], NotToBoot, booted: null, output, errors);

        Assert.Equal(1, exit);
        Assert.Contains(told.Replace(AFile, file, StringComparison.Ordinal), Assert.Single(Lines(errors)), StringComparison.Ordinal);
        Assert.Empty(output.ToString());
        Assert.False(gameBooted);
        Assert.False(Directory.Exists(dataFolder));
        Assert.False(Directory.Exists(optionFolder));
        Assert.Equal("not a folder", await File.ReadAllTextAsync(file));
        File.Delete(file);
    }

    /// <summary>
    /// The last row has an unknown option before --help: help wins, and the exit code is 0 where
    /// --bogus alone would be refused.
    /// </summary>
    [Theory]
    [InlineData("--help", "--data", Folder, "--urls", AnyPort)]
    [InlineData("-h", "--data", Folder, "--urls", AnyPort)]
    [InlineData("--data", Folder, "--urls", AnyPort, "--bogus", "--help")]
    public async Task Help_prints_the_hosts_options_and_starts_nothing(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();

        var exit = await GameServer.RunAsync([.. args.Select(a => a.Replace(Folder, dataFolder, StringComparison.Ordinal))], NotToBoot, booted: null, output, errors);

        Assert.Equal(0, exit);
        // Compared whole, so no banner or log line may be printed around the help.
        Assert.Equal(HostArguments.Help + Environment.NewLine, output.ToString());
        Assert.Empty(errors.ToString());
        Assert.False(gameBooted);
        Assert.False(Directory.Exists(dataFolder));
    }

    [Theory]
    [InlineData("--urls", "http://127.0.0.1:0", "--data", Folder)]
    [InlineData("--data=" + Folder, "--urls=http://127.0.0.1:0")]
    public async Task The_host_listens_where_told_and_plays_from_the_folder_given_in_either_form(params string[] args)
    {
        await using var app = GameServer.Create([.. args.Select(a => a.Replace(Folder, dataFolder, StringComparison.Ordinal))], NoGame);

        await app.StartAsync();

        // Only the start of the address is known, since port 0 has been replaced by the port the
        // system picked.
        Assert.StartsWith("http://127.0.0.1:", Assert.Single(app.Urls), StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(dataFolder, DataFolderLock.FileName)));
        // Files named without a folder, such as the save, land in the data folder because the host
        // has moved there.
        Assert.Equal(dataFolder, Directory.GetCurrentDirectory());
        await app.StopAsync();
    }

    [Fact]
    public void The_readmes_phone_example_is_taken_as_it_is_written()
    {
        // Parsing alone binds nothing, so the example's address need not belong to this computer.
        // The list stays one string and the relative folder stays relative.
        var arguments = HostArguments.Parse(["--urls", "http://127.0.0.1:5080;http://192.168.1.20:5080", "--data", "saves"]);

        Assert.Equal("http://127.0.0.1:5080;http://192.168.1.20:5080", arguments.Urls);
        Assert.Equal("saves", arguments.Data);
    }

    [Fact]
    public async Task A_refused_page_is_told_why_when_its_socket_closes_and_the_log_says_it()
    {
        await using var app = GameServer.Create(Arguments(0), NoGame);
        var log = new ListLoggerProvider();
        // Added before the start, so the list also catches what the host logs while it comes up.
        app.Services.GetRequiredService<ILoggerFactory>().AddProvider(log);
        await app.StartAsync();
        using var socket = new ClientWebSocket();
        socket.Options.SetRequestHeader("Origin", "http://evil.example");

        await socket.ConnectAsync(new Uri("ws" + app.Urls.First()["http".Length..] + GameServer.PlayPath), CancellationToken.None);
        var answer = await socket.ReceiveAsync(new byte[256], CancellationToken.None);

        // The connection is accepted and then closed, because a page's script can read a close
        // status and reason but not why a handshake failed. The close is the first message, so no
        // frame of the game came before it.
        Assert.Equal(WebSocketMessageType.Close, answer.MessageType);
        Assert.Equal(PageGoodbye.OtherSite.Status, socket.CloseStatus);
        Assert.Equal(PageOrigin.OtherSiteReason, socket.CloseStatusDescription);
        Assert.Contains(log.Lines, line => line.StartsWith("Warning: ", StringComparison.Ordinal) &&
            line.Contains("http://evil.example", StringComparison.Ordinal) &&
            line.EndsWith(PageOrigin.OtherSiteReason, StringComparison.Ordinal));
        await app.StopAsync();
    }

    /// <summary>The game's root in a host of its own fails to start, as when a library the root's start calls does not load.</summary>
    [Theory]
    [InlineData("Awake", "Awake")]
    [InlineData("Start", "Awake Start")]
    public async Task A_game_whose_root_cannot_start_ends_the_host_in_one_line_naming_the_cause_and_winds_nothing_down(string hook, string heard)
    {
        // Set through a static property because AddComponent makes the component itself and leaves
        // no way to hand it a value.
        RootThatCannotStart.FailingHook = hook;
        using var errors = new StringWriter();

        var exit = await GameServer.RunAsync(Arguments(0), StartRootThatCannotStart, booted: _ => false, TextWriter.Null, errors);

        Assert.Equal(1, exit);
        // The inner exception follows in parentheses. Its message spans several lines, so the host
        // must join them with spaces and drop the last break to keep to one line.
        Assert.Equal(
            $"The game cannot start: RootThatCannotStart.{hook} failed: System.TypeInitializationException: The type initializer for 'Native.Calls' threw an exception."
            + " (System.DllNotFoundException: Unable to load shared library 'native.calls': /app/native.calls.so: no such file /usr/lib/native.calls.so: no such file)",
            Assert.Single(Lines(errors)));
        // Neither a frame more, nor the quit and the teardown, which save the game.
        Assert.Equal(heard, string.Join(' ', RootThatCannotStart.Heard));
        // The lock file alone shows that the host took the folder but wrote no save for a game
        // that never started.
        Assert.Equal([DataFolderLock.FileName], Directory.EnumerateFileSystemEntries(dataFolder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task A_host_whose_game_cannot_load_its_native_libraries_says_so_in_one_line_and_exits_1_with_the_save_as_it_was()
    {
        Directory.CreateDirectory(dataFolder);
        var save = Path.Combine(dataFolder, Account.FileName);
        // The bytes are kept for the comparison below, so even a save written again with the same
        // content but other bytes would fail the test.
        var saved = Encoding.UTF8.GetBytes(XMLStoreClass.CodeString("<RecordAccount><nickName>kept</nickName><score>7</score></RecordAccount>"));
        await File.WriteAllBytesAsync(save, saved);

        // The environment is given to a child process, so the libraries fail to load there and not
        // in the process that runs the tests.
        await using var host = HostProcess.Start(dataFolder, environment: StartupHook.Environment);
        var exit = await host.ExitAsync();

        Assert.True(exit == 1, $"the host exited {exit}; it said:\n{host.Said()}\n{host.Errors}");
        var told = Assert.Single(host.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("The game cannot start: Root.Awake failed: ", told, StringComparison.Ordinal);
        Assert.Contains("System.DllNotFoundException: Unable to load shared library ", told, StringComparison.Ordinal);
        Assert.Equal(saved, await File.ReadAllBytesAsync(save));
        // Sorted, because the file system promises no order for the entries it lists.
        Assert.Equal([Account.FileName, DataFolderLock.FileName], Directory.EnumerateFileSystemEntries(dataFolder).Select(Path.GetFileName).Order());

        // Each entry of the log once, however many frames its game had: the log's headers ("fail: Yardling.Game[0]") are not its lines.
        var lines = host.Said().Split('\n').Where(line => line.Trim().Length > 0 && !LogHeader().IsMatch(line)).ToList();
        // Lists the lines that occur more than once, so a failure shows which entry the game kept
        // repeating.
        Assert.Empty(lines.GroupBy(line => line).Where(same => same.Count() > 1).Select(same => same.Key));
    }

    [Fact]
    public async Task A_host_that_cannot_look_at_the_lock_an_earlier_host_left_says_the_system_fails_not_the_folder()
    {
        Directory.CreateDirectory(dataFolder);
        // An empty file is enough to stand for an earlier host's lock: its presence is what makes
        // the host look at it.
        await File.WriteAllBytesAsync(Path.Combine(dataFolder, DataFolderLock.FileName), []);

        await using var host = HostProcess.Start(dataFolder, environment: StartupHook.Environment);
        var exit = await host.ExitAsync();

        Assert.True(exit == 1, $"the host exited {exit}; it said:\n{host.Said()}\n{host.Errors}");
        var told = Assert.Single(host.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The game cannot start: this system fails under its files in the data folder {dataFolder}: ", told, StringComparison.Ordinal);
        Assert.Contains("DllNotFoundException", told, StringComparison.Ordinal);
        // Naming the option would send the operator to pick another folder, which cannot help when
        // the system itself fails.
        Assert.DoesNotContain(HostArguments.DataOption, told, StringComparison.Ordinal);
    }

    /// <summary>
    /// Lets a host run with nothing in its game, for tests that are about the host alone.
    /// </summary>
    private static void NoGame(Runtime runtime)
    {
    }

    private static void StartRootThatCannotStart(Runtime runtime) => new GameObject("root").AddComponent<RootThatCannotStart>();

    /// <summary>A game that must not boot; should it boot all the same, it quits at once, and the host with it.</summary>
    private void NotToBoot(Runtime runtime)
    {
        gameBooted = true;
        runtime.Quit();
    }

    /// <summary>
    /// Anchored at the start of the line, so only the logger's level prefix marks a header; a
    /// message with "info: " further on still counts as a line.
    /// </summary>
    [GeneratedRegex("^(trce|dbug|info|warn|fail|crit): ")]
    private static partial Regex LogHeader();

    /// <summary>
    /// Empty entries are dropped, so the line break that ends a message does not count as a second
    /// line.
    /// </summary>
    private static string[] Lines(StringWriter writer) => writer.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    private string[] Arguments(int port) => [$"--urls=http://127.0.0.1:{port}", $"--{GameServer.DataFolderSetting}={dataFolder}"];

    /// <summary>A game's root whose start fails in the hook the test names; hears every hook that reaches it.</summary>
    [Essential]
    private sealed class RootThatCannotStart : Behaviour
    {
        public static string? FailingHook { get; set; }

        /// <summary>
        /// Holds the hooks in the order they were called; the test joins them, as in "Awake Start"
        /// when Start is the one that fails.
        /// </summary>
        public static List<string> Heard { get; } = [];

        /// <summary>
        /// Static values outlive a test case: without this, the second case would still find the
        /// first one's "Awake" in the list.
        /// </summary>
        [ResetsStaticState]
        internal static void ResetStatics()
        {
            FailingHook = null;
            Heard.Clear();
        }

        protected override void Awake() => Hear(nameof(Awake));

        protected override void Start() => Hear(nameof(Start));

        /// <summary>
        /// Update, OnDisable and OnApplicationQuit are overridden only to be heard: the expected
        /// list ends at the failing hook, so a further frame or a teardown that reaches the root
        /// fails the test.
        /// </summary>
        protected override void Update() => Hear(nameof(Update));

        protected override void OnDisable() => Hear(nameof(OnDisable));

        protected override void OnApplicationQuit() => Hear(nameof(OnApplicationQuit));

        private static void Hear(string hook)
        {
            // Recorded before the throw, so the failing hook itself appears in the list.
            Heard.Add(hook);
            if (hook == FailingHook)
            {
                // The same nesting the runtime produces when a type's static initializer calls a
                // library that does not load, with line breaks in the inner message to test that
                // the host folds them.
                throw new TypeInitializationException(
                    "Native.Calls",
                    new DllNotFoundException("Unable to load shared library 'native.calls':\n/app/native.calls.so: no such file\n/usr/lib/native.calls.so: no such file\n"));
            }
        }
    }
}
