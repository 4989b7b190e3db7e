using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.Extensions.Logging.Abstractions;
using Yardling.Engine.Audio;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using Yardling.Web.Loop;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Loop;

namespace Yardling.Web.Tests.Pages;

/// <summary>The hub with one page over an in-memory socket; the test runs the loop's frames itself.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageHubTests : IDisposable
{
    private readonly EngineHarness harness = new(typeof(InputLog).Assembly);
    private readonly SteppedFrameClock clock = new();
    private readonly ListLogger<PageHub> hubLog = new();
    private readonly CancellationTokenSource closing = new();
    private readonly GameLoop loop;
    private readonly PageHub hub;

    public PageHubTests()
    {
        FixtureScene.Start(harness.Runtime);
        loop = new GameLoop(harness.Runtime, clock, _ => { }, NullLogger.Instance);
        hub = new PageHub(loop, hubLog);
    }

    public void Dispose()
    {
        closing.Cancel();
        hub.Dispose();
        clock.Dispose();
        closing.Dispose();
        harness.Dispose();
    }

    private Transform Ball => GameObject.Find("ball")!.Transform;

    private void Frame() => loop.RunFrame(1f / 60f);

    private Task Connect(SocketPair pair) => hub.ServeAsync(pair.Host, closing.Token);

    private void UntilCommandsWait(int count) =>
        Assert.True(SpinWait.SpinUntil(() => loop.PendingCommands >= count, LoopHarness.Patience), "the page's events never reached the loop");

    private static (string Kind, string Json) Read(JsonDocument message)
    {
        var property = message.RootElement.EnumerateObject().Single();
        return (property.Name, property.Value.GetRawText());
    }

    [Fact]
    public async Task A_page_gets_the_whole_scene_when_it_comes_then_only_the_fields_that_changed()
    {
        using var pair = new SocketPair();
        var serving = Connect(pair);

        Frame();
        var (firstKind, firstJson) = Read((await pair.ReceiveOnPageAsync())!);
        Ball.Position += new Vector3(1f, 0f, 0f);
        Frame();
        var (secondKind, secondJson) = Read((await pair.ReceiveOnPageAsync())!);

        Assert.Equal(("snapshot", "difference"), (firstKind, secondKind));
        var shown = SnapshotJson.ReadSnapshot(firstJson);
        var difference = SnapshotJson.ReadDifference(secondJson);
        var ball = shown.Objects.Single(o => o.Name == "ball").Id;
        Assert.Contains($$"""
            "objectsChanged":[{"id":{{ball}},"position":[1,1,0]}]
            """, secondJson, StringComparison.Ordinal);
        var page = difference.ApplyTo(shown);
        Assert.Equal(new Vector3(1f, 1f, 0f), page.Objects.Single(o => o.Name == "ball").Position);
        Assert.Equal(SnapshotJson.Write(hub.Pages.Single().Shown!), SnapshotJson.Write(page));
        Assert.False(serving.IsCompleted);
    }

    [Fact]
    public async Task A_frame_that_changes_nothing_sends_nothing_and_the_next_difference_starts_from_what_the_page_shows()
    {
        using var pair = new SocketPair();
        _ = Connect(pair);
        Frame();
        var shown = SnapshotJson.ReadSnapshot(Read((await pair.ReceiveOnPageAsync())!).Json);

        Frame();
        Frame();
        Ball.Position += new Vector3(0f, 0f, 2f);
        Frame();
        var difference = SnapshotJson.ReadDifference(Read((await pair.ReceiveOnPageAsync())!).Json);

        Assert.Equal((shown.Frame, shown.Frame + 3), (difference.FromFrame, difference.Frame));
    }

    [Fact]
    public async Task A_page_that_reads_slowly_never_holds_the_game_back_and_gets_the_newest_frame_with_every_sound()
    {
        using var pair = new SocketPair(pageBufferBytes: 512);
        _ = Connect(pair);
        var bell = harness.Runtime.Tracked<AudioSource>().Single(s => s.Name == "bell");
        Frame();
        var page = SnapshotJson.ReadSnapshot(Read((await pair.ReceiveOnPageAsync())!).Json);

        var running = Task.Run(() =>
        {
            // The ball goes by uneven steps, never steadily, so that every frame is news to the page.
            for (var frame = 0; frame < 120; frame++)
            {
                Ball.Position += new Vector3(frame % 2 == 0 ? 0.005f : 0.015f, 0f, 0f);
                if (frame == 60)
                {
                    bell.Play();
                }

                Frame();
            }
        });
        await running.WaitAsync(LoopHarness.Patience);
        var last = harness.Runtime.Clock.FrameCount;

        var heard = new List<string>();
        var messages = 0;
        while (page.Frame != last)
        {
            var difference = SnapshotJson.ReadDifference(Read((await pair.ReceiveOnPageAsync())!).Json);
            heard.AddRange(difference.SoundsStarted.Select(s => s.Clip));
            page = difference.ApplyTo(page);
            messages++;
        }

        Assert.InRange(messages, 1, 10);
        Assert.Equal(["bell"], heard);
        Assert.Equal(1.2f, page.Objects.Single(o => o.Name == "ball").PositionAt(page.GameTime).x, 3);
        Assert.True(hub.Pages.Single().Outbox.FramesDropped > 100);
    }

    [Fact]
    public async Task What_the_page_sends_reaches_the_engine_in_the_next_frame()
    {
        using var pair = new SocketPair();
        _ = Connect(pair);

        await pair.SendFromPageAsync("""{"type":"down","pointer":1,"mouse":true,"x":100,"y":50,"width":1024,"height":768}""");
        await pair.SendFromPageAsync("this is no event");
        await pair.SendFromPageAsync("""{"type":"up","pointer":1,"mouse":true,"x":100,"y":50,"width":1024,"height":768}""");
        UntilCommandsWait(2);
        Frame();

        Assert.Equal([new Vector2(100f, 718f)], harness.Runtime.Tracked<InputLog>().Single().MousePresses);
    }

    [Fact]
    public async Task A_page_that_leaves_lets_go_of_its_finger()
    {
        using var pair = new SocketPair();
        var serving = Connect(pair);
        await pair.SendFromPageAsync("""{"type":"down","pointer":12,"mouse":false,"x":100,"y":50,"width":1024,"height":768}""");
        UntilCommandsWait(1);
        Frame();

        await pair.Page.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
        await serving.WaitAsync(LoopHarness.Patience);
        Frame();

        Assert.Equal(0, hub.Count);
        Assert.Equal(TouchPhase.Canceled, Assert.Single(harness.Runtime.Module<InputSystem>().Touches).Phase);
    }

    [Fact]
    public async Task A_message_too_large_for_any_event_ends_the_connection()
    {
        using var pair = new SocketPair();
        var serving = Connect(pair);

        await pair.SendFromPageAsync(new string('x', PageConnection.MaxMessageBytes + 1));

        await serving.WaitAsync(LoopHarness.Patience);
        Assert.Contains(hubLog.Lines, l => l.Contains("over", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Web_addresses_the_game_asks_to_open_go_to_the_page_and_others_are_only_logged()
    {
        using var pair = new SocketPair();
        _ = Connect(pair);

        harness.Runtime.App.OpenUrl("market://details?id=yardling");
        harness.Runtime.App.OpenUrl("https://example.org/feedback");

        var message = (await pair.ReceiveOnPageAsync())!;
        Assert.Equal("https://example.org/feedback", message.RootElement.GetProperty("open").GetString());
        Assert.Contains(hubLog.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("market://details?id=yardling", StringComparison.Ordinal));
    }

    [Fact]
    public void No_snapshot_is_taken_while_no_page_is_there()
    {
        harness.Runtime.Tracked<AudioSource>().Single(s => s.Name == "bell").Play();
        Frame();

        Assert.Equal(["bell"], harness.Runtime.Module<SnapshotRecorder>().Take().SoundsStarted.Select(s => s.Clip));
    }
}
