using System.Diagnostics;
using System.Globalization;
using Yardling.Engine.Core;
using Yardling.Engine.Input;
using Yardling.Engine.Mathematics;
using Yardling.Engine.Platform;
using Yardling.Engine.Scenes;
using Yardling.Engine.Snapshot;
using Yardling.Game;
using Yardling.Game.Core;
using Account = Yardling.Game.Core.Accounts.Account;
using Yardling.Game.UI;
using Yardling.Game.World;
using Yardling.Testing;
using Yardling.Web.Pages;

namespace Yardling.Bench.Scenes;

/// <summary>
/// The real game with one page, scene by scene: the game boots through its own start scene, then
/// enters every location it carries and runs it in settings of the clock and the screen, each
/// with frames of 1/60 s with the player standing and as many with the avatar running between two
/// points, each frame as the host runs it with one page (tick, snapshot, difference, JSON). The
/// still clock holds the scene at its hour (noon, or 23 o'clock for a night twin) on a screen of
/// 1920 x 1080, as the first table has always measured; then the clock runs from noon, dusk (the
/// hour before night) and dawn (the first hour of the day) on a phone held upright (390 x 844) and
/// on 1920 x 1080. A night twin, which the game leaves at daylight, runs from 23 o'clock, from just
/// after nightfall and from the hour before the day. Each setting begins with the avatar stopped
/// and the camera at rest (three seconds after). The first table gives each scene's worst
/// frame, its 99.9th percentile and the bytes a second the page is sent, standing and walking, by
/// the wall clock and by the frame thread's processor time (which leaves out what a busy machine
/// gave to other work); the 99.9th percentile is taken over every counted frame of the scene, idle
/// and walking together. The same two figures are given again for the frames the player sees:
/// those that begin with the screen fully dark behind the game's fade (a location built again after
/// a night catch) are left out of them. The second table gives the same for the running clock.
/// Run it with <c>dotnet run -c Release --project bench/Yardling.Bench -- scenes [passes] [scene,scene…|all] [ms] [frames]</c>;
/// with a number of milliseconds, every frame slower than that, and every frame with a collection, is told with where its time
/// went (<see cref="FrameMarks"/>); the frames are those of each phase (600 unless told). Saves go to a data folder on the disk, as in the host.
/// </summary>
internal static class SceneBenchmark
{
    internal const float FrameSeconds = 1f / 60f;

    private static readonly (int Width, int Height) Desktop = (1920, 1080);

    /// <summary>The settings with the clock running: each of the three hours on both screens.</summary>
    private static readonly ClockSetting[] RunningClock =
    [
        .. new[] { DayHour.Noon, DayHour.Dusk, DayHour.Dawn }.SelectMany(hour => new[] { (390, 844), Desktop }.Select(screen => new ClockSetting(hour, screen))),
    ];

    /// <summary>Frames of 1/60 s the camera that follows a stopped avatar takes to come to rest.</summary>
    private const int StandingFrames = 180;

    private static int framesPerPhase = 600;

