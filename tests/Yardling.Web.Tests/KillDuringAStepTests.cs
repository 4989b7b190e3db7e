using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Game.Core;
using Yardling.Game.Core.Accounts;
using Yardling.Game.Core.Records;
using Yardling.Game.Core.Store;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Tests.Fixture;

namespace Yardling.Web.Tests;

/// <summary>
/// The host's process killed outright (SIGKILL, as a crash or a power cut ends it) or stopped by
/// SIGTERM while a step that takes its tools before its dialog has its dialog open: the next host
/// on the same folder finds the player holding the tools and the money he had before the step.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed partial class KillDuringAStepTests : IDisposable
{
    private const int Kill = 9;
    private const int KopecksBefore = 500;

    /// <summary>The middle of the veteran's armchair as the flat's scene places it.</summary>
    private static readonly Vector3 Veteran = new(-3.9f, 0.75f, 1.4f);

    private readonly EngineHarness harness = new(
        folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingKillTests", Platform = RuntimePlatform.Desktop },
        typeof(Account).Assembly);

    public void Dispose() => harness.Dispose();

    private string SavePath => Path.Combine(harness.DataFolder, Account.FileName);

    [Theory]
    [InlineData(Kill)]
    [InlineData(HostProcess.Terminate)]
    public async Task Stopped_while_the_night_keeper_speaks_to_the_player_with_the_helmet_the_next_start_holds_the_helmet(int signal)
    {
        // At night in the yard, standing where the keeper reaches out: he speaks at once.
        PrepareSave(
            "location-1-night",
            23f,
            new Vector3(-4f, 0f, 8.2f),
            [ToolType.ScaryHelmet, ToolType.Book]);

        await using (var host = HostProcess.Start(harness.DataFolder))
        {
            await using var page = await PageAsync(host);
            await host.UntilLineAsync(line => line.Contains("ScaryHelmet was removed", StringComparison.Ordinal), "the keeper has taken the helmet");
            await page.UntilShownAsync("Вот ваша каска!", "the keeper's question with its answers");
            await StopOnceSavedAsync(host, ToolType.ScaryHelmet, signal);
        }

        await AssertTheNextStartHoldsAsync(ToolType.ScaryHelmet);
    }

    [Theory]
    [InlineData(Kill)]
    [InlineData(HostProcess.Terminate)]
    public async Task Stopped_while_the_veteran_thanks_the_player_for_the_pennant_the_next_start_holds_the_pennant_and_no_award(int signal)
    {
        // In the veteran's flat, standing before his armchair.
        PrepareSave("location-14", 12f, new Vector3(-2.9f, 0f, 1.4f), [ToolType.Vympel, ToolType.Book]);

        await using (var host = HostProcess.Start(harness.DataFolder))
        {
            await using var page = await PageAsync(host);
            await host.UntilLineAsync(line => line.Contains("LoadSceneCompleted: location-14", StringComparison.Ordinal), "the flat has loaded");
            await page.TapUntilAsync(Veteran, () => host.Said().Contains("Action.Activate action_id=action-veteran", StringComparison.Ordinal), "the veteran is tapped");
            await host.UntilLineAsync(line => line.Contains("Vympel was removed", StringComparison.Ordinal), "the veteran has taken the pennant");
            await page.UntilShownAsync("Отряд передаёт вам вымпел!", "the veteran's words with their answer");
            await StopOnceSavedAsync(host, ToolType.Vympel, signal);
        }

        await AssertTheNextStartHoldsAsync(ToolType.Vympel);
    }

    /// <summary>
    /// Once the save holds what the game wrote when the step took the tool, stops the host with the
    /// signal. A killed host just ends; one stopped by SIGTERM quits the game, which gives the
    /// step's tools back as it ends, and exits 0.
    /// </summary>
    private async Task StopOnceSavedAsync(HostProcess host, ToolType taken, int signal)
    {
        await UntilSavedAsync(taken, host);
        host.Signal(signal);
        var exit = await host.ExitAsync();
        if (signal != Kill)
        {
            Assert.Equal(0, exit);
        }
    }

    /// <summary>A save of an earlier game: the player stands at the place in the location at the hour, with the tools and <see cref="KopecksBefore"/> kopecks.</summary>
    private void PrepareSave(string location_id, float hour, Vector3 place, List<ToolType> tools)
    {
        Account.Create();
        var account = Account.record!;
        account.dayHour = hour;
        account.tools = tools;
        account.money = new Money { ingame = KopecksBefore };
        account.locations_open = ["location-1", location_id];
        account.avatar_state = new RecordAvatarState
        {
            location_id = location_id,
            position = place,
            rotation = Quaternion.Identity,
            cam_position = place + new Vector3(0f, 3.8f, -4f),
        };
        XMLStoreClass.SaveToEncrypted(account, SavePath);
    }

    /// <summary>
    /// Waits until the save on disk holds what the game wrote once the step took the tool. That
    /// save differs from the ones before it: a unit the step holds back comes last in the
    /// inventory, as it does when the step gives it back, and a game that loses it has none.
    /// </summary>
    private async Task UntilSavedAsync(ToolType taken, HostProcess host)
    {
        using var patience = new CancellationTokenSource(HostProcess.Patience);
        while (Saved().tools is [var first, ..] && first == taken)
        {
            if (patience.IsCancellationRequested)
            {
                throw new TimeoutException($"the save was not written after the step took the {taken}; the host said:\n{host.Said()}\n{host.Errors}");
            }

            await Task.Delay(10);
        }
    }

    /// <summary>The next start finds the player holding the tool the step took and his book once each, and the kopecks he had before the step.</summary>
    private async Task AssertTheNextStartHoldsAsync(ToolType taken)
    {
        var next = await NextStartAsync();
        Assert.Equal(1, Count(next, taken));
        Assert.Equal(1, Count(next, ToolType.Book));
        Assert.Equal(KopecksBefore, next.money!.ingame);
    }

    /// <summary>A new host on the folder, stopped once its game has booted, as an operator stops it; gives the account it saved.</summary>
    private async Task<RecordAccount> NextStartAsync()
    {
        await using var host = HostProcess.Start(harness.DataFolder);
        await host.UntilLineAsync(line => line.Contains("The game has booted", StringComparison.Ordinal), "the game has booted again");
        host.Signal(HostProcess.Terminate);
        Assert.Equal(0, await host.ExitAsync());
        return Saved();
    }

    private RecordAccount Saved() => (RecordAccount)XMLStoreClass.LoadFromEncrypted(typeof(RecordAccount), SavePath)!;

    private static int Count(RecordAccount account, ToolType tool) => account.tools?.Count(held => held == tool) ?? 0;

    private static async Task<Page> PageAsync(HostProcess host)
    {
        var address = OpenAddress().Match(await host.UntilLineAsync(OpenAddress().IsMatch, "listening")).Groups[1].Value;
        var socket = new ClientWebSocket();
        using var patience = new CancellationTokenSource(HostProcess.Patience);
        try
        {
            await socket.ConnectAsync(new Uri("ws" + address["http".Length..] + GameServer.PlayPath), patience.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"the page's socket did not connect to {address}; the host said:\n{host.Said()}");
        }
        var page = new Page(socket, host);
        await page.SendAsync($$"""{"type":"screen","width":{{Page.Width}},"height":{{Page.Height}},"touch":true}""");
        return page;
    }

    [GeneratedRegex(@"Open (http://\S+) in a browser to play")]
    private static partial Regex OpenAddress();

    /// <summary>
    /// A phone-sized page that reads on and tells the host what it has read, as the game's page
    /// does, remembers the texts it was shown and where the game's main camera stands, and taps
    /// with a finger.
    /// </summary>
    private sealed class Page : IAsyncDisposable
    {
        public const int Width = 390;
        public const int Height = 844;

        private readonly ClientWebSocket socket;
        private readonly HostProcess host;
        private readonly CancellationTokenSource stop = new();
        private readonly StringBuilder shown = new();
        private readonly Task reading;
        private readonly SemaphoreSlim sending = new(1, 1);
        private int messages;
        private int? mainCamera;
        private (Vector3 Position, Quaternion Rotation, float FieldOfView)? view;

        public Page(ClientWebSocket socket, HostProcess host)
        {
            this.socket = socket;
            this.host = host;
            reading = Task.Run(ReadAsync);
        }

        public async Task SendAsync(string json)
        {
            await sending.WaitAsync();
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(json), WebSocketMessageType.Text, endOfMessage: true, stop.Token);
            }
            finally
            {
                sending.Release();
            }
        }

        /// <summary>
        /// Taps the point of the world where the main camera shows it, a frame between the press and
        /// the release, until the game has taken the tap; a tap made as the screen fades in, or the
        /// ground tapped on the way, leaves the game to show it anew.
        /// </summary>
        public async Task TapUntilAsync(Vector3 world, Func<bool> taken, string what)
        {
            for (var taps = 0; !taken(); taps++)
            {
                if (taps == 20)
                {
                    throw new TimeoutException($"{what} did not happen after {taps} taps; the host said:\n{host.Said()}\n{host.Errors}");
                }

                await UntilAsync(() => view is not null, "the main camera");
                var (x, y) = OnScreen(world);
                var down = messages;
                await SendAsync($$"""{"type":"down","pointer":1,"mouse":false,"x":{{x:0}},"y":{{y:0}},"width":{{Width}},"height":{{Height}}}""");
                await UntilAsync(() => messages > down + 1, "a frame after the press");
                await SendAsync($$"""{"type":"up","pointer":1,"mouse":false,"x":{{x:0}},"y":{{y:0}},"width":{{Width}},"height":{{Height}}}""");
                var up = messages;
                await UntilAsync(() => taken() || messages > up + 30, "half a second of frames after the tap");
            }
        }

        public Task UntilShownAsync(string text, string what) => UntilAsync(() => Shows(text), what);

        public async ValueTask DisposeAsync()
        {
            await stop.CancelAsync();
            try
            {
                await reading;
            }
            catch (Exception exception) when (exception is OperationCanceledException or WebSocketException)
            {
                // The host has gone, as it was meant to.
            }

            socket.Dispose();
            stop.Dispose();
            sending.Dispose();
        }

        private async Task UntilAsync(Func<bool> condition, string what)
        {
            using var patience = new CancellationTokenSource(HostProcess.Patience);
            while (!condition())
            {
                if (patience.IsCancellationRequested || reading.IsCompleted)
                {
                    throw new TimeoutException($"the page did not come to {what}; the host said:\n{host.Said()}\n{host.Errors}");
                }

                await Task.Delay(10);
            }
        }

        /// <summary>Window pixels from the top-left corner of a point in front of the main camera.</summary>
        private (float X, float Y) OnScreen(Vector3 world)
        {
            var (position, rotation, fieldOfView) = view!.Value;
            var seen = Quaternion.Inverse(rotation) * (world - position);
            var scale = Height / 2f / MathF.Tan(fieldOfView * MathF.PI / 360f);
            return ((Width / 2f) + (seen.x / seen.z * scale), (Height / 2f) - (seen.y / seen.z * scale));
        }

        /// <summary>Keeps the main camera's pose as the message changes it.</summary>
        private void SeeCameras(ReadOnlySpan<byte> json)
        {
            using var document = JsonDocument.Parse(json.ToArray());
            var frame = document.RootElement.TryGetProperty("snapshot", out var snapshot) ? snapshot
                : document.RootElement.TryGetProperty("difference", out var difference) ? difference : default;
            if (frame.ValueKind != JsonValueKind.Object
                || !(frame.TryGetProperty("cameras", out var cameras) || frame.TryGetProperty("camerasChanged", out cameras)))
            {
                return;
            }

            foreach (var camera in cameras.EnumerateArray())
            {
                var id = camera.GetProperty("id").GetInt32();
                if (camera.TryGetProperty("main", out var main) && main.GetBoolean())
                {
                    mainCamera = id;
                }

                if (id != mainCamera)
                {
                    continue;
                }

                var (position, rotation, fieldOfView) = view ?? (Vector3.Zero, Quaternion.Identity, 60f);
                if (camera.TryGetProperty("position", out var p))
                {
                    position = new Vector3(p[0].GetSingle(), p[1].GetSingle(), p[2].GetSingle());
                }

                if (camera.TryGetProperty("rotation", out var r))
                {
                    rotation = new Quaternion(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
                }

                if (camera.TryGetProperty("fieldOfView", out var f))
                {
                    fieldOfView = f.GetSingle();
                }

                view = (position, rotation, fieldOfView);
            }
        }

        private bool Shows(string text)
        {
            lock (shown)
            {
                return shown.ToString().Contains(text, StringComparison.Ordinal);
            }
        }

        private async Task ReadAsync()
        {
            var buffer = new byte[64 * 1024];
            var message = new MemoryStream();
            while (true)
            {
                var part = await socket.ReceiveAsync(buffer, stop.Token);
                if (part.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }

                message.Write(buffer, 0, part.Count);
                if (!part.EndOfMessage)
                {
                    continue;
                }

                SeeCameras(message.GetBuffer().AsSpan(0, (int)message.Length));
                var read = Interlocked.Increment(ref messages);
                if (read % 8 == 1)
                {
                    await SendAsync($$"""{"type":"read","messages":{{read}}}""");
                }

                // The texts as the page reads them, whatever the JSON escapes.
                var text = Regex.Unescape(Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length));
                lock (shown)
                {
                    shown.Append(text);
                }

                message.SetLength(0);
            }
        }
    }
}
