/*
 * Plays a browser page against the hub: a test connects one end of a socket pair, steps the loop
 * by hand with host.Frame() and reads the JSON that comes out at the page's end. Scene changes are
 * made between frames, and the next frame turns them into a snapshot or a difference. Events go
 * the other way through the loop's command queue, so a test waits for them to be queued before it
 * runs the frame that takes them. xUnit builds the class anew for each test, which gives each its
 * own hub and engine.
 */
using System.Net.WebSockets;
using System.Text.Json;
using Yardling.Engine.Audio;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Snapshot;
using Yardling.Testing;
using Yardling.Web.Pages;
using Yardling.Web.Tests.Fixture;
using Yardling.Web.Tests.Loop;

namespace Yardling.Web.Tests.Pages;

/// <summary>The hub with one page over an in-memory socket; the test runs the loop's frames itself.</summary>
[Collection(TestCollections.EngineState)]
public sealed class PageHubTests : IDisposable
{
    private readonly SteppedHub host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The socket is read outside the test's own flow, so a frame run straight after a send could
    /// miss the event. Spins until the queue holds at least this many commands and fails once the
    /// harness's patience runs out.
    /// </summary>
    private void UntilCommandsWait(int count) =>
        Assert.True(SpinWait.SpinUntil(() => host.Loop.PendingCommands >= count, LoopHarness.Patience), "the page's events never reached the loop");

    /// <summary>
    /// A message is an object with exactly one property, whose name is the kind and whose value is
    /// the content; Single throws on none or on several.
    /// </summary>
    private static (string Kind, string Json) Read(JsonDocument message)
    {
        var property = message.RootElement.EnumerateObject().Single();
        return (property.Name, property.Value.GetRawText());
    }

    [Fact]
    public async Task A_page_gets_the_whole_scene_when_it_comes_then_only_the_fields_that_changed()
    {
        using var pair = new SocketPair();
        var serving = host.Connect(pair);

        host.Frame();
        var (firstKind, firstJson) = Read((await pair.ReceiveOnPageAsync())!);
        host.Ball.Position += new Vector3(1f, 0f, 0f);
        host.Frame();
        var (secondKind, secondJson) = Read((await pair.ReceiveOnPageAsync())!);

        Assert.Equal(("snapshot", "difference"), (firstKind, secondKind));
        var shown = SnapshotJson.ReadSnapshot(firstJson);
        var difference = SnapshotJson.ReadDifference(secondJson);
        var ball = shown.Objects.Single(o => o.Name == "ball").Id;
        // Only x moved, yet the position goes as a whole: (0, 1, 0) plus (1, 0, 0) gives [1,1,0].
        // No other field of the ball and no other object may appear in the list.
        Assert.Contains($$"""
            "objectsChanged":[{"id":{{ball}},"position":[1,1,0]}]
            """, secondJson, StringComparison.Ordinal);
        var page = difference.ApplyTo(shown);
        Assert.Equal(new Vector3(1f, 1f, 0f), page.Objects.Single(o => o.Name == "ball").Position);
        // The hub's record of what the page shows must equal what the page worked out for itself,
        // because the next difference is made against that record.
        Assert.Equal(SnapshotJson.Write(host.Hub.Pages.Single().Shown!), SnapshotJson.Write(page));
        Assert.False(serving.IsCompleted);
    }

    [Fact]
    public async Task A_frame_that_changes_nothing_sends_nothing_and_the_next_difference_starts_from_what_the_page_shows()
    {
        using var pair = new SocketPair();
        _ = host.Connect(pair);
        host.Frame();
        var shown = SnapshotJson.ReadSnapshot(Read((await pair.ReceiveOnPageAsync())!).Json);

        host.Frame();
        host.Frame();
        host.Ball.Position += new Vector3(0f, 0f, 2f);
        host.Frame();
        var difference = SnapshotJson.ReadDifference(Read((await pair.ReceiveOnPageAsync())!).Json);

        // Had an idle frame sent anything, the receive above would have taken that message
        // instead. With the snapshot at frame F, the one difference runs from F to F + 3: two idle
        // frames and the one that moved the ball.
        Assert.Equal((shown.Frame, shown.Frame + 3), (difference.FromFrame, difference.Frame));
    }