    public static int Run(string[] args)
    {
        var passes = BenchArguments.Count(args, 1, 2, "passes");
        var only = args.Length > 2 && args[2] != "all" ? args[2] : null;
        var spikeMs = args.Length > 3 && args[3] != "-" ? BenchArguments.Amount(args, 3, double.PositiveInfinity, "milliseconds") : double.PositiveInfinity;
        framesPerPhase = BenchArguments.Count(args, 4, framesPerPhase, "frames");
        using var harness = Boot();
        var scenes = typeof(Location).Assembly.GetManifestResourceNames()
            .Where(r => r.StartsWith("scenes/location-", StringComparison.Ordinal) && r.EndsWith(".scene.json", StringComparison.Ordinal))
            .Select(r => r["scenes/".Length..^".scene.json".Length])
            .Where(s => only is null || only.Split(",").Contains(s))
            .Order(StringComparer.Ordinal)
            .ToList();
        var results = new Dictionary<string, List<SceneFigures>>();
        var running = new Dictionary<(string Scene, ClockSetting Setting), List<SceneFigures>>();
        for (var pass = 0; pass < passes; pass++)
        {
            // With more than one pass the first warms the code up and is not counted.
            var counted = pass > 0 || passes == 1;
            foreach (var scene in scenes)
            {
                MeasureSetting(harness, scene, null, $"pass {pass + 1} {scene}", spikeMs, counted ? results.GetOrAdd(scene) : null);
                foreach (var setting in RunningClock)
                {
                    MeasureSetting(harness, scene, setting, $"pass {pass + 1} {scene} {setting}", spikeMs, counted ? running.GetOrAdd((scene, setting)) : null);
                }
            }
        }

        Print(results);
        PrintRunning(running);
        var missing = new MissingFigures();
        if (scenes.Count == 0)
        {
            missing.Add("no location scene is called " + only);
        }

        foreach (var scene in scenes)
        {
            if (!results.TryGetValue(scene, out var still) || still.Count == 0)
            {
                missing.Add($"{scene} with the still clock");
            }

            foreach (var setting in RunningClock.Where(setting => !running.TryGetValue((scene, setting), out var figures) || figures.Count == 0))
            {
                missing.Add($"{scene} {setting}");
            }
        }

        return missing.Finish();
    }

    /// <summary>Enters the scene in the setting (the still clock on the desktop when none) and measures it standing and walking.</summary>
    private static void MeasureSetting(EngineHarness harness, string scene, ClockSetting? setting, string phase, double spikeMs, List<SceneFigures>? into)
    {
        try
        {
            var night = IsNightTwin(scene);
            Enter(harness, scene, setting is null ? (night ? 23f : 12f) : setting.Value.HourIn(night));
            var (width, height) = setting?.Screen ?? Desktop;
            harness.Runtime.Module<InputSystem>().SetScreenSize(width, height);

            // The avatar sent running by the setting before, in the same scene, stops, and the camera that follows it comes to rest.
            AvatarController.Instance.Live()?.StopMove(PersonState.Idle);
            harness.RunFrames(StandingFrames);
            if (setting is { } clockRuns && DayTimeManager.Instance is { } clock)
            {
                // The clock runs on from the setting's hour: the hour is set again, as the settling took game time.
                clock.Enabled = true;
                Account.SetDayHour(clockRuns.HourIn(night));
                harness.RunFrames(1);
            }

            var idle = Measure(harness, walking: false, phase + " idle", spikeMs);
            var walking = Measure(harness, walking: true, phase + " walking", spikeMs);
            into?.Add(new SceneFigures(idle, walking));
            Console.Error.WriteLine($"{phase}: worst {Math.Max(idle.WorstMs, walking.WorstMs):0.00} ms, {idle.BytesPerSecond / 1024:0.0} / {walking.BytesPerSecond / 1024:0.0} KB/s");
        }
        catch (Exception exception)
        {
            Console.Error.WriteLine($"{phase}: not measured ({exception.Message})");
        }
    }

    private static bool IsNightTwin(string scene) => !string.IsNullOrEmpty(Locations.Instance!.GetLocation(scene)?.id_day);

    private static List<SceneFigures> GetOrAdd<TKey>(this Dictionary<TKey, List<SceneFigures>> results, TKey key)
        where TKey : notnull
    {
        if (!results.TryGetValue(key, out var list))
        {
            results[key] = list = [];
        }

        return list;
    }

    /// <summary>The real game booted through its start scene into its first location, the welcome closed; saves go to a data folder on the disk.</summary>
    internal static EngineHarness Boot()
    {
        var harness = new EngineHarness(
            folder => new EngineOptions { PersistentDataPath = folder, ApplicationName = "YardlingBench", Platform = RuntimePlatform.Desktop, ScreenWidth = 1920, ScreenHeight = 1080 },
            typeof(Root).Assembly);
        Directory.SetCurrentDirectory(harness.DataFolder);
        File.WriteAllText(Path.Combine(harness.DataFolder, GameSettings.FileName), """{ "web_host": "files.velmora.test" }""");
        harness.FailOnUnhandledExceptions = false;
        harness.FrameSeconds = FrameSeconds;
        FrameMarks.AttachTo(harness.Runtime);
        GameEntry.Start(harness.Runtime);
        harness.RunUntil(() => Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear, 30f, "the first location");
        CloseMessage(harness);
        return harness;
    }

