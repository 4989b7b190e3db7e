/*
 * Setup builds the scene, then takes a first frame through recorder, outbox and writer, so that
 * the timed writes have an earlier frame to differ from. Both benchmarks begin with the same Tick,
 * and the baseline stops there. The other goes on in a fixed order: the recorder's snapshot is
 * offered to the outbox, awaited, taken, written as a message and sent over a WebSocket whose
 * stream discards the bytes. Its cost above the baseline is therefore the price of one page,
 * without network time.
 */
using System.Net.WebSockets;
using BenchmarkDotNet.Attributes;
using Yardling.Engine.Cameras;
using Yardling.Engine.Content;
using Yardling.Engine.Core;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Rendering;
using Yardling.Engine.Snapshot;
using Yardling.Engine.UI;
using Yardling.Web.Pages;

namespace Yardling.Bench.Web;

/// <summary>
/// What one frame costs the host with one page connected: the game's tick, the snapshot, its
/// difference from the frame the page shows, the JSON and the WebSocket send, on the yard the
/// browser tests draw (ground, a ball, a marker, camera, sun, a button with its label, a tool
/// picture), alone and with 300 more objects as a location may have. The ball walks and a clock
/// label changes every frame. The baseline is the tick alone. Goal: under 2 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class PageFrameBenchmark
{
    private Runtime runtime = null!;
    private SnapshotRecorder recorder = null!;
    private PageOutbox outbox = null!;
    private FrameWriter writer = null!;
    private WebSocket socket = null!;
    private Transform ball = null!;
    private Text clock = null!;
    private int frame;

    /// <summary>
    /// Each value runs as a case with its own Setup: 0 leaves the plain yard, 300 adds the houses.
    /// </summary>
    [Params(0, 300)]
    public int ExtraObjects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new Runtime(new EngineOptions { PersistentDataPath = Path.GetTempPath() });
        Runtime.Current = runtime;
        BuildYard();
        for (var i = 0; i < ExtraObjects; i++)
        {
            // Houses fill rows of 20, three units apart, and the integer division picks the row:
            // house 47 stands at x = 7 * 3 = 21 and z = 10 + 2 * 3 = 16.
            Shape($"house {i}", PrimitiveShape.Box, new Vector3(i % 20 * 3f, 1f, 10f + i / 20 * 3f), new Color(0.7f, 0.6f, 0.5f));
        }

        recorder = runtime.Module<SnapshotRecorder>();
        outbox = new PageOutbox();
        writer = new FrameWriter();
        // As the server side, the socket sends its frames unmasked, and the infinite interval
        // keeps timed keep-alive frames out of the figures.
        socket = WebSocket.CreateFromStream(new PageStream(), new WebSocketCreationOptions { IsServer = true, KeepAliveInterval = Timeout.InfiniteTimeSpan });
        runtime.Tick(1f / 60f);
        outbox.Offer(recorder.Take());
        writer.Write(outbox.Take().Frame!);
    }

    /// <summary>
    /// Releases in the reverse order of Setup; the recorder is a module of the runtime, so it isn't
    /// disposed separately.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        socket.Dispose();
        writer.Dispose();
        outbox.Dispose();
        runtime.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutPage() => Tick();

    [Benchmark]
    public async Task FrameWithOnePage()
    {
        Tick();
        outbox.Offer(recorder.Take());
        // The offer has to come before this wait: one method is both producer and reader here, so
        // nothing else would supply a frame.
        await outbox.WaitAsync(CancellationToken.None);
        var message = writer.Write(outbox.Take().Frame!);
        await socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None);
    }

    private void Tick()
    {
        frame++;
        // x swings between -2 and 2, by at most 0.1 a frame, so the snapshots have a movement to
        // report; at frame 31, sin(1.55) * 2 is nearly 2.
        ball.Position = new Vector3(MathF.Sin(frame * 0.05f) * 2f, 1f, 0f);
        // Integer division moves the number on once in 60 frames: frame 125 gives 17:02, and frame
        // 3600 is back at 17:00.
        clock.text = $"17:{frame / 60 % 60:00}";
        runtime.Tick(1f / 60f);
    }

    private void BuildYard()
    {
        var camera = new GameObject("main camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 1f, -6f);
        new GameObject("sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        Shape("ground", PrimitiveShape.Box, new Vector3(0f, -0.5f, 0f), new Color(0.24f, 0.48f, 0.18f)).LocalScale = new Vector3(40f, 1f, 40f);
        ball = Shape("ball", PrimitiveShape.Sphere, new Vector3(0f, 1f, 0f), Color.White);
        Shape("marker", PrimitiveShape.Box, new Vector3(2.5f, 1f, 0f), Color.Red);

        new GameObject("events").AddComponent<EventSystem>();
        var hud = new GameObject("hud").AddComponent<Canvas>();
        hud.GameObject.AddComponent<CanvasScaler>();
        var button = Element("ok", hud.Transform, new Vector2(804f, 20f), new Vector2(200f, 80f));
        button.GameObject.AddComponent<Image>().color = new Color(0.95f, 0.76f, 0.31f);
        button.GameObject.AddComponent<Button>();
        var label = Element("ok label", button.Transform, Vector2.Zero, new Vector2(200f, 80f)).GameObject.AddComponent<Text>();
        label.text = "OK";
        label.fontSize = 32;
        Element("hammer", hud.Transform, new Vector2(20f, 652f), new Vector2(96f, 96f)).GameObject.AddComponent<Image>().sprite = new Sprite("hammer", 64, 64);
        clock = Element("clock", hud.Transform, new Vector2(440f, 700f), new Vector2(144f, 48f)).GameObject.AddComponent<Text>();
        clock.fontSize = 28;
    }

    private static Transform Shape(string name, PrimitiveShape shape, Vector3 position, Color color)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.Position = position;
        var renderer = gameObject.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.materials.Add(new Material { color = color });
        return gameObject.Transform;
    }

    /// <summary>
    /// With anchors and pivot at zero, lowerLeft counts from the parent's own lower left corner and
    /// SizeDelta is the actual size: the ok button covers x 804 to 1004 and y 20 to 100 of the
    /// canvas.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 lowerLeft, Vector2 size)
    {
        var gameObject = new GameObject(name);
        gameObject.Transform.SetParent(parent, worldPositionStays: false);
        var rect = gameObject.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = lowerLeft;
        return rect;
    }

    /// <summary>A page at the far end of the socket that takes every byte at once.</summary>
    private sealed class PageStream : Stream
    {
        public override bool CanRead => true;

        public override bool CanWrite => true;

        public override bool CanSeek => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        /// <summary>
        /// Zero bytes means the end of the stream; the benchmark only sends and never receives.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => 0;

        public override void Write(byte[] buffer, int offset, int count)
        {
        }

        /// <summary>
        /// Completes synchronously, so a send costs its framing but no waiting.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => ValueTask.CompletedTask;

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