    [Fact]
    public async Task A_page_that_reads_slowly_never_holds_the_game_back_and_gets_the_newest_frame_with_every_sound()
    {
        // A buffer this small fills quickly while the page reads nothing, so the host's sends have
        // to wait.
        using var pair = new SocketPair(pageBufferBytes: 512);
        _ = host.Connect(pair);
        var bell = host.Harness.Runtime.Tracked<AudioSource>().Single(s => s.Name == "bell");
        host.Frame();
        var page = SnapshotJson.ReadSnapshot(Read((await pair.ReceiveOnPageAsync())!).Json);

        // Runs beside the test, so that a frame held up by the unread socket shows as a timeout
        // below and does not hang the test.
        var running = Task.Run(() =>
        {
            // The ball goes by uneven steps, never steadily, so that every frame is news to the page.
            for (var frame = 0; frame < 120; frame++)
            {
                host.Ball.Position += new Vector3(frame % 2 == 0 ? 0.005f : 0.015f, 0f, 0f);
                if (frame == 60)
                {
                    // Played in the middle of the run, where frames are being dropped: the sound
                    // has to be carried over into a later difference, and just once.
                    bell.Play();
                }

                host.Frame();
            }
        });
        await running.WaitAsync(LoopHarness.Patience);
        var last = host.Harness.Runtime.Clock.FrameCount;

        var heard = new List<string>();
        var messages = 0;
        // Each difference is applied to the result of the one before, so the loop reaches the last
        // frame only if the chain has no gap.
        while (page.Frame != last)
        {
            var difference = SnapshotJson.ReadDifference(Read((await pair.ReceiveOnPageAsync())!).Json);
            heard.AddRange(difference.SoundsStarted.Select(s => s.Clip));
            page = difference.ApplyTo(page);
            messages++;
        }

        Assert.InRange(messages, 1, 10);
        Assert.Equal(["bell"], heard);
        // Sixty steps of 0.005 and sixty of 0.015 make 0.3 + 0.9 = 1.2, compared to three
        // decimals. Dropped frames must not lose any of the way.
        Assert.Equal(1.2f, page.Objects.Single(o => o.Name == "ball").PositionAt(page.GameTime).x, 3);
        Assert.True(host.Hub.Pages.Single().Outbox.FramesDropped > 100);
    }

    [Fact]
    public async Task What_the_page_sends_reaches_the_engine_in_the_next_frame()
    {
        using var pair = new SocketPair();
        _ = host.Connect(pair);

        await pair.SendFromPageAsync("""{"type":"down","pointer":1,"mouse":true,"x":100,"y":50,"width":1024,"height":768}""");
        // Gives no command, which is why two are awaited below and not three; the release after it
        // shows that the page is still heard.
        await pair.SendFromPageAsync("this is no event");
        await pair.SendFromPageAsync("""{"type":"up","pointer":1,"mouse":true,"x":100,"y":50,"width":1024,"height":768}""");
        UntilCommandsWait(2);
        host.Frame();

        // Press and release arrive in the same frame, and the press must still be seen. Its height
        // is counted from below: 768 - 50 = 718.
        Assert.Equal([new Vector2(100f, 718f)], host.Harness.Runtime.Tracked<InputLog>().Single().MousePresses);
    }

    [Fact]
    public async Task A_page_that_leaves_lets_go_of_its_finger()
    {
        using var pair = new SocketPair();
        var serving = host.Connect(pair);
        await pair.SendFromPageAsync("""{"type":"down","pointer":12,"mouse":false,"x":100,"y":50,"width":1024,"height":768}""");
        UntilCommandsWait(1);
        host.Frame();

        await pair.Page.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "bye", CancellationToken.None);
        await serving.WaitAsync(LoopHarness.Patience);
        // The touch changes only when the loop runs, so this frame has to follow the end of the
        // serving.
        host.Frame();

        Assert.Equal(0, host.Hub.Count);
        Assert.Equal(TouchPhase.Canceled, Assert.Single(host.Harness.Runtime.Module<InputSystem>().Touches).Phase);
    }

    [Fact]
    public async Task A_message_too_large_for_any_event_ends_the_connection()
    {
        using var pair = new SocketPair();
        var serving = host.Connect(pair);

        // One byte past the limit, as each x is a single byte in UTF-8.
        await pair.SendFromPageAsync(new string('x', PageConnection.MaxMessageBytes + 1));

        await serving.WaitAsync(LoopHarness.Patience);
        Assert.Contains(host.Log.Lines, l => l.Contains("over", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Web_addresses_the_game_asks_to_open_go_to_the_page_and_others_are_only_logged()
    {
        using var pair = new SocketPair();
        _ = host.Connect(pair);

        // Asked for first on purpose: if it went to the page, the receive below would get it in
        // place of the web address.
        host.Harness.Runtime.App.OpenUrl("market://details?id=yardling");
        host.Harness.Runtime.App.OpenUrl("https://example.org/feedback");

        var message = (await pair.ReceiveOnPageAsync())!;
        Assert.Equal("https://example.org/feedback", message.RootElement.GetProperty("open").GetString());
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) && l.Contains("market://details?id=yardling", StringComparison.Ordinal));
    }

    [Fact]
    public void No_snapshot_is_taken_while_no_page_is_there()
    {
        host.Harness.Runtime.Tracked<AudioSource>().Single(s => s.Name == "bell").Play();
        host.Frame();

        // The test takes the snapshot itself; the bell is still in it because the frame before
        // took none.
        Assert.Equal(["bell"], host.Harness.Runtime.Module<SnapshotRecorder>().Take().SoundsStarted.Select(s => s.Clip));
    }
}
