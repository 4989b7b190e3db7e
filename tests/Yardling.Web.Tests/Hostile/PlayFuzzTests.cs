using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;
using Yardling.Engine.Mathematics;
using Yardling.Testing;
using Yardling.Web.Tests.Browser;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Loop;

namespace Yardling.Web.Tests.Hostile;

/// <summary>
/// The real host on loopback, driven by pages of the test's own: hostile ones that send thousands
/// of random and broken messages, and one well-behaved page that watches and taps meanwhile. The
/// host's frames are held and let through one by one while the attack goes on, each only once the
/// well-behaved page has the one before, so what is judged is the host's share of frames and
/// input among its pages, not how fast this machine runs.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed class PlayFuzzTests(ITestOutputHelper output)
{
    private const int Seed = 2312;
    private const int HostilePages = 4;
    private const int MessagesPerPage = 2_500;
    private const int FloodPresses = 3_000;
    private const int ScreenWidth = 1024;
    private const int ScreenHeight = 768;

    /// <summary>How many frames a tap of the well-behaved page, once the host has it, may take to reach the game while the shared mouse is flooded.</summary>
    private const int TapPatienceFrames = 30;
    private const int TextOpcode = 1;
    private const int CloseOpcode = 8;

    [Fact]
    public async Task After_thousands_of_hostile_messages_the_host_is_up_and_a_well_behaved_page_still_sees_frames_and_its_taps_land()
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);

        // The ball turns a little every frame, so every frame has something to send.
        await game.AskAsync(runtime =>
        {
            var ball = Engine.Core.GameObject.Find("ball")!.Transform;
            // The ball hops to and fro every frame, never steadily, so that every frame is news to a page.
            game.Loop.FrameEnded += runtime => ball.Position = new Vector3(runtime.Clock.FrameCount % 2 * 0.5f, 0f, 0f);
            return true;
        });
        var address = new Uri(game.Address.Replace("http://", "ws://", StringComparison.Ordinal) + "/play");
        using var watcher = await Watcher.ConnectAsync(address);
        await watcher.FirstFrame.WaitAsync(LoopHarness.Patience);
        var page = game.Hub.Pages.Single().Id;
        await game.HoldFramesAsync();
        var framesAtStart = await game.AskAsync(runtime => runtime.Clock.FrameCount);

        var random = new Random(Seed);
        var seeds = Enumerable.Range(0, HostilePages).Select(_ => random.Next()).ToArray();
        var hostile = seeds.Select(seed => Task.Run(() => AttackAsync(address, new Random(seed)))).Append(Task.Run(() => FloodAsync(address))).ToArray();

        // While the attack goes on, the well-behaved page clicks and taps, each at a point of its own.
        var taps = new List<int>();
        for (var tap = 0; tap < 3; tap++)
        {
            taps.Add(await TapAsync(game, watcher, page, new Vector2(100f + (tap * 50f), 200f), mouse: tap % 2 == 0));
        }

        var attack = Task.WhenAll(hostile);
        while (!attack.IsCompleted)
        {
            await StepSeenAsync(game, watcher);
        }

        var sent = (await attack).Sum();
        taps.Add(await TapAsync(game, watcher, page, new Vector2(600f, 400f), mouse: true));
        for (var frame = 0; frame < 120; frame++)
        {
            await StepSeenAsync(game, watcher);
        }

        var framesAtEnd = await game.AskAsync(runtime => runtime.Clock.FrameCount);
        var loopFrames = framesAtEnd - framesAtStart;
        var received = watcher.FramesBetween(framesAtStart + 1, framesAtEnd);
        game.ReleaseFrames();
        using var late = await Watcher.ConnectAsync(address);
        await late.FirstFrame.WaitAsync(LoopHarness.Patience);

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"hostile messages sent: {sent}; frames the loop ran: {loopFrames}; frames the well-behaved page received: {received}; worst time between its frames: {watcher.WorstGap.TotalMilliseconds:0.0} ms; frames its taps took: {string.Join(", ", taps)}"));
        Assert.Equal((HostilePages * MessagesPerPage) + (3 * FloodPresses), sent);
        Assert.Equal(loopFrames, received);
        Assert.All(taps, frames => Assert.InRange(frames, 0, TapPatienceFrames));
        Assert.Null(watcher.Failure);
    }

    [Theory]
    [InlineData("evil.example:{0}", "http://evil.example:{0}", true)]
    [InlineData("127.0.0.1:{0}", "http://evil.example:{0}", true)]
    [InlineData("127.0.0.1:{0}", "http://127.0.0.1:{0}", false)]
    public async Task A_site_that_points_its_own_name_at_this_computer_cannot_open_the_game(string host, string origin, bool refused)
    {
        await using var game = await RunningGame.StartAsync(FixtureScene.Start);
        using var client = new TcpClient();
        await client.ConnectAsync("127.0.0.1", game.Port);
        var stream = client.GetStream();
        var request = string.Format(CultureInfo.InvariantCulture, "GET /play HTTP/1.1\r\nHost: " + host + "\r\nOrigin: " + origin + "\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n", game.Port);
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));

        // A refused page is told why as its socket closes, before any frame of the game.
        var answer = await ReadHandshakeAndFirstFrameAsync(stream);

        Assert.StartsWith("HTTP/1.1 101", answer.Head, StringComparison.Ordinal);
        Assert.Equal(refused ? CloseOpcode : TextOpcode, answer.Opcode);
    }

    /// <summary>The answer's status and headers, and the opcode of the first frame after them.</summary>
    private static async Task<(string Head, int Opcode)> ReadHandshakeAndFirstFrameAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[1024];
        while (true)
        {
            var text = Encoding.ASCII.GetString([.. received]);
            var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end >= 0 && received.Count > end + 4)
            {
                return (text[..end], received[end + 4] & 0x0f);
            }

            var read = await stream.ReadAsync(buffer).AsTask().WaitAsync(LoopHarness.Patience);
            Assert.True(read > 0, "the host closed the connection before answering: " + text);
            received.AddRange(buffer.AsSpan(0, read));
        }
    }

    /// <summary>Taps (or clicks) once and counts the held frames, from the moment the host has the press, until the game saw it.</summary>
    private static async Task<int> TapAsync(RunningGame game, Watcher watcher, int page, Vector2 window, bool mouse)
    {
        var screen = new Vector2(window.x, ScreenHeight - window.y);
        var pointer = mouse ? 0 : 77;
        await watcher.SendAsync(Pointer("down", pointer, mouse, window.x, window.y));
        await watcher.SendAsync(Pointer("up", pointer, mouse, window.x, window.y));
        await game.UntilEventsWaitAsync(2, page);
        for (var frames = 0; ; frames++)
        {
            if (await game.AskAsync(runtime => Seen(runtime, screen, mouse)))
            {
                return frames;
            }

            if (frames > TapPatienceFrames)
            {
                throw new TimeoutException($"the well-behaved page's {(mouse ? "click" : "tap")} at {window} was not seen in {frames} frames\n" + await game.AskAsync(InputState));
            }

            await StepSeenAsync(game, watcher);
        }
    }

    /// <summary>Lets one held frame through and waits until the well-behaved page has it.</summary>
    private static async Task StepSeenAsync(RunningGame game, Watcher watcher)
    {
        await game.StepAsync();
        await watcher.UntilFrameAsync(await game.AskAsync(runtime => runtime.Clock.FrameCount));
    }

    /// <summary>What the engine's input holds and has waiting, for a lost tap's report.</summary>
    private static string InputState(Engine.Core.Runtime runtime)
    {
        var input = runtime.Module<Engine.Input.InputSystem>();
        var touches = string.Join(", ", input.Touches.Select(touch => $"{touch.FingerId} {touch.Phase} at {touch.Position}"));
        var began = string.Join(", ", runtime.Tracked<InputLog>().Single().TouchesBegan.TakeLast(12).Select(touch => $"{touch.FingerId} at {touch.Position}"));
        return $"frame {runtime.Clock.FrameCount}, paused {runtime.App.IsPaused}; touches held: {touches}; changes waiting: {input.WaitingChanges}; last touches begun: {began}";
    }

    private static bool Seen(Engine.Core.Runtime runtime, Vector2 screen, bool mouse)
    {
        var log = runtime.Tracked<InputLog>().Single();
        return mouse ? log.MousePresses.Contains(screen) : log.TouchesBegan.Any(touch => touch.Position == screen);
    }

    private static string Pointer(string type, int pointer, bool mouse, float x, float y) => string.Create(
        CultureInfo.InvariantCulture,
        $$"""{"type":"{{type}}","pointer":{{pointer}},"mouse":{{(mouse ? "true" : "false")}},"x":{{x}},"y":{{y}},"width":{{ScreenWidth}},"height":{{ScreenHeight}}}""");

    /// <summary>One hostile page: random and broken messages, reconnecting whenever the host closes it; returns how many it sent.</summary>
    private static async Task<int> AttackAsync(Uri address, Random random)
    {
        var socket = await OpenAsync(address);
        var sent = 0;
        var nextFinger = 1000;
        try
        {
            while (sent < MessagesPerPage)
            {
                var (message, binary) = Hostile(random, ref nextFinger);
                try
                {
                    await socket.SendAsync(message, binary ? WebSocketMessageType.Binary : WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
                }
                catch (Exception exception) when (exception is WebSocketException or IOException or ObjectDisposedException)
                {
                    // The host closed this page (a message too big); a hostile page just comes back.
                    socket.Dispose();
                    socket = await OpenAsync(address);
                }

                sent++;
            }
        }
        finally
        {
            socket.Abort();
            socket.Dispose();
        }

        return sent;
    }

    /// <summary>
    /// One page that floods: thousands of fingers that never lift, then thousands of clicks on the
    /// shared mouse. It reads nothing, so a host that has waited a minute for it lets it go; it
    /// then comes back and floods on.
    /// </summary>
    private static async Task<int> FloodAsync(Uri address)
    {
        var socket = await OpenAsync(address);
        async Task SendAsync(string message)
        {
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            }
            catch (Exception exception) when (exception is WebSocketException or IOException or ObjectDisposedException)
            {
                socket.Dispose();
                socket = await OpenAsync(address);
            }
        }

        try
        {
            for (var finger = 0; finger < FloodPresses; finger++)
            {
                await SendAsync(Pointer("down", 10_000 + finger, false, 50f, 50f));
            }

            for (var click = 0; click < FloodPresses; click++)
            {
                foreach (var type in (string[])["down", "up"])
                {
                    await SendAsync(Pointer(type, 0, true, 5f, 5f));
                }
            }
        }
        finally
        {
            socket.Abort();
            socket.Dispose();
        }

        return 3 * FloodPresses;
    }

    private static async Task<ClientWebSocket> OpenAsync(Uri address)
    {
        var socket = new ClientWebSocket();
        await socket.ConnectAsync(address, CancellationToken.None);
        return socket;
    }

    private static (byte[] Message, bool Binary) Hostile(Random random, ref int nextFinger)
    {
        string Number() => random.Next(8) switch
        {
            0 => "3e38",
            1 => "-3e38",
            2 => "1e39",
            3 => "1e308",
            4 => "NaN",
            5 => "\"Infinity\"",
            6 => random.Next(-100_000, 100_000).ToString(CultureInfo.InvariantCulture),
            _ => (random.NextDouble() * 2000).ToString("R", CultureInfo.InvariantCulture),
        };

        string Type() => new[] { "down", "move", "up", "cancel", "screen", "key", "text", "jump", "", "DOWN" }[random.Next(10)];

        var text = random.Next(14) switch
        {
            0 => "{\"type\":\"" + Type() + "\",\"pointer\":" + nextFinger++ + ",\"mouse\":false,\"x\":" + Number() + ",\"y\":" + Number() + ",\"width\":1024,\"height\":768}",
            1 => "{\"type\":\"down\",\"pointer\":" + nextFinger++ + ",\"mouse\":false,\"x\":10,\"y\":10,\"width\":1024,\"height\":768}",
            2 or 3 => "{\"type\":\"" + (random.Next(2) == 0 ? "down" : "up") + "\",\"pointer\":0,\"mouse\":true,\"x\":5,\"y\":5,\"width\":1024,\"height\":768}",
            4 => "{\"type\":\"move\",\"pointer\":" + random.Next(1000, nextFinger) + ",\"mouse\":false,\"x\":" + Number() + ",\"y\":" + Number() + ",\"width\":" + Number() + ",\"height\":" + Number() + "}",
            5 => "{\"type\":\"screen\",\"width\":" + Number() + ",\"height\":" + Number() + ",\"touch\":" + (random.Next(2) == 0 ? "true" : "1") + "}",
            6 => "{\"type\":\"key\",\"code\":\"" + new[] { "Space", "Escape", "ArrowUp", "KeyQ", "\\u0000", "Enter" }[random.Next(6)] + "\",\"down\":" + (random.Next(2) == 0 ? "true" : "false") + "}",
            7 => "{\"type\":\"text\",\"text\":\"" + new string('\u0007', random.Next(5)) + "ab\\u0000" + new string('x', random.Next(400)) + "\"}",
            8 => "{\"type\":" + Number() + ",\"pointer\":\"a\",\"x\":[1,2],\"y\":{}}",
            9 => new[] { "[]", "null", "\"down\"", "{", "{}", "{\"type\":\"down\",\"pointer\":1e400}", "{\"type\":\"down\",\"pointer\":2147483648}" }[random.Next(7)],
            10 => "{\"type\":\"down\",\"pointer\":1,\"mouse\":false,\"x\":100,\"y\":100,\"width\":1024,\"height\":768}",
            11 => "{\"type\":\"move\",\"pointer\":1,\"mouse\":false,\"x\":" + Number() + ",\"y\":100,\"width\":1024,\"height\":768}",
            12 => random.Next(50) == 0 ? new string('x', (16 * 1024) + 1) : "{\"type\":\"down\",\"pointer\":2,\"mouse\":false,\"x\":300,\"y\":100,\"width\":1024,\"height\":768}",
            _ => string.Empty,
        };

        if (text.Length == 0)
        {
            var junk = new byte[random.Next(1, 200)];
            random.NextBytes(junk);
            return (junk, random.Next(2) == 0);
        }

        return (Encoding.UTF8.GetBytes(text), false);
    }

    /// <summary>A page that reads every frame as it comes, counting them and the longest wait between two, and tells the host how far it has read as the game's page does.</summary>
    private sealed class Watcher : IDisposable
    {
        private readonly ClientWebSocket socket;
        private readonly CancellationTokenSource stop = new();
        private readonly TaskCompletionSource firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly SemaphoreSlim sending = new(1, 1);
        private readonly Task reading;

        private Watcher(ClientWebSocket socket)
        {
            this.socket = socket;
            reading = Task.Run(ReadAsync);
        }

        public Task FirstFrame => firstFrame.Task;

        private readonly System.Collections.Concurrent.ConcurrentQueue<int> frameNumbers = new();
        private int received;
        private int lastFrame = -1;

        public int Frames => Volatile.Read(ref received);

        public TimeSpan WorstGap { get; private set; }

        public string? Failure { get; private set; }

        public static async Task<Watcher> ConnectAsync(Uri address) => new(await OpenAsync(address));

        /// <summary>Waits until the page has received the game's frame of this number; fails, naming it, after the patience.</summary>
        public async Task UntilFrameAsync(int frame)
        {
            var end = DateTime.UtcNow + LoopHarness.Patience;
            while (Volatile.Read(ref lastFrame) < frame)
            {
                if (DateTime.UtcNow > end)
                {
                    throw new TimeoutException($"frame {frame} never reached the well-behaved page (it has {Volatile.Read(ref lastFrame)}){(Failure is null ? string.Empty : ": " + Failure)}");
                }

                await Task.Delay(1);
            }
        }

        /// <summary>How many of the game's frames from <paramref name="first"/> to <paramref name="last"/> the page has received.</summary>
        public int FramesBetween(int first, int last) => frameNumbers.Where(frame => frame >= first && frame <= last).Distinct().Count();

        public async Task SendAsync(string message)
        {
            await sending.WaitAsync();
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(message), WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
            }
            finally
            {
                sending.Release();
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
            sending.Dispose();
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[1 << 16];
            using var message = new MemoryStream();
            var clock = Stopwatch.StartNew();
            TimeSpan? last = null;
            var read = 0;
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    var result = await socket.ReceiveAsync(buffer, stop.Token);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        Failure = "the host closed the well-behaved page";
                        return;
                    }

                    message.Write(buffer, 0, result.Count);
                    if (!result.EndOfMessage)
                    {
                        continue;
                    }

                    // A number JSON cannot hold would fail the parse here.
                    using (var frame = JsonDocument.Parse(message.ToArray()))
                    {
                        var kind = frame.RootElement.EnumerateObject().First().Name;
                        if (kind is "snapshot" or "difference" or "tick")
                        {
                            var now = clock.Elapsed;
                            if (last is { } previous && Frames > 1 && now - previous > WorstGap)
                            {
                                WorstGap = now - previous;
                            }

                            last = now;
                            // A difference or a snapshot names its frame; a tick is the frame after the last.
                            var number = kind != "tick" && frame.RootElement.GetProperty(kind).TryGetProperty("frame", out var named) ? named.GetInt32() : lastFrame + 1;
                            frameNumbers.Enqueue(number);
                            Volatile.Write(ref lastFrame, number);
                            Interlocked.Increment(ref received);
                            firstFrame.TrySetResult();
                        }
                    }

                    message.SetLength(0);
                    if (++read == 1 || read % 8 == 0)
                    {
                        await SendAsync($$"""{"type":"read","messages":{{read}}}""");
                    }
                }
            }
            catch (Exception exception) when (exception is OperationCanceledException or WebSocketException or ObjectDisposedException)
            {
                // The test is over.
            }
            catch (JsonException exception)
            {
                Failure = "a frame is not JSON: " + exception.Message;
            }
        }
    }
}
