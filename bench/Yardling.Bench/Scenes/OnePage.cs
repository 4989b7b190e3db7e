using Yardling.Engine.Snapshot;
using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Bench.Scenes;

/// <summary>The real game booted through its start scene with one page, to which each frame is sent as the host sends it (snapshot, difference, JSON).</summary>
internal sealed class OnePage : IDisposable
{
    private OnePage(EngineHarness harness)
    {
        Harness = harness;
        Recorder = harness.Runtime.Module<SnapshotRecorder>();
    }

    public EngineHarness Harness { get; }

    public SnapshotRecorder Recorder { get; }

    public FrameWriter Writer { get; } = new();

    public static OnePage Boot() => new(SceneBenchmark.Boot());

    /// <summary>
    /// Enters the scene through the game, waits for it to settle, closes the message it opens with
    /// as the player would (a popup left open holds the night's hunter still), and sends the page
    /// what it shows.
    /// </summary>
    public void Enter(string scene)
    {
        SceneBenchmark.Enter(Harness, scene);
        SceneBenchmark.WaitSettled(Harness, scene);
        if (SceneBenchmark.CloseMessage(Harness))
        {
            Console.Error.WriteLine(scene + ": its message closed with OK");
        }

        Writer.Write(Recorder.Take());
    }

    public void Dispose()
    {
        Writer.Dispose();
        Harness.Dispose();
    }
}
