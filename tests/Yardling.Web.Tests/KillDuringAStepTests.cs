using System.Net.WebSockets;
using System.Text;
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
/// The host's process killed outright (SIGKILL, as a crash or a power cut ends it) while a step
/// that takes its tools before its dialog has its dialog open: the next host on the same folder
/// finds the player holding the tools and the money he had before the step.
/// </summary>
[Collection(TestCollections.EngineState)]
public sealed partial class KillDuringAStepTests : IDisposable
{
    private const int Kill = 9;
    private const int KopecksBefore = 500;

    private readonly EngineHarness harness = new(
        folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingKillTests", Platform = RuntimePlatform.Desktop },
        typeof(Account).Assembly);

    public void Dispose() => harness.Dispose();

    private string SavePath => Path.Combine(harness.DataFolder, Account.FileName);

    [Fact]
    public async Task Killed_while_the_night_keeper_speaks_to_the_player_with_the_helmet_the_next_start_holds_the_helmet()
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
            await UntilSavedAsync(ToolType.ScaryHelmet, host);

            host.Signal(Kill);
            await host.ExitAsync();
        }

        var next = await NextStartAsync();
        Assert.Equal(1, Count(next, ToolType.ScaryHelmet));
        Assert.Equal(1, Count(next, ToolType.Book));
        Assert.Equal(KopecksBefore, next.money!.ingame);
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
        await socket.ConnectAsync(new Uri("ws" + address["http".Length..] + GameServer.PlayPath), CancellationToken.None);
        return new Page(socket, host);
    }

    [GeneratedRegex(@"Open (http://\S+) in a browser to play")]
    private static partial Regex OpenAddress();

    /// <summary>A page that reads on and tells the host what it has read, as the game's page does, and remembers the texts it was shown.</summary>
    private sealed class Page : IAsyncDisposable
    {
        private readonly ClientWebSocket socket;
        private readonly HostProcess host;
        private readonly CancellationTokenSource stop = new();
        private readonly StringBuilder shown = new();
        private readonly Task reading;

        public Page(ClientWebSocket socket, HostProcess host)
        {
            this.socket = socket;
            this.host = host;
            reading = Task.Run(ReadAsync);
        }

        public async Task UntilShownAsync(string text, string what)
        {
            using var patience = new CancellationTokenSource(HostProcess.Patience);
            while (!Shows(text))
            {
                if (patience.IsCancellationRequested || reading.IsCompleted)
                {
                    throw new TimeoutException($"the page was not shown {what}; the host said:\n{host.Said()}\n{host.Errors}");
                }

                await Task.Delay(10);
            }
        }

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
            var messages = 0;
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

                messages++;
                if (messages % 8 == 1)
                {
                    var read = Encoding.UTF8.GetBytes($$"""{"type":"read","messages":{{messages}}}""");
                    await socket.SendAsync(read, WebSocketMessageType.Text, endOfMessage: true, stop.Token);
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
