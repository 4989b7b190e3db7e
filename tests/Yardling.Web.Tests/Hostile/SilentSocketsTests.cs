using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Yardling.Engine.Mathematics;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Browser;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Loop;
using Yardling.Web.Tests.Pages;

namespace Yardling.Web.Tests.Hostile;

/// <summary>
/// Sockets that take every page's place on the real host and never read: raw ones that stop after
/// sending the handshake, and WebSockets that never ask for a message. The host's frames are held
/// and let through a second of the host's clock apart, each once the one page that reads has it.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class SilentSocketsTests
{
    private const int SilentSockets = PageHub.MaxPages - 1;

    /// <summary>Host seconds after which a silent socket must have been let go: a minute and the few frames its sender may lag behind.</summary>
    private const int HostPatienceSeconds = 2 * (int)PageHub.StaleSeconds;

    [Fact]
    public async Task Sockets_that_read_nothing_are_let_go_after_a_minute_and_a_players_page_then_gets_in()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        var log = new ListLoggerProvider();
        game.Services.GetRequiredService<ILoggerFactory>().AddProvider(log);
        await game.AskAsync(_ =>
        {
            // The ball hops to and fro every frame, so that every frame is news to every page.
            var ball = Engine.Core.GameObject.Find("ball")!.Transform;
            game.Loop.FrameEnded += runtime => ball.Position = new Vector3(runtime.Clock.FrameCount % 2 * 0.5f, 0f, 0f);
            return true;
        });
        await game.HoldFramesAsync();

        var silent = new List<IDisposable>();
        try
        {
            for (var socket = 0; socket < SilentSockets; socket++)
            {
                silent.Add(socket % 2 == 0 ? await HandshakeOnlyAsync(game) : await game.ConnectPageAsync());
            }

            await UntilAsync(() => game.Hub.Count == SilentSockets, "the silent sockets hold their places");
            using var reader = await ReadingPage.ConnectAsync(game);
            await UntilAsync(() => game.Hub.Count == PageHub.MaxPages, "the reading page holds the last place");
            var readerOnHost = game.Hub.Pages.MaxBy(page => page.Id)!;
            Assert.Equal(PageHub.RefusedReason, await RefusalAsync(game));

            await StepReadAsync(game, reader, readerOnHost, GameLoop.FrameSeconds);
            var seconds = 0;
            while (seconds < PageHub.StaleSeconds - 1)
            {
                await StepReadAsync(game, reader, readerOnHost, 1);
                seconds++;
            }

            // Nobody is let go before a minute; the silent ones then are, the one that reads is not.
            Assert.Equal(PageHub.MaxPages, game.Hub.Count);
            while (StaleLines(log) < SilentSockets && seconds < HostPatienceSeconds)
            {
                await StepReadAsync(game, reader, readerOnHost, 1);
                seconds++;
            }

            Assert.Equal(SilentSockets, StaleLines(log));
            await UntilAsync(() => game.Hub.Count == 1, "the silent sockets' places are free");
            Assert.Same(readerOnHost, game.Hub.Pages.Single());
            foreach (var socket in silent.OfType<ClientWebSocket>())
            {
                // Told why, unless the host was in the middle of a message to it and cut it there.
                Assert.True(await CloseReasonAsync(socket) is null or PageHub.StaleReason);
            }

            using var player = await ReadingPage.ConnectAsync(game);
            await UntilAsync(() => game.Hub.Count == 2, "the player's page is in");
            await game.StepAsync();
            Assert.Equal("snapshot", await player.FirstKind.WaitAsync(LoopHarness.Patience));
            Assert.Null(reader.Closed);
        }
        finally
        {
            silent.ForEach(socket => socket.Dispose());
        }
    }

    private static int StaleLines(ListLoggerProvider log) =>
        log.Lines.Count(line => line.StartsWith("Warning", StringComparison.Ordinal) && line.Contains($"has read nothing for {PageHub.StaleSeconds} s", StringComparison.Ordinal));

    /// <summary>Lets one held frame through, this long after the last, and waits until the reading page has it and the host has its receipts.</summary>
    private static async Task StepReadAsync(RunningGame game, ReadingPage reader, PageConnection readerOnHost, double seconds)
    {
        await game.StepAfterAsync(seconds);
        await reader.UntilFrameAsync(await game.AskAsync(runtime => runtime.Clock.FrameCount));
        await UntilAsync(() => double.IsNaN(readerOnHost.WaitingSince), "the host holds every receipt of the reading page");
    }

    /// <summary>A socket that asks for "/play" as a WebSocket and then neither reads nor sends a byte.</summary>
    private static async Task<TcpClient> HandshakeOnlyAsync(RunningGame game)
    {
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, game.Port);
        var request = $"GET {GameServer.PlayPath} HTTP/1.1\r\nHost: 127.0.0.1:{game.Port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n"
            + "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n";
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(request));
        return client;
    }

    /// <summary>Why the host closed a page that knocks now.</summary>
    private static async Task<string?> RefusalAsync(RunningGame game)
    {
        using var socket = await game.ConnectPageAsync();
        return await CloseReasonAsync(socket);
    }

    /// <summary>Reads what the host sent the socket up to its end, and gives the reason it was closed with; none when it was cut.</summary>
    private static async Task<string?> CloseReasonAsync(ClientWebSocket socket)
    {
        using var patience = new CancellationTokenSource(LoopHarness.Patience);
        var buffer = new byte[1 << 16];
        try
        {
            while ((await socket.ReceiveAsync(buffer, patience.Token)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (WebSocketException)
        {
            return null;
        }

        return socket.CloseStatusDescription;
    }

    /// <summary>Waits for a state of the host; fails, naming it, after a bound no busy machine reaches.</summary>
    private static async Task UntilAsync(Func<bool> condition, string what)
    {
        var end = DateTime.UtcNow + LoopHarness.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                throw new TimeoutException($"\"{what}\" did not happen");
            }

            await Task.Delay(1);
        }
    }

    /// <summary>A page as the game's own reads: every message as it comes, telling the host after the first and then every eighth.</summary>
    private sealed class ReadingPage : IDisposable
    {
        private readonly ClientWebSocket socket;
        private readonly CancellationTokenSource stop = new();
        private readonly TaskCompletionSource<string> firstKind = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly Task reading;
        private int lastFrame = -1;

        private ReadingPage(ClientWebSocket socket)
        {
            this.socket = socket;
            reading = Task.Run(ReadAsync);
        }

        /// <summary>What the first message was: a page that gets in is sent the whole scene first.</summary>
        public Task<string> FirstKind => firstKind.Task;

        /// <summary>Why the host closed the page, if it did.</summary>
        public string? Closed { get; private set; }

        public static async Task<ReadingPage> ConnectAsync(RunningGame game) => new(await game.ConnectPageAsync());

        /// <summary>Waits until the page has the game's frame of this number.</summary>
        public async Task UntilFrameAsync(int frame)
        {
            var end = DateTime.UtcNow + LoopHarness.Patience;
            while (Volatile.Read(ref lastFrame) < frame)
            {
                if (DateTime.UtcNow > end || Closed is not null)
                {
                    throw new TimeoutException($"frame {frame} never reached the reading page (it has {Volatile.Read(ref lastFrame)}; closed: {Closed})");
                }

                await Task.Delay(1);
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            socket.Abort();
            try
            {
                reading.Wait(LoopHarness.Patience);
            }
            catch (AggregateException)
            {
                // The reading ends as the socket is aborted.
            }

            socket.Dispose();
            stop.Dispose();
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[1 << 16];
            using var message = new MemoryStream();
            var read = 0;
            try
            {
                while (true)
                {
                    var result = await socket.ReceiveAsync(buffer, stop.Token);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        Closed = socket.CloseStatusDescription ?? "closed";
                        return;
                    }

                    message.Write(buffer, 0, result.Count);
                    if (!result.EndOfMessage)
                    {
                        continue;
                    }

                    read++;
                    using (var json = JsonDocument.Parse(message.ToArray()))
                    {
                        var kind = json.RootElement.EnumerateObject().First().Name;
                        firstKind.TrySetResult(kind);
                        if (kind is "snapshot" or "difference" or "tick")
                        {
                            // A difference or a snapshot names its frame; a tick is the frame after the last.
                            var number = kind != "tick" && json.RootElement.GetProperty(kind).TryGetProperty("frame", out var named) ? named.GetInt32() : lastFrame + 1;
                            Volatile.Write(ref lastFrame, number);
                        }
                    }

                    message.SetLength(0);
                    if (read == 1 || read % 8 == 0)
                    {
                        await socket.SendAsync(Encoding.UTF8.GetBytes($$"""{"type":"read","messages":{{read}}}"""), WebSocketMessageType.Text, endOfMessage: true, stop.Token);
                    }
                }
            }
            catch (Exception exception) when (exception is OperationCanceledException or WebSocketException or ObjectDisposedException)
            {
                // The test is over.
            }
        }
    }
}
