using System.Diagnostics;
using System.Runtime.InteropServices;
using Yardling.Engine.Core;

namespace Yardling.Bench.Scenes;

/// <summary>
/// Where the time of one frame went: stamps taken by two modules that run first and last at each
/// of the engine's module hooks, so that the gaps between them are the engine's phases (the
/// behaviours' updates lie between the frame start and the after-update, for instance). With the
/// thread's processor time, the collections that ran and the log lines written, a slow frame can be told apart as a
/// collection, time the thread did not get, or work in one phase.
/// </summary>
internal sealed class FrameMarks
{
    private const int ThreadCpuClock = 3;
    private const int LinesShown = 8;
    private readonly List<(string Label, long Stamp)> marks = [];
    private readonly List<string> lines = [];
    private long cpuBefore;
    private int gen0Before;
    private int gen1Before;
    private int gen2Before;
    private TimeSpan pauseBefore;

    public static FrameMarks Current { get; } = new();

    public static void AttachTo(Runtime runtime)
    {
        runtime.Module<FirstMarker>();
        runtime.Module<LastMarker>();
        runtime.Logger.Written += entry => Current.lines.Add(entry.Message);
    }

    public void Begin()
    {
        marks.Clear();
        lines.Clear();
        gen0Before = GC.CollectionCount(0);
        gen1Before = GC.CollectionCount(1);
        gen2Before = GC.CollectionCount(2);
        pauseBefore = GC.GetTotalPauseDuration();
        cpuBefore = ThreadCpuNanoseconds();
        Mark("begin");
    }

    /// <summary>The log lines written since <see cref="Begin"/>.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Whether a collection ran since <see cref="Begin"/>.</summary>
    public bool HadCollection => GC.CollectionCount(0) != gen0Before;

    public void Mark(string label) => marks.Add((label, Stopwatch.GetTimestamp()));

    /// <summary>One line: the frame's wall and processor time, the collections in it and every phase of at least <paramref name="shownMs"/>, named by what ran in it.</summary>
    public string Describe(double shownMs)
    {
        var wall = Stopwatch.GetElapsedTime(marks[0].Stamp, marks[^1].Stamp).TotalMilliseconds;
        var cpu = (ThreadCpuNanoseconds() - cpuBefore) / 1e6;
        var text = new System.Text.StringBuilder();
        text.Append(System.Globalization.CultureInfo.InvariantCulture, $"wall {wall:0.00} cpu {cpu:0.00}");
        var gcs = (GC.CollectionCount(0) - gen0Before, GC.CollectionCount(1) - gen1Before, GC.CollectionCount(2) - gen2Before);
        if (gcs != (0, 0, 0))
        {
            var last = GC.GetGCMemoryInfo(GCKind.Any);
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $" gc{gcs} pause {(GC.GetTotalPauseDuration() - pauseBefore).TotalMilliseconds:0.00} (gen {last.Generation}: {last.PromotedBytes / 1024} KB kept of a heap of {last.HeapSizeBytes / (1024 * 1024)} MB)");
        }

        for (var i = 1; i < marks.Count; i++)
        {
            var ms = Stopwatch.GetElapsedTime(marks[i - 1].Stamp, marks[i].Stamp).TotalMilliseconds;
            if (ms >= shownMs)
            {
                text.Append(System.Globalization.CultureInfo.InvariantCulture, $" | {marks[i].Label} {ms:0.00}");
            }
        }

        if (lines.Count > 0)
        {
            text.Append(System.Globalization.CultureInfo.InvariantCulture, $" | {lines.Count} log lines: ");
            text.AppendJoin(" / ", lines.Take(LinesShown).Select(line => line.Length > 80 ? line[..80] : line));
        }

        return text.ToString();
    }

    /// <summary>The processor time this thread has had; zero where it cannot be read.</summary>
    public static long ThreadCpuNanoseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0;
        }

        _ = ClockGetTime(ThreadCpuClock, out var time);
        return (time.Seconds * 1_000_000_000L) + time.Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private sealed class FirstMarker : EngineModule
    {
        public override int Order => int.MinValue;

        protected override void OnFrameStart() => Current.Mark("frame start");

        protected override void OnFixedStep() => Current.Mark("fixed updates");

        protected override void OnAfterUpdate() => Current.Mark("updates");

        protected override void OnLateFrame() => Current.Mark("late updates");

        protected override void OnFrameEnd() => Current.Mark("destroys");
    }

    private sealed class LastMarker : EngineModule
    {
        public override int Order => int.MaxValue;

        protected override void OnFrameStart() => Current.Mark("input modules");

        protected override void OnFixedStep() => Current.Mark("physics modules");

        protected override void OnAfterUpdate() => Current.Mark("after-update modules");

        protected override void OnLateFrame() => Current.Mark("late-frame modules");

        protected override void OnFrameEnd() => Current.Mark("frame-end modules");
    }
}
