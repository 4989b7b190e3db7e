using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Platform;
using Yardling.Engine.Snapshot;
using Yardling.Game;
using Yardling.Game.Core;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Web.Tests.Wire;

/// <summary>
/// The real game booted headless through its start scene into the first location of a new game,
/// with one page sent every frame as the host sends it (snapshot, difference, JSON), frames of
/// 1/60 s of game time.
/// </summary>
internal sealed class IdleYard : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    public IdleYard(int width = 390, int height = 844)
    {
        Harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingWireTests", Platform = RuntimePlatform.Desktop, ScreenWidth = width, ScreenHeight = height },
            typeof(Root).Assembly);
        // The game writes its files by name into the working folder, as the host has it.
        Directory.SetCurrentDirectory(Harness.DataFolder);
        File.WriteAllText(Path.Combine(Harness.DataFolder, GameSettings.FileName), """{ "web_host": "files.velmora.test" }""");
        Harness.FrameSeconds = FrameSeconds;
        Harness.FailOnUnhandledExceptions = false;
        Recorder = Harness.Runtime.Module<SnapshotRecorder>();
        GameEntry.Start(Harness.Runtime);
        Harness.RunUntil(() => Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear, 30f, "the first location");
    }

    private readonly string workingFolder = Directory.GetCurrentDirectory();

    public EngineHarness Harness { get; }

    public SnapshotRecorder Recorder { get; }

    public FrameWriter Writer { get; private set; } = new();

    /// <summary>A page that connects now: its first message is the full snapshot; gives its text.</summary>
    public string Connect()
    {
        Writer.Dispose();
        Writer = new FrameWriter();
        return Encoding.UTF8.GetString(Writer.Write(Recorder.Take()).Span);
    }

    /// <summary>Runs a frame of the seconds (by default a 60th) and gives the message the page is sent for it.</summary>
    public ReadOnlyMemory<byte> Frame(float seconds = FrameSeconds)
    {
        Harness.Runtime.Tick(seconds);
        return Writer.Write(Recorder.Take());
    }

    /// <summary>The bytes a second the page is sent in each window of the seconds, over the seconds of game time.</summary>
    public double[] BytesPerSecond(float seconds, float window, Action<int>? eachFrame = null)
    {
        var frames = (int)Math.Round(seconds / FrameSeconds);
        var framesAWindow = (int)Math.Round(window / FrameSeconds);
        var windows = new double[frames / framesAWindow];
        for (var frame = 0; frame < windows.Length * framesAWindow; frame++)
        {
            eachFrame?.Invoke(frame);
            windows[frame / framesAWindow] += Frame().Length / window;
        }

        return windows;
    }

    /// <summary>
    /// The bytes a second the page is sent in each window of the seconds, as a busy host runs its
    /// frames: each comes up to <paramref name="unevenMs"/> early or late, by a fixed sequence of
    /// draws, so that they keep 60 a second on the whole.
    /// </summary>
    public double[] BytesPerSecondOnAnUnevenBeat(float seconds, float window, float unevenMs, Action<ReadOnlyMemory<byte>>? eachMessage = null)
    {
        var draws = new Random(60);
        var framesAWindow = (int)Math.Round(window / FrameSeconds);
        var windows = new double[(int)Math.Round(seconds / FrameSeconds) / framesAWindow];
        var late = 0f;
        for (var frame = 0; frame < windows.Length * framesAWindow; frame++)
        {
            var nextLate = ((float)draws.NextDouble() * 2f - 1f) * unevenMs / 1000f;
            var message = Frame(FrameSeconds + nextLate - late);
            late = nextLate;
            eachMessage?.Invoke(message);
            windows[frame / framesAWindow] += message.Length / window;
        }

        return windows;
    }

    public void Dispose()
    {
        Writer.Dispose();
        Harness.Dispose();
        Directory.SetCurrentDirectory(workingFolder);
    }
}