    /// <summary>Presses OK on the message open over the location (the welcome, a first visit's message), as the player does, and runs until it has closed; false when none was open.</summary>
    internal static bool CloseMessage(EngineHarness harness)
    {
        if (MenuMessage.Instance is not { isOn: true } message)
        {
            return false;
        }

        harness.RunUntil(() => !message.isBusy, 2f, "the message has opened");
        message.OnOk();
        harness.RunUntil(() => !message.isOn, 2f, "the message has closed");
        return true;
    }

    internal static void Enter(EngineHarness harness, string scene) => Enter(harness, scene, IsNightTwin(scene) ? 23f : 12f);

    /// <summary>Enters the scene at the hour with the clock stopped, so that it does not cross into its twin meanwhile.</summary>
    internal static void Enter(EngineHarness harness, string scene, float hour)
    {
        if (DayTimeManager.Instance is { } running)
        {
            running.Enabled = true;
        }

        Account.SetDayHour(hour);
        harness.RunFrames(2);

        // The turned hour may send the game to the location's twin, and a switch asked for while
        // that one is under way is refused: ask again once the game stands in a location.
        for (var attempt = 0; attempt < 5 && Yardling.Engine.Scenes.Scenes.ActiveSceneName != scene; attempt++)
        {
            WaitSettled(harness, "the hour has turned");
            if (Yardling.Engine.Scenes.Scenes.ActiveSceneName != scene)
            {
                Root.Instance!.GoToLoaction(scene);
                harness.RunUntil(() => Darkness.Instance?.state != DarknesState.FadingUp, 10f, "the screen is dark");
                WaitSettled(harness, scene);
            }
        }

        if (Yardling.Engine.Scenes.Scenes.ActiveSceneName != scene)
        {
            throw new InvalidOperationException("the game is in " + Yardling.Engine.Scenes.Scenes.ActiveSceneName);
        }

        if (DayTimeManager.Instance is { } clock)
        {
            clock.Enabled = false;
        }
    }

    /// <summary>Runs until the game has stood in a location with the screen clear for half a second.</summary>
    internal static void WaitSettled(EngineHarness harness, string what)
    {
        var clearFrames = 0;
        harness.RunUntil(
            () =>
            {
                clearFrames = Location.currentLocation is not null && Darkness.Instance?.state == DarknesState.Clear ? clearFrames + 1 : 0;
                return clearFrames >= 30;
            },
            30f,
            what);
    }

    /// <summary>Every two seconds, sends the avatar running to the other of two points on either side of <paramref name="home"/>.</summary>
    internal static void RunBetweenTwoPoints(AvatarController walker, Vector3 home, int frame)
    {
        if (frame % 120 == 0)
        {
            walker.isLocked = false;
            walker.OnTargetTapPoint(home + (frame % 240 == 0 ? new Vector3(4f, 0f, 3f) : new Vector3(-4f, 0f, -3f)));
        }
    }

