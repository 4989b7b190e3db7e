using System.Reflection;
using System.Text;
using Yardling.Engine.Core;
using Yardling.Engine.Diagnostics;
using Yardling.Engine.Platform;
using Yardling.Engine.Timing;

namespace Yardling.Testing;

/// <summary>
/// A headless engine for one test: a fresh runtime with its own data folder and a fake web, static
/// state reset before and after, and frames that run only when the test asks. Game time moves by
/// <see cref="FrameSeconds"/> a frame; nothing waits on the wall clock.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    private readonly Assembly[] statefulAssemblies;
    private int reportedExceptions;

    public EngineHarness(params Assembly[] gameAssemblies)
        : this(null, gameAssemblies)
    {
    }

    public EngineHarness(Func<string, EngineOptions>? options, params Assembly[] gameAssemblies)
    {
        statefulAssemblies = [typeof(Runtime).Assembly, .. gameAssemblies];
        StaticState.ResetAll(statefulAssemblies);
        DataFolder = Path.Combine(Path.GetTempPath(), "yardling-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Runtime = new Runtime(options?.Invoke(DataFolder) ?? new EngineOptions { PersistentDataPath = DataFolder, ApplicationName = "YardlingTests" });
        Runtime.Current = Runtime;
        WriterDelay.ApplyTo(Runtime);
        Runtime.Clock.Culture = System.Globalization.CultureInfo.InvariantCulture;
        foreach (var assembly in gameAssemblies)
        {
            Runtime.ComponentTypes.AddAssembly(assembly);
        }

        Http = new FakeHttpTransport();
        Runtime.Http.Transport = Http;
        UtcClock = new SteadyUtcClock(SteadyUtcClock.DefaultStart, () => Runtime.Clock.RealTimeExact);
        Runtime.Clock.UtcClock = UtcClock;
    }

    public Runtime Runtime { get; }

    public FakeHttpTransport Http { get; }

    /// <summary>The device's calendar; jump it to pretend the player was away.</summary>
    public SteadyUtcClock UtcClock { get; }

    public string DataFolder { get; }

    /// <summary>
    /// The path of a file the game writes (a name in the data folder, or a whole path), handed out
    /// once the engine's file writer has put its last content there: read a game's file through it.
    /// </summary>
    public string WrittenFile(string nameOrPath)
    {
        var path = Path.Combine(DataFolder, nameOrPath);
        Runtime.Module<FileWriter>().WaitFor(path);
        return path;
    }

    /// <summary>Real seconds per frame; game time follows it times the time scale.</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>Whether an exception thrown by a behaviour fails the test at the end of its frame.</summary>
    public bool FailOnUnhandledExceptions { get; set; } = true;

    public float GameTime => Runtime.Clock.GameTime;

    public IReadOnlyList<LogEntry> Log => Runtime.Logger.Entries;

    public string LogText
    {
        get
        {
            var text = new StringBuilder();
            foreach (var entry in Runtime.Logger.Entries)
            {
                text.AppendLine(entry.ToString());
            }

            return text.ToString();
        }
    }

    public bool LogContains(string text, LogLevel? level = null) =>
        Runtime.Logger.Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal) && (level is null || e.Level == level));

    public void RunFrame(float? realSeconds = null)
    {
        Runtime.Tick(realSeconds ?? FrameSeconds);
        ThrowNewExceptions();
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs frames until this much game time has passed.</summary>
    public void RunFor(float gameSeconds)
    {
        var end = Runtime.Clock.GameTimeExact + gameSeconds - 1e-6;
        var limit = FrameLimit(gameSeconds);
        for (var frames = 0; Runtime.Clock.GameTimeExact < end; frames++)
        {
            if (frames > limit)
            {
                throw new RunTimeoutException($"game time did not advance by {gameSeconds} s (is the time scale 0?)\n{LogText}");
            }

            RunFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; fails, with the log, after the game-time limit.</summary>
    public void RunUntil(Func<bool> condition, float maxGameSeconds, string what)
    {
        var end = Runtime.Clock.GameTimeExact + maxGameSeconds;
        var limit = FrameLimit(maxGameSeconds);
        for (var frames = 0; !condition(); frames++)
        {
            if (Runtime.Clock.GameTimeExact > end || frames > limit)
            {
                throw new RunTimeoutException($"\"{what}\" did not happen within {maxGameSeconds} s of game time (now {GameTime:0.000} s)\n{LogText}");
            }

            RunFrame();
        }
    }

    /// <summary>One named step of a scenario; a failure names the step and the game time.</summary>
    public void Step(string name, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception) when (exception is not StepFailedException)
        {
            throw new StepFailedException($"step \"{name}\" failed at {GameTime:0.000} s of game time: {exception.Message}", exception);
        }
    }

    public void Dispose()
    {
        Runtime.Dispose();
        StaticState.ResetAll(statefulAssemblies);
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
            // A file still open by the test's own code: the temp folder is swept by the system.
        }
    }

    private int FrameLimit(float gameSeconds) => (int)Math.Ceiling(gameSeconds / Math.Max(1e-4f, FrameSeconds) * 4) + 10;

    private void ThrowNewExceptions()
    {
        var exceptions = Runtime.UnhandledExceptions;
        if (!FailOnUnhandledExceptions || exceptions.Count == reportedExceptions)
        {
            return;
        }

        var first = exceptions[reportedExceptions];
        reportedExceptions = exceptions.Count;
        throw new InvalidOperationException($"a behaviour threw during frame {Runtime.Clock.FrameCount}: {first.Message}\n{LogText}", first);
    }
}