    private static PhaseFigures Measure(EngineHarness harness, bool walking, string phase, double spikeMs)
    {
        var marks = FrameMarks.Current;
        var runtime = harness.Runtime;
        var recorder = runtime.Module<SnapshotRecorder>();
        using var writer = new FrameWriter();
        writer.Write(recorder.Take());
        var avatar = AvatarController.Instance;
        var home = avatar?.avatar.Live()?.Transform.Position ?? Vector3.Zero;
        var times = new double[framesPerPhase];
        var cpuTimes = new double[framesPerPhase];
        var snapshotTimes = new double[framesPerPhase];
        var dark = new bool[framesPerPhase];
        long bytes = 0;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long tickBytes = 0, snapshotBytes = 0;
        for (var frame = 0; frame < framesPerPhase; frame++)
        {
            if (walking && avatar.Live() is { } walker)
            {
                RunBetweenTwoPoints(walker, home, frame);
            }

            dark[frame] = Darkness.Instance?.state == DarknesState.Full;
            marks.Begin();
            var started = Stopwatch.GetTimestamp();
            var cpuStarted = FrameMarks.ThreadCpuNanoseconds();
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            runtime.Tick(FrameSeconds);
            var bytesTicked = GC.GetAllocatedBytesForCurrentThread();
            var ticked = Stopwatch.GetTimestamp();
            var snapshot = recorder.Take();
            snapshotTimes[frame] = Stopwatch.GetElapsedTime(ticked).TotalMilliseconds;
            marks.Mark("snapshot");
            tickBytes += bytesTicked - bytesBefore;
            snapshotBytes += GC.GetAllocatedBytesForCurrentThread() - bytesTicked;
            bytes += writer.Write(snapshot).Length;
            times[frame] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            cpuTimes[frame] = (FrameMarks.ThreadCpuNanoseconds() - cpuStarted) / 1e6;
            marks.Mark("message");
            if (times[frame] > spikeMs || (!double.IsPositiveInfinity(spikeMs) && marks.HadCollection))
            {
                Console.Error.WriteLine($"{phase} frame {frame}: {marks.Describe(0.1)}");
            }
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(snapshotTimes);
        Console.Error.WriteLine(
            $"{phase}: {allocated / framesPerPhase} bytes a frame: tick {tickBytes / framesPerPhase}, snapshot {snapshotBytes / framesPerPhase}, message {(allocated - tickBytes - snapshotBytes) / framesPerPhase}; " +
            $"snapshot median {snapshotTimes[framesPerPhase / 2] * 1000:F1} us, p90 {snapshotTimes[framesPerPhase * 9 / 10] * 1000:F1} us");
        return new PhaseFigures(times, cpuTimes, dark, bytes / (framesPerPhase * FrameSeconds), allocated / framesPerPhase);
    }

    private static void Print(Dictionary<string, List<SceneFigures>> results)
    {
        // The processor time of the frame thread leaves out the time a busy machine gave to others.
        Console.WriteLine("| scene | idle worst ms (cpu) | walking worst ms (cpu) | p99.9 ms (cpu) | seen worst ms (cpu) | seen p99.9 ms (cpu) | median ms | idle KB/s | walking KB/s | idle KB alloc/frame | walking KB alloc/frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var (scene, passes) in results.Where(r => r.Value.Count > 0).OrderBy(r => r.Key, StringComparer.Ordinal))
        {
            var times = passes.SelectMany(p => p.Idle.Times.Concat(p.Walking.Times)).Order().ToArray();
            var cpuTimes = passes.SelectMany(p => p.Idle.CpuTimes.Concat(p.Walking.CpuTimes)).Order().ToArray();
            var seen = passes.SelectMany(p => p.Idle.Seen(p.Idle.Times).Concat(p.Walking.Seen(p.Walking.Times))).Order().ToArray();
            var seenCpu = passes.SelectMany(p => p.Idle.Seen(p.Idle.CpuTimes).Concat(p.Walking.Seen(p.Walking.CpuTimes))).Order().ToArray();
            var idleWorst = passes.Max(p => p.Idle.Times.Max());
            var idleWorstCpu = passes.Max(p => p.Idle.CpuTimes.Max());
            var walkingWorst = passes.Max(p => p.Walking.Times.Max());
            var walkingWorstCpu = passes.Max(p => p.Walking.CpuTimes.Max());
            var median = times[times.Length / 2];
            var idle = passes.Average(p => p.Idle.BytesPerSecond) / 1024;
            var walk = passes.Average(p => p.Walking.BytesPerSecond) / 1024;
            var idleAlloc = passes.Average(p => p.Idle.AllocatedPerFrame) / 1024;
            var walkAlloc = passes.Average(p => p.Walking.AllocatedPerFrame) / 1024;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {scene} | {idleWorst:0.00} ({idleWorstCpu:0.00}) | {walkingWorst:0.00} ({walkingWorstCpu:0.00}) | {P999(times):0.00} ({P999(cpuTimes):0.00}) | {seen[^1]:0.00} ({seenCpu[^1]:0.00}) | {P999(seen):0.00} ({P999(seenCpu):0.00}) | {median:0.000} | {idle:0.0} | {walk:0.0} | {idleAlloc:0.0} | {walkAlloc:0.0} |"));
        }
    }

    private static void PrintRunning(Dictionary<(string Scene, ClockSetting Setting), List<SceneFigures>> results)
    {
        Console.WriteLine();
        Console.WriteLine("With the clock running:");
        Console.WriteLine("| scene | hour | screen | idle worst ms (cpu) | walking worst ms (cpu) | p99.9 ms (cpu) | median ms | idle KB/s | walking KB/s |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var ((scene, setting), passes) in results.Where(r => r.Value.Count > 0).OrderBy(r => r.Key.Scene, StringComparer.Ordinal).ThenBy(r => Array.IndexOf(RunningClock, r.Key.Setting)))
        {
            var times = passes.SelectMany(p => p.Idle.Times.Concat(p.Walking.Times)).Order().ToArray();
            var cpuTimes = passes.SelectMany(p => p.Idle.CpuTimes.Concat(p.Walking.CpuTimes)).Order().ToArray();
            var idle = passes.Average(p => p.Idle.BytesPerSecond) / 1024;
            var walk = passes.Average(p => p.Walking.BytesPerSecond) / 1024;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {scene} | {setting.HourIn(IsNightTwin(scene)):00.00} {setting.Hour} | {setting.Screen.Width}x{setting.Screen.Height} | {passes.Max(p => p.Idle.Times.Max()):0.00} ({passes.Max(p => p.Idle.CpuTimes.Max()):0.00}) | " +
                $"{passes.Max(p => p.Walking.Times.Max()):0.00} ({passes.Max(p => p.Walking.CpuTimes.Max()):0.00}) | {P999(times):0.00} ({P999(cpuTimes):0.00}) | {times[times.Length / 2]:0.000} | {idle:0.0} | {walk:0.0} |"));
        }
    }

    private static double P999(double[] sorted) => sorted[(int)Math.Ceiling(sorted.Length * 0.999) - 1];

    private sealed record PhaseFigures(double[] Times, double[] CpuTimes, bool[] Dark, double BytesPerSecond, long AllocatedPerFrame)
    {
        /// <summary>The figures of the frames that began with the screen not fully dark.</summary>
        public IEnumerable<double> Seen(double[] figures) => figures.Where((_, frame) => !Dark[frame]);

        public double WorstMs => Times.Max();
    }

    private sealed record SceneFigures(PhaseFigures Idle, PhaseFigures Walking);

    private enum DayHour
    {
        Noon,
        Dusk,
        Dawn,
    }

    /// <summary>A running clock's starting hour and a screen.</summary>
    private readonly record struct ClockSetting(DayHour Hour, (int Width, int Height) Screen)
    {
        /// <summary>The hour the clock runs from: within the day for a day location, within the night for a night twin, with room for both phases.</summary>
        public float HourIn(bool nightTwin) => (Hour, nightTwin) switch
        {
            (DayHour.Noon, false) => 12f,
            (DayHour.Dusk, false) => Account.dayHourTo - 1f,
            (DayHour.Dawn, false) => Account.dayHourFrom,
            (DayHour.Noon, true) => 23f,
            (DayHour.Dusk, true) => Account.dayHourTo + 0.1f,
            _ => Account.dayHourFrom - 1f,
        };

        public override string ToString() => $"{Hour} {Screen.Width}x{Screen.Height}";
    }
}
